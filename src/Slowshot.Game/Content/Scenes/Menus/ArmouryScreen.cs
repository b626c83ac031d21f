/*
 * Builds the armoury screen in code and wires its parts to one GunsSelectionController, which the
 * list, the details panel, the showroom and the video counters share. Build creates that
 * controller first, because the later steps fill its fields or attach buttons to its methods. The
 * showroom has to come before the video counters, since each counter is attached to a showroom
 * model. After building, control passes through button clicks and video events to the controller,
 * while MissionCaption polls the selected level each frame and rewrites its text when that
 * changes.
 */
using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>
/// The armoury: the gun list on the left, the chosen gun turning in a 3D showroom in the middle, and
/// its name, statistics, price and the buy or equip-and-play action on the right.
/// </summary>
internal static class ArmouryScreen
{
    /// <summary>
    /// Sets both the height of a gun row and the scroll sensitivity of the list, so changing it
    /// alters the two together.
    /// </summary>
    public const float RowHeight = 84f;

    /// <summary>Where the showroom stands, well away from anything else in the menu scene.</summary>
    public static readonly Vector3 ShowroomOrigin = new(0f, -200f, 0f);

    /// <summary>
    /// The order here is the order of the bars from top to bottom in the details panel, and an
    /// entry added here gets a bar without other changes.
    /// </summary>
    private static readonly (UpdateComponentType Type, string Label)[] _stats =
    {
        (UpdateComponentType.Damage, "DAMAGE"),
        (UpdateComponentType.Zoom, "ZOOM"),
        (UpdateComponentType.BulletsPerClip, "CLIP"),
        (UpdateComponentType.Stability, "STABILITY"),
    };

    public static void Build(MenueScreen_tz screen, GameRecords records, GameObject loading)
    {
        var t = MenuUi.Frame(screen.Transform);
        var controller = screen.GameObject.AddComponent<GunsSelectionController>();
        // The selection stats object given to the controller is the same one the stat bars and the
        // mission caption read, so they all follow one selection.
        controller.menueStats = records.Selection;
        controller.playerWallet = records.Wallet;
        controller.loadingScreen = loading;

        var header = MenuUi.Header(t, "ARMOURY", "Buy with diamonds, equip, and deploy");
        var list = BuildList(t, controller, records);
        var details = BuildDetails(t, controller, records.Selection);
        var models = BuildShowroom(screen, records, controller);
        // The models come from records.Guns in the same order as the list's rows, so an index
        // means the same gun in weaponsList and in gunUIcomponents. Filtering or sorting one of
        // them alone would break that match.
        controller.weaponsList = models;
        BuildWatchVideoCounters(t, controller, models);

        var arrows = Ui.CreateRectTopLeft("Arrows", t, 520f, 610f, 240f, 64f);
        var previous = MenuUi.ButtonAt("Previous", arrows.Transform, 0f, 0f, 64f, 64f, string.Empty, MenuUi.Slate);
        // The icon ignores raycasts so that a click on it reaches the button underneath.
        Ui.AddImage(Ui.CreateRect("Icon", previous.Transform, new Vector2(0.5f, 0.5f), new Vector2(24f, 24f)), MenuUi.Ink, MenuUi.LeftArrow()).RaycastTarget = false;
        previous.OnClick.AddListener(() => controller.ChangeWeapon(false));
        var next = MenuUi.ButtonAt("Next", arrows.Transform, 176f, 0f, 64f, 64f, string.Empty, MenuUi.Slate);
        Ui.AddImage(Ui.CreateRect("Icon", next.Transform, new Vector2(0.5f, 0.5f), new Vector2(24f, 24f)), MenuUi.Ink, Sprite.Arrow()).RaycastTarget = false;
        next.OnClick.AddListener(() => controller.ChangeWeapon(true));
        // Fills the gap between the two arrows exactly: the left one ends at 64 and the right one
        // starts at 176, leaving 112.
        MenuUi.Label("Drag Hint", arrows.Transform, 64f, 0f, 112f, 64f, "drag to turn", 16, MenuUi.Muted, TextAnchor.MiddleCenter);

        // The list and the details panel get opposite x offsets, so they move in mirrored
        // directions, while the header goes the same way as the list.
        MenuUi.Slides(screen, new Vector2(-50f, 0f), header);
        MenuUi.Slides(screen, new Vector2(-80f, 0f), list);
        MenuUi.Slides(screen, new Vector2(80f, 0f), details);
    }

