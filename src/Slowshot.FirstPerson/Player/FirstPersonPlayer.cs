using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The player character: hit points and death, the zoom through a scope, and the references the rest
/// of the game reaches the player by (movement, look control, weapon list, cameras, lean object,
/// weapon effects, damage indicator).
/// </summary>
/// <remarks>
/// Each frame, in order: the game's first step (<see cref="FrameStarting"/>), then the zoom handling.
/// After every frame's updates: <see cref="FrameFinished"/>.
/// </remarks>
public class FirstPersonPlayer : Component, IDamageReceiver
{
    private PlayerTarget? _target;
    private AudioSource? _audio;
    private bool _wantsZoom;
    private bool _cursorFreedByPlayer;
    private FocusClaim? _cursorClaim;

    /// <summary>
    /// Runs every frame as the first step of the player's Update, before the zoom handling. The game
    /// updates its health bar here.
    /// </summary>
    public event Action<FirstPersonPlayer>? FrameStarting;

    /// <summary>
    /// Runs every frame in the player's LateUpdate, after every component's Update, routines and
    /// delayed calls. The game shows or hides its crosshair by the zoom state here.
    /// </summary>
    public event Action<FirstPersonPlayer>? FrameFinished;

    public float HitPoints { get; set; } = 100f;

    /// <summary>Always positive; healing may take <see cref="HitPoints"/> above it.</summary>
    public float MaximumHitPoints { get; set; } = 100f;

    public bool IsDead { get; private set; }

    /// <summary>Invoked once when the player dies, after the death sound starts.</summary>
    public EventList Died { get; } = new();

    public AudioClip? DeathSound { get; set; } = SynthClips.Death;

    /// <summary>Invoked every frame while the player looks through a scope.</summary>
    public EventList ZoomedIn { get; } = new();

    /// <summary>Invoked every frame while the player is not zoomed, from the zoom handling.</summary>
    public EventList ZoomedOut { get; } = new();

    /// <summary>True while the player looks through the current weapon's scope.</summary>
    public bool Zoomed { get; private set; }

    /// <summary>True once the view has narrowed to within a degree of the weapon's zoomed field of view.</summary>
    public bool FullyZoomed => Zoomed && MainCamera is not null && Weapons?.Current is { } w && MathF.Abs(MainCamera.FieldOfView - w.ZoomFieldOfView) < 1f;

    /// <summary>
    /// Whether the player holds the cursor for mouse look while playing. It lets go while a
    /// <see cref="Slowshot.Engine.UI.ModalPanel"/> is open, after the pause action (until the next click
    /// on the game) and once the player is dead. Off for the phone layout, where the mouse is a finger.
    /// </summary>
    public bool LocksCursor { get; set; }

    /// <summary>The field of view when not zoomed.</summary>
    public float DefaultFieldOfView { get; set; } = 65f;

    /// <summary>Degrees per second the field of view moves when zooming in or out.</summary>
    public float ZoomSpeed { get; set; } = 240f;

    /// <summary>Whether the right mouse button ("Fire2") zooms; the pilot feeds the same button.</summary>
    public bool InputEnabled { get; set; } = true;

    public Camera? MainCamera { get; set; }

    public Camera? WeaponCamera { get; set; }

    public PlayerMovement? Movement { get; set; }

    public PlayerLook? Look { get; set; }

    public WeaponList? Weapons { get; set; }

    /// <summary>The object that slides out when the player leans; it carries the camera and the lean collider.</summary>
    public Transform? LeanObject { get; set; }

    /// <summary>The collider on the lean object (layer 20) that enemies can shoot while the player leans out.</summary>
    public Collider? LeanCollider { get; set; }

    /// <summary>The object that holds the weapons and the weapon-effects component.</summary>
    public GameObject? WeaponObject { get; set; }

    public WeaponEffects? WeaponEffects { get; set; }

    public DamageIndicator? DamageIndicator { get; set; }

    /// <summary>Game time of the last blow taken (the pilot takes cover by it).</summary>
    public float LastDamageTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether the last blow was a melee strike.</summary>
    public bool LastHitWasMelee { get; private set; }

    /// <summary>Asks to zoom in (true) or out; the zoom only goes in when the current weapon has a scope and is ready.</summary>
    public void SetZoomRequest(bool zoom) => _wantsZoom = zoom;

