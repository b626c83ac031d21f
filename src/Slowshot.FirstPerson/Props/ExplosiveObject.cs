using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// An explosive barrel: shots wear its hit points down, and at zero it blows up, hurting and throwing
/// everything around it. A barrel caught in another's blast goes off a moment later, so barrels set
/// each other off in a chain. Whoever set off the first one is credited with every blast of the chain.
/// </summary>
public sealed class ExplosiveObject : Component, IDamageReceiver
{
    private GameObject? _attacker;
    private bool _fromPlayer;

    public float HitPoints { get; set; } = 20f;

    public float Radius { get; set; } = 5f;

    /// <summary>Damage at the centre of the blast.</summary>
    public float Damage { get; set; } = 120f;

    /// <summary>Push at the centre of the blast.</summary>
    public float Force { get; set; } = 12f;

    /// <summary>Game seconds between being caught in a blast and going off.</summary>
    public float ChainDelay { get; set; } = 0.15f;

    /// <summary>The intact barrel, hidden at the blast.</summary>
    public GameObject? Model { get; set; }

    public ParticleBurst? Fireball { get; set; }

    public AudioSource? Audio { get; set; }

    public AudioClip? BlastSound { get; set; }

    public bool HasExploded { get; private set; }

    /// <summary>True from the fatal blow until the blast.</summary>
    public bool IsPrimed { get; private set; }

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(Explode));

    public void ApplyDamage(in DamageInfo damage)
    {
        if (HasExploded || IsPrimed || !(damage.Amount > 0f))
        {
            return;
        }
        HitPoints -= damage.Amount;
        if (HitPoints > 0f)
        {
            return;
        }
        IsPrimed = true;
        _attacker = damage.Attacker;
        _fromPlayer = damage.FromPlayer;
        if (damage.IsExplosion && ChainDelay > 0f)
        {
            Invoke(nameof(Explode), ChainDelay);
        }
        else
        {
            Explode();
        }
    }

    /// <summary>Blows up now (once).</summary>
    public void Explode()
    {
        if (HasExploded)
        {
            return;
        }
        HasExploded = true;
        IsPrimed = false;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
        {
            c.Enabled = false;
        }
        Model?.SetActive(false);
        Fireball?.Play();
        if (Audio is { } audio && BlastSound is { } clip)
        {
            audio.PlayOneShot(clip);
        }
        Explosion.Blast(Transform.Position, Radius, Damage, Force, _attacker, _fromPlayer, this);
    }
}
