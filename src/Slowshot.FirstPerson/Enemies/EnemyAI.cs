using System.Collections;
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
/// player's lean object, characters of another faction), closes to its shooting range around the
/// level's cover, turns to the target and attacks with its gun, and drives its animator.
/// </summary>
/// <remarks>
/// Sight is checked a few times a second, not every frame. With the hunt-player flag the character
/// always knows where the player is and heads there, seen or not; it still shoots only what it sees.
/// </remarks>
public class EnemyAI : Component
{
    private const float ReachDistance = 0.6f;
    private const float RepathSeconds = 0.6f;
    private const float PathPointReach = 0.45f;

    private readonly RaycastHit[] _sightHits = new RaycastHit[16];
    private readonly List<Vector3> _path = new();
    private readonly WaitForSeconds?[] _waits = new WaitForSeconds?[2];
    private CharacterRegistry? _registry;
    private WaypointGroup? _waypoints;
    private NavGrid? _grid;
    private bool _gridLooked;
    private int _waypointIndex = -1;
    private bool _routeDone;
    private float _sightTimer;
    private float _lastSeenTime = float.NegativeInfinity;
    private int _pathIndex;
    private float _repathTimer;
    private Vector3 _pathGoal = new(float.NaN);
    private Vector3 _moveVelocity;
    private float _stuckSeconds;
    private float _sidestepSeconds;
    private int _sidesteps;
    private int _detourSide;
    private float _detourSeconds;
    private Vector3 _sidestep;
    private float _yaw;
    private Coroutine? _attack;

    // ---- Side and route ---------------------------------------------------------------------------

    /// <summary>This character's side; it attacks characters of any other faction.</summary>
    public int Faction { get; set; } = Factions.Enemy;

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
    public Transform? Target { get; private set; }

    /// <summary>The AI of the target when the target is a character; null for the player.</summary>
    public EnemyAI? TargetAI { get; private set; }

    /// <summary>Whether it saw the target at its last look.</summary>
    public bool TargetVisible { get; private set; }

    /// <summary>Where the target stood (its origin) when last seen.</summary>
    public Vector3 LastVisibleTargetPosition { get; private set; }

    /// <summary>Height of the target's eyes above that position (0 for the lean object).</summary>
    public float TargetEyeHeight { get; private set; }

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

    /// <summary>Layers that its feelers steer around when no walk grid is in the scene.</summary>
    public LayerMask ObstacleMask { get; set; } = 1 << FirstPersonLayers.World;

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

