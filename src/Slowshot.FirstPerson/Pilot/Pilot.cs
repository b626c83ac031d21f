using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>What the pilot is doing.</summary>
public enum PilotMode
{
    /// <summary>No enemy about: walking between the mission's starts and cover points, looking round.</summary>
    Patrol = 0,

    /// <summary>An enemy in sight: turning to it, picking the gun for the range and firing.</summary>
    Engage = 1,

    /// <summary>Hurt: crouched behind whatever is near, reloading and waiting for the hurt to pass.</summary>
    Cover = 2,

    /// <summary>Enemies about but none in sight: going where one was last seen or shot from, then to where they come in.</summary>
    Hunt = 3,
}

/// <summary>
/// Plays the player for the autoplay mode, the soak and the end-to-end tests, through the same input
/// model the keyboard, mouse and touch use: every frame it presses whatever the bindings have on the
/// actions it wants (keys, mouse buttons or pad buttons) and moves the mouse to look, and the player's
/// components read them in the next frame, so a rebinding moves the pilot's fingers too.
/// </summary>
/// <remarks>
/// It engages the nearest living enemy in line of sight with the gun for the range (the sniper rifle
/// far off, the assault rifle at middle and close range, the pistol only within its reach, a grenade
/// on a group), reloads when a clip runs dry or while it is safe or in cover, asks for healing when
/// low, and crouches into cover when hurt. With no one in sight it hunts: it goes where an enemy was
/// last seen or where a shot came from, then to the places enemies were seen to come in, and patrols
/// the mission's starts when no enemy is left. It walks the level's walkable graph where there is one
/// (straight lines where there is none) and picks another goal when it gets stuck. Its choices draw
/// on the world's seeded generator, so a run replays exactly for a seed.
/// </remarks>
public sealed partial class Pilot : Component
{
    /// <summary>Seconds of walking between progress checks.</summary>
    public const float StuckSeconds = 3f;

    /// <summary>Moving less than this between two checks counts as stuck, in metres.</summary>
    public const float StuckDistance = 0.75f;

    /// <summary>A place where enemies were seen to come in is this far from any other, in metres.</summary>
    private const float SpawnSpacing = 4f;

    private readonly bool[] _heldKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _heldButtons = new bool[3];
    private readonly bool[] _heldPad = new bool[(int)GamepadButton.Count];
    private readonly NavPathFollower _follower = new();
    // An enemy is known per life: a pooled character that comes back is a newcomer again.
    // Room for the whole roll call (it starts again past 256) and for the places enemies come in, so
    // meeting newcomers in play makes nothing.
    // The comparer is made now, not at the first enemy the pilot meets.
    private readonly HashSet<(EnemyAI Enemy, int Life)> _known = new(257, EqualityComparer<(EnemyAI Enemy, int Life)>.Default);
    private readonly List<Vector3> _comeIn = new(32);
    private FirstPersonPlayer? _player;
    private CharacterRegistry? _registry;
    private Navigation? _navigation;
    private EnemyAI? _target;
    private Vector3 _progressFrom;
    private float _progressCheckAt;
    private int _patrolIndex = -1;
    private int _comeInIndex = -1;
    private float _nextScan;
    private float _coverUntil;
    private float _coverFrom;
    private float _nextHeal;
    private float _scanYaw;
    private Vector3? _lastKnown;
    private float _lastKnownTime;
    private Vector3? _goal;
    private bool _listening;

    /// <summary>The player flown; the player on this object when unset.</summary>
    public FirstPersonPlayer? Player
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Points to walk between when nothing is about: the mission's starts, else found by name ("PlayerSpawn…", "Cover…" markers).</summary>
    public Transform[] PatrolPoints { get; set; } = Array.Empty<Transform>();

    /// <summary>Invoked when the hit points fall below <see cref="HealThreshold"/>; the game binds its medkit here.</summary>
    public EventList HealRequested { get; } = new();

    /// <summary>Share of the maximum hit points below which the pilot asks for healing.</summary>
    public float HealThreshold { get; set; } = 0.4f;

    /// <summary>Seconds of game time between two requests for healing.</summary>
    public float HealCooldown { get; set; } = 5f;

    /// <summary>Share of the maximum hit points below which a fresh hit sends the pilot into cover.</summary>
    public float CoverThreshold { get; set; } = 0.6f;

    public float CoverSeconds { get; set; } = 2.5f;

    /// <summary>Fastest turn of the view, degrees per second.</summary>
    public float TurnSpeed { get; set; } = 220f;

