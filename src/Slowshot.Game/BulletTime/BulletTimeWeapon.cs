using System.Collections;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// The game's part of one of the player's weapons: the bullet-time trigger in the gun's hit handling
/// (a sniper shot that will kill holds its damage back and is replayed as a slow-motion bullet), the
/// replay routine that applies the damage at the bullet's arrival and brings time back to normal, the
/// scope swap the replay uses, and the auto-shoot check.
/// </summary>
/// <remarks>
/// It sits on the weapon's own object, so its routines stop with the weapon; it plugs into the gun
/// through <see cref="Gun.RayHitHandler"/> and <see cref="Weapon.AutoShootCheck"/>. Clocks: the flight
/// and the 2-second hold run on real time, the ramp adds real frame time (real time that stands still
/// while the pause panel or an advert freezes the game), and the routine's last wait (3 seconds) is
/// game time.
/// </remarks>
public sealed class BulletTimeWeapon : Component, IRayHitHandler, IAutoShootCheck
{
    /// <summary>The time scale held after the bullet's arrival, before the climb back to 1.</summary>
    public const float HoldTimeScale = 0.1f;

    /// <summary>Real seconds the time scale is held at <see cref="HoldTimeScale"/>.</summary>
    public const float HoldSeconds = 2f;

    /// <summary>Real seconds of the climb from the hold back to normal speed.</summary>
    public const float RampSeconds = 3f;

    /// <summary>Physics step per unit of time scale: 50 physics steps per real second at any speed.</summary>
    public const float PhysicsStepPerScale = 0.02f;


    // Real seconds that stand still while the pause panel or an advert freezes the game.
    private readonly WaitForSecondsUnfrozen _holdWait = new(HoldSeconds);
    private ClockHold? _recoveryHold;
    private readonly WaitForSeconds _afterRampWait = new(3f);
    private Weapon? _weapon;
    private Coroutine? _replay;
    private Coroutine? _flight;
    private FocusClaim? _flightClaim;
    private ReplayState _state;
    private Collider? _heldCollider;
    private float _heldDamage;
    private Vector3 _heldDirection;
    private Vector3 _heldPoint;
    private bool _motionWasEnabled;

    /// <summary>The muzzle point the replayed bullet starts from; the weapon's muzzle when unset.</summary>
    public Transform? FinalBulletTransform;

    /// <summary>The scene's slow-motion bullet controller.</summary>
    public SlowMoBulletController? slowmoBulletReference;

    /// <summary>Origin and direction of the auto-shoot ray; the weapon's view camera when unset.</summary>
    public Camera? mainCamera;

    /// <summary>The auto-shoot check runs on every n-th frame.</summary>
    public int autoShootFrequency = 2;

    /// <summary>Frame counter of the auto-shoot check.</summary>
    public int currentFrequency;

    /// <summary>True from the start of a replay until its time-scale recovery has ended.</summary>
    public bool inBulletMode;

    private enum ReplayState
    {
        Idle = 0,
        Flying = 1,
        Recovering = 2,
    }

    /// <summary>
    /// Whether killing sniper shots are replayed at all (the player's setting). Off, every hit is
    /// applied at once, as in a mission without replays.
    /// </summary>
    public static bool playKillReplays
    {
        get => Settings.PlaySwitches.Current.KillReplays;
        set => Settings.PlaySwitches.Current.KillReplays = value;
    }

    /// <summary>The weapon this component serves (on the same object).</summary>
    public Weapon? weapon => _weapon;

    /// <summary>The weapon's kind; only <see cref="WeaponType.Sniper"/> weapons start replays.</summary>
    public WeaponType weaponType => _weapon?.Type ?? WeaponType.Assault;

    /// <summary>True while a replayed bullet is in the air.</summary>
    public bool IsFlying => _state == ReplayState.Flying;

    /// <summary>Shows the gun model (true) or hides it and shows the scope overlay (false).</summary>
    public void EnableScopeMesh(bool status) => _weapon?.EnableScopeMesh(status);

    /// <summary>The player zoomed in: the weapon's own zoom callback.</summary>
    public void OnZoomedIn() => _weapon?.OnZoomedIn();

