using System.Collections;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.FirstPerson;

/// <summary>
/// One weapon of the player's weapon list: fire timing (rate, automatic or single fire), ammunition and
/// clip, reloading, the zoom and scope, sounds and muzzle flash. What a shot does is the subclass's:
/// <see cref="Gun"/> casts rays, <see cref="Knife"/> stabs, <see cref="GrenadeThrower"/> throws.
/// </summary>
/// <remarks>
/// Each frame the weapon reads the fire and reload controls while it is the drawn weapon. After every
/// frame's updates it runs <see cref="AfterFrameStep"/>, which begins with the auto-shoot check.
/// </remarks>
public abstract class Weapon : Component
{
    private readonly Dictionary<float, WaitForSeconds> _waits = new();
    private Coroutine? _reload;
    private AudioSource? _audio;
    private int _shownBullets = int.MinValue;
    private int _shownAmmo = int.MinValue;
    private bool _subscribed;

    // The zoom listeners it signs up with at its first draw, made with the weapon.
    private readonly Action _onZoomedIn;
    private readonly Action _onZoomedOut;

    // The readout's texts ("bullets/ammo") for every count the weapon can show with the rounds it had
    // when it came out, made then: a shot or a reload in play changes the text without making one.
    private string[] _ammoTexts = [];
    private int _ammoTextsClip = -1;
    private int _ammoTextsAmmo = -1;

    protected Weapon()
    {
        _onZoomedIn = OnZoomedIn;
        _onZoomedOut = OnZoomedOut;
    }

    public WeaponType Type { get; set; } = WeaponType.Assault;

    /// <summary>The record the game knows this weapon by (its gun record); the framework only compares it.</summary>
    public object? AssetRecord { get; set; }

    /// <summary>Whether the player carries this weapon; a weapon not carried cannot be drawn.</summary>
    public bool Carried { get; set; } = true;

    /// <summary>Position in the weapon list, numbered when the list starts.</summary>
    public int Index { get; internal set; } = -1;

    public FirstPersonPlayer? Owner { get; set; }

    public WeaponList? List { get; internal set; }

    /// <summary>The camera shots leave from; the owner's main camera when unset.</summary>
    public Camera? ViewCamera { get; set; }

    /// <summary>Seconds of game time between two shots.</summary>
    public float FireRate { get; set; } = 0.1f;

    /// <summary>Holding the trigger keeps firing; otherwise every shot needs a fresh press.</summary>
    public bool Automatic { get; set; }

    /// <summary>Damage of one shot.</summary>
    public int Damage { get; set; } = 25;

    /// <summary>Damage of a blow while the melee attack is active.</summary>
    public float MeleeDamage { get; set; } = 50f;

    /// <summary>True while a melee attack is in its striking part.</summary>
    public bool MeleeActive { get; protected set; }

    /// <summary>The damage a hit deals now: the melee damage while the melee attack is active, else the damage value.</summary>
    public float ShotDamage => MeleeActive ? MeleeDamage : Damage;

    /// <summary>Whether shots use ammunition at all (a knife does not).</summary>
    public bool UsesAmmo { get; set; } = true;

    /// <summary>Rounds carried besides those in the clip (or the count itself for a weapon without a clip).</summary>
    public int Ammo { get; set; } = 90;

    /// <summary>Clip size; 0 for a weapon that fires straight from its ammunition (grenades).</summary>
    public int BulletsPerClip { get; set; } = 30;

    /// <summary>Rounds in the clip now.</summary>
    public int BulletsLeft { get; set; } = 30;

    /// <summary>Seconds of game time a reload takes.</summary>
    public float ReloadTime { get; set; } = 1.5f;

    /// <summary>The text that shows this weapon's ammunition; updated when the weapon starts, fires, reloads or picks up ammunition.</summary>
    public Text? AmmoText { get; set; }

    public bool CanZoom { get; set; }

    /// <summary>Field of view through the scope, in degrees.</summary>
    public float ZoomFieldOfView { get; set; } = 20f;

    /// <summary>Whether zooming swaps the gun model for the scope overlay.</summary>
    public bool HideMeshesOnZoom { get; set; }

    /// <summary>The gun model's renderers, hidden while the scope overlay shows.</summary>
    public List<MeshRenderer> GunMeshes { get; } = new();

    /// <summary>The scope overlay shown while the gun model is hidden; optional.</summary>
    public GameObject? FakeScope { get; set; }

    public AudioClip? FireSound { get; set; }

    public AudioClip? ReloadSound { get; set; } = SynthClips.Reload;

