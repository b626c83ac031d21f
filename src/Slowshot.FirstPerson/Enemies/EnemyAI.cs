using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>What an AI character is busy with.</summary>
public enum EnemyAIState
{
    /// <summary>Walking its waypoint route, or standing watch.</summary>
    Patrol = 0,

    /// <summary>Moving to get its target within shooting range and in sight.</summary>
    Chase = 1,

    /// <summary>Standing, facing its target and attacking.</summary>
    Attack = 2,

    /// <summary>Dead; does nothing more.</summary>
    Dead = 3,
}

/// <summary>
/// The brain of an armed character: walks a waypoint route, looks for targets (the player, the
/// player's lean object, characters of another faction), closes to its shooting range along the
/// level's walkable ground, turns to the target and attacks with its gun, and drives its animator.
/// </summary>
/// <remarks>
/// This file holds the decisions and the attack; what it sees and remembers is
/// <see cref="EnemySenses"/>, how it gets somewhere is <see cref="EnemyMover"/>. Sight is checked a few
/// times a second, not every frame. With the hunt-player flag the character always knows where the
/// player is and heads there, seen or not; it still shoots only what it sees.
/// </remarks>
public class EnemyAI : Component, IPooledReset
{
    private const float ReachDistance = 0.6f;

    private readonly WaitForSeconds?[] _waits = new WaitForSeconds?[2];
    private readonly EnemySenses _senses;
    private readonly EnemyMover _mover;
    private CharacterRegistry? _registry;
    private WaypointGroup? _waypoints;
    private int _waypointIndex = -1;
    private bool _routeDone;
    private Coroutine? _attackLoop;
    private Coroutine _attackSteps;
    private readonly WaitUntil _untilAttack;
    private bool _attackPending;

    /// <summary>The settings as the template left them, for a pooled character's next life.</summary>
    private EnemyAI? _built;

    public EnemyAI()
    {
        _senses = new EnemySenses(this);
        _mover = new EnemyMover(this);
        // Made with the character, so its first attack in a fight makes nothing.
        _untilAttack = new WaitUntil(() => _attackPending);
        _waits[0] = new WaitForSeconds(0f);
        _waits[1] = new WaitForSeconds(0f);
        _attackSteps = PrepareCoroutine(new AttackSteps(this));
    }

    // ---- Side and route ---------------------------------------------------------------------------

    /// <summary>This character's side; it attacks characters of any other faction.</summary>
    public int Faction
    {
        get => _faction;
        set
        {
            _faction = value;
            _registry?.FactionChanged(this);
        }
    }

    private int _faction = Factions.Enemy;

    /// <summary>The route it walks, joined at its nearest point; none, and it stands watch where it is.</summary>
    public WaypointGroup? Waypoints
    {
        get => _waypoints;
        set
        {
            _waypoints = value;
            _waypointIndex = -1;
            _routeDone = false;
        }
    }

    /// <summary>Stands at its post and only turns to what it sees.</summary>
    public bool StandWatch { get; set; }

    /// <summary>Walks the route once, then stands watch at its last point.</summary>
    public bool PatrolOnce { get; set; }

    /// <summary>Walks its route at walking pace; otherwise it runs it.</summary>
    public bool WalkOnPatrol { get; set; } = true;

    /// <summary>Always knows where the player is and goes for them.</summary>
    public bool HuntPlayer { get; set; }

    // ---- Sight ------------------------------------------------------------------------------------

    /// <summary>How far it sees, in metres.</summary>
    public float SightRange { get; set; } = 35f;

    /// <summary>Width of its view in degrees, centred on where it faces.</summary>
    public float FieldOfView { get; set; } = 140f;

    /// <summary>Height of its eyes above its feet; its shots leave from there too.</summary>
    public float EyeHeight { get; set; } = 1.6f;

    /// <summary>What its sight rays (and its shots) can meet: the level, the player, characters.</summary>
    public LayerMask SightMask { get; set; } =
        (1 << FirstPersonLayers.World) | (1 << FirstPersonLayers.PlayerBody)
        | (1 << FirstPersonLayers.EnemyBodyParts) | (1 << FirstPersonLayers.LeanCollider);

    /// <summary>Seconds between two looks around.</summary>
    public float SightInterval { get; set; } = 0.15f;

    /// <summary>Seconds it keeps after a target it has lost sight of.</summary>
    public float MemorySeconds { get; set; } = 6f;

    // ---- Target -----------------------------------------------------------------------------------

    /// <summary>What it is after: the player's root, the player's lean object or another character's root.</summary>
    public Transform? Target => _senses.Target;

    /// <summary>The AI of the target when the target is a character; null for the player.</summary>
    public EnemyAI? TargetAI => _senses.TargetAI;

