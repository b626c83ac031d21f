using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>What the pilot is doing.</summary>
public enum PilotMode
{
    /// <summary>No enemy in sight: walking between the spawn and cover points, looking round.</summary>
    Patrol = 0,

    /// <summary>An enemy in sight: turning to it, scoping in and firing.</summary>
    Engage = 1,

    /// <summary>Hurt: crouched behind whatever is near, waiting for the hurt to pass.</summary>
    Cover = 2,
}

/// <summary>
/// Plays the player for the autoplay mode and the end-to-end tests, through the same input model the
/// keyboard, mouse and touch use: every frame it presses whatever the bindings have on the actions it
/// wants (keys, mouse buttons or pad buttons) and moves the mouse to look, and the player's components
/// read them in the next frame, so a rebinding moves the pilot's fingers too. It looks for a living enemy in line of sight,
/// turns to it smoothly, scopes in with the sniper rifle, fires when the scope rests on the target,
/// reloads when the clip runs dry, asks for healing when low, crouches into cover when hurt and walks
/// between the spawn and cover points when nothing is in sight. Its choices draw on the world's seeded
/// generator, so a run replays exactly for a seed.
/// </summary>
public sealed class Pilot : Component
{
    private readonly bool[] _heldKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _heldButtons = new bool[3];
    private readonly bool[] _heldPad = new bool[(int)GamepadButton.Count];
    private FirstPersonPlayer? _player;
    private EnemyAI? _target;
    private Vector3 _progressFrom;
    private float _progressCheckAt;
    private int _patrolIndex = -1;
    private float _nextScan;
    private float _coverUntil;
    private float _nextHeal;
    private float _scanYaw;
    private float _settledSince = float.PositiveInfinity;
    private bool _fireHeld;
    private bool _fireWished;

    /// <summary>The player flown; the player on this object when unset.</summary>
    public FirstPersonPlayer? Player
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Points to walk between when nothing is in sight; found by name ("PlayerSpawn…", "Cover…") when empty.</summary>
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

    public PilotMode Mode { get; private set; }

    /// <summary>The enemy being engaged.</summary>
    public EnemyAI? Target => _target;

    /// <summary>Shots the pilot has fired, heal requests it made, times it took cover.</summary>
    public int ShotsFired { get; private set; }

    public int HealRequests { get; private set; }

    public int CoverCount { get; private set; }

    /// <summary>How many times the pilot found itself stuck and picked another point.</summary>
    public int StuckCount { get; private set; }

    /// <summary>Seconds of walking between progress checks.</summary>
    public const float StuckSeconds = 3f;

    /// <summary>Moving less than this between two checks counts as stuck, in metres.</summary>
    public const float StuckDistance = 0.75f;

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
        if (player.IsDead)
        {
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
            CoverCount++;
        }

        if (now >= _nextScan || _target is null || !_target.IsAlive)
        {
            _nextScan = now + ScanInterval;
            _target = FindTarget(player);
        }

        var weapons = player.Weapons;
        var weapon = weapons.Current;
        var inCover = now < _coverUntil;
        Mode = inCover ? PilotMode.Cover : _target is not null ? PilotMode.Engage : PilotMode.Patrol;
        WantStance(player, inCover ? Stance.Crouched : Stance.Standing);

        // The sniper rifle while it has rounds, else the backup pistol.
        var sniper = weapons.Weapons.Count > 0 ? weapons.Weapons[weapons.FirstWeaponIndex] : null;
        var wanted = sniper is not null && (sniper.BulletsLeft > 0 || sniper.Ammo > 0) ? weapons.FirstWeaponIndex : weapons.BackupWeaponIndex;
        if (weapons.CurrentIndex != wanted && !weapons.IsSwitching)
        {
            Hold(wanted == weapons.FirstWeaponIndex ? GameAction.Weapon1 : GameAction.Weapon2);
        }

        if (weapon is not null && weapon.UsesAmmo && weapon.BulletsPerClip > 0 && weapon.State == WeaponState.Ready)
        {
            var empty = weapon.BulletsLeft == 0 && weapon.Ammo > 0;
            var topUp = _target is null && weapon.BulletsLeft < weapon.BulletsPerClip && weapon.Ammo > 0;
            if (empty || topUp)
            {
                Hold(GameAction.Reload);
            }
        }