    /// <summary>The player is not zoomed: the weapon's own zoom callback.</summary>
    public void OnZoomedOut() => _weapon?.OnZoomedOut();

    /// <summary>The trigger decision, taken for every ray hit of the gun's shot.</summary>
    public bool HandleRayHit(Gun gun, in RaycastHit hit, Vector3 direction, bool secondCast)
    {
        var collider = hit.Collider;
        if (collider is null || collider.GameObject.Layer != FirstPersonLayers.EnemyBodyParts)
        {
            return false;
        }
        var part = collider.GetComponent<BodyPartReceiver>();
        if (part is null || gun.Type != WeaponType.Sniper)
        {
            return false;
        }
        var enemy = part.Ai;
        var enemyReceiver = enemy?.Receiver ?? part.Character;
        if (enemy is null || enemyReceiver is null)
        {
            // No enemy to replay a kill of: the part takes the hit as any other.
            return false;
        }
        var director = GameManagerController.instance;
        if (director is null || director.IsDestroyed || !director.canPlaySlowmoBullet || !playKillReplays)
        {
            return false;
        }
        var damage = gun.ShotDamage;
        if (enemyReceiver.HitPoints < 1 || damage < enemyReceiver.HitPoints)
        {
            return false;
        }
        if (damage * part.DamageMultiplier < enemyReceiver.HitPoints)
        {
            // A limb that takes less than the full blow would survive it: no kill, so no kill replay.
            return false;
        }
        if (slowmoBulletReference is null || !slowmoBulletReference.IsActiveAndEnabled || _state == ReplayState.Flying || !IsActiveAndEnabled)
        {
            // Nothing to fly the bullet with (or one already in the air): the kill happens now.
            return false;
        }
        Log.Info("Killed");
        var view = gun.ViewCamera ?? gun.Owner?.MainCamera;
        var attackerPos = view is not null ? view.Transform.Position : gun.Transform.Position;
        StartReplay(hit, damage, direction, attackerPos, gun.Transform);
        return true;
    }

    /// <summary>
    /// The replay routine: the bullet flies (the controller's flight, run here and waited on), then the
    /// held-back damage lands as the player's, time is held at a tenth for 2 real seconds and climbs
    /// back to 1 over about 3 real seconds. The weapon keeps one replay routine and hands it out again
    /// for every replay.
    /// </summary>
    public IEnumerator SlowBulletAnimation(RaycastHit hit, float damage, Vector3 attackDir, Vector3 attackerPos, Transform attacker, bool isPlayer, bool isExplosion)
    {
        var replay = _replaySteps ??= new ReplaySteps(this);
        replay.Aim(hit, damage, attackDir);
        replay.Reset();
        return replay;
    }

    private ReplaySteps? _replaySteps;
    private Coroutine? _replayHandle;
    private Coroutine? _flightHandle;
    private SlowMoBulletController? _flightFor;

    /// <summary>The flight, the landing of the held damage and the hold, the climb back to normal speed, and a last wait.</summary>
    private sealed class ReplaySteps(BulletTimeWeapon w) : RoutineSteps
    {
        private RaycastHit _hit;
        private float _damage;
        private Vector3 _direction;
        private SlowMoBulletController? _controller;
        private float _ramp;