    /// <summary>Whether it saw the target at its last look.</summary>
    public bool TargetVisible => _senses.TargetVisible;

    /// <summary>Where the target stood (its origin) when last seen.</summary>
    public Vector3 LastVisibleTargetPosition => _senses.LastVisibleTargetPosition;

    /// <summary>Height of the target's eyes above that position (0 for the lean object).</summary>
    public float TargetEyeHeight => _senses.TargetEyeHeight;

    /// <summary>The player as this character knows it, while one exists.</summary>
    public PlayerTarget? Player => _registry?.Player;

    // ---- Fighting ---------------------------------------------------------------------------------

    /// <summary>Distance in metres from which it stops and shoots.</summary>
    public float ShootRange { get; set; } = 10f;

    /// <summary>Seconds between raising the gun and the shot, and again after it.</summary>
    public float ShootDelay { get; set; } = 0.3f;

    /// <summary>Seconds a shot takes; the pause after it is this plus up to 0.75 s more.</summary>
    public float ShotDuration { get; set; } = 0.5f;

    /// <summary>How far off its facing, in degrees, the target may be for it to attack.</summary>
    public float AttackAngle { get; set; } = 20f;

    /// <summary>
    /// How near, in metres along the ground, the target must still be when the blow falls for the
    /// attack to call its weapon. Unlimited for a gun; a melee attacker sets its arm's reach, so a
    /// swing at a target that stepped back in the wind-up misses.
    /// </summary>
    public float AttackReach { get; set; } = float.PositiveInfinity;

    /// <summary>Attacks whose blow fell with the target out of <see cref="AttackReach"/>.</summary>
    public int MissedAttacks { get; private set; }

    /// <summary>The gun its attacks fire; found on its own object when not set.</summary>
    public IEnemyWeapon? Weapon { get; set; }

    /// <summary>True from the start of an attack to its end.</summary>
    public bool IsAttacking { get; private set; }

    /// <summary>Attacks started so far.</summary>
    public int AttackCount { get; private set; }

    // ---- Movement ---------------------------------------------------------------------------------

    public float WalkSpeed { get; set; } = 1.6f;

    public float RunSpeed { get; set; } = 3.4f;

    /// <summary>Degrees per second it turns.</summary>
    public float TurnSpeed { get; set; } = 300f;

    // ---- Parts ------------------------------------------------------------------------------------

    public Animator? Animator { get; set; }

    public CharacterDamageReceiver? Receiver { get; set; }

    public CharacterController? Controller { get; set; }

    /// <summary>The head's part; its centre is the head point.</summary>
    public Transform? HeadBone { get; set; }

    /// <summary>The chest's part; its centre is the aim point.</summary>
    public Transform? ChestBone { get; set; }

    /// <summary>The end of its gun's barrel, where shots are seen to leave.</summary>
    public Transform? Muzzle { get; set; }

    public EnemyAIState State { get; private set; }

    /// <summary>False from the killing hit on. (Hides the engine's static object check.)</summary>
    public new bool IsAlive => State != EnemyAIState.Dead;

    /// <summary>Which life this is: 0 for a new character, one more each time its pool brings it back.</summary>
    public int Life { get; private set; }

    /// <summary>The index of the waypoint it is heading for, or -1.</summary>
    public int WaypointIndex => _waypointIndex;

    /// <summary>Where its feet are.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The centre of its chest: where to aim for a body hit.</summary>
    public Vector3 AimPoint => ChestBone is { } c ? c.Position : Transform.Position + new Vector3(0f, EyeHeight * 0.75f, 0f);

    /// <summary>The centre of its head.</summary>
    public Vector3 HeadPoint => HeadBone is { } h ? h.Position : Transform.Position + new Vector3(0f, EyeHeight, 0f);

    /// <summary>World position of its eyes.</summary>
    public Vector3 EyePosition => Transform.Position + new Vector3(0f, EyeHeight, 0f);

    /// <summary>The way it is walking, from the level's navigation.</summary>
    public NavPathFollower Path => _mover.Path;

    /// <summary>Times it was moved to a spawn because it could not get where it was going.</summary>
    public int Relocations => _mover.Relocations;