    /// <summary>Where shots and flashes leave the barrel.</summary>
    public Transform? Muzzle { get; set; }

    public ParticleBurst? MuzzleFlash { get; set; }

    /// <summary>The view model's motion, kicked at every shot.</summary>
    public ViewModelMotion? Motion { get; set; }

    /// <summary>Whether this weapon reads the fire and reload controls (the owner's input switch).</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The auto-shoot check runs on every n-th frame.</summary>
    public int AutoShootFrequency { get; set; } = 2;

    /// <summary>Whether the weapon fires by itself when the crosshair rests on an enemy.</summary>
    public bool AutoShoot { get; set; }

    /// <summary>
    /// The game's auto-shoot check (a component on the weapon with its own switch and enemy test); when
    /// set, <see cref="LookForAutoShoot"/> runs it instead of the framework's.
    /// </summary>
    public IAutoShootCheck? AutoShootCheck { get; set; }

    public WeaponState State { get; protected set; } = WeaponState.Holstered;

    public bool IsReloading => State == WeaponState.Reloading;

    /// <summary>The scope can go up only while the weapon is drawn and ready (not while reloading or switching).</summary>
    public bool IsReadyToZoom => State == WeaponState.Ready;

    /// <summary>Game time of the last shot.</summary>
    public float LastShotTime { get; private set; } = float.NegativeInfinity;

    /// <summary>
    /// Game time at which the last shot was due: the moment the fire rate allowed it, which for a held
    /// trigger lies inside the frame that fired it. The next shot is due a fire rate after this, so held
    /// fire keeps its rate at any frame rate instead of rounding each interval up to whole frames.
    /// </summary>
    public float LastShotDueTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>A round is ready to fire (or the weapon needs none).</summary>
    public bool HasRoundReady => !UsesAmmo || (BulletsPerClip > 0 ? BulletsLeft > 0 : Ammo > 0);

    /// <summary>Whether a shot may leave now: drawn and ready, and the fire rate's time has passed.</summary>
    public bool CanFireNow => State == WeaponState.Ready && IsActiveAndEnabled && Time.GameTime - LastShotDueTime >= FireRate - 1e-5f;

    /// <summary>The frame counter of the auto-shoot check.</summary>
    protected int AutoShootCounter { get; set; }

    /// <summary>Fires one shot if one may leave now; an empty clip starts a reload instead.</summary>
    public bool TryFire()
    {
        if (!CanFireNow)
        {
            return false;
        }
        if (!HasRoundReady)
        {
            if (UsesAmmo && BulletsPerClip > 0 && Ammo > 0)
            {
                StartReload();
            }
            return false;
        }
        FireOneShot();
        return true;
    }

    /// <summary>Starts the reload routine when the clip is not full and ammunition is left.</summary>
    public Coroutine? StartReload()
    {
        if (!UsesAmmo || BulletsPerClip <= 0 || BulletsLeft >= BulletsPerClip || Ammo <= 0 || State != WeaponState.Ready || !IsActiveAndEnabled)
        {
            return null;
        }
        // The weapon's one reload routine, started again each time: a reload allocates nothing.
        return RestartCoroutine(ref _reload);
    }

    /// <summary>Adds picked-up ammunition and shows it.</summary>
    public void AddAmmo(int rounds)
    {
        Ammo += Math.Max(0, rounds);
        UpdateAmmoText();
    }

    /// <summary>False while the gun model is hidden behind the scope overlay.</summary>
    public bool ModelShown { get; private set; } = true;

    /// <summary>
    /// Shows the gun model (true) or hides it behind the scope overlay (false). Hidden, its muzzle
    /// flash goes too: it sits on the view model's muzzle, which is not on the screen.
    /// </summary>
    public void EnableScopeMesh(bool status)
    {
        ModelShown = status;
        for (var i = 0; i < GunMeshes.Count; i++)
        {
            GunMeshes[i].Enabled = status;
        }
        if (!status)
        {
            MuzzleFlash?.Stop();
        }
        if (FakeScope is not null)
        {
            FakeScope.SetActive(!status);
        }
    }

    /// <summary>The player zoomed in: hide the gun model behind the scope when this weapon does so.</summary>
    public void OnZoomedIn()
    {
        if (IsActiveAndEnabled && HideMeshesOnZoom)
        {
            EnableScopeMesh(false);
        }
    }

    /// <summary>The player is not zoomed: show the gun model again.</summary>
    public void OnZoomedOut()
    {
        if (IsActiveAndEnabled && HideMeshesOnZoom)
        {
            EnableScopeMesh(true);
        }
    }

