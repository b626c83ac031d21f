using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Content.Scenes.Menus;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The practice range, opened from the main menu: a fixed firing point in front of a row of plate
/// targets at 8 to 24 metres. A click on a target hits it (the pointer carries the tap damager), a
/// target idles until its health is gone and then falls; a click on the ammunition crate resets the
/// range. Nothing here pays or is saved: it is for getting a feel for the aim.
/// </summary>
public static class PracticeRangeScene
{
    public const string Name = "PracticeRange";

    /// <summary>Damage of one click.</summary>
    public const int ClickPower = 25;

    /// <summary>Health of each target: four clicks fell one.</summary>
    public const int TargetHealth = 100;

    /// <summary>Where the targets stand, left to right as seen from the firing point, none behind another.</summary>
    public static readonly Vector3[] TargetSpots =
    {
        new(-6f, 0f, 10f),
        new(-3f, 0f, 16f),
        new(0f, 0f, 8f),
        new(3.5f, 0f, 20f),
        new(7.8f, 0f, 22f),
        new(7f, 0f, 12f),
    };

    /// <summary>The firing point, looking down the range (+z).</summary>
    public static readonly Vector3 EyePoint = new(0f, 1.6f, -2f);

    /// <summary>Where the ammunition crate stands: on the right of the shooting bench, under the sights.</summary>
    public static readonly Vector3 CrateSpot = new(1f, 0.96f, -0.55f);

    private static readonly Material _ground = new("Range ground", new Color(0.36f, 0.4f, 0.28f));
    private static readonly Material _lane = new("Range lane", new Color(0.46f, 0.42f, 0.33f));
    private static readonly Material _berm = new("Range berm", new Color(0.42f, 0.34f, 0.24f));
    private static readonly Material _post = new("Range post", new Color(0.3f, 0.26f, 0.2f));
    private static readonly Material _plate = new("Range plate", new Color(0.92f, 0.9f, 0.84f));
    private static readonly Material _ring = new("Range ring", new Color(0.85f, 0.2f, 0.15f));
    private static readonly Material _crate = new("Range crate", new Color(0.3f, 0.38f, 0.22f));
    private static readonly Material _crateBand = new("Range crate band", new Color(0.9f, 0.75f, 0.25f));
    private static readonly Material _bench = new("Range bench", new Color(0.5f, 0.36f, 0.22f));

    public static void Build(Scene scene)
    {
        // The cursor starts free: nothing has claimed it for play yet (see InputFocus).
        _ = scene;
        Look();
        Grounds();
        var targets = new List<EnemyHealth>();
        for (var i = 0; i < TargetSpots.Length; i++)
        {
            targets.Add(Target(i, TargetSpots[i]));
        }
        var crate = AmmoCrate();
        var shooter = Shooter();
        Hud(targets, crate, shooter);
    }