    /// <summary>Takes a blow from an enemy: <paramref name="attacker"/> gets the damage arrow (not the player's own grenade).</summary>
    public void ApplyDamage(float amount, Transform? attacker, bool isMelee)
    {
        if (IsDead || amount <= 0f)
        {
            return;
        }
        HitPoints -= amount;
        LastDamageTime = Time.GameTime;
        LastHitWasMelee = isMelee;
        if (attacker is not null && DamageIndicator is not null && !attacker.IsChildOf(Transform))
        {
            DamageIndicator.RaiseDamage(amount, attacker.GameObject);
        }
        if (HitPoints <= 0f)
        {
            Die();
        }
    }

    /// <inheritdoc />
    public void ApplyDamage(in DamageInfo damage) => ApplyDamage(damage.Amount, damage.Attacker is { IsDestroyed: false } a ? a.Transform : null, damage.IsMelee);

    /// <summary>Adds hit points; nothing caps them at the maximum (the health bar shows at most a full bar).</summary>
    public void Heal(float amount)
    {
        if (!IsDead && amount > 0f)
        {
            HitPoints += amount;
        }
    }

    /// <summary>Back to full health, then draws the primary weapon again (the weapon list decides which).</summary>
    public void ResetPlayer()
    {
        HitPoints = MaximumHitPoints;
        IsDead = false;
        if (_target is not null)
        {
            _target.IsAlive = true;
        }
        Weapons?.SelectPrimaryWeapon();
    }

    protected override void Awake()
    {
        _target = GetComponent<PlayerTarget>();
        _audio = GetComponent<AudioSource>();
        if (_target is not null)
        {
            _target.Receiver = this;
        }
    }

    protected override void Start()
    {
        if (MainCamera is not null)
        {
            MainCamera.FieldOfView = DefaultFieldOfView;
        }
    }

    protected override void Update()
    {
        FrameStarting?.Invoke(this);
        var focus = Input.Focus;
        if (InputEnabled && focus.PlayHasInput)
        {
            _wantsZoom = Input.Actions.IsHeld(GameAction.Scope);
        }
        else if (!focus.GameHasKeys)
        {
            // A panel or an advert over play: the scope comes down behind it (a replay keeps it up).
            _wantsZoom = false;
        }
        UpdateZoom();
        UpdateCursor();
    }

    protected override void OnDisable() => _cursorClaim?.Release();

    private void UpdateCursor()
    {
        var world = GameObject.World;
        var focus = InputFocus.For(world);
        var panels = focus.OverlayShown;
        var holds = _cursorClaim is { IsHeld: true };
        if (holds && Input.Actions.IsPressed(GameAction.Pause))
        {
            _cursorFreedByPlayer = true;
        }
        else if (_cursorFreedByPlayer && !panels && Input.GetMouseButtonDown((int)MouseButton.Left) &&
            Slowshot.Engine.UI.UiEventSystem.Current?.IsAnyPointerOverUi() != true)
        {
            // A click on the game itself takes the cursor back.
            _cursorFreedByPlayer = false;
        }
        var hold = LocksCursor && !IsDead && InputEnabled && !panels && !_cursorFreedByPlayer && world.Application.HasFocus;
        if (hold != holds)
        {
            _cursorClaim ??= focus.CreateClaim(this, FocusKind.Play);
            _cursorClaim.Hold(hold);
        }
    }

    protected override void LateUpdate() => FrameFinished?.Invoke(this);

    private void UpdateZoom()
    {
        var weapon = Weapons?.Current;
        var canZoom = !IsDead && weapon is not null && weapon.CanZoom && weapon.IsReadyToZoom;
        Zoomed = _wantsZoom && canZoom;
        if (Look is not null)
        {
            Look.SensitivityScale = Zoomed && weapon is not null ? weapon.ZoomFieldOfView / DefaultFieldOfView : 1f;
        }
        if (MainCamera is not null)
        {
            var target = Zoomed && weapon is not null ? weapon.ZoomFieldOfView : DefaultFieldOfView;
            MainCamera.FieldOfView = Mathf.MoveTowards(MainCamera.FieldOfView, target, ZoomSpeed * Time.UnscaledDeltaTime);
        }
        if (Zoomed)
        {
            ZoomedIn.Invoke();
        }
        else
        {
            ZoomedOut.Invoke();
        }
    }

    private void Die()
    {
        IsDead = true;
        HitPoints = MathF.Min(HitPoints, 0f);
        Zoomed = false;
        if (_target is not null)
        {
            _target.IsAlive = false;
        }
        if (_audio is not null && DeathSound is not null && _audio.IsActiveAndEnabled)
        {
            _audio.PlayOneShot(DeathSound);
        }
        Died.Invoke();
    }

    /// <summary>The world position of the eyes (the main camera), or the body when there is no camera.</summary>
    public Vector3 EyePosition => MainCamera is not null ? MainCamera.Transform.Position : Transform.Position;
}