        public void Aim(RaycastHit hit, float damage, Vector3 direction)
        {
            _hit = hit;
            _damage = damage;
            _direction = direction;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _controller = w.BeginFlight(_hit, _damage, _direction);
                    return Yield(w._flight, 1);
                case 1:
                    w._flight = null;
                    w._flightClaim!.Release();
                    w._state = ReplayState.Recovering;
                    w.ApplyHeldDamage();
                    w.SetTimeScale(HoldTimeScale);
                    _controller!.ReleaseFlightHold();
                    return Yield(w._holdWait, 2);
                case 2:
                    _ramp = Time.DeltaTime;
                    goto case 3;
                case 3:
                    if (!(_ramp > 1f))
                    {
                        _ramp += Time.UnfrozenDeltaTime / RampSeconds;
                        w.SetTimeScale(_ramp);
                        return Yield(null, 3);
                    }
                    w.EndRecovery();
                    return Yield(w._afterRampWait, 4);
                default:
                    w._replay = null;
                    return End();
            }
        }
    }

    /// <summary>The replay's first steps, in the frame of the shot: the held damage is kept and the bullet set flying.</summary>
    private SlowMoBulletController BeginFlight(in RaycastHit hit, float damage, Vector3 attackDir)
    {
        inBulletMode = true;
        _state = ReplayState.Flying;
        _heldCollider = hit.Collider;
        _heldDamage = damage;
        _heldDirection = attackDir;
        _heldPoint = hit.Point;
        if (_weapon?.Motion is { } motion)
        {
            _motionWasEnabled = motion.Enabled;
            motion.Enabled = false;
        }
        // The player watches the bullet: the keys are the replay's (its skip) until it lands, from the
        // next frame on, so the press that fired the shot does not also skip it.
        _flightClaim ??= InputFocus.For(GameObject.World).CreateClaim(this, FocusKind.Replay);
        _flightClaim.Take();
        Input.Actions.ReplayFocus = true;
        var controller = slowmoBulletReference!;
        controller.Transform.Position = MuzzlePosition;
        var flight = controller.InstantiateBulletMotion(hit, this);
        // The controller's one flight routine runs on this weapon's one handle for it.
        if (_flightHandle is { IsDone: true } ended && ReferenceEquals(_flightFor, controller))
        {
            RestartCoroutine(ended);
        }
        else
        {
            _flightHandle = StartCoroutine(flight);
            _flightFor = controller;
        }
        _flight = _flightHandle;
        return controller;
    }

    /// <summary>
    /// Ends the replay at once, as the skip binding does: a bullet still in the air lands now (the blood,
    /// the impact, the player's cameras back, the held-back damage applied once), and the hold and the
    /// climb are cut short, leaving normal speed as at the end of a full replay. False when no replay is
    /// playing.
    /// </summary>
    public bool SkipReplay()
    {
        if (_state == ReplayState.Idle)
        {
            return false;
        }
        if (_state == ReplayState.Flying)
        {
            StopCoroutine(_flight);
            _flight = null;
            slowmoBulletReference?.LandNow();
            ApplyHeldDamage();
        }
        StopCoroutine(_replay);
        _replay = null;
        EndRecovery();
        return true;
    }

    /// <summary>The auto-shoot check: on every n-th frame, fires once when the view rests on an enemy's body part.</summary>
    public void LookForAutoShoot(Weapon weapon)
    {
        currentFrequency++;
        if (autoShootFrequency <= 0 || currentFrequency % autoShootFrequency != 0)
        {
            return;
        }
        AutoAimCheck.FireIfOnEnemy(weapon, mainCamera ?? weapon.ViewCamera ?? weapon.Owner?.MainCamera);
    }

    protected override void Awake()
    {
        _weapon = GetComponent<Weapon>();
        if (_weapon is null)
        {
            Log.Warning($"BulletTimeWeapon on '{Name}' has no weapon beside it and does nothing.");
            return;
        }
        _weapon.AutoShootCheck = this;
        if (_weapon is Gun gun)
        {
            gun.RayHitHandler = this;
        }
        // What a replay takes is made while the level loads, so the first kill replay makes nothing.
        _replaySteps ??= new ReplaySteps(this);
        _replayHandle ??= PrepareCoroutine(_replaySteps);
        _flightClaim ??= InputFocus.For(GameObject.World).CreateClaim(this, FocusKind.Replay);
        _recoveryHold ??= Time.Clock.CreateHold(this);
    }

    protected override void Start() => PrepareFlight();

    /// <summary>
    /// Makes the handle the bullet's flight runs on, once the bullet is known (it is given after Awake):
    /// the kit calls it as it gives the bullet, so a weapon first drawn in play makes nothing; Start
    /// makes it otherwise.
    /// </summary>
    public void PrepareFlight()
    {
        if (_flightHandle is null && slowmoBulletReference is { } controller)
        {
            _flightHandle = PrepareCoroutine(controller.FlightRoutine);
            _flightFor = controller;
        }
    }

    protected override void Update()
    {
        // In flight the skip is the replay's own input; in the hold and the climb it is play's, shared
        // with the player (the bindings give the skip's inputs to it alone). A panel or an advert on
        // top has them either way.
        if (_state == ReplayState.Idle || !(_state == ReplayState.Flying ? _flightClaim is { HasInput: true } : InputFocus.For(GameObject.World).PlayHasInput))
        {
            return;
        }
        if (Input.Actions.IsPressed(GameAction.SkipReplay))
        {
            SkipReplay();
        }
    }

    protected override void OnDisable()
    {
        // The weapon was put away or its scene closed mid-replay: the routines stop with it, so give
        // the view and normal speed back rather than leave the world slowed.
        if (_state == ReplayState.Idle)
        {
            return;
        }
        if (_state == ReplayState.Flying && slowmoBulletReference is { IsDestroyed: false } controller)
        {
            controller.Reset();
        }
        EndRecovery();
        _replay = null;
    }

    protected override void OnDestroy()
    {
        if (_weapon is not null && !_weapon.IsDestroyed)
        {
            if (ReferenceEquals(_weapon.AutoShootCheck, this))
            {
                _weapon.AutoShootCheck = null;
            }
            if (_weapon is Gun gun && ReferenceEquals(gun.RayHitHandler, this))
            {
                gun.RayHitHandler = null;
            }
        }
    }

    /// <summary>Where the replayed bullet starts: <see cref="FinalBulletTransform"/>, else the weapon's muzzle.</summary>
    public Vector3 MuzzlePosition =>
        FinalBulletTransform is { } muzzle && !muzzle.GameObject.IsDestroyed ? muzzle.Position
        : _weapon?.Muzzle is { } m ? m.Position
        : Transform.Position;

    private void SetTimeScale(float scale)
    {
        _recoveryHold ??= Time.Clock.CreateHold(this);
        _recoveryHold.Set(scale, scale * PhysicsStepPerScale);
    }

    private void StartReplay(in RaycastHit hit, float damage, Vector3 direction, Vector3 attackerPos, Transform attacker)
    {
        if (_replay is not null)
        {
            // A new kill during the last one's recovery: the new replay takes the time scale over.
            StopCoroutine(_replay);
            StopCoroutine(_flight);
            _replay = null;
            _flight = null;
            RestoreMotion();
        }
        var replay = SlowBulletAnimation(hit, damage, direction, attackerPos, attacker, false, false);
        _replay = RestartCoroutine(ref _replayHandle, replay);
    }

    /// <summary>The held-back damage lands on the body part that was hit, as the player's; skipped when the part is gone.</summary>
    private void ApplyHeldDamage()
    {
        var collider = _heldCollider;
        _heldCollider = null;
        if (collider is null || collider.IsDestroyed)
        {
            return;
        }
        var part = collider.GetComponent<BodyPartReceiver>();
        if (part is null || part.IsDestroyed)
        {
            return;
        }
        var owner = _weapon?.Owner;
        var force = _weapon is Gun gun ? gun.Force : 0f;
        part.ApplyDamage(new DamageInfo(_heldDamage, owner is not null ? owner.GameObject : GameObject, false, _heldPoint, _heldDirection, FromPlayer: true, Force: force));
    }

    private void EndRecovery()
    {
        // Normal speed for good, unless something else still holds the clock; a flight cut short
        // (skipped, or its weapon put away) lets go of its slow motion here too.
        if (slowmoBulletReference is { IsDestroyed: false } controller)
        {
            controller.ReleaseFlightHold();
        }
        _recoveryHold?.Release(1f, PhysicsStepPerScale);
        inBulletMode = false;
        _state = ReplayState.Idle;
        _flightClaim?.Release();
        Input.Actions.ReplayFocus = false;
        _heldCollider = null;
        RestoreMotion();
    }

    private void RestoreMotion()
    {
        if (_weapon?.Motion is { } motion && _motionWasEnabled)
        {
            motion.Enabled = true;
        }
        _motionWasEnabled = false;
    }
}