    /// <summary>
    /// Seconds in which the view closes half of the angle left to its aim point, for a smooth approach
    /// that takes the same time at any frame rate.
    /// </summary>
    public float TurnHalfLife { get; set; } = 0.027f;

    /// <summary>The scope must rest within this many degrees of the aim point to fire.</summary>
    public float FireTolerance { get; set; } = 0.35f;

    /// <summary>The pilot starts scoping in when the view is within this many degrees of the target.</summary>
    public float ScopeTolerance { get; set; } = 6f;

    /// <summary>Farthest enemy the pilot engages, in metres.</summary>
    public float EngageRange { get; set; } = 120f;

    /// <summary>Seconds between looks for a better target.</summary>
    public float ScanInterval { get; set; } = 0.2f;

    /// <summary>Seconds the pilot holds the scope on a target before the first shot, like a person settling.</summary>
    public float SettleSeconds { get; set; } = 0.15f;

    /// <summary>Seconds a last-known position stays worth going to.</summary>
    public float MemorySeconds { get; set; } = 20f;

    public PilotMode Mode { get; private set; }

    /// <summary>The enemy being engaged.</summary>
    public EnemyAI? Target => _target;

    /// <summary>Where the pilot is walking to (a start, a last-known position, a place enemies come in); null when standing.</summary>
    public Vector3? Goal => _goal;

    /// <summary>Where an enemy was last seen or last shot from, while it is worth going to.</summary>
    public Vector3? LastKnownEnemyPosition => _lastKnown;

    /// <summary>Places where enemies were seen to come into the level.</summary>
    public IReadOnlyList<Vector3> EnemyEntryPoints => _comeIn;

    /// <summary>Shots the pilot has fired, heal requests it made, times it took cover.</summary>
    public int ShotsFired { get; private set; }

    public int HealRequests { get; private set; }

    public int CoverCount { get; private set; }

    /// <summary>How many times the pilot found itself stuck (or its goal out of reach) and picked another goal.</summary>
    public int StuckCount { get; private set; }

    /// <summary>The characters of the pilot's world, looked up once.</summary>
    private CharacterRegistry Registry => _registry ??= CharacterRegistry.For(GameObject.World);

    /// <summary>The walkable ground of the pilot's world, looked up once.</summary>
    private Navigation Nav => _navigation ??= Navigation.For(GameObject.World);

    /// <summary>Adds a pilot to a player's object (or returns the one already there).</summary>
    public static Pilot AttachTo(FirstPersonPlayer player)
    {
        var pilot = player.GetComponent<Pilot>() ?? player.GameObject.AddComponent<Pilot>();
        pilot.Player = player;
        return pilot;
    }

    protected override void Start()
    {
        _player ??= GetComponent<FirstPersonPlayer>();
        if (PatrolPoints.Length == 0)
        {
            PatrolPoints = FindPatrolPoints();
        }
        _scanYaw = _player?.Look?.WorldYaw ?? 0f;
        if (_player?.DamageIndicator is { } indicator && !_listening)
        {
            indicator.Damaged.AddListener(OnDamaged);
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && _player?.DamageIndicator is { } indicator)
        {
            indicator.Damaged.RemoveListener(OnDamaged);
        }
    }

    protected override void OnDisable() => ReleaseAll();

    protected override void Update()
    {
        var player = _player;
        if (player is null || player.Look is null || player.Weapons is null || player.MainCamera is null)
        {
            return;
        }
        var now = Time.GameTime;
        ClearWishes();
        if (Time.IsFrozen)
        {
            // Paused or behind a full-screen advert: hands off, as a player's would be (no medkit either).
            Apply();
            return;
        }
        if (player.IsDead)
        {
            _target = null;
            _follower.Clear();
            Apply();
            return;
        }

        if (player.HitPoints < player.MaximumHitPoints * HealThreshold && now >= _nextHeal)
        {
            _nextHeal = now + HealCooldown;
            HealRequests++;
            HealRequested.Invoke();
        }
        if (player.LastDamageTime > now - 0.5f && player.HitPoints < player.MaximumHitPoints * CoverThreshold && now >= _coverUntil)
        {
            _coverUntil = now + CoverSeconds;
            _coverFrom = now;
            CoverCount++;
        }
        else if (now < _coverUntil && _target is null && player.LastDamageTime > _coverFrom + 0.3f)
        {
            // Still hit while crouched, by someone it cannot see: this is no cover. Up, and after them.
            _coverUntil = now;
        }

        if (now >= _nextScan || _target is null || !_target.IsAlive)
        {
            _nextScan = now + ScanInterval;
            NoteNewcomers();
            _target = FindTarget(player);
            if (_target is not null)
            {
                // Only where it was seen: between two looks the pilot aims where it knows, not where it is.
                _lastKnown = _target.Position;
                _lastKnownTime = now;
            }
        }
        if (_target is null && _lastKnown is not null && now - _lastKnownTime > MemorySeconds)
        {
            _lastKnown = null;
        }

        var inCover = now < _coverUntil;
        WantStance(player, inCover ? Stance.Crouched : Stance.Standing);
        var weapon = player.Weapons.Current;
        Reload(weapon, inCover);

        if (_target is not null && Engage(player, now))
        {
            Mode = inCover ? PilotMode.Cover : PilotMode.Engage;
        }
        else
        {
            _settledSince = float.PositiveInfinity;
            Mode = inCover ? PilotMode.Cover : AnyEnemyLeft() ? PilotMode.Hunt : PilotMode.Patrol;
            Move(player, walk: !inCover, approach: _target);
        }
        Apply();
    }