    /// <summary>Writes the ammunition to <see cref="AmmoText"/>, building a new string only when the numbers changed.</summary>
    public virtual void UpdateAmmoText()
    {
        // The readout is shared by the whole list: only the drawn weapon writes to it.
        if (AmmoText is null || (List is { } list && list.Current != this))
        {
            return;
        }
        var bullets = UsesAmmo ? BulletsLeft : -1;
        var ammo = UsesAmmo ? Ammo : -1;
        if (bullets == _shownBullets && ammo == _shownAmmo && AmmoText.Value.Length > 0)
        {
            return;
        }
        _shownBullets = bullets;
        _shownAmmo = ammo;
        AmmoText.Value = !UsesAmmo ? "-" : BulletsPerClip > 0 ? ClipText(BulletsLeft, Ammo) : Digits.Of(Ammo);
    }

    /// <summary>
    /// Makes what the weapon shows and waits on in play: the readout's texts and the reload's wait. The
    /// weapon list calls it for every weapon while the level loads, so drawing a weapon for the first
    /// time makes nothing either.
    /// </summary>
    public void PrepareForPlay()
    {
        PrepareAmmoTexts();
        _ = Wait(ReloadTime);
    }

    /// <summary>
    /// Makes the readout's texts for every count of bullets in the clip and rounds left that the rounds
    /// carried now allow (done as the weapon comes out, while the level loads).
    /// </summary>
    public void PrepareAmmoTexts()
    {
        if (!UsesAmmo || BulletsPerClip <= 0)
        {
            return;
        }
        var clip = BulletsPerClip;
        var ammo = Math.Max(0, BulletsLeft) + Math.Max(0, Ammo);
        if (clip <= _ammoTextsClip && ammo <= _ammoTextsAmmo)
        {
            return;
        }
        _ammoTextsClip = clip;
        _ammoTextsAmmo = ammo;
        _ammoTexts = new string[(clip + 1) * (ammo + 1)];
        for (var b = 0; b <= clip; b++)
        {
            for (var a = 0; a <= ammo; a++)
            {
                _ammoTexts[(b * (ammo + 1)) + a] = MakeClipText(b, a);
            }
        }
    }

    private string ClipText(int bullets, int ammo) =>
        bullets >= 0 && ammo >= 0 && bullets <= _ammoTextsClip && ammo <= _ammoTextsAmmo
            ? _ammoTexts[(bullets * (_ammoTextsAmmo + 1)) + ammo]
            : MakeClipText(bullets, ammo);

