using System.Collections;
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.BulletTime;

/// <summary>
/// Plays the flight of a replayed bullet: nearly freezes the world, gives the screen to the bullet
/// camera, starts the camera path, flies the bullet model from the muzzle to the hit point in real time
/// while spinning it, and at arrival plays the blood and the impact sound, hides the bullet and gives
/// the view back to the player's cameras. The weapon's replay takes the time scale over afterwards.
/// </summary>
/// <remarks>
/// Clocks: the bullet's movement and spin, the travel-sound delay and the sound fade are all on real
/// time (standing still while the pause panel or an advert freezes the game), so the flight looks the
/// same whatever the time scale. Each launch sets the rig up afresh
/// (arrival flag, travel volume, bullet under its origin, bullet camera and path object), so every kill
/// of a mission gets its own full flight.
/// </remarks>
public sealed class SlowMoBulletController : Component
{
    /// <summary>Distance to the hit point at which the bullet counts as arrived.</summary>
    public const float ArrivalDistance = 0.03f;

    private readonly WaitForSecondsUnfrozen _travelSoundWait = new(2f);
    private Vector3 _targetPosition;
    private Transform? _hitObject;
    private BulletCameraAnimation? _cameraPath;
    private float _spinStep;
    private ClockHold? _flightHold;
    private Vector3 _originLocalPosition;
    private Quaternion _originLocalRotation;
    private Vector3 _meshLocalPosition;
    private Quaternion _meshLocalRotation;
    private Vector3 _meshLocalScale = Vector3.One;
    private Transform? _pathParent;
    private Vector3 _pathLocalPosition;
    private Quaternion _pathLocalRotation;
    private float _travelVolume = 1f;
    private bool _posesTaken;

    public EventList eventOnBulletlaunch = new();
    public Transform? bulletOrigin;
    public Transform? bulletMesh;
    public Camera? bulletCam;
    public Camera? weaponCam;
    public Camera? mainCamera;
    public GameObject? animationVirtualCamear;
    public GameObject? finalHitVirtualcamera;

    /// <summary>Flight speed in world units per second of real time.</summary>
    public float bulletSpeed = 60f;

    public ParticleBurst? bloodFx;
    public ParticleBurst? muzzleFlash;

    /// <summary>The weapon that launched the current flight.</summary>
    public BulletTimeWeapon? weaponBehaviourComponent;

    /// <summary>The camera-path object; activating it starts the camera path.</summary>
    public GameObject? bulletAnimationpath;

    /// <summary>Set when the bullet has arrived.</summary>
    public bool bulletInteracted;

    public float slowDownFactor = 0.0025f;
    public Animator? finalTextAnimation;
    public float beforeHitSlowDown = 1f;
    public int depthZoomIni = 60;
    public int depthZoomFin = 30;
    public float zoomScaleTime = 1f;

    /// <summary>The current flight speed, set to <see cref="bulletSpeed"/> at launch.</summary>
    public float moveFactor;

    public AudioSource? bulletTraveSound;
    public AudioSource? fireSound;
    public AudioSource? finalHitSound;
    public AudioSource? dropBaseSound;

    /// <summary>The flight's time scale: <see cref="slowDownFactor"/> × <see cref="beforeHitSlowDown"/>.</summary>
    public float FlightTimeScale => slowDownFactor * beforeHitSlowDown;

    /// <summary>Frames the flight step has run for the current flight (the launch frame counts).</summary>
    public int FlightFrames { get; private set; }

    /// <summary>The last spin step, in degrees per frame.</summary>
    public float SpinStep => _spinStep;

    /// <summary>The flight routine: launch, one flight step per frame, the arrival; ends the frame after the arrival.</summary>
    /// <remarks>The controller keeps one flight routine and hands it out again for every shot.</remarks>
    public IEnumerator InstantiateBulletMotion(RaycastHit hit, BulletTimeWeapon weapon)
    {
        var flight = _flightSteps ??= new FlightSteps(this);
        flight.Aim(hit, weapon);
        flight.Reset();
        return flight;
    }

    /// <summary>The controller's one flight routine (see <see cref="InstantiateBulletMotion"/>).</summary>
    public IEnumerator FlightRoutine => _flightSteps ??= new FlightSteps(this);

    private FlightSteps? _flightSteps;