    private static void Look()
    {
        var look = new GameObject("Scene look").AddComponent<SceneLook>();
        look.Settings.SkyColor = new Color(0.55f, 0.7f, 0.88f);
        look.Settings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        look.Settings.FogColor = new Color(0.66f, 0.74f, 0.84f);
        look.Settings.FogDensity = 0.008f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathf.Euler(42f, 160f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.15f;
    }

    private static void Grounds()
    {
        Block("Ground", new Vector3(0f, -0.5f, 12f), new Vector3(60f, 1f, 50f), _ground);
        Block("Lane", new Vector3(0f, 0.01f, 12f), new Vector3(18f, 0.02f, 30f), _lane);
        Block("Back Berm", new Vector3(0f, 2f, 30f), new Vector3(30f, 4f, 3f), _berm);
        Block("Left Berm", new Vector3(-12f, 1.2f, 14f), new Vector3(2f, 2.4f, 30f), _berm);
        Block("Right Berm", new Vector3(12f, 1.2f, 14f), new Vector3(2f, 2.4f, 30f), _berm);
        // The shooting bench is scenery under the sights: it takes no clicks.
        Block("Bench", new Vector3(0f, 0.9f, -0.6f), new Vector3(3.2f, 0.12f, 0.9f), _bench, solid: false);
        Block("Bench Leg L", new Vector3(-1.4f, 0.42f, -0.6f), new Vector3(0.12f, 0.84f, 0.8f), _bench, solid: false);
        Block("Bench Leg R", new Vector3(1.4f, 0.42f, -0.6f), new Vector3(0.12f, 0.84f, 0.8f), _bench, solid: false);
    }

    /// <summary>A steel plate on a post: the plate takes the clicks ("Enemy" tag), and the whole target idles and falls.</summary>
    private static EnemyHealth Target(int index, Vector3 at)
    {
        var root = new GameObject($"Target {index + 1}");
        root.Transform.Position = at;
        var post = ModelBuilder.Primitive("Post", PrimitiveMesh.Cube, _post, root.Transform);
        post.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        post.Transform.LocalScale = new Vector3(0.12f, 1.4f, 0.12f);
        // Each plate has its own paint, so a hit flashes only the plate that took it.
        var paint = _plate.Clone();
        var plate = ModelBuilder.Primitive("Plate", PrimitiveMesh.Cylinder, paint, root.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        plate.Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        plate.Transform.LocalScale = new Vector3(0.9f, 0.04f, 0.9f);
        var ring = ModelBuilder.Primitive("Bull", PrimitiveMesh.Cylinder, _ring, plate.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        ring.Transform.LocalScale = new Vector3(0.35f, 0.5f, 0.35f);
        var hitBox = root.AddComponent<BoxCollider>();
        hitBox.Center = new Vector3(0f, 1.3f, 0f);
        hitBox.Size = new Vector3(0.95f, 2.6f, 0.3f);
        root.Tag = Damager.EnemyTag;
        var anim = root.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Idle(rise: 0.02f, seconds: 2f + (index * 0.3f)));
        anim.AddClip(AnimationClip.Death(seconds: 0.6f, drop: 0.1f));
        var health = root.AddComponent<EnemyHealth>();
        health.Health = TargetHealth;
        var flash = root.AddComponent<HitFlash>();
        flash.paint = paint;
        return health;
    }

    /// <summary>The ammunition crate by the bench: clicking it opens the range again, every target standing.</summary>
    private static Reload AmmoCrate()
    {
        var crate = ModelBuilder.Primitive("Ammunition Crate", PrimitiveMesh.Cube, _crate);
        crate.Transform.Position = CrateSpot + new Vector3(0f, 0.2f, 0f);
        crate.Transform.LocalScale = new Vector3(0.7f, 0.4f, 0.4f);
        var band = ModelBuilder.Primitive("Band", PrimitiveMesh.Cube, _crateBand, crate.Transform);
        band.Transform.LocalScale = new Vector3(1.02f, 0.18f, 1.02f);
        crate.AddComponent<BoxCollider>();
        var reload = crate.AddComponent<Reload>();
        var use = crate.AddComponent<PointerUse>();
        use.onUse.AddListener(reload.ReloadLevel);
        return reload;
    }

    private static Damager Shooter()
    {
        var rig = new GameObject("Range Camera") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = EyePoint;
        rig.Transform.Rotation = Mathf.Euler(4f, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        rig.AddComponent<AudioListener>();
        var source = rig.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var damager = rig.AddComponent<Damager>();
        damager.Power = ClickPower;
        damager.Shot = SoundLibrary.Shared.PistolShot;
        rig.AddComponent<RangeControls>();
        return damager;
    }

    private static void Hud(List<EnemyHealth> targets, Reload crate, Damager shooter)
    {
        var canvas = Ui.CreateCanvas("Range HUD");
        var root = canvas.Transform;
        // Below the strip a banner advert takes at the top middle.
        var bar = Ui.CreateRect("Top", root, new Vector2(0.5f, 1f), new Vector2(760f, 96f), new Vector2(0f, -MissionHud.BannerClearance), new Vector2(0.5f, 1f));
        Ui.AddImage(bar, MenuUi.Panel, Sprite.RoundedRect(0.25f)).RaycastTarget = false;
        MenuUi.Label("Title", bar.Transform, 24f, 8f, 400f, 44f, "PRACTICE RANGE", 34, MenuUi.Ink);
        MenuUi.Label("Hint", bar.Transform, 24f, 54f, 720f, 30f, "Click a target to hit it  ·  click the ammo crate to reset  ·  nothing is paid here", 18, MenuUi.Muted);
        var count = MenuUi.Label("Down", bar.Transform, 440f, 8f, 296f, 44f, string.Empty, 28, MenuUi.Gold, TextAnchor.MiddleRight);
        var menu = Ui.CreateRect("Menu", root, new Vector2(0f, 1f), new Vector2(150f, 60f), new Vector2(20f, -20f), new Vector2(0f, 1f));
        var back = Ui.CreateButton(menu, "MENU", MenuUi.Slate.Top, MenuUi.Slate.Bottom, 24);
        back.OnClick.AddListener(RangeControls.BackToMenu);
        var reset = Ui.CreateRect("Reset", root, new Vector2(1f, 1f), new Vector2(150f, 60f), new Vector2(-20f, -20f), new Vector2(1f, 1f));
        var again = Ui.CreateButton(reset, "RESET", MenuUi.Green.Top, MenuUi.Green.Bottom, 24);
        again.OnClick.AddListener(crate.ReloadLevel);
        MenuUi.Label("Keys", root, 20f, 680f, 600f, 30f, "Esc: back to the menu", 16, MenuUi.Muted);
        var tally = canvas.GameObject.AddComponent<RangeTally>();
        tally.targets = targets.ToArray();
        tally.text = count;
        var report = Ui.CreateRect("Hit Report", root, new Vector2(0.5f, 1f), new Vector2(760f, 40f), new Vector2(0f, -MissionHud.BannerClearance - 104f), new Vector2(0.5f, 1f));
        var hits = report.GameObject.AddComponent<RangeHitReport>();
        hits.text = Ui.AddText(report, string.Empty, 28, MenuUi.Gold, TextAnchor.MiddleCenter);
        hits.text.RaycastTarget = false;
        hits.shooter = shooter;
    }

    private static void Block(string name, Vector3 centre, Vector3 size, Material material, bool solid = true)
    {
        var go = ModelBuilder.Primitive(name, PrimitiveMesh.Cube, material);
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        if (solid)
        {
            go.AddComponent<BoxCollider>();
        }
    }
}

/// <summary>Counts the range's fallen targets on the HUD.</summary>
public sealed class RangeTally : Component
{
    public EnemyHealth[] targets = Array.Empty<EnemyHealth>();
    public Text? text;
    private int _shown = -1;

    public int Down
    {
        get
        {
            var down = 0;
            foreach (var t in targets)
            {
                if (t.Health <= 0)
                {
                    down++;
                }
            }
            return down;
        }
    }

    protected override void Update()
    {
        var down = Down;
        if (down == _shown || text is null)
        {
            return;
        }
        _shown = down;
        text.Value = down == targets.Length
            ? "All " + targets.Length.ToString(CultureInfo.InvariantCulture) + " down!"
            : "Down " + down.ToString(CultureInfo.InvariantCulture) + " / " + targets.Length.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A plate's flash on a hit: it lights up and fades back to its paint.</summary>
public sealed class HitFlash : Component
{
    public const float Seconds = 0.35f;

    private static readonly Color _lit = new(1f, 0.85f, 0.2f);

    public Material? paint;
    private Color _rest;
    private float _left;

    /// <summary>Between 0 (at rest) and 1 (just hit).</summary>
    public float Strength => _left / Seconds;

    public void Flash()
    {
        if (paint is not null && _left <= 0f)
        {
            _rest = paint.Color;
        }
        _left = Seconds;
        Apply();
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (paint is not null)
        {
            paint.Color = Color.Lerp(_rest, _lit, Strength);
        }
    }
}

/// <summary>Says what each hit did, under the range's title: the damage and what is left, or that the target fell.</summary>
public sealed class RangeHitReport : Component
{
    public const float ShownSeconds = 1.2f;

    public Damager? shooter;
    public Text? text;
    private float _left;

    protected override void Start()
    {
        if (shooter is not null)
        {
            shooter.Hit += OnHit;
        }
    }

    protected override void OnDestroy()
    {
        if (shooter is not null)
        {
            shooter.Hit -= OnHit;
        }
    }

    private void OnHit(GameObject target)
    {
        target.GetComponent<HitFlash>()?.Flash();
        if (text is null || target.GetComponent<EnemyHealth>() is not { } health || shooter is null)
        {
            return;
        }
        var power = shooter.Power.ToString(CultureInfo.InvariantCulture);
        text.Value = health.Health <= 0
            ? $"{target.Name}: -{power}  ·  down!"
            : $"{target.Name}: -{power}  ·  {health.Health.ToString(CultureInfo.InvariantCulture)} left";
        text.Color = text.Color.WithAlpha(1f);
        _left = ShownSeconds;
    }

    protected override void Update()
    {
        if (text is null || _left <= 0f)
        {
            return;
        }
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        // Holds, then fades over its last third.
        text.Color = text.Color.WithAlpha(Mathf.Clamp01(_left / (ShownSeconds / 3f)));
        if (_left <= 0f)
        {
            text.Value = string.Empty;
        }
    }
}

/// <summary>The range's keys: Esc (the pause binding) goes back to the menu.</summary>
public sealed class RangeControls : Component
{
    public static void BackToMenu()
    {
        if (!World.Current.Scenes.RequestLoad(MainMenueScene.Name, LoadSceneMode.Single))
        {
            Log.Error("The main menu is not part of this build.");
        }
    }

    protected override void Update()
    {
        if (Input.Focus.GameHasKeys && Input.Actions.IsPressed(GameAction.Pause))
        {
            BackToMenu();
        }
    }
}
