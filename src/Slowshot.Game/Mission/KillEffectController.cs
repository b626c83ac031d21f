using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>Shows a kill notice for each of the player's kills, taking the notices of a small ring in turn.</summary>
public sealed class KillEffectController : Component
{
    public KillEffect[] killEffectsBody = Array.Empty<KillEffect>();
    public KillEffect[] killEffectsHead = Array.Empty<KillEffect>();

    /// <summary>The kill notices of the running mission (one per world).</summary>
    public static KillEffectController? instance
    {
        get => WorldServices.Current<KillEffectController>();
        set => WorldServices.SetCurrent(value);
    }

    public int indexBody;

    /// <summary>Shows the next notice of the ring; one still showing gives way to it, so notices never pile up over other text.</summary>
    public void ShowKillEffect()
    {
        if (killEffectsBody.Length == 0)
        {
            Log.Error($"KillEffectController on '{Name}' has no kill notices to show.");
            return;
        }
        foreach (var showing in killEffectsBody)
        {
            if (showing is not null && showing.GameObject.ActiveSelf)
            {
                showing.GameObject.SetActive(false);
            }
        }
        indexBody++;
        if (killEffectsBody[indexBody % killEffectsBody.Length] is { } notice)
        {
            notice.GameObject.SetActive(true);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