    /// <summary>
    /// Makes one row per gun record and hands the scroll view, its content and the finished rows to
    /// the controller. The returned panel is what Build needs for the slide.
    /// </summary>
    private static RectTransform BuildList(Transform t, GunsSelectionController controller, GameRecords records)
    {
        var panel = MenuUi.PanelAt("Gun List", t, 24f, 104f, 360f, 596f);
        // Inset by 8 at the sides and 10 at top and bottom, which leaves 344 by 576 of the 360 by
        // 596 panel. The rows use the same width of 344, so the two have to change together.
        var scrollRect = Ui.CreateRectTopLeft("Scroll", panel.Transform, 8f, 10f, 344f, 576f);
        var scroll = Ui.CreateVerticalScrollView(scrollRect, spacing: 0f);
        scroll.ScrollSensitivity = RowHeight;
        controller.scrollRect = scroll;
        controller.contentPanel = scroll.Content;
        // Both backgrounds are built once and shared by all the rows, which is why they are made
        // before the loop.
        var owned = Row("Owned", new Color(0.16f, 0.3f, 0.52f), new Color(0.4f, 0.7f, 1f), locked: false);
        var locked = Row("Locked", new Color(0.13f, 0.14f, 0.18f), new Color(0.3f, 0.32f, 0.38f), locked: true);
        var buttons = new List<GunComponentUI>();
        foreach (var gun in records.Guns)
        {
            var row = Ui.CreateRect("Gun", scroll.Content!.Transform, new Vector2(0f, 1f), new Vector2(344f, RowHeight), default, new Vector2(0.5f, 0.5f));
            // A row starts with the locked look; its component holds both sprites, so the look can
            // be changed later.
            Ui.AddImage(row, Color.White, locked);
            var button = row.GameObject.AddComponent<Button>();
            MenuUi.AddClick(button);
            var nameText = MenuUi.Label("Name", row.Transform, 26f, 6f, 250f, 44f, string.Empty, 30, MenuUi.Ink);
            MenuUi.Label("Kind", row.Transform, 28f, 48f, 250f, 28f, KindText(gun), 20, MenuUi.Muted);
            var ui = row.GameObject.AddComponent<GunComponentUI>();
            ui.gunFile = gun;
            ui.gunNameTxt = nameText;
            ui.lockedImage = locked;
            ui.unlockedImage = owned;
            ui.defaultScale = 0.7f;
            ui.selectionColor = MenuUi.Orange;
            ui.deselectionColor = MenuUi.Slate;
            // Applies the resting scale at once, so the row's size agrees with the component's
            // defaultScale before any selection has happened.
            row.Scale = new Vector2(ui.defaultScale, ui.defaultScale);
            // Called after gunFile and gunNameTxt are set, since the name label was created empty
            // and the gun is known to the component through those fields.
            ui.NameAfterGun();
            buttons.Add(ui);
        }
        controller.gunUIcomponents = buttons.ToArray();
        return panel;
    }

    /// <summary>
    /// Fills the controller's name, stat bar, price and button fields, and attaches the two buttons
    /// to its purchase and equip methods.
    /// </summary>
    private static RectTransform BuildDetails(Transform t, GunsSelectionController controller, MenueSelectionStats stats)
    {
        var panel = MenuUi.PanelAt("Gun Details", t, 884f, 104f, 372f, 596f);
        var p = panel.Transform;
        controller.weaponNameTxt = MenuUi.Label("Gun Name", p, 24f, 16f, 330f, 56f, string.Empty, 40, MenuUi.Ink);
        var bars = new List<GunUpdateComponentUI>();
        for (var i = 0; i < _stats.Length; i++)
        {
            // The tops fall at 92, 166, 240 and 314. A bar is 66 high, which leaves gaps of 8, and
            // the last one ends at 380, above the price row at 398. A fifth bar would run into the
            // price.
            bars.Add(StatBar(p, 24f, 92f + (i * 74f), _stats[i].Type, _stats[i].Label, stats));
        }
        controller.updateableComponents = bars.ToArray();

        var priceRow = Ui.CreateRectTopLeft("Price", p, 24f, 398f, 324f, 52f);
        var icon = Ui.CreateRectTopLeft("Diamond", priceRow.Transform, 0f, 4f, 44f, 44f);
        Ui.AddImage(icon, Color.White, MenuUi.Diamond()).RaycastTarget = false;
        controller.weaponPrice = MenuUi.Label("Amount", priceRow.Transform, 54f, 0f, 270f, 52f, "0", 34, MenuUi.Cyan);

        controller.buyWeaponButton = MenuUi.ButtonAt("Buy", p, 24f, 462f, 324f, 72f, "BUY", MenuUi.Blue, 30);
        controller.buyWeaponButton.OnClick.AddListener(controller.BuyWeapon);
        // Equip takes the same rectangle as Buy, so the two cover each other completely whenever
        // both are active.
        controller.equipButton = MenuUi.ButtonAt("Equip", p, 24f, 462f, 324f, 72f, "EQUIP & PLAY", MenuUi.Green, 30);
        controller.equipButton.OnClick.AddListener(controller.EquipWeapon);
        var mission = MenuUi.Label("Mission", p, 24f, 540f, 324f, 40f, string.Empty, 18, MenuUi.Muted, TextAnchor.MiddleCenter);
        panel.GameObject.AddComponent<MissionCaption>().Bind(stats, mission);
        return panel;
    }

