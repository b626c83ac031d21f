using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A character's hit points and death. A hit takes its amount (rounded to whole points, at least 1)
/// from the hit points; the hit that takes them from at least 1 to 0 or below kills: the death event
/// list runs exactly once, then the kill hooks, then the death routine. Hits on a character already
/// below 1 hit point are ignored.
/// </summary>
public class CharacterDamageReceiver : Component, IDamageReceiver, IPooledReset
{
    private CharacterRegistry? _registry;
    private (int HitPoints, int MaxHitPoints, float CorpseSeconds, int DeathListeners)? _built;
    private Action<CharacterDamageReceiver, DamageInfo, bool>? _builtKilled;
    private Action<CharacterDamageReceiver, DamageInfo, bool>? _builtKillNotice;

    /// <summary>Hit points left; at 0 or below the character is dead.</summary>
    public int HitPoints { get; set; } = 100;

    /// <summary>Hit points of a fresh character.</summary>
    public int MaxHitPoints { get; set; } = 100;

    /// <summary>The death event list: runs once, at the killing hit, before the kill hooks.</summary>
    public EventList OnDeath { get; } = new(capacity: 4);

    /// <summary>Seconds the body stays before it is removed; 0 leaves it.</summary>
    public float CorpseSeconds { get; set; }

    /// <summary>The AI this receiver kills; found on the same object when not set.</summary>
    public EnemyAI? Ai { get; set; }

    /// <summary>The multi-part ragdoll the body falls as; found on the same object when not set.</summary>
    public Ragdoll? Ragdoll { get; set; }

    /// <summary>The blow that killed the character, once it is dead.</summary>
    public DamageInfo? KillingBlow { get; private set; }

    public bool IsDead => KillingBlow is not null;

    /// <summary>
    /// Runs once, at the hit that takes the hit points from at least 1 to 0 or below, right after the
    /// death event list, with the killing blow and whether it struck the head.
    /// </summary>
    public event Action<CharacterDamageReceiver, DamageInfo, bool>? Killed;

    /// <summary>
    /// Runs in the death routine of a character that dies without a multi-part ragdoll, with the
    /// killing blow and whether the player dealt it; a ragdoll death never raises it.
    /// </summary>
    public event Action<CharacterDamageReceiver, DamageInfo, bool>? KillNotice;

    public void ApplyDamage(in DamageInfo damage)
    {
        if (HitPoints < 1 || !(damage.Amount > 0f))
        {
            return;
        }
        HitPoints -= Math.Max(1, (int)MathF.Round(damage.Amount, MidpointRounding.AwayFromZero));
        if (HitPoints > 0)
        {
            GetComponent<Animator>()?.SetTrigger("Hit");
            Ai?.NoticeAttacker(damage);
            return;
        }
        KillingBlow = damage;
        OnDeath.Invoke();
        var head = damage.BodyType == HitBodyType.Head;
        Killed?.Invoke(this, damage, head);
        Registry.RaiseKilled(this, damage, head);
        Die(damage);
    }

    /// <summary>Tells the death fall which way the killing blow throws the body, and how far, harder blows further.</summary>
    private void ThrowFall(in DamageInfo blow)
    {
        if (GetComponent<Animator>() is not { } animator || blow.Direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        var local = Transform.InverseTransformDirection(blow.Direction);
        if ((local.X * local.X) + (local.Z * local.Z) < 1e-8f)
        {
            return;
        }
        animator.SetFloat("FallYaw", MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg);
        animator.SetFloat("FallPush", Mathf.Clamp(0.25f + (blow.Force * 0.01f), 0.25f, 1.6f));
    }

    protected override void Awake()
    {
        Ai ??= GetComponent<EnemyAI>();
        Ragdoll ??= GetComponent<Ragdoll>();
        _built = (HitPoints, MaxHitPoints, CorpseSeconds, OnDeath.Count);
        _builtKilled = Killed;
        _builtKillNotice = KillNotice;
    }

    /// <summary>Whole again: the template's hit points, no killing blow, and only the template's death listeners (a spawner adds its own each life).</summary>
    void IPooledReset.OnReturnedToPool()
    {
        if (_built is { } b)
        {
            HitPoints = b.HitPoints;
            MaxHitPoints = b.MaxHitPoints;
            CorpseSeconds = b.CorpseSeconds;
            OnDeath.KeepFirst(b.DeathListeners);
        }
        Killed = _builtKilled;
        KillNotice = _builtKillNotice;
        KillingBlow = null;
        _registry = null;
    }

    private CharacterRegistry Registry => _registry ??= CharacterRegistry.For(GameObject.World);

    /// <summary>The death routine: the body falls as a ragdoll, or plays its death and shows a kill notice.</summary>
    private void Die(in DamageInfo blow)
    {
        ThrowFall(blow);
        Ai?.OnDied();
        if (Ragdoll is { Enabled: true, PartCount: > 1 } ragdoll)
        {
            ragdoll.Fall(blow);
        }
        else
        {
            if (Ai is null && GetComponent<Animator>() is { } animator)
            {
                animator.SetBool(EnemyAnimState.Dead, true);
            }
            KillNotice?.Invoke(this, blow, blow.FromPlayer);
            Registry.RaiseKillNotice(this, blow, blow.FromPlayer);
        }
        if (CorpseSeconds > 0f)
        {
            Destroy(GameObject, CorpseSeconds);
        }
    }
}