        if (_target is not null)
        {
            Engage(player, weapon, now);
        }
        else
        {
            _settledSince = float.PositiveInfinity;
            Patrol(player, walk: !inCover);
        }
        Apply();
    }

    private void Engage(FirstPersonPlayer player, Weapon? weapon, float now)
    {
        var eye = player.MainCamera!.Transform.Position;
        var aim = _target!.AimPoint;
        var error = TurnTowards(player, aim - eye);
        var scoped = weapon is not null && weapon.CanZoom;
        if (scoped && error < ScopeTolerance && weapon!.State is WeaponState.Ready)
        {
            Hold(GameAction.Scope);
        }
        var ready = weapon is not null && weapon.State == WeaponState.Ready && weapon.HasRoundReady && (!scoped || player.FullyZoomed);
        if (ready && error < FireTolerance)
        {
            if (_settledSince == float.PositiveInfinity)
            {
                _settledSince = now;
            }
            if (now - _settledSince >= SettleSeconds && weapon!.CanFireNow && !_fireHeld)
            {
                Hold(GameAction.Fire);
                _fireWished = true;
                ShotsFired++;
            }
        }
        else
        {
            _settledSince = float.PositiveInfinity;
        }
    }

    private void Patrol(FirstPersonPlayer player, bool walk)
    {
        var eye = player.MainCamera!.Transform.Position;
        if (PatrolPoints.Length == 0)
        {
            // Nowhere to go: sweep the view round to find someone.
            _scanYaw = Mathf.Repeat360(_scanYaw + (60f * Time.DeltaTime));
            var dir = new Vector3(MathF.Sin(_scanYaw * Mathf.Deg2Rad), 0f, MathF.Cos(_scanYaw * Mathf.Deg2Rad));
            TurnTowards(player, dir);
            return;
        }
        if (_patrolIndex < 0 || _patrolIndex >= PatrolPoints.Length || PatrolPoints[_patrolIndex] is null)
        {
            _patrolIndex = GameRandom.Range(0, PatrolPoints.Length);
        }
        var goal = PatrolPoints[_patrolIndex].Position;
        var flat = new Vector3(goal.X - eye.X, 0f, goal.Z - eye.Z);
        if (flat.LengthSquared() < 1f)
        {
            var next = GameRandom.Range(0, PatrolPoints.Length);
            _patrolIndex = PatrolPoints.Length > 1 && next == _patrolIndex ? (next + 1) % PatrolPoints.Length : next;
            return;
        }
        var error = TurnTowards(player, flat);
        if (walk && error < 30f)
        {
            Hold(GameAction.MoveForward);
            CheckProgress(player);
        }
    }

    /// <summary>
    /// A pilot walking into a wall or a crate gets nowhere: when it has barely moved for a few
    /// seconds it hops and heads for another point, so it never stands still for the rest of a run.
    /// </summary>
    private void CheckProgress(FirstPersonPlayer player)
    {
        var now = Time.GameTime;
        var here = player.Transform.Position;
        if (now < _progressCheckAt)
        {
            return;
        }
        if (_progressCheckAt > 0f && Vector3.DistanceSquared(here, _progressFrom) < StuckDistance * StuckDistance && PatrolPoints.Length > 1)
        {
            var next = GameRandom.Range(0, PatrolPoints.Length);
            _patrolIndex = next == _patrolIndex ? (next + 1) % PatrolPoints.Length : next;
            Hold(GameAction.Jump);
            StuckCount++;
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
        var wantPitch = -MathF.Asin(Mathf.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;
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

    /// <summary>The nearest living enemy whose chest the eyes can see, keeping the current one while it stays in sight.</summary>
    private EnemyAI? FindTarget(FirstPersonPlayer player)
    {
        var eye = player.MainCamera!.Transform.Position;
        if (_target is not null && _target.IsAlive && CanSee(eye, _target))
        {
            return _target;
        }
        var living = CharacterRegistry.For(GameObject.World).Living;
        EnemyAI? best = null;
        var bestDistance = EngageRange * EngageRange;
        for (var i = 0; i < living.Count; i++)
        {
            var enemy = living[i];
            if (!enemy.IsAlive || enemy.Faction == Factions.Player)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(enemy.AimPoint, eye);
            if (d < bestDistance && CanSee(eye, enemy))
            {
                best = enemy;
                bestDistance = d;
            }
        }
        return best;
    }

    private static bool CanSee(Vector3 eye, EnemyAI enemy)
    {
        var to = enemy.AimPoint - eye;
        var distance = to.Length();
        if (distance < 1e-3f)
        {
            return true;
        }
        if (!Physics.Raycast(eye, to / distance, out var hit, distance + 0.5f, Gun.DefaultSightMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        return hit.Collider is { } c && c.GetComponentInParent<EnemyAI>() == enemy;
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
        // A fire press lasts one frame, so every shot is a fresh press for a single-fire gun.
        _fireHeld = _fireWished;
        _fireWished = false;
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

    private static void Collect(Transform t, List<Transform> found)
    {
        var name = t.GameObject.Name;
        if (name.StartsWith("PlayerSpawn", StringComparison.Ordinal) || name.StartsWith("Cover", StringComparison.Ordinal))
        {
            found.Add(t);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), found);
        }
    }
}