    /// <summary>A blow from someone it had not seen: it turns to them and goes after them.</summary>
    public void NoticeAttacker(in DamageInfo blow)
    {
        if (!IsAlive || blow.Attacker is not { IsDestroyed: false } attacker)
        {
            return;
        }
        if (blow.FromPlayer && Player is { } player && Faction != Factions.Player)
        {
            SetTarget(player.Transform, null, player.EyeHeight);
        }
        else if (attacker.GetComponentInParent<EnemyAI>() is { } ai && ai != this && ai.Faction != Faction && ai.IsAlive)
        {
            SetTarget(ai.Transform, ai, ai.EyeHeight);
        }
        else
        {
            return;
        }
        LastVisibleTargetPosition = Target!.Position;
        _lastSeenTime = Time.GameTime;
    }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Receiver ??= GetComponent<CharacterDamageReceiver>();
        Controller ??= GetComponent<CharacterController>();
        Weapon ??= GetComponent<IEnemyWeapon>();
    }

    protected override void OnEnable()
    {
        _registry = CharacterRegistry.For(GameObject.World);
        if (IsAlive)
        {
            _registry.Add(this);
        }
        // Stagger the looks of characters spawned together.
        _sightTimer = SightInterval * (_registry.Living.Count % 5) / 5f;
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        IsAttacking = false;
        _attack = null;
    }

    protected override void Update()
    {
        if (!IsAlive)
        {
            return;
        }
        if (!_gridLooked)
        {
            _gridLooked = true;
            _grid = FindFirstObjectByType<NavGrid>();
        }
        var dt = Time.DeltaTime;
        _sightTimer -= dt;
        if (_sightTimer <= 0f)
        {
            _sightTimer += SightInterval;
            Look();
        }
        _moveVelocity = Vector3.Zero;
        // Start from the facing as it stands, so a spawner or a scene that turns the character is obeyed.
        _yaw = Transform.EulerAngles.Y;
        Decide(dt);
        if (Controller is { IsActiveAndEnabled: true } controller)
        {
            controller.SimpleMove(_moveVelocity);
            WatchForStuck(controller, dt);
        }
        else
        {
            Transform.Position += _moveVelocity * dt;
        }
        Transform.Rotation = Mathf.Euler(0f, _yaw, 0f);
        Animate();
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
        _attack = null;
        IsAttacking = false;
        _registry?.Remove(this);
        TargetVisible = false;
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
    /// One attack: "AnimState" 3 and the "Attack" trigger, the shoot delay, the gun's
    /// <see cref="IEnemyWeapon.Fire"/>, then the shoot delay plus a random time between the shot
    /// duration and 0.75 s more, then "AnimState" 0. Waits are in game time.
    /// </summary>
    private IEnumerator AttackRoutine()
    {
        IsAttacking = true;
        AttackCount++;
        Animator?.SetInteger(EnemyAnimState.Parameter, EnemyAnimState.Attack);
        Animator?.SetTrigger(EnemyAnimState.AttackTrigger);
        yield return Wait(0, ShootDelay);
        if (TargetWithinReach())
        {
            (Weapon ??= GetComponent<IEnemyWeapon>())?.Fire();
        }
        else
        {
            MissedAttacks++;
        }
        yield return Wait(1, ShootDelay + GameRandom.Range(ShotDuration, ShotDuration + 0.75f));
        Animator?.SetInteger(EnemyAnimState.Parameter, EnemyAnimState.Idle);
        IsAttacking = false;
        _attack = null;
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
        var wait = _waits[slot] ??= new WaitForSeconds(seconds);
        wait.Seconds = seconds;
        return wait;
    }

    // ---- Sight ------------------------------------------------------------------------------------

    private void Look()
    {
        var registry = _registry!;
        Transform? best = null;
        EnemyAI? bestAi = null;
        var bestEye = 0f;
        var bestDistance = float.PositiveInfinity;
        var player = registry.Player;
        if (player is { IsAlive: true } && player.IsActiveAndEnabled && Faction != player.Faction)
        {
            var root = player.Transform;
            var d = Vector3.Distance(EyePosition, root.Position);
            if (d < bestDistance && (CanSee(player.EyePosition, root) || CanSee(root.Position + new Vector3(0f, player.EyeHeight * 0.6f, 0f), root)))
            {
                best = root;
                bestEye = player.EyeHeight;
                bestDistance = d;
            }
            else if (player.IsLeaning && player.LeanObject is { } lean)
            {
                var dl = Vector3.Distance(EyePosition, lean.Position);
                if (dl < bestDistance && CanSee(lean.Position, lean, root))
                {
                    best = lean;
                    bestEye = 0f;
                    bestDistance = dl;
                }
            }
        }
        var living = registry.Living;
        for (var i = 0; i < living.Count; i++)
        {
            var other = living[i];
            if (other == this || other.Faction == Faction || !other.IsAlive)
            {
                continue;
            }
            var d = Vector3.Distance(EyePosition, other.Position);
            if (d < bestDistance && (CanSee(other.AimPoint, other.Transform) || CanSee(other.HeadPoint, other.Transform)))
            {
                best = other.Transform;
                bestAi = other;
                bestEye = other.EyeHeight;
                bestDistance = d;
            }
        }
        if (best is not null)
        {
            SetTarget(best, bestAi, bestEye);
            TargetVisible = true;
            LastVisibleTargetPosition = best.Position;
            _lastSeenTime = Time.GameTime;
            return;
        }
        TargetVisible = false;
        if (HuntPlayer && player is { IsAlive: true } && player.IsActiveAndEnabled && Faction != player.Faction)
        {
            // The hunter knows where the player is without seeing them; what it last saw stays put.
            if (Target is null || (Target != player.Transform && Target != player.LeanObject))
            {
                SetTarget(player.Transform, null, player.EyeHeight);
                LastVisibleTargetPosition = player.Transform.Position;
            }
            return;
        }
        if (Target is not null && (!TargetStillThere() || Time.GameTime - _lastSeenTime > MemorySeconds))
        {
            LoseTarget();
        }
    }

    /// <summary>
    /// Whether a point of a target is in range, inside the field of view (or very close) and not
    /// behind anything: the first thing the eye ray meets, skipping this character's own parts, must
    /// belong to the target.
    /// </summary>
    private bool CanSee(Vector3 point, Transform targetRoot, Transform? alsoTarget = null)
    {
        var eye = EyePosition;
        var toPoint = point - eye;
        var distance = toPoint.Length();
        if (distance > SightRange || distance < 1e-4f)
        {
            return distance <= SightRange;
        }
        var flat = new Vector3(toPoint.X, 0f, toPoint.Z);
        if (distance > 2f && Mathf.Angle(Transform.Forward, flat) > FieldOfView * 0.5f)
        {
            return false;
        }
        var count = Physics.RaycastNonAlloc(eye, toPoint, _sightHits, distance, SightMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = _sightHits[i].Transform;
            if (hit is null || hit.IsChildOf(Transform))
            {
                continue;
            }
            return hit.IsChildOf(targetRoot) || (alsoTarget is not null && hit.IsChildOf(alsoTarget));
        }
        return true;
    }

    private bool TargetStillThere()
    {
        if (Target is null || Target.GameObject.IsDestroyed || !Target.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        if (TargetAI is not null)
        {
            return TargetAI.IsAlive;
        }
        return Player is { IsAlive: true };
    }

    private void SetTarget(Transform target, EnemyAI? ai, float eyeHeight)
    {
        Target = target;
        TargetAI = ai;
        TargetEyeHeight = eyeHeight;
    }

    private void LoseTarget()
    {
        Target = null;
        TargetAI = null;
        TargetVisible = false;
        TargetEyeHeight = 0f;
        _pathGoal = new Vector3(float.NaN);
    }

    // ---- Decisions and movement -------------------------------------------------------------------

    private void Decide(float dt)
    {
        if (Target is not null && !TargetStillThere())
        {
            LoseTarget();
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
            TurnTowards(flat, dt);
            return;
        }
        if (TargetVisible && distance <= ShootRange)
        {
            State = EnemyAIState.Attack;
            TurnTowards(flat, dt);
            var facing = Mathf.Angle(Transform.Forward, flat);
            if (facing <= AttackAngle && _attack is null && IsActiveAndEnabled)
            {
                _attack = StartCoroutine(AttackRoutine());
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
        MoveTo(goal, RunSpeed, dt);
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
        MoveTo(point, WalkOnPatrol ? WalkSpeed : RunSpeed, dt);
    }

    /// <summary>Heads for a point: along a grid path when the scene has a walk grid, else by feelers.</summary>
    private void MoveTo(Vector3 goal, float speed, float dt)
    {
        var steer = goal;
        if (_grid is { } grid)
        {
            _repathTimer -= dt;
            if (float.IsNaN(_pathGoal.X) || _repathTimer <= 0f || Vector3.DistanceSquared(_pathGoal, goal) > 1f)
            {
                _repathTimer = RepathSeconds;
                _pathGoal = goal;
                _pathIndex = 0;
                if (!grid.FindPath(Transform.Position, goal, _path))
                {
                    _path.Clear();
                }
            }
            while (_pathIndex < _path.Count - 1 && FlatDistance(_path[_pathIndex], Transform.Position) < PathPointReach)
            {
                _pathIndex++;
            }
            if (_pathIndex < _path.Count)
            {
                steer = _path[_pathIndex];
            }
        }
        var dir = steer - Transform.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }
        dir = Vector3.Normalize(dir);
        if (_sidestepSeconds > 0f)
        {
            _sidestepSeconds -= dt;
            dir = _sidestep;
        }
        else if (_grid is null)
        {
            dir = AvoidObstacles(dir, dt);
        }
        TurnTowards(dir, dt);
        _moveVelocity = dir * speed;
    }

    /// <summary>
    /// Pressed against something for a second without getting anywhere (another character, a corner the
    /// feelers missed): step sideways for a moment, then try the way again.
    /// </summary>
    private void WatchForStuck(CharacterController controller, float dt)
    {
        var wanted = (_moveVelocity.X * _moveVelocity.X) + (_moveVelocity.Z * _moveVelocity.Z);
        var made = (controller.Velocity.X * controller.Velocity.X) + (controller.Velocity.Z * controller.Velocity.Z);
        if (wanted < 0.01f || made > wanted * 0.09f)
        {
            _stuckSeconds = 0f;
            return;
        }
        _stuckSeconds += dt;
        if (_stuckSeconds < 1f)
        {
            return;
        }
        _stuckSeconds = 0f;
        // Alternate sides, and leave the seeded generator's sequence alone.
        var side = (_sidesteps++ % 2) == 0 ? 90f : -90f;
        _sidestep = Vector3.Transform(Vector3.Normalize(new Vector3(_moveVelocity.X, 0f, _moveVelocity.Z)), Mathf.AngleAxis(side, Vector3.UnitY));
        _sidestepSeconds = 0.6f;
        _repathTimer = 0f;
    }

    /// <summary>
    /// Feelers at knee and chest height. When the way ahead is blocked it picks a side and keeps to it,
    /// taking the bearing nearest the goal that is open on that side, so it follows a wall to its end
    /// instead of dithering in front of it.
    /// </summary>
    private Vector3 AvoidObstacles(Vector3 dir, float dt)
    {
        _detourSeconds -= dt;
        if (!Blocked(dir, 1.2f))
        {
            if (_detourSeconds <= 0f)
            {
                _detourSide = 0;
            }
            return dir;
        }
        _detourSeconds = 0.75f;
        if (_detourSide == 0)
        {
            _detourSide = OpenStep(dir, -1) <= OpenStep(dir, 1) ? -1 : 1;
        }
        for (var pass = 0; pass < 2; pass++)
        {
            var side = pass == 0 ? _detourSide : -_detourSide;
            var step = OpenStep(dir, side);
            if (step <= 5)
            {
                _detourSide = side;
                return Vector3.Transform(dir, Mathf.AngleAxis(side * step * 30f, Vector3.UnitY));
            }
        }
        return -dir;
    }

    /// <summary>The first of five 30-degree turns to one side whose short feelers are clear; 6 if none.</summary>
    private int OpenStep(Vector3 dir, int side)
    {
        for (var step = 1; step <= 5; step++)
        {
            if (!Blocked(Vector3.Transform(dir, Mathf.AngleAxis(side * step * 30f, Vector3.UnitY)), 0.8f))
            {
                return step;
            }
        }
        return 6;
    }

    private bool Blocked(Vector3 dir, float reach)
    {
        var feet = Transform.Position;
        return Physics.Raycast(feet + new Vector3(0f, 0.5f, 0f), dir, reach, ObstacleMask, QueryTriggerInteraction.Ignore)
            || Physics.Raycast(feet + new Vector3(0f, 1.3f, 0f), dir, reach, ObstacleMask, QueryTriggerInteraction.Ignore);
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        if (direction.X * direction.X + (direction.Z * direction.Z) < 1e-8f)
        {
            return;
        }
        var want = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        var delta = Mathf.DeltaAngle(_yaw, want);
        var step = TurnSpeed * dt;
        _yaw = Mathf.Repeat360(_yaw + Math.Clamp(delta, -step, step));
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
        var speed = new Vector2(_moveVelocity.X, _moveVelocity.Z).Length();
        animator.SetFloat(EnemyAnimState.Speed, speed);
        animator.SetBool(EnemyAnimState.Aim, IsAttacking || State == EnemyAIState.Attack);
        if (!IsAttacking)
        {
            animator.SetInteger(EnemyAnimState.Parameter,
                speed > WalkSpeed + 0.1f ? EnemyAnimState.Run : speed > 0.05f ? EnemyAnimState.Walk : EnemyAnimState.Idle);
        }
    }
}
