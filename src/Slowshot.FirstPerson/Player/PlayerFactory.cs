/*
 * Assembles a playable first-person character in one call and hands back its root player
 * component. Create checks the requested component types, then builds the chain of objects from
 * body to look pivot, lean object, main camera and weapon holder, and cross-links their
 * components. The weapons come last, because each passes through Dress, which reads the main
 * camera from the player and needs the HUD text to exist if there is to be one. Finally the
 * weapons go into the list in an order that must agree with the public index constants. The class
 * keeps no state of its own, so each call yields a separate player.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.FirstPerson;

/// <summary>
/// What the player factory builds with: the component types to use (the game's subclasses of the
/// player, the weapon list and the gun, where it adds to them) and whether to make the HUD pieces.
/// </summary>
public sealed class PlayerFactoryOptions
{
    /// <summary>A <see cref="FirstPersonPlayer"/> type (or subclass) for the root.</summary>
    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type PlayerType { get; init; } = typeof(FirstPersonPlayer);

    /// <summary>A <see cref="WeaponList"/> type (or subclass).</summary>
    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type WeaponListType { get; init; } = typeof(WeaponList);

    /// <summary>A <see cref="Gun"/> type (or subclass) for the sniper rifle, the assault rifle and the pistol.</summary>
    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type GunType { get; init; } = typeof(Gun);

    /// <summary>Make the ammunition text, the scope overlay and the damage arrows.</summary>
    public bool CreateHud { get; init; } = true;

    /// <summary>
    /// Sets both the starting and the maximum hit points, so the player begins at full health.
    /// </summary>
    public float HitPoints { get; init; } = 100f;

    /// <summary>The sound of one footstep; no footsteps when null.</summary>
    public AudioClip? FootstepSound { get; init; }
}

/// <summary>
/// Builds the complete player: the body capsule on layer 11, the look pivot, the lean object with its
/// lean collider on layer 20, the main camera (tagged "MainCamera", with the camera control and the
/// vibration shake), the weapon camera drawing over it, and the weapon list — sniper rifle (0),
/// assault rifle (1), knife (2), pistol (3) and grenades (4, also the grenade list).
/// </summary>
public static class PlayerFactory
{
    /// <summary>The layer of the first-person weapon models: only the weapon camera draws it.</summary>
    public const int WeaponViewLayer = 8;

    /// <summary>
    /// These indices restate the order of the list.Add calls at the end of Create; the knife takes
    /// 2 without a constant. Reordering those calls means changing these numbers too.
    /// </summary>
    public const int SniperIndex = 0;
    public const int AssaultIndex = 1;
    public const int PistolIndex = 3;
    public const int GrenadeIndex = 4;

    /// <summary>
    /// The position is where the feet go, since the capsule is centred half its height above the
    /// root. The yaw turns the root itself, and the look control later adds its own horizontal
    /// angle to it. An unsuitable type in the options ends in an ArgumentException.
    /// </summary>
    public static FirstPersonPlayer Create(Vector3 position, float yawDegrees = 0f, PlayerFactoryOptions? options = null)
    {
        options ??= new PlayerFactoryOptions();
        // Checked before the first GameObject is made, so a wrong type leaves no half-built player
        // behind and the casts further down cannot fail.
        Require<FirstPersonPlayer>(options.PlayerType);
        Require<WeaponList>(options.WeaponListType);
        Require<Gun>(options.GunType);

        var root = new GameObject("Player") { Layer = FirstPersonLayers.PlayerBody, Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, Mathf.Euler(0f, yawDegrees, 0f));
        // The controller, the target and the look control must be on the root by the time
        // PlayerMovement's Awake runs, because it looks them up there once and keeps the result.
        // Without the controller its Step returns at once and the player cannot move.
        var controller = root.AddComponent<CharacterController>();
        controller.StepOffset = 0.35f;
        root.AddComponent<AudioSource>();
        var target = root.AddComponent<PlayerTarget>();
        var look = root.AddComponent<PlayerLook>();
        var movement = root.AddComponent<PlayerMovement>();
        if (options.FootstepSound is { } step)
        {
            var footsteps = root.AddComponent<Footsteps>();
            footsteps.Clip = step;
            footsteps.Movement = movement;
        }
        var player = (FirstPersonPlayer)root.AddComponent(options.PlayerType);
        player.HitPoints = options.HitPoints;
        player.MaximumHitPoints = options.HitPoints;
        var list = (WeaponList)root.AddComponent(options.WeaponListType);
        list.Owner = player;

        var pivot = new GameObject("LookPivot", root.Transform) { Layer = FirstPersonLayers.PlayerBody };
        // Eye height above the feet: 1.8 - 0.2 = 1.6 m with the movement defaults. PlayerMovement
        // works out the same height in its Awake and writes it here on each step, so the view does
        // not jump on the first frame.
        pivot.Transform.LocalPosition = new Vector3(0f, movement.StandingHeight - movement.EyeDrop, 0f);
        // Hangs below the yaw pivot but above the pitched camera, so a lean slides sideways
        // relative to the heading and stays level when the player looks up or down.
        var lean = new GameObject("Lean", pivot.Transform) { Layer = FirstPersonLayers.LeanCollider };
        var leanCollider = lean.AddComponent<SphereCollider>();
        leanCollider.Radius = 0.25f;
        var leanReceiver = lean.AddComponent<LeanColliderReceiver>();
        leanReceiver.Player = player;

        var cameraObject = new GameObject("MainCamera", lean.Transform) { Tag = Camera.MainCameraTag };
        var mainCamera = cameraObject.AddComponent<Camera>();
        mainCamera.NearClipPlane = 0.05f;
        mainCamera.FarClipPlane = 1000f;
        // Every layer except the weapon layer: 1 << 8 is 256, and the complement clears just that
        // bit. The weapon camera's mask is the exact opposite, so no layer is drawn by both.
        mainCamera.CullingMask = ~(1 << WeaponViewLayer);
        var cameraControl = cameraObject.AddComponent<PlayerCameraControl>();
        cameraControl.PlayerObject = root;
        cameraControl.Player = player;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<VibrationShake>();

        var weaponCameraObject = new GameObject("WeaponCamera", cameraObject.Transform);
        var weaponCamera = weaponCameraObject.AddComponent<Camera>();
        // Drawn after the main camera, clearing only depth: the world's picture stays, but its
        // depth no longer counts, so a gun held close to a wall is not cut off by it.
        weaponCamera.Depth = 1f;
        weaponCamera.ClearFlags = CameraClearFlags.Depth;
        weaponCamera.FieldOfView = 55f;
        weaponCamera.NearClipPlane = 0.01f;
        weaponCamera.FarClipPlane = 5f;
        weaponCamera.CullingMask = 1 << WeaponViewLayer;

        // A child of the camera, so the weapons follow its pitch, bob and lean without code of
        // their own.
        var weaponsObject = new GameObject("Weapons", cameraObject.Transform) { Layer = WeaponViewLayer };
        var effects = weaponsObject.AddComponent<WeaponEffects>();

        // Yaw and pitch go to different objects: the pivot turns, and only the camera tips.
        // Swapping them would tilt the lean object with the view.
        look.YawPivot = pivot.Transform;
        look.PitchPivot = cameraObject.Transform;
        movement.EyePivot = pivot.Transform;
        movement.LeanObject = lean.Transform;
        target.LeanObject = lean.Transform;
        target.Receiver = player;
        player.MainCamera = mainCamera;
        player.WeaponCamera = weaponCamera;
        player.Movement = movement;
        player.Look = look;
        player.Weapons = list;
        player.LeanObject = lean.Transform;
        player.LeanCollider = leanCollider;
        player.WeaponObject = weaponsObject;
        player.WeaponEffects = effects;

        // Both stay null when no HUD is wanted; the weapons are then built with no ammunition text
        // and the sniper rifle with no scope picture.
        Text? ammoText = null;
        GameObject? scope = null;
        if (options.CreateHud)
        {
            ammoText = CreateAmmoText();
            scope = CreateScopeOverlay();
            var indicator = root.AddComponent<DamageIndicator>();
            indicator.View = cameraObject.Transform;
            player.DamageIndicator = indicator;
        }

        var sniper = AddGun(options.GunType, weaponsObject.Transform, "Sniper Rifle", WeaponModels.Sniper, player, ammoText);
        // Values set from here on replace whatever defaults a Gun subclass brings. Properties left
        // out, such as the assault rifle's spread and recoil, keep the defaults of the gun type in
        // use.
        sniper.Type = WeaponType.Sniper;
        sniper.FireRate = 1.2f;
        sniper.Automatic = false;
        sniper.Damage = 120;
        // Each gun starts with a full clip, so BulletsLeft has to change along with
        // BulletsPerClip.
        sniper.BulletsPerClip = 5;
        sniper.BulletsLeft = 5;
        sniper.Ammo = 30;
        sniper.ReloadTime = 2.2f;
        sniper.CanZoom = true;
        sniper.ZoomFieldOfView = 15f;
        sniper.HideMeshesOnZoom = true;
        sniper.FakeScope = scope;
        sniper.BaseSpread = 1.5f;
        sniper.SpreadPerShot = 2f;
        sniper.MaximumSpread = 6f;
        sniper.ZoomedSpreadScale = 0.02f;
        sniper.RecoilKick = 2.5f;
        sniper.Force = 8f;
        sniper.FireSound = SynthClips.SniperShot;

        var assault = AddGun(options.GunType, weaponsObject.Transform, "Assault Rifle", WeaponModels.AssaultRifle, player, ammoText);
        assault.Type = WeaponType.Assault;
        assault.FireRate = 0.1f;
        assault.Automatic = true;
        assault.Damage = 28;
        assault.BulletsPerClip = 30;
        assault.BulletsLeft = 30;
        assault.Ammo = 180;
        assault.ReloadTime = 1.8f;
        assault.CanZoom = true;
        assault.ZoomFieldOfView = 45f;
        assault.FireSound = SynthClips.RifleShot;

        var knife = AddWeapon<Knife>(weaponsObject.Transform, "Knife", WeaponModels.Knife, player, ammoText);
        knife.ViewCamera = mainCamera;

        var pistol = AddGun(options.GunType, weaponsObject.Transform, "Pistol", WeaponModels.Pistol, player, ammoText);
        // Shares its type with the assault rifle, so Type alone does not tell the two apart; their
        // list index does.
        pistol.Type = WeaponType.Assault;
        pistol.FireRate = 0.25f;
        pistol.Automatic = false;
        pistol.Damage = 22;
        pistol.BulletsPerClip = 12;
        pistol.BulletsLeft = 12;
        pistol.Ammo = 60;
        pistol.ReloadTime = 1.3f;
        pistol.SpreadPerShot = 0.8f;
        pistol.RecoilKick = 1.2f;
        pistol.FireSound = SynthClips.PistolShot;

        var grenades = AddWeapon<GrenadeThrower>(weaponsObject.Transform, "Grenades", WeaponModels.Grenade, player, ammoText);

        // The order gives the indices: sniper 0, assault 1, knife 2, pistol 3, grenades 4. The
        // same grenade thrower is also entered as a grenade, so both entries refer to one object.
        list.Add(sniper);
        list.Add(assault);
        list.Add(knife);
        list.Add(pistol);
        list.Add(grenades);
        list.AddGrenade(grenades);
        list.FirstWeaponIndex = SniperIndex;
        list.BackupWeaponIndex = PistolIndex;
        return player;
    }

    /// <summary>
    /// Takes the type at run time because the game may supply a subclass. The attribute keeps
    /// trimming from removing members that are reached only by reflection, and the cast relies on
    /// the check made in Create.
    /// </summary>
    private static Gun AddGun([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type gunType, Transform parent, string name, Func<Transform, WeaponModels.Built> model, FirstPersonPlayer player, Text? ammoText)
    {
        var go = new GameObject(name, parent) { Layer = WeaponViewLayer };
        var gun = (Gun)go.AddComponent(gunType);
        Dress(gun, go, model, player, ammoText);
        return gun;
    }

    /// <summary>
    /// For weapons whose type is fixed at compile time and cannot be replaced through the options.
    /// </summary>
    private static T AddWeapon<T>(Transform parent, string name, Func<Transform, WeaponModels.Built> model, FirstPersonPlayer player, Text? ammoText)
        where T : Weapon, new()
    {
        var go = new GameObject(name, parent) { Layer = WeaponViewLayer };
        var weapon = go.AddComponent<T>();
        Dress(weapon, go, model, player, ammoText);
        return weapon;
    }

    /// <summary>Gives a weapon its model, arms, motion, muzzle flash and references.</summary>
    private static void Dress(Weapon weapon, GameObject go, Func<Transform, WeaponModels.Built> model, FirstPersonPlayer player, Text? ammoText)
    {
        var built = model(go.Transform);
        // Places the model to the right of, below and ahead of the camera, as x is right and z is
        // forward.
        built.Root.Transform.LocalPosition = new Vector3(0.17f, -0.17f, 0.38f);
        // The model's parts must be on this layer to be seen by the weapon camera, which draws
        // nothing else.
        WeaponModels.SetLayer(built.Root, WeaponViewLayer);
        weapon.GunMeshes.AddRange(built.Renderers);
        weapon.Muzzle = built.Muzzle;
        weapon.Owner = player;
        // Read from the player now, so Create has to assign MainCamera before it adds any weapon.
        weapon.ViewCamera = player.MainCamera;
        weapon.AmmoText = ammoText;
        var motion = built.Root.AddComponent<ViewModelMotion>();
        motion.Weapon = weapon;
        weapon.Motion = motion;
        // Tests the instance, so Gun subclasses get a flash too, while the knife and the grenades
        // get none. The burst goes on the weapon layer so that it is drawn with the model.
        if (weapon is Gun)
        {
            var burst = WeaponEffects.CreateMuzzleFlash(built.Muzzle, "Muzzle Flash", particles: 10, lifetime: 0.05f, speed: 2f, startSize: 0.05f, seed: 3u, layer: WeaponViewLayer);
            weapon.MuzzleFlash = burst;
        }
    }

    /// <summary>
    /// Sits 30 units in from the bottom right corner, on a canvas sorted above the scope overlay (4
    /// against 3) so the count stays readable while zoomed.
    /// </summary>
    private static Text CreateAmmoText()
    {
        var canvas = Ui.CreateCanvas("Player HUD", sortOrder: 4);
        var rect = Ui.CreateRect("Ammo", canvas.Transform, new Vector2(1f, 0f), new Vector2(220f, 60f), new Vector2(-30f, 30f), new Vector2(1f, 0f));
        return Ui.AddText(rect, string.Empty, 36, Color.White, TextAnchor.MiddleRight);
    }

    /// <summary>The sniper's scope picture: a black ring with fine cross hairs and black bars at the sides.</summary>
    private static GameObject CreateScopeOverlay()
    {
        var canvas = Ui.CreateCanvas("Scope Overlay", sortOrder: 3);
        var centre = Ui.CreateRect("Scope", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(720f, 720f));
        Ui.AddImage(centre, Color.Black, Sprite.Ring(0.06f)).RaycastTarget = false;
        var left = Ui.CreateRect("Left Bar", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(300f, 720f), Vector2.Zero, new Vector2(0f, 0.5f));
        // Stretches the bar from the left edge to the middle at full height, then takes off 360
        // units, half the scope's 720. On a canvas 1920 wide that leaves 960 - 360 = 600, which
        // ends where the scope begins. The pivot on the outer edge makes the shortening happen at
        // the inner end; the right bar mirrors this.
        left.AnchorMax = new Vector2(0.5f, 1f);
        left.AnchorMin = new Vector2(0f, 0f);
        left.SizeDelta = new Vector2(-360f, 0f);
        Ui.AddImage(left, Color.Black).RaycastTarget = false;
        var right = Ui.CreateRect("Right Bar", canvas.Transform, new Vector2(1f, 0.5f), new Vector2(300f, 720f), Vector2.Zero, new Vector2(1f, 0.5f));
        right.AnchorMin = new Vector2(0.5f, 0f);
        right.AnchorMax = new Vector2(1f, 1f);
        right.SizeDelta = new Vector2(-360f, 0f);
        Ui.AddImage(right, Color.Black).RaycastTarget = false;
        var horizontal = Ui.CreateRect("Cross Hair H", centre.Transform, new Vector2(0.5f, 0.5f), new Vector2(700f, 2f));
        Ui.AddImage(horizontal, Color.Black).RaycastTarget = false;
        var vertical = Ui.CreateRect("Cross Hair V", centre.Transform, new Vector2(0.5f, 0.5f), new Vector2(2f, 700f));
        Ui.AddImage(vertical, Color.Black).RaycastTarget = false;
        // Starts hidden, or the scope would cover the view from the first frame. The whole canvas
        // object is returned so that one switch shows or hides all its pieces.
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    /// <summary>
    /// Accepts T itself or a subclass, but not an abstract one, which could not be instantiated.
    /// For example, typeof(string) given as the gun type throws, with both type names in the
    /// message.
    /// </summary>
    private static void Require<T>(Type type)
    {
        if (!typeof(T).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a {typeof(T).Name} the player can be built with.", nameof(type));
        }
    }
}