    /// <summary>A blow from someone it had not seen: it turns to them and goes after them.</summary>
    public void NoticeAttacker(in DamageInfo blow)
    {
        if (IsAlive)
        {
            _senses.Notice(blow, Player);
        }
    }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Receiver ??= GetComponent<CharacterDamageReceiver>();
        Controller ??= GetComponent<CharacterController>();
        Weapon ??= GetComponent<IEnemyWeapon>();
        _built = (EnemyAI)MemberwiseClone();
    }

    /// <summary>Alive again, on the template's settings and route, knowing nothing and going nowhere.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        if (_built is { } b)
        {
            Faction = b.Faction;
            StandWatch = b.StandWatch;
            PatrolOnce = b.PatrolOnce;
            WalkOnPatrol = b.WalkOnPatrol;
            HuntPlayer = b.HuntPlayer;
            SightRange = b.SightRange;
            FieldOfView = b.FieldOfView;
            EyeHeight = b.EyeHeight;
            SightMask = b.SightMask;
            SightInterval = b.SightInterval;
            MemorySeconds = b.MemorySeconds;
            ShootRange = b.ShootRange;
            ShootDelay = b.ShootDelay;
            ShotDuration = b.ShotDuration;
            AttackAngle = b.AttackAngle;
            AttackReach = b.AttackReach;
            WalkSpeed = b.WalkSpeed;
            RunSpeed = b.RunSpeed;
            TurnSpeed = b.TurnSpeed;
            Weapon = b.Weapon ?? GetComponent<IEnemyWeapon>();
            Animator = b.Animator ?? GetComponent<Animator>();
            Receiver = b.Receiver ?? GetComponent<CharacterDamageReceiver>();
            Controller = b.Controller ?? GetComponent<CharacterController>();
            HeadBone = b.HeadBone;
            ChestBone = b.ChestBone;
            Muzzle = b.Muzzle;
            _waypoints = b._waypoints;
        }
        Life++;
        _registry = null;
        _waypointIndex = -1;
        _routeDone = false;
        _attackLoop = null;
        _attackPending = false;
        IsAttacking = false;
        AttackCount = 0;
        MissedAttacks = 0;
        State = EnemyAIState.Patrol;
        _senses.Reset();
        _mover.Reset();
    }

    protected override void OnEnable()
    {
        _registry = CharacterRegistry.For(GameObject.World);
        // The level's walkable ground also keeps every character inside the playable space.
        _ = Navigation.For(GameObject.World);
        if (IsAlive)
        {
            _registry.Add(this);
        }
        _senses.Stagger(_registry.Living.Count);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        IsAttacking = false;
        _attackPending = false;
        _attackLoop = null;
    }

    protected override void Update()
    {
        if (!IsAlive)
        {
            return;
        }
        var dt = Time.DeltaTime;
        _senses.Tick(_registry!, dt);
        _mover.BeginFrame();
        Decide(dt);
        _mover.EndFrame(dt);
        Animate();
    }

    /// <summary>Drops the target and the way to it (the target is gone, or forgotten).</summary>
    internal void ForgetTarget()
    {
        _senses.LoseTarget();
        _mover.Forget();
    }

    // ---- Death (called by the damage receiver) ----------------------------------------------------

    /// <summary>Stops every activity: no more looking, moving or attacking.</summary>
    internal void OnDied()
    {
        if (State == EnemyAIState.Dead)
        {
            return;
        }
        State = EnemyAIState.Dead;
        StopAllCoroutines();
        _attackLoop = null;
        _attackPending = false;
        IsAttacking = false;
        _registry?.Remove(this);
        _senses.Blind();
        if (Animator is { } animator)
        {
            animator.SetInteger(EnemyAnimState.Parameter, EnemyAnimState.Idle);
            animator.SetFloat(EnemyAnimState.Speed, 0f);
            animator.SetBool(EnemyAnimState.Aim, false);
            animator.SetBool(EnemyAnimState.Dead, true);
        }
        if (Controller is { } controller)
        {
            // The body no longer stands in anyone's way.
            controller.Enabled = false;
        }
    }

    // ---- Attack -----------------------------------------------------------------------------------

    /// <summary>
    /// Starts one attack: "AnimState" 3 and the "Attack" trigger now; the attack routine does the rest.
    /// The routine lives while the character is active and waits between attacks, so an attack
    /// allocates nothing.
    /// </summary>
    private void BeginAttack()
    {
        IsAttacking = true;
        AttackCount++;
        Animator?.SetInteger(EnemyAnimState.Parameter, EnemyAnimState.Attack);
        Animator?.SetTrigger(EnemyAnimState.AttackTrigger);
        _attackPending = true;
        if (_attackLoop is null || _attackLoop.IsDone)
        {
            // The character's one attack routine, started again after a deactivation or a new life.
            if (_attackSteps.IsDone)
            {
                RestartCoroutine(_attackSteps);
            }
            else
            {
                _attackSteps = StartCoroutine(new AttackSteps(this));
            }
            _attackLoop = _attackSteps;
        }
    }

    /// <summary>
    /// The rest of each attack: the shoot delay, the gun's <see cref="IEnemyWeapon.Fire"/>, then the
    /// shoot delay plus a random time between the shot duration and 0.75 s more, then "AnimState" 0;
    /// then it waits for the next attack. Waits are in game time. Written as steps that can go back to
    /// their beginning, so the character makes its routine once and reuses it in every life.
    /// </summary>
    private sealed class AttackSteps(EnemyAI ai) : RoutineSteps
    {
        private const int BetweenAttacks = 0;
        private const int Asked = 1;
        private const int Aimed = 2;
        private const int Shot = 3;

        public override bool MoveNext()
        {
            while (true)
            {
                switch (Step)
                {
                    case BetweenAttacks:
                        if (!ai._attackPending)
                        {
                            return Yield(ai._untilAttack, Asked);
                        }
                        Step = Asked;
                        break;
                    case Asked:
                        ai._attackPending = false;
                        return Yield(ai.Wait(0, ai.ShootDelay), Aimed);
                    case Aimed:
                        if (ai.TargetWithinReach())
                        {
                            (ai.Weapon ??= ai.GetComponent<IEnemyWeapon>())?.Fire();
                        }
                        else
                        {
                            ai.MissedAttacks++;
                        }
                        return Yield(ai.Wait(1, ai.ShootDelay + GameRandom.Range(ai.ShotDuration, ai.ShotDuration + 0.75f)), Shot);
                    default:
                        ai.Animator?.SetInteger(EnemyAnimState.Parameter, EnemyAnimState.Idle);
                        ai.IsAttacking = false;
                        Step = BetweenAttacks;
                        break;
                }
            }
        }
    }

    private bool TargetWithinReach()
    {
        if (float.IsPositiveInfinity(AttackReach))
        {
            return true;
        }
        return Target is { } target && FlatDistance(target.Position, Transform.Position) <= AttackReach;
    }

    /// <summary>A wait of game seconds, one per slot, reused with each new length.</summary>
    private WaitForSeconds Wait(int slot, float seconds)
    {
        var wait = _waits[slot]!;
        wait.Seconds = seconds;
        return wait;
    }

    // ---- Decisions ---------------------------------------------------------------------------------

    private void Decide(float dt)
    {
        if (Target is not null && !_senses.TargetStillThere(Player))
        {
            ForgetTarget();
        }
        if (Target is null)
        {
            State = EnemyAIState.Patrol;
            if (!IsAttacking)
            {
                Patrol(dt);
            }
            return;
        }
        var hunting = HuntPlayer && TargetAI is null;
        var goal = TargetVisible || hunting ? Target.Position : LastVisibleTargetPosition;
        var flat = goal - Transform.Position;
        flat.Y = 0f;
        var distance = flat.Length();
        if (IsAttacking)
        {
            State = EnemyAIState.Attack;
            _mover.TurnTowards(flat, dt);
            return;
        }
        if (TargetVisible && distance <= ShootRange)
        {
            State = EnemyAIState.Attack;
            _mover.TurnTowards(flat, dt);
            var facing = Mathf.Angle(Transform.Forward, flat);
            if (facing <= AttackAngle && IsActiveAndEnabled)
            {
                BeginAttack();
            }
            return;
        }
        State = EnemyAIState.Chase;
        if (!TargetVisible && !hunting && distance < ReachDistance)
        {
            // Reached where the target was last seen and it is not here: wait and watch until the
            // memory of it fades.
            return;
        }
        _mover.MoveTo(goal, RunSpeed, dt);
    }

    private void Patrol(float dt)
    {
        var route = Waypoints;
        if (StandWatch || _routeDone || route is null || route.Count == 0)
        {
            return;
        }
        if (_waypointIndex < 0 || _waypointIndex >= route.Count)
        {
            _waypointIndex = route.NearestIndex(Transform.Position);
        }
        var point = route.GetPoint(_waypointIndex);
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.Length() <= ReachDistance)
        {
            if (_waypointIndex == route.Count - 1 && PatrolOnce)
            {
                _routeDone = true;
                return;
            }
            _waypointIndex = (_waypointIndex + 1) % route.Count;
            point = route.GetPoint(_waypointIndex);
        }
        _mover.MoveTo(point, WalkOnPatrol ? WalkSpeed : RunSpeed, dt);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private void Animate()
    {
        if (Animator is not { } animator)
        {
            return;
        }
        var velocity = _mover.Velocity;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        animator.SetFloat(EnemyAnimState.Speed, speed);
        animator.SetBool(EnemyAnimState.Aim, IsAttacking || State == EnemyAIState.Attack);
        if (!IsAttacking)
        {
            animator.SetInteger(EnemyAnimState.Parameter,
                speed > WalkSpeed + 0.1f ? EnemyAnimState.Run : speed > 0.05f ? EnemyAnimState.Walk : EnemyAnimState.Idle);
        }
    }
}