    /// <summary>
    /// Builds one statistic: a caption, a value and a step text above a track holding two overlaid
    /// bars. The texts start empty and the bars at full width; GunUpdateComponentUI is given
    /// references to them, together with the stats to read and the statistic it stands for.
    /// </summary>
    private static GunUpdateComponentUI StatBar(Transform parent, float x, float y, UpdateComponentType type, string label, MenueSelectionStats stats)
    {
        var row = Ui.CreateRectTopLeft(label, parent, x, y, 324f, 66f);
        MenuUi.Label("Label", row.Transform, 0f, 0f, 160f, 28f, label, 18, MenuUi.Muted);
        var value = MenuUi.Label("Value", row.Transform, 120f, 0f, 150f, 28f, string.Empty, 18, MenuUi.Ink, TextAnchor.MiddleRight);
        var step = MenuUi.Label("Step", row.Transform, 276f, 0f, 48f, 28f, string.Empty, 18, MenuUi.Muted, TextAnchor.MiddleRight);
        var track = Ui.CreateRectTopLeft("Track", row.Transform, 0f, 36f, 324f, 16f);
        Ui.AddImage(track, new Color(0.03f, 0.04f, 0.08f), Sprite.RoundedRect(1f));
        // Both bars are anchored at the left middle of the track, so they share a starting edge.
        // This translucent one is created before the current bar and belongs beneath it, to show
        // as the part that reaches further.
        var next = Ui.CreateRect("Next", track.Transform, new Vector2(0f, 0.5f), new Vector2(324f, 16f), Vector2.Zero, new Vector2(0f, 0.5f));
        Ui.AddImage(next, new Color(0.35f, 0.95f, 0.45f, 0.35f), Sprite.RoundedRect(1f));
        var current = Ui.CreateRect("Current", track.Transform, new Vector2(0f, 0.5f), new Vector2(324f, 16f), Vector2.Zero, new Vector2(0f, 0.5f));
        Ui.AddImage(current, Color.White, Sprite.RoundedRect(1f));
        var gradient = current.GameObject.AddComponent<UiGradient>();
        gradient.Direction = GradientDirection.Horizontal;
        gradient.From = new Color(1f, 0.55f, 0.15f);
        gradient.To = new Color(1f, 0.85f, 0.3f);
        var bar = row.GameObject.AddComponent<GunUpdateComponentUI>();
        bar.menueStats = stats;
        bar.gunComponenType = type;
        bar.currentCapacitybar = current;
        bar.currentMaxCapacityBar = next;
        bar.currentValue = value;
        bar.availableUpdate = step;
        return bar;
    }

