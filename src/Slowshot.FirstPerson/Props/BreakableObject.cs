using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// Something that shatters when hit hard enough (a crate, a plank fence): at zero hit points the whole
/// piece vanishes and splinters fly from it, scatter and are gone a few seconds later.
/// </summary>
public sealed class BreakableObject : Component, IDamageReceiver
{
    private readonly List<GameObject> _splinters = new();

    public float HitPoints { get; set; } = 30f;

    /// <summary>How many splinters it breaks into.</summary>
    public int SplinterCount { get; set; } = 8;

    /// <summary>Colour of the splinters.</summary>
    public Color SplinterColor { get; set; } = new(0.55f, 0.4f, 0.22f);

    /// <summary>Game seconds the splinters lie about.</summary>
    public float DebrisSeconds { get; set; } = 4f;

    /// <summary>The intact piece, hidden when it breaks.</summary>
    public GameObject? Model { get; set; }

    public ParticleBurst? Dust { get; set; }

    public bool IsBroken { get; private set; }

    /// <summary>The splinters flying now (empty before the break and after they are gone).</summary>
    public IReadOnlyList<GameObject> Splinters => _splinters;

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(ClearDebris));

    public void ApplyDamage(in DamageInfo damage)
    {
        if (IsBroken || !(damage.Amount > 0f))
        {
            return;
        }
        HitPoints -= damage.Amount;
        if (HitPoints <= 0f)
        {
            Break(damage);
        }
    }

    /// <summary>The splinters are gone.</summary>
    public void ClearDebris()
    {
        foreach (var s in _splinters)
        {
            Destroy(s);
        }
        _splinters.Clear();
        GameObject.SetActive(false);
    }

    private void Break(in DamageInfo blow)
    {
        IsBroken = true;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
        {
            c.Enabled = false;
        }
        var bounds = Model?.GetComponentInChildren<MeshRenderer>()?.GetWorldBounds() ?? (Transform.Position, 0.5f);
        Model?.SetActive(false);
        Dust?.Play();
        var material = new Material($"{Name} splinters", SplinterColor);
        var push = Mathf.NormalizedOrZero(blow.Direction);
        for (var i = 0; i < SplinterCount; i++)
        {
            var offset = GameRandom.InsideUnitSphere * (bounds.Item2 * 0.6f);
            var splinter = ModelBuilder.Primitive($"Splinter {i}", PrimitiveMesh.Cube, material);
            splinter.Transform.Position = bounds.Item1 + offset;
            splinter.Transform.Rotation = Mathf.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), 0f);
            splinter.Transform.LocalScale = new Vector3(0.06f, 0.04f, GameRandom.Range(0.15f, 0.35f));
            splinter.AddComponent<BoxCollider>();
            var body = splinter.AddComponent<Rigidbody>();
            body.Mass = 0.3f;
            var fling = (Mathf.NormalizedOrZero(offset) * GameRandom.Range(1.5f, 3.5f)) + (push * 2f) + new Vector3(0f, 2f, 0f);
            body.AddForce(fling, ForceMode.VelocityChange);
            _splinters.Add(splinter);
        }
        Invoke(nameof(ClearDebris), DebrisSeconds);
    }
}