    private void Launch(RaycastHit hit, BulletTimeWeapon weapon)
    {
        PrepareLaunch();
        eventOnBulletlaunch?.Invoke();
        IsSlowMoState(true);
        bulletAnimationpath?.SetActive(true);
        weapon.EnableScopeMesh(false);
        fireSound?.Play();
        dropBaseSound?.Play();
        // The kept routine when it has ended; a new one beside it while the last still runs.
        RestartCoroutine(ref _travelSound);
        ActivateOtherCams(false);
        bulletMesh?.GameObject.SetActive(true);
        _targetPosition = hit.Point;
        _hitObject = hit.Transform;
        if ((_cameraPath ??= animationVirtualCamear?.GetComponent<BulletCameraAnimation>()) is { } path)
        {
            path.flightTarget = _targetPosition;
            path.FrameNow();
        }
        weaponBehaviourComponent = weapon;
        moveFactor = bulletSpeed;
        Transform.Position = weapon.MuzzlePosition;
        FlightFrames = 0;
        IsFlying = true;
    }

    /// <summary>One flight step: on towards the target, or the arrival; true while the bullet flies on.</summary>
    private bool FlyOn()
    {
        if (bulletInteracted)
        {
            Arrive(_hitObject);
            return false;
        }
        FlightFrames++;
        IsSlowMoState(true);
        if (bulletOrigin is not null)
        {
            if (Vector3.Distance(bulletOrigin.Position, _targetPosition) <= ArrivalDistance)
            {
                bulletInteracted = true;
            }
            bulletOrigin.Position = Mathf.MoveTowards(bulletOrigin.Position, _targetPosition, moveFactor * Time.UnfrozenDeltaTime);
            var ahead = _targetPosition - bulletOrigin.Position;
            if (ahead.LengthSquared() > 1e-10f)
            {
                bulletOrigin.LookAt(_targetPosition);
            }
        }
        else
        {
            bulletInteracted = true;
        }
        _spinStep = Mathf.Clamp(moveFactor, 2f, 10f);
        return true;
    }

    /// <summary>The launch, then a flight step every frame (the spin after each, unless the game is frozen), the arrival, and one more frame.</summary>
    private sealed class FlightSteps(SlowMoBulletController c) : RoutineSteps
    {
        private RaycastHit _hit;
        private BulletTimeWeapon? _weapon;