    /// <summary>
    /// Builds a small 3D set under one root object, with its own lights and camera, and one model
    /// per gun on a common stand. Keeping everything under that root lets a single SetActive call
    /// hide it all.
    /// </summary>
    private static GunComponent3D_tz[] BuildShowroom(MenueScreen_tz screen, GameRecords records, GunsSelectionController controller)
    {
        _ = controller;
        var showroom = new GameObject("Armoury Showroom");
        showroom.Transform.Position = ShowroomOrigin;
        // The stand is the parent of all the gun models and also the transform the orbit component
        // receives, so the guns share one centre, one unit above the showroom's floor.
        var pivot = new GameObject("Gun Stand", showroom.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        var floor = ModelBuilder.Primitive("Floor", PrimitiveMesh.Plane, new Material("Showroom Floor", new Color(0.1f, 0.12f, 0.16f)), showroom.Transform);
        floor.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        var plinth = ModelBuilder.Primitive("Plinth", PrimitiveMesh.Cylinder, new Material("Plinth", new Color(0.2f, 0.24f, 0.32f)), showroom.Transform);
        plinth.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        plinth.Transform.LocalScale = new Vector3(1.3f, 0.1f, 1.3f);
        var rim = ModelBuilder.Primitive("Plinth Rim", PrimitiveMesh.Cylinder, new Material("Plinth Rim", new Color(0.16f, 0.4f, 0.62f)), showroom.Transform);
        // The rim sits at y 0.2, level with the top of the plinth, and is slightly wider (1.34
        // against 1.3) so that it shows as a ring around the edge.
        rim.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        rim.Transform.LocalScale = new Vector3(1.34f, 0.012f, 1.34f);

        var key = new GameObject("Key Light", showroom.Transform);
        key.Transform.EulerAngles = new Vector3(40f, 30f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.Type = LightType.Directional;
        keyLight.Intensity = 1f;
        var rimLight = new GameObject("Rim Light", showroom.Transform);
        rimLight.Transform.LocalPosition = new Vector3(1.5f, 2.2f, 1.5f);
        var point = rimLight.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(0.4f, 0.7f, 1f);
        point.Range = 6f;
        point.Intensity = 1.6f;

        var cameraObject = new GameObject("Showroom Camera", showroom.Transform) { Tag = Camera.MainCameraTag };
        // Stands off along negative x at the height of the guns, which lie along z, so they are
        // viewed from the side.
        cameraObject.Transform.LocalPosition = new Vector3(-3.9f, 1.45f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.NearClipPlane = 0.05f;
        // The far plane at 30 is much nearer than the 200 units that separate the showroom from
        // the scene's origin, so objects around the origin are out of this camera's range.
        camera.FarClipPlane = 30f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.07f, 0.12f);
        var orbit = cameraObject.AddComponent<RotateCamers>();
        orbit.VehicleModels = pivot.Transform;
        orbit.weaponCamera = camera;

        var models = new List<GunComponent3D_tz>();
        foreach (var gun in records.Guns)
        {
            var model = GunModels.Build(gun, pivot.Transform);
            var entry = model.AddComponent<GunComponent3D_tz>();
            entry.gunFile = gun;
            entry.NameAfterGun();
            // All the models occupy the same spot on the stand, so each starts hidden; otherwise
            // they would be drawn through one another.
            model.SetActive(false);
            models.Add(entry);
        }

        // The showroom is not a child of the screen, so hiding the screen would not hide it. This
        // component is given the root to tie the two together.
        var link = screen.GameObject.AddComponent<ShowWithScreen>();
        link.objects = new[] { showroom };
        // Hidden last, once the set is complete. The main camera and the lights inside it go
        // inactive with it.
        showroom.SetActive(false);
        return models.ToArray();
    }

    /// <summary>
    /// The watch-videos route: every gun whose record asks for videos gets a counter under the
    /// showroom, shown while that gun is on show and not owned. Each video watched to the end counts
    /// one; the last one gives the gun through the armoury's free purchase.
    /// </summary>
    private static void BuildWatchVideoCounters(Transform t, GunsSelectionController controller, GunComponent3D_tz[] models)
    {
        var area = Ui.CreateRectTopLeft("Watch Videos", t, 400f, 528f, 470f, 72f);
        foreach (var model in models)
        {
            // Skips a model with no gun record as well as one whose record asks for zero videos;
            // past this point gun is not null.
            if (model.gunFile is not { watchVideos: > 0 } gun)
            {
                continue;
            }
            // Every counter is placed at the same spot in the area, so they rely on being shown
            // one at a time.
            var panel = MenuUi.PanelAt("Counter", area.Transform, 0f, 0f, 470f, 72f, MenuUi.PanelLight);
            var watch = MenuUi.ButtonAt("Watch", panel.Transform, 8f, 8f, 250f, 56f, "WATCH VIDEO", MenuUi.Orange, 22);
            MenuUi.Label("Caption", panel.Transform, 268f, 6f, 196f, 28f, "or earn it free", 16, MenuUi.Muted);
            var watched = MenuUi.Label("Watched", panel.Transform, 268f, 30f, 60f, 38f, "0", 30, MenuUi.Gold, TextAnchor.MiddleRight);
            var needed = MenuUi.Label("Needed", panel.Transform, 330f, 30f, 130f, 38f, string.Empty, 30, MenuUi.Muted);
            // Built hidden so the counter wakes with its fields set; the armoury shows it for its gun.
            panel.GameObject.SetActive(false);
            var counter = panel.GameObject.AddComponent<GetFreeGun>();
            counter.customGunDetail = gun;
            counter.adsCountTxt = needed;
            counter.currentWatchedAdsCountTxt = watched;
            counter.onCountComplete.AddListener(controller.BuyWeaponFree);
            // The chain runs from the button's click to WatchVideo, then from a completed video to
            // the counter, and from a full count to the controller's free purchase. A video that
            // is not completed goes to the notice board and leaves the counter out.
            var video = watch.GameObject.AddComponent<RewardedVideoButton>();
            video.button = watch;
            watch.OnClick.AddListener(video.WatchVideo);
            video.onVideoCompleted.AddListener(counter.VideoWatched);
            // The lambda asks for the text when the event fires, so the notice can reflect what
            // happened in that attempt.
            video.onVideoNotCompleted.AddListener(() => NoticeBoard.Post(video.NotCountedText(), NoticeBoard.Refused));
            // The model carries its own counter panel, which links the panel to the gun on show. A
            // gun skipped above keeps this field unset.
            model.freeRewardButton = panel.GameObject;
            model.NameAfterGun();
        }
    }

    /// <summary>
    /// The weapon type decides first, so the name matters just for guns that are neither sniper nor
    /// explosive. Any such gun other than the M1911 is captioned as an assault rifle, including one
    /// newly added.
    /// </summary>
    private static string KindText(CustomGunsDetail gun) => gun.weaponType switch
    {
        WeaponType.Sniper => "Sniper rifle",
        WeaponType.Explosive => "Explosive",
        _ => gun.weaponName == WeaponName.M1911 ? "Pistol" : "Assault rifle",
    };

    /// <summary>
    /// Draws a row background in fractions of the row's size. The band lies behind and the face
    /// covers all but a thin border of it: 0.03 at top and bottom, 0.005 at the sides. The order of
    /// the shapes therefore matters.
    /// </summary>
    private static Sprite Row(string name, Color face, Color band, bool locked)
    {
        var shapes = new List<SpriteShape>
        {
            new(ShapeKind.RoundedRectangle, new UiRect(0.02f, 0.06f, 0.96f, 0.88f), band) { Roundness = 0.3f },
            new(ShapeKind.RoundedRectangle, new UiRect(0.025f, 0.09f, 0.95f, 0.82f), face) { Roundness = 0.28f },
        };
        if (locked)
        {
            foreach (var s in MenuUi.Lock().Shapes)
            {
                // Maps the lock from its own unit square into the box from x 0.82 to 0.93 and y
                // 0.25 to 0.75. A shape at X 0.5 with width 0.2 lands at 0.875 with width 0.022.
                // On a row of 344 by 84 the box is about 38 by 42, so the lock keeps nearly its
                // proportions. The with expression copies each shape and leaves the source lock
                // unchanged.
                shapes.Add(s with { Area = new UiRect(0.82f + (s.Area.X * 0.11f), 0.25f + (s.Area.Y * 0.5f), s.Area.Width * 0.11f, s.Area.Height * 0.5f) });
            }
        }
        return new Sprite("Gun Row " + name, shapes.ToArray());
    }
}

/// <summary>Tells the armoury which mission the equip button will start.</summary>
internal sealed class MissionCaption : Component
{
    private MenueSelectionStats? _stats;
    private Text? _text;
    private LevelDataFile? _shown;
    /// <summary>
    /// Needed because _shown starts as null, which is also the value for no chosen level. Without
    /// this flag the first comparison would match and the prompt to choose a mission would not be
    /// written.
    /// </summary>
    private bool _shownOnce;

    /// <summary>
    /// Has to be called before the first Update. The level is marked as shown even when there is no
    /// text to write to, so a text bound later would stay blank until the level changed.
    /// </summary>
    public void Bind(MenueSelectionStats stats, Text text)
    {
        _stats = stats;
        _text = text;
    }

    // The level can change in the same click that opens the screen, so the caption follows it.
    protected override void Update()
    {
        // Missing stats count as no level, which leads to the same prompt as an unchosen mission.
        var level = _stats?.selectedLevel;
        if (_shownOnce && level == _shown)
        {
            return;
        }
        _shownOnce = true;
        _shown = level;
        if (_text is null)
        {
            return;
        }
        _text.Value = level is null
            ? "Choose a mission first"
            : $"Mission: {ModeText(level)} {level.levelNo.ToString(CultureInfo.InvariantCulture)}  ·  {PlaceNames.Of(level.environment)}";
    }

    /// <summary>
    /// Gives short captions to four modes and leaves the rest to the general enum text, so a new
    /// mode still gets a caption.
    /// </summary>
    private static string ModeText(LevelDataFile level) => level.modeType switch
    {
        Enums.ModesTypes.CampaignZombie => "Zombies",
        Enums.ModesTypes.SniperMode => "Sniper",
        Enums.ModesTypes.CoverShooterMode => "Cover",
        Enums.ModesTypes.Multiplayer => "Team match",
        _ => EnumText.Of(level.modeType),
    };
}
