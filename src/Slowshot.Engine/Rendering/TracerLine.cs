using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// A streak from one point to another that fades out (a bullet's path, a laser sight's flash). Fading
/// follows game time, so in slow motion the streak lingers; <see cref="UseUnscaledTime"/> and
/// <see cref="UseUnfrozenTime"/> opt out.
/// </summary>
public sealed class TracerLine : Component, IRegistrySlot
{
    private float _fadeSeconds = 0.25f;
    private float _age = float.PositiveInfinity;
    private int _registryIndex = -1;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public Color Color { get; set; } = new(1f, 0.85f, 0.4f);

    /// <summary>Thickness in metres.</summary>
    public float Width { get; set; } = 0.02f;

    /// <summary>Seconds from full strength to gone.</summary>
    public float FadeSeconds
    {
        get => _fadeSeconds;
        set => _fadeSeconds = float.IsFinite(value) && value > 0f ? value : _fadeSeconds;
    }

    /// <summary>Fade on the real clock instead of the game clock.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// Fade on real time that stands still while the game is frozen (the pause panel, an advert): a
    /// slow-motion streak that ignores the time scale but holds its picture under a pause. Wins over
    /// <see cref="UseUnscaledTime"/>.
    /// </summary>
    public bool UseUnfrozenTime { get; set; }

    /// <summary>1 just after <see cref="Fire"/>, falling to 0 over <see cref="FadeSeconds"/>.</summary>
    public float Strength => _age >= _fadeSeconds ? 0f : 1f - (_age / _fadeSeconds);

    public bool IsVisible => _age < _fadeSeconds;

    /// <summary>The colour to draw now, its alpha scaled by <see cref="Strength"/>.</summary>
    public Color CurrentColor => Color.WithAlpha(Color.A * Strength);

    int IRegistrySlot.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>Shows the streak from <paramref name="from"/> to <paramref name="to"/> at full strength.</summary>
    public void Fire(Vector3 from, Vector3 to)
    {
        From = from;
        To = to;
        _age = 0f;
    }

    /// <summary>Hides the streak at once.</summary>
    public void Hide() => _age = float.PositiveInfinity;

    protected override void Update()
    {
        if (_age < _fadeSeconds)
        {
            _age += UseUnfrozenTime ? Time.UnfrozenDeltaTime : UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
    }

    protected override void OnEnable() => RenderWorld.Of(GameObject.World).Add(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.World).Remove(this);
}