    /// <summary>A blow from someone: where it came from is worth a look.</summary>
    private void OnDamaged(DamageReport report)
    {
        if (report.Sender is { IsDestroyed: false } sender && sender.GetComponentInParent<EnemyAI>() is { } ai && ai.IsAlive)
        {
            _lastKnown = ai.Position;
            _lastKnownTime = Time.GameTime;
        }
    }

    private bool AnyEnemyLeft()
    {
        var living = Registry.Living;
        for (var i = 0; i < living.Count; i++)
        {
            if (living[i].IsAlive && living[i].Faction != Factions.Player)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Remembers where each enemy was when the pilot first knew of it: the places enemies come in.</summary>
    private void NoteNewcomers()
    {
        var living = Registry.Living;
        for (var i = 0; i < living.Count; i++)
        {
            var enemy = living[i];
            if (enemy.Faction == Factions.Player || !_known.Add((enemy, enemy.Life)))
            {
                continue;
            }
            var at = enemy.Position;
            var near = false;
            for (var k = 0; k < _comeIn.Count && !near; k++)
            {
                near = Vector3.DistanceSquared(_comeIn[k], at) < SpawnSpacing * SpawnSpacing;
            }
            if (!near)
            {
                _comeIn.Add(at);
            }
        }
        if (_known.Count > 256)
        {
            // The places stay, the roll call starts again.
            _known.Clear();
        }
    }

    // ---- Moving -----------------------------------------------------------------------------------

    /// <summary>
    /// Walks towards the goal of the moment: the enemy to approach (out of reach of the only gun left),
    /// the last-known position, a place enemies come in, or a patrol point.
    /// </summary>
    private void Move(FirstPersonPlayer player, bool walk, EnemyAI? approach)
    {
        var feet = player.Transform.Position;
        var goal = PickGoal(feet, approach);
        _goal = goal;
        if (goal is not { } g)
        {
            // Nowhere to go: sweep the view round to find someone.
            _scanYaw = Mathf.Repeat360(_scanYaw + (60f * Time.DeltaTime));
            TurnTowards(player, new Vector3(MathF.Sin(_scanYaw * Mathf.Deg2Rad), 0f, MathF.Cos(_scanYaw * Mathf.Deg2Rad)));
            return;
        }
        var navigation = Nav;
        var towards = _follower.Steer(navigation, feet, g, Time.DeltaTime, deferrable: false);
        var status = _follower.Status;
        var flatToGoal = new Vector2(g.X - feet.X, g.Z - feet.Z).Length();
        var arrived = flatToGoal < 1f || (_follower.Arrived(feet) && status == NavPathStatus.Complete);
        if (status == NavPathStatus.Partial && _follower.RemainingDistance(feet) < 1f && flatToGoal > 2f)
        {
            // As near as the ground allows, and not there: the goal cannot be reached from here.
            GiveUpOnGoal(player, jump: false);
            return;
        }
        if (arrived)
        {
            Reached();
            return;
        }
        var eye = player.MainCamera!.Transform.Position;
        var flat = new Vector3(towards.X - eye.X, 0f, towards.Z - eye.Z);
        if (flat.LengthSquared() < 0.01f)
        {
            flat = new Vector3(g.X - eye.X, 0f, g.Z - eye.Z);
        }
        var error = TurnTowards(player, flat);
        if (walk && error < 30f)
        {
            Hold(GameAction.MoveForward);
            if (flatToGoal > 12f && approach is null)
            {
                Hold(GameAction.Sprint);
            }
            CheckProgress(player);
        }
    }

    private Vector3? PickGoal(Vector3 feet, EnemyAI? approach)
    {
        if (approach is { IsAlive: true })
        {
            return approach.Position;
        }
        if (_lastKnown is { } seen)
        {
            return seen;
        }
        if (_comeIn.Count > 0 && AnyEnemyLeft())
        {
            if (_comeInIndex < 0 || _comeInIndex >= _comeIn.Count)
            {
                _comeInIndex = NearestComeIn(feet);
            }
            return _comeIn[_comeInIndex];
        }
        if (PatrolPoints.Length == 0)
        {
            return null;
        }
        if (_patrolIndex < 0 || _patrolIndex >= PatrolPoints.Length || !Usable(PatrolPoints[_patrolIndex]))
        {
            _patrolIndex = GameRandom.Range(0, PatrolPoints.Length);
        }
        return Usable(PatrolPoints[_patrolIndex]) ? PatrolPoints[_patrolIndex].Position : null;
    }

    private static bool Usable(Transform? point) => point is not null && !point.GameObject.IsDestroyed;

    private int NearestComeIn(Vector3 feet)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _comeIn.Count; i++)
        {
            var d = Vector3.DistanceSquared(_comeIn[i], feet);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The goal is reached: forget a last-known position (no one there), move on to the next place or point.</summary>
    private void Reached()
    {
        _follower.Clear();
        if (_lastKnown is not null)
        {
            _lastKnown = null;
            return;
        }
        if (_comeIn.Count > 0 && AnyEnemyLeft())
        {
            _comeInIndex = _comeIn.Count > 1 ? (_comeInIndex + 1 + GameRandom.Range(0, _comeIn.Count - 1)) % _comeIn.Count : 0;
            return;
        }
        NextPatrolPoint();
    }

    private void NextPatrolPoint()
    {
        if (PatrolPoints.Length == 0)
        {
            return;
        }
        var next = GameRandom.Range(0, PatrolPoints.Length);
        _patrolIndex = PatrolPoints.Length > 1 && next == _patrolIndex ? (next + 1) % PatrolPoints.Length : next;
    }

    /// <summary>The goal of the moment cannot be had: drop it and take another.</summary>
    private void GiveUpOnGoal(FirstPersonPlayer player, bool jump)
    {
        StuckCount++;
        _follower.Clear();
        if (jump)
        {
            Hold(GameAction.Jump);
        }
        if (_lastKnown is not null)
        {
            _lastKnown = null;
        }
        else if (_comeIn.Count > 0 && AnyEnemyLeft())
        {
            _comeIn.RemoveAt(Math.Clamp(_comeInIndex, 0, _comeIn.Count - 1));
            _comeInIndex = -1;
        }
        else
        {
            NextPatrolPoint();
        }
        _progressFrom = player.Transform.Position;
        _progressCheckAt = Time.GameTime + StuckSeconds;
    }

    /// <summary>
    /// A pilot walking into a wall or a crate gets nowhere: when it has barely moved for a few
    /// seconds it hops and heads for another goal, so it never stands still for the rest of a run.
    /// </summary>
    private void CheckProgress(FirstPersonPlayer player)
    {
        var now = Time.GameTime;
        var here = player.Transform.Position;
        if (now < _progressCheckAt)
        {
            return;
        }
        if (_progressCheckAt > 0f && Vector3.DistanceSquared(here, _progressFrom) < StuckDistance * StuckDistance)
        {
            GiveUpOnGoal(player, jump: true);
            return;
        }
        _progressFrom = here;
        _progressCheckAt = now + StuckSeconds;
    }

    /// <summary>Feeds mouse movement that turns the view part of the way towards a direction; returns the angle left, in degrees.</summary>
    private float TurnTowards(FirstPersonPlayer player, Vector3 direction)
    {
        var look = player.Look!;
        var camera = player.MainCamera!.Transform;
        if (direction.LengthSquared() < 1e-8f)
        {
            return 0f;
        }
        var d = Vector3.Normalize(direction);
        var wantYaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        // Straight down is as far as the view goes: the look stops a degree short of it.
        var wantPitch = Mathf.Clamp(-MathF.Asin(Mathf.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg, look.MinimumPitch, look.MaximumPitch);
        var forward = camera.Forward;
        var haveYaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        var havePitch = -MathF.Asin(Mathf.Clamp(forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        var dYaw = Mathf.DeltaAngle(haveYaw, wantYaw);
        var dPitch = wantPitch - havePitch;
        var dt = Time.DeltaTime;
        var maxStep = TurnSpeed * dt;
        var share = TurnHalfLife > 0f ? 1f - MathF.Pow(2f, -dt / TurnHalfLife) : 1f;
        var stepYaw = Mathf.Clamp(dYaw * share, -maxStep, maxStep);
        var stepPitch = Mathf.Clamp(dPitch * share, -maxStep, maxStep);
        if (MathF.Abs(dYaw) < 0.05f)
        {
            stepYaw = dYaw;
        }
        if (MathF.Abs(dPitch) < 0.05f)
        {
            stepPitch = dPitch;
        }
        var input = Input.State;
        var perPixel = input.MouseSensitivity * look.Sensitivity * look.SensitivityScale;
        if (perPixel > 1e-6f)
        {
            // Looking down is the mouse moving down, unless the player has the look inverted.
            var pitchSign = Input.Actions.InvertLookY ? -1f : 1f;
            input.AddMouseDelta(new Vector2(stepYaw / perPixel, pitchSign * stepPitch / perPixel));
        }
        return Mathf.Angle(forward, d);
    }

    private void WantStance(FirstPersonPlayer player, Stance stance)
    {
        var movement = player.Movement;
        if (movement is null || movement.Stance == stance)
        {
            return;
        }
        Hold(movement.Stance == Stance.Prone ? GameAction.Prone : GameAction.Crouch);
    }

    // ---- Fingers ----------------------------------------------------------------------------------

    /// <summary>Presses the first input bound to the action that a pilot can press (a key, a mouse or a pad button).</summary>
    private void Hold(GameAction action)
    {
        var bindings = Input.Actions;
        for (var s = BindingSlot.Primary; s <= BindingSlot.Gamepad; s++)
        {
            var b = bindings.Get(action, s);
            switch (b.Kind)
            {
                case BindingKind.Key:
                    _heldKeys[b.Code] = true;
                    return;
                case BindingKind.MouseButton:
                    _heldButtons[b.Code] = true;
                    return;
                case BindingKind.GamepadButton:
                    _heldPad[b.Code] = true;
                    return;
            }
        }
    }

    private void ClearWishes()
    {
        // A press lasts one frame, so every shot or switch is a fresh press for a single-fire gun.
        _fireHeld = _fireWished;
        _fireWished = false;
        _switchHeld = _switchWished;
        _switchWished = false;
        Array.Clear(_heldKeys);
        Array.Clear(_heldButtons);
        Array.Clear(_heldPad);
    }

    /// <summary>Feeds this frame's wishes: held keys stay down, the rest come up.</summary>
    private void Apply()
    {
        var input = Input.State;
        for (var i = 1; i < _heldKeys.Length; i++)
        {
            input.SetKey((KeyCode)i, _heldKeys[i]);
        }
        for (var b = 0; b < _heldButtons.Length; b++)
        {
            input.SetMouseButton(b, _heldButtons[b]);
        }
        for (var b = 0; b < _heldPad.Length; b++)
        {
            input.SetGamepadButton((GamepadButton)b, _heldPad[b]);
        }
    }

    private void ReleaseAll()
    {
        Array.Clear(_heldKeys);
        Array.Clear(_heldButtons);
        Array.Clear(_heldPad);
        if (GameObject.World is { } world && World.HasCurrent)
        {
            var input = InputState.For(world);
            for (var i = 1; i < _heldKeys.Length; i++)
            {
                input.SetKey((KeyCode)i, false);
            }
            for (var b = 0; b < _heldButtons.Length; b++)
            {
                input.SetMouseButton(b, false);
            }
            for (var b = 0; b < _heldPad.Length; b++)
            {
                input.SetGamepadButton((GamepadButton)b, false);
            }
        }
    }

    private Transform[] FindPatrolPoints()
    {
        var found = new List<Transform>();
        var scenes = GameObject.World.Scenes;
        for (var s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).GetRootGameObjects();
            for (var r = 0; r < roots.Count; r++)
            {
                Collect(roots[r].Transform, found);
            }
        }
        return found.ToArray();
    }

    /// <summary>Start and cover markers: named "PlayerSpawn…" or "Cover…" and holding nothing (a group of props is not a place).</summary>
    private static void Collect(Transform t, List<Transform> found)
    {
        var name = t.GameObject.Name;
        if (t.ChildCount == 0 && (name.StartsWith("PlayerSpawn", StringComparison.Ordinal) || name.StartsWith("Cover", StringComparison.Ordinal)))
        {
            found.Add(t);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), found);
        }
    }
}
