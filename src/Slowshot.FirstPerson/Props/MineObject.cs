using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A buried mine: a trigger that goes off when a character (the player or an AI) steps on it, or when
/// it is shot. It clicks, then blows up after a short fuse.
/// </summary>
public sealed class MineObject : Component, IDamageReceiver
{
    private GameObject? _attacker;
    private bool _fromPlayer;

    public float Radius { get; set; } = 3.5f;

    public float Damage { get; set; } = 150f;

    public float Force { get; set; } = 10f;

    /// <summary>Game seconds from the click to the blast.</summary>
    public float FuseSeconds { get; set; } = 0.25f;

    public GameObject? Model { get; set; }

    public ParticleBurst? Fireball { get; set; }

    public bool IsArmed { get; private set; }

    public bool HasExploded { get; private set; }

    public void ApplyDamage(in DamageInfo damage)
    {
        if (damage.Amount > 0f)
        {
            SetOff(damage.Attacker, damage.FromPlayer);
        }
    }

    /// <summary>Blows up now (once).</summary>
    public void Detonate()
    {
        if (HasExploded)
        {
            return;
        }
        HasExploded = true;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
        {
            c.Enabled = false;
        }
        Model?.SetActive(false);
        Fireball?.Play();
        Explosion.Blast(Transform.Position, Radius, Damage, Force, _attacker, _fromPlayer, this);
    }

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(Detonate));

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<PlayerTarget>() is not null)
        {
            SetOff(other.GameObject, false);
        }
        else if (other.GetComponentInParent<EnemyAI>() is { IsAlive: true } ai)
        {
            SetOff(ai.GameObject, false);
        }
    }

    private void SetOff(GameObject? attacker, bool fromPlayer)
    {
        if (IsArmed || HasExploded)
        {
            return;
        }
        IsArmed = true;
        _attacker = attacker;
        _fromPlayer = fromPlayer;
        if (FuseSeconds > 0f)
        {
            Invoke(nameof(Detonate), FuseSeconds);
        }
        else
        {
            Detonate();
        }
    }
}