    private static string MakeClipText(int bullets, int ammo) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bullets}/{ammo}");

    /// <summary>Called by the weapon list when it draws this weapon.</summary>
    internal void BeginRaise()
    {
        State = WeaponState.Raising;
        MeleeActive = false;
        EnableScopeMesh(true);
        _shownBullets = int.MinValue;
        PrepareAmmoTexts();
        UpdateAmmoText();
    }

    internal void FinishRaise()
    {
        if (State == WeaponState.Raising)
        {
            State = WeaponState.Ready;
        }
    }

    internal void BeginLower()
    {
        StopAllCoroutines();
        MeleeActive = false;
        State = WeaponState.Lowering;
    }

    internal void Holster() => State = WeaponState.Holstered;

    /// <summary>One shot: the start hook, the round, what the shot does, sound, flash and kick.</summary>
    protected void FireOneShot()
    {
        OnFireOneShotStarting();
        var now = Time.GameTime;
        var due = LastShotDueTime + FireRate;
        // Due within this frame: the trigger was held through the interval, so keep the beat.
        LastShotDueTime = now - due >= 0f && now - due < Time.DeltaTime ? due : now;
        LastShotTime = now;
        ShotsFired++;
        if (UsesAmmo)
        {
            if (BulletsPerClip > 0)
            {
                BulletsLeft--;
            }
            else
            {
                Ammo--;
            }
        }
        PerformShot();
        if (_audio is not null && FireSound is not null && _audio.IsActiveAndEnabled)
        {
            _audio.PlayOneShot(FireSound);
        }
        if (MuzzleFlash is not null && ModelShown)
        {
            MuzzleFlash.Play();
        }
        Motion?.Kick();
        UpdateAmmoText();
    }

    /// <summary>What one shot does: cast, stab or throw.</summary>
    protected abstract void PerformShot();

    /// <summary>
    /// Runs at the beginning of every shot, before the round is taken and before anything is cast or
    /// thrown. The game spreads its crosshair and flashes its hit marker here.
    /// </summary>
    protected virtual void OnFireOneShotStarting()
    {
    }

    /// <summary>
    /// Runs at the beginning of the reload routine, right after the gun model is shown again and
    /// before the reload time is waited. The game shows its reload sign here.
    /// </summary>
    protected virtual void OnReloadStarted()
    {
    }

    /// <summary>
    /// The weapon's step after every frame's updates (its LateUpdate), while the weapon is drawn. It
    /// begins with <see cref="LookForAutoShoot"/>; overrides call the base to keep it.
    /// </summary>
    protected virtual void AfterFrameStep() => LookForAutoShoot();

    /// <summary>
    /// The auto-shoot check, run first in the after-frame step: counts frames and on every
    /// <see cref="AutoShootFrequency"/>-th frame, when <see cref="AutoShoot"/> is on, fires once if the
    /// view rests on an enemy. The game replaces the switch and the enemy test with its own, through
    /// <see cref="AutoShootCheck"/>.
    /// </summary>
    protected virtual void LookForAutoShoot()
    {
        if (AutoShootCheck is not null)
        {
            AutoShootCheck.LookForAutoShoot(this);
            return;
        }
        AutoShootCounter++;
        if (AutoShootFrequency <= 0 || AutoShootCounter % AutoShootFrequency != 0 || !AutoShoot)
        {
            return;
        }
        var view = ViewCamera ?? Owner?.MainCamera;
        if (view is null || !Physics.Raycast(view.Transform.Position, view.Transform.Forward, out var hit))
        {
            return;
        }
        var enemy = hit.Collider?.GetComponentInParent<EnemyAI>();
        if (enemy is null || !enemy.IsAlive || enemy.Faction == Factions.Player)
        {
            return;
        }
        if (TryFire() && Owner?.Movement is { } movement)
        {
            movement.Sprinting = false;
        }
    }

    /// <summary>A cached game-time wait, so repeated reloads and swings allocate nothing.</summary>
    protected WaitForSeconds Wait(float seconds)
    {
        if (!_waits.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _waits[seconds] = wait;
        }
        return wait;
    }

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();
        _reload ??= PrepareCoroutine(new ReloadSteps(this));
    }

    protected override void Start()
    {
        if (Owner is not null && !_subscribed)
        {
            Owner.ZoomedIn.AddListener(_onZoomedIn);
            Owner.ZoomedOut.AddListener(_onZoomedOut);
            _subscribed = true;
        }
        PrepareForPlay();
        UpdateAmmoText();
    }

    protected override void OnDestroy()
    {
        if (Owner is not null && _subscribed)
        {
            Owner.ZoomedIn.RemoveListener(_onZoomedIn);
            Owner.ZoomedOut.RemoveListener(_onZoomedOut);
        }
    }

    protected override void Update()
    {
        if (!InputEnabled || Owner is null || !Owner.InputEnabled || Owner.IsDead || !Input.Focus.PlayHasInput)
        {
            return;
        }
        var actions = Input.Actions;
        var wantsFire = Automatic ? actions.IsHeld(GameAction.Fire) : actions.IsPressed(GameAction.Fire);
        if (wantsFire)
        {
            TryFire();
        }
        if (actions.IsPressed(GameAction.Reload))
        {
            StartReload();
        }
    }

    protected override void LateUpdate()
    {
        if (State != WeaponState.Holstered)
        {
            AfterFrameStep();
        }
    }

    /// <summary>
    /// The reload: the weapon is busy, the reload sound and movement start, and after the reload time
    /// the clip is filled from the ammunition left. Steps that go back to their beginning, so the weapon
    /// keeps one routine for every reload.
    /// </summary>
    private sealed class ReloadSteps(Weapon weapon) : RoutineSteps
    {
        public override RoutineSteps Another() => new ReloadSteps(weapon);

        public override bool MoveNext()
        {
            var w = weapon;
            if (Step == 0)
            {
                w.State = WeaponState.Reloading;
                w.EnableScopeMesh(true);
                w.OnReloadStarted();
                if (w._audio is not null && w.ReloadSound is not null && w._audio.IsActiveAndEnabled)
                {
                    w._audio.PlayOneShot(w.ReloadSound, 0.8f);
                }
                w.Motion?.BeginReload(w.ReloadTime);
                return Yield(w.Wait(w.ReloadTime), 1);
            }
            if (Step == 1)
            {
                var take = Math.Min(w.BulletsPerClip - w.BulletsLeft, w.Ammo);
                w.Ammo -= take;
                w.BulletsLeft += take;
                w.State = WeaponState.Ready;
                w.UpdateAmmoText();
            }
            return End();
        }
    }
}