        public void Aim(RaycastHit hit, BulletTimeWeapon weapon)
        {
            _hit = hit;
            _weapon = weapon;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    c.Launch(_hit, _weapon!);
                    goto case 1;
                case 1:
                    // The arrival takes one more frame before the routine ends.
                    return c.FlyOn() ? Yield(null, 2) : Yield(null, 3);
                case 2:
                    if (!Time.IsFrozen)
                    {
                        // A step a frame, but none while the pause panel or an advert holds the game.
                        c.bulletMesh?.Rotate(Vector3.UnitZ, c._spinStep, Space.Self);
                    }
                    goto case 1;
                default:
                    return End();
            }
        }
    }

    /// <summary>With true, slows the world to the flight's time scale (and the physics step with it); with false, changes nothing.</summary>
    public void IsSlowMoState(bool status)
    {
        if (!status)
        {
            return;
        }
        _flightHold ??= Time.Clock.CreateHold(this);
        _flightHold.Set(FlightTimeScale, FlightTimeScale * BulletTimeWeapon.PhysicsStepPerScale);
    }

    /// <summary>Turns the player's weapon and main cameras on or off, and the bullet camera the other way.</summary>
    public void ActivateOtherCams(bool activeState)
    {
        if (weaponCam is not null)
        {
            weaponCam.Enabled = activeState;
        }
        if (mainCamera is not null)
        {
            mainCamera.Enabled = activeState;
        }
        if (bulletCam is not null)
        {
            bulletCam.Enabled = !activeState;
        }
    }

    /// <summary>
    /// The bullet lands now (a skipped replay): it is put on the hit point and the arrival sequence runs
    /// at once, as it would have when the bullet got there. Nothing happens when no bullet is flying.
    /// </summary>
    public void LandNow()
    {
        if (!IsFlying)
        {
            return;
        }
        if (bulletOrigin is not null)
        {
            bulletOrigin.Position = _targetPosition;
        }
        bulletInteracted = true;
        Arrive(_hitObject);
    }

    /// <summary>Gives the view back to the player's cameras and hides the bullet model.</summary>
    public void Reset()
    {
        ReleaseFlightHold();
        IsFlying = false;
        ActivateOtherCams(true);
        if (bulletMesh?.GameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = false;
        }
    }

    /// <summary>
    /// Lets go of the flight's slow motion. The weapon calls it once its recovery holds the clock, so
    /// the world never runs a frame at normal speed between the arrival and the recovery's hold.
    /// </summary>
    public void ReleaseFlightHold() => _flightHold?.Release();

    /// <summary>Fires the "LevelUp" trigger of the final text's animator, if there is one.</summary>
    public void LevelUP() => finalTextAnimation?.SetTrigger("LevelUp");

    /// <summary>Plays the muzzle flash at the controller's pose; the position given is not used.</summary>
    public void PlayMuzzleFlash(Vector2 targetPosition)
    {
        if (muzzleFlash is null)
        {
            return;
        }
        muzzleFlash.Transform.SetParent(null, true);
        muzzleFlash.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        muzzleFlash.Play();
    }

    /// <summary>Starts the bullet camera's depth zoom (narrow, then wide again) on real time.</summary>
    public Coroutine PlayDepthZoom() => StartCoroutine(DOPCameraZoom());

    /// <summary>Keeps the final-hit camera aimed at the bullet for 10 real seconds.</summary>
    public Coroutine PlayFinalLook() => StartCoroutine(finalSmoothLook());

    /// <summary>True from the launch until the arrival: the bullet camera has the screen.</summary>
    public bool IsFlying { get; private set; }

    protected override void Awake()
    {
        TakeScenePoses();
        // The launch's and the arrival's sound routines are made once and run again for every flight.
        _travelSound = PrepareCoroutine(new TravelSoundSteps(this));
        _dropSound = PrepareCoroutine(new DropSoundSteps(this));
        // The flight's rig waits hidden until the first kill replay: it is set up now, while the level loads.
        _flightHold ??= Time.Clock.CreateHold(this);
        _flightSteps ??= new FlightSteps(this);
        WakeHidden(bulletCam?.GameObject);
        WakeHidden(animationVirtualCamear);
        WakeHidden(bulletAnimationpath);
        WakeHidden(bulletMesh?.GameObject);
    }

    private static void WakeHidden(GameObject? rig)
    {
        if (rig is { ActiveInHierarchy: false })
        {
            rig.World.AwakenInactive(rig);
        }
    }

    protected override void LateUpdate()
    {
        // The scope picture belongs to the player's view: while the bullet camera has the screen it
        // stays down, whatever the zoom lists set in this frame. The zoom brings it back afterwards.
        if (IsFlying && weaponBehaviourComponent?.weapon?.FakeScope is { ActiveSelf: true } scope)
        {
            scope.SetActive(false);
        }
    }

    protected override void OnDisable() => IsFlying = false;

    protected override void Start()
    {
        if (Camera.Main is { } main)
        {
            mainCamera = main;
        }
    }

    private void TakeScenePoses()
    {
        if (_posesTaken)
        {
            return;
        }
        _posesTaken = true;
        if (bulletOrigin is not null)
        {
            _originLocalPosition = bulletOrigin.LocalPosition;
            _originLocalRotation = bulletOrigin.LocalRotation;
        }
        if (bulletMesh is not null)
        {
            _meshLocalPosition = bulletMesh.LocalPosition;
            _meshLocalRotation = bulletMesh.LocalRotation;
            _meshLocalScale = bulletMesh.LocalScale;
        }
        if (bulletAnimationpath is not null)
        {
            var path = bulletAnimationpath.Transform;
            _pathParent = path.Parent;
            _pathLocalPosition = path.LocalPosition;
            _pathLocalRotation = path.LocalRotation;
        }
        if (bulletTraveSound is not null)
        {
            _travelVolume = bulletTraveSound.Volume;
        }
    }

    /// <summary>Puts the rig back as the scene built it, so this launch flies as fully as the first.</summary>
    private void PrepareLaunch()
    {
        TakeScenePoses();
        bulletInteracted = false;
        if (bulletTraveSound is not null)
        {
            bulletTraveSound.Stop();
            bulletTraveSound.Volume = _travelVolume;
        }
        StopAllCoroutines();
        if (bulletOrigin is not null)
        {
            bulletOrigin.SetLocalPositionAndRotation(_originLocalPosition, _originLocalRotation);
        }
        if (bulletMesh is not null && bulletOrigin is not null)
        {
            bulletMesh.SetParent(bulletOrigin, false);
            bulletMesh.SetLocalPositionAndRotation(_meshLocalPosition, _meshLocalRotation);
            bulletMesh.LocalScale = _meshLocalScale;
            if (bulletMesh.GameObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Enabled = true;
            }
        }
        if (bulletAnimationpath is not null)
        {
            // Off first, so turning it on below starts a fresh camera path.
            bulletAnimationpath.SetActive(false);
            var path = bulletAnimationpath.Transform;
            if (_pathParent is not null && path.Parent != _pathParent)
            {
                path.SetParent(_pathParent, false);
            }
            path.SetLocalPositionAndRotation(_pathLocalPosition, _pathLocalRotation);
        }
        animationVirtualCamear?.SetActive(true);
        bulletCam?.GameObject.SetActive(true);
    }

    private void Arrive(Transform? hitObject)
    {
        IsFlying = false;
        if (bloodFx is not null)
        {
            bloodFx.Transform.Position = _targetPosition;
            bloodFx.Play();
        }
        finalHitSound?.Play();
        bulletTraveSound?.Stop();
        bulletMesh?.GameObject.SetActive(false);
        animationVirtualCamear?.SetActive(false);
        // The spent bullet stays hidden where it struck, kept by the controller rather than riding on
        // the target: a body that is removed later would take the only bullet model with it.
        if (bulletMesh is not null)
        {
            bulletMesh.SetParent(Transform, true);
            bulletMesh.Position = hitObject is not null ? _targetPosition : bulletMesh.Position;
        }
        finalHitVirtualcamera?.Transform.SetParent(null, true);
        bulletCam?.GameObject.SetActive(false);
        RestartCoroutine(ref _dropSound);
        dropBaseSound?.Play();
        ActivateOtherCams(true);
    }

    /// <summary>Starts the travel sound 2 real seconds after the launch.</summary>
    private sealed class TravelSoundSteps(SlowMoBulletController c) : RoutineSteps
    {
        public override RoutineSteps Another() => new TravelSoundSteps(c);

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                return Yield(c._travelSoundWait, 1);
            }
            if (Step == 1)
            {
                c.bulletTraveSound?.Play();
            }
            return End();
        }
    }

    /// <summary>Lowers the travel sound by 0.05 a frame and ends once it is silent.</summary>
    private sealed class DropSoundSteps(SlowMoBulletController c) : RoutineSteps
    {
        public override RoutineSteps Another() => new DropSoundSteps(c);

        public override bool MoveNext()
        {
            if (Step == 0 && c.bulletTraveSound is not null && c.bulletTraveSound.Volume > 0f)
            {
                c.bulletTraveSound.Volume -= 0.05f;
                return Yield(null, 0);
            }
            return End();
        }
    }

    private Coroutine? _travelSound;
    private Coroutine? _dropSound;

    /// <summary>Narrows the bullet camera's view to <see cref="depthZoomFin"/> and widens it back, each half over <see cref="zoomScaleTime"/> real seconds.</summary>
    private IEnumerator DOPCameraZoom()
    {
        var rate = (depthZoomIni - depthZoomFin) / zoomScaleTime;
        yield return null;
        while (bulletCam is not null && bulletCam.FieldOfView > depthZoomFin)
        {
            bulletCam.FieldOfView -= rate * Time.UnfrozenDeltaTime;
            yield return null;
        }
        while (bulletCam is not null && bulletCam.FieldOfView < depthZoomIni)
        {
            bulletCam.FieldOfView += rate * Time.UnfrozenDeltaTime;
            yield return null;
        }
    }

    /// <summary>Keeps the final-hit camera looking at the bullet for 10 real seconds.</summary>
    private IEnumerator finalSmoothLook()
    {
        const float Duration = 10f;
        var elapsed = 0f;
        yield return null;
        while (!(elapsed > Duration))
        {
            if (finalHitVirtualcamera is not null && bulletMesh is not null)
            {
                finalHitVirtualcamera.Transform.LookAt(bulletMesh.Position);
            }
            elapsed += Time.UnfrozenDeltaTime;
            yield return null;
        }
    }
}
