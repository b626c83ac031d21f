using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The framework's own enemy gun, so a scene of enemies fights without the game: each attack fires a
/// short burst of instant shots from the eyes towards a point near where the target was last seen,
/// with a random error, a tracer, a muzzle flash and a shot sound. It also blends the character's aim
/// solver in while the target is in range and in sight. The game's gun replaces it.
/// </summary>
public sealed class EnemyRifle : Component, IEnemyWeapon
{
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private EnemyAI? _ai;
    private AimSolver? _aim;
    private Transform? _aimPoint;
    private int _shotsLeft;
    private float _nextShotTime;

    /// <summary>Damage of one shot.</summary>
    public float Damage { get; set; } = 4f;

    /// <summary>Shots per attack.</summary>
    public int BurstShots { get; set; } = 3;

    /// <summary>Game seconds between shots of a burst.</summary>
    public float FireRate { get; set; } = 0.12f;

    /// <summary>Largest error of the aim point per axis, in metres; none within 2.5 m.</summary>
    public float Inaccuracy { get; set; } = 0.45f;

    /// <summary>Push given to a rigid body that is hit.</summary>
    public float Force { get; set; } = 3f;

    /// <summary>Aim-solver weight gained per second while the target is in range and sight.</summary>
    public float AimBlendSpeed { get; set; } = 4f;

    /// <summary>Where tracers and the flash come from.</summary>
    public Transform? Muzzle { get; set; }

    public TracerLine? Tracer { get; set; }

    public ParticleBurst? MuzzleFlash { get; set; }

    public AudioSource? Audio { get; set; }

    public AudioClip? ShotSound { get; set; }

    /// <summary>Shots fired since the character was made.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Where the last shot ended (what it hit, or the end of its ray).</summary>
    public Vector3 LastShotEnd { get; private set; }

    /// <summary>What the last shot hit, if anything.</summary>
    public Collider? LastHitCollider { get; private set; }

    public void Fire()
    {
        if (_ai is not { IsAlive: true } || _ai.Target is null)
        {
            return;
        }
        _shotsLeft = Math.Max(1, BurstShots);
        _nextShotTime = Time.GameTime;
        FireDue();
    }

    protected override void Awake()
    {
        _ai = GetComponent<EnemyAI>();
        _aim = GetComponent<AimSolver>();
    }

    protected override void Start()
    {
        if (_aim is not null)
        {
            _aimPoint = new GameObject($"{Name} aim point", Transform).Transform;
            _aim.Target = _aimPoint;
        }
    }

    protected override void Update()
    {
        if (_ai is null)
        {
            return;
        }
        if (_aim is not null && _aimPoint is not null)
        {
            var engaged = _ai.IsAlive && _ai.Target is not null && _ai.TargetVisible
                && Vector3.Distance(_ai.Position, _ai.Target.Position) < _ai.ShootRange * 1.2f;
            if (_ai.Target is not null)
            {
                _aimPoint.Position = AimPointOf(_ai);
            }
            var step = AimBlendSpeed * Time.DeltaTime;
            _aim.PositionWeight += engaged ? step : -step;
        }
        FireDue();
    }

    private void FireDue()
    {
        while (_shotsLeft > 0 && Time.GameTime >= _nextShotTime)
        {
            if (_ai is not { IsAlive: true } || _ai.Target is null || !_ai.TargetVisible)
            {
                _shotsLeft = 0;
                return;
            }
            _shotsLeft--;
            _nextShotTime += FireRate;
            Shoot(_ai);
        }
    }

    /// <summary>The point a shot goes for before its error: the chest of a character, the player's upper body.</summary>
    private static Vector3 AimPointOf(EnemyAI ai)
    {
        if (ai.TargetAI is { } other)
        {
            return ai.TargetVisible ? other.AimPoint : ai.LastVisibleTargetPosition + new Vector3(0f, other.EyeHeight * 0.75f, 0f);
        }
        var lift = ai.Player is { IsCrouchedOrProne: true } ? ai.TargetEyeHeight * 0.6f : ai.TargetEyeHeight * 0.85f;
        return ai.LastVisibleTargetPosition + new Vector3(0f, lift, 0f);
    }

    private void Shoot(EnemyAI ai)
    {
        ShotsFired++;
        var origin = ai.EyePosition;
        var aimAt = AimPointOf(ai);
        var distance = Vector3.Distance(origin, aimAt);
        if (distance > 2.5f)
        {
            aimAt += new Vector3(
                GameRandom.Range(-Inaccuracy, Inaccuracy),
                GameRandom.Range(-Inaccuracy, Inaccuracy),
                GameRandom.Range(-Inaccuracy, Inaccuracy));
        }
        var dir = Mathf.NormalizedOrZero(aimAt - origin);
        var reach = distance + 3f;
        var end = origin + (dir * reach);
        LastHitCollider = null;
        var count = Physics.RaycastNonAlloc(origin, dir, _hits, reach, ai.SightMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (hit.Collider is not { } collider || collider.Transform.IsChildOf(Transform))
            {
                continue;
            }
            end = hit.Point;
            LastHitCollider = collider;
            hit.Rigidbody?.AddForceAtPosition(dir * Force, hit.Point, ForceMode.Impulse);
            var receiver = collider.GameObject.GetComponent<IDamageReceiver>() ?? collider.GameObject.GetComponentInParent<IDamageReceiver>();
            receiver?.ApplyDamage(new DamageInfo(Damage, GameObject, false, hit.Point, dir, false, HitBodyType.Body, false, Force));
            break;
        }
        LastShotEnd = end;
        var from = Muzzle?.Position ?? origin;
        Tracer?.Fire(from, end);
        MuzzleFlash?.Play();
        if (Audio is { } audio && ShotSound is { } clip)
        {
            audio.Pitch = GameRandom.Range(0.88f, 1f);
            audio.PlayOneShot(clip, 0.8f);
        }
    }
}
