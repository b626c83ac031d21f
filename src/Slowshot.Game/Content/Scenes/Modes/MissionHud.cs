/*
 * Assembles the play HUD from code and returns the pieces that a mission needs to reach later.
 * Build creates the canvas, a stretched root and the HUD controller; each private method then
 * draws one piece under that root and hands back its main component. The HUD controller has to
 * exist before the crosshair is built, because CrossHair stores the reload ring in it. Widgets get
 * their first look here, and their controllers are given references to the images and texts they
 * work on.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// Builds the in-play HUD on the 1280×720 reference canvas, which scales with the window: the health
/// bar (top left), the enemies-left counter (top centre), the pause button (top right), the crosshair
/// with its hit marker, reload ring and kill notices (centre), and the medkit button and auto-aim
/// toggle (bottom right, above the ammunition). The three buttons show only with the touch controls on.
/// </summary>
public static class MissionHud
{
    public const int SortOrder = 5;

    /// <summary>Canvas units kept free at the top middle for a banner advert (its 60 and a margin).</summary>
    public const float BannerClearance = 70f;

    /// <summary>
    /// Shared backing colour of the health frame, the enemies counter, the medkit button and the
    /// auto-aim toggle.
    /// </summary>
    private static readonly Color _panel = new(0.06f, 0.08f, 0.12f, 0.7f);
    private static readonly Color _accent = new(1f, 0.78f, 0.25f);
    /// <summary>
    /// Used both to draw the ticks and dot and as the controller's default colour, so the crosshair
    /// starts in the colour it is told to treat as normal.
    /// </summary>
    private static readonly Color _crosshair = new(1f, 1f, 1f, 0.95f);

    /// <summary>The built pieces the mission binds.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The members are required, so leaving one out of Build's initialiser does not compile.
        /// Even the nullable counter has to be set, to null if need be.
        /// </summary>
        public required Canvas Canvas { get; init; }
        public required GamePlayUIController Hud { get; init; }
        public required CrossHairController CrossHair { get; init; }
        public required KillEffectController KillNotices { get; init; }
        public required MedicationController Medication { get; init; }
        public required AutoShootController AutoShoot { get; init; }

        /// <summary>The enemies-left counter; none on a HUD built without it.</summary>
        public required Text? EnemiesLeft { get; init; }
        public required Button PauseButton { get; init; }
    }

    /// <summary>Builds the HUD; <paramref name="enemiesCounter"/> false leaves the top centre to a mode's own counters.</summary>
    public static Parts Build(FirstPersonPlayer player, float medkitHealthGain, bool enemiesCounter = true)
    {
        var canvas = Ui.CreateCanvas("Gameplay HUD", SortOrder);
        var hudObject = canvas.GameObject;
        var root = Ui.CreateRect("Main HUD", canvas.Transform, Vector2.Zero, Vector2.Zero);
        root.Stretch();
        // Every widget hangs below this root, so the one group covers the whole HUD. The
        // controller sits on the canvas object above it, outside the group it is given.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var hud = hudObject.AddComponent<GamePlayUIController>();
        hud.mainGameplyHud = group;

        hud.healthBarImage = HealthBar(root);
        var enemiesLeft = enemiesCounter ? EnemiesCounter(root) : null;
        // The counter text's parent is its frame, so the group added there covers backing, caption
        // and number together. Putting another rectangle between frame and number would move the
        // group to the wrong object. Without a counter the pattern fails and no HiddenUnderPanels
        // is added.
        if (enemiesLeft?.Transform.Parent?.GameObject is { } counterFrame)
        {
            var covered = root.GameObject.AddComponent<HiddenUnderPanels>();
            covered.hud = hud;
            covered.counters = new[] { counterFrame.AddComponent<CanvasGroup>() };
        }
        var pause = PauseButton(root);
        var crossHair = CrossHair(root, hud);
        var notices = KillNotices(root);
        GunName(root, player);
        var medication = MedkitButton(root, player, medkitHealthGain);
        var autoShoot = AutoAimToggle(root);
        // Each group goes on the button's own object, which works because the medication and
        // auto-shoot controllers are added to the same object as their Button. The key hints are
        // children of the buttons, so they come under these groups too.
        hud.touchButtons = new[]
        {
            pause.GameObject.AddComponent<CanvasGroup>(),
            medication.GameObject.AddComponent<CanvasGroup>(),
            autoShoot.GameObject.AddComponent<CanvasGroup>(),
        };

        return new Parts
        {
            Canvas = canvas,
            Hud = hud,
            CrossHair = crossHair,
            KillNotices = notices,
            Medication = medication,
            AutoShoot = autoShoot,
            EnemiesLeft = enemiesLeft,
            PauseButton = pause,
        };
    }

    /// <summary>
    /// Returns only the moving part, which Build gives to the HUD controller. The fill stretches
    /// over the 280-unit back and is cut from the right as its amount drops: at 0.5 the left 140
    /// units remain. Raycasts are off throughout, so the bar does not take clicks.
    /// </summary>
    private static Image HealthBar(RectTransform root)
    {
        var frame = Ui.CreateRectTopLeft("Health", root.Transform, 24f, 20f, 340f, 44f);
        Ui.AddImage(frame, _panel, Sprite.RoundedRect(0.5f)).RaycastTarget = false;
        var icon = Ui.CreateRectTopLeft("Health Icon", frame.Transform, 8f, 6f, 32f, 32f);
        Ui.AddImage(icon, new Color(0.95f, 0.3f, 0.3f), Sprite.Plus()).RaycastTarget = false;
        var back = Ui.CreateRectTopLeft("Health Back", frame.Transform, 48f, 12f, 280f, 20f);
        Ui.AddImage(back, new Color(0.2f, 0.05f, 0.05f, 0.9f), Sprite.RoundedRect(1f)).RaycastTarget = false;
        var fillRect = Ui.CreateRect("Health Fill", back.Transform, Vector2.Zero, Vector2.Zero);
        fillRect.Stretch();
        var fill = Ui.AddImage(fillRect, new Color(0.35f, 0.9f, 0.4f), Sprite.RoundedRect(1f));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = Image.OriginLeft;
        return fill;
    }

    /// <summary>
    /// Returns the number's text, whose direct parent must stay the frame, since Build finds the
    /// frame through it. The frame is pinned by its top edge, so it covers 70 to 140 units below
    /// the top of the canvas.
    /// </summary>
    private static Text EnemiesCounter(RectTransform root)
    {
        // Below the strip the banner advert takes at the top middle.
        var frame = Ui.CreateRect("Enemies Left", root.Transform, new Vector2(0.5f, 1f), new Vector2(200f, 70f), new Vector2(0f, -BannerClearance), new Vector2(0.5f, 1f));
        Ui.AddImage(frame, _panel, Sprite.RoundedRect(0.3f)).RaycastTarget = false;
        var caption = Ui.CreateRect("Caption", frame.Transform, new Vector2(0.5f, 1f), new Vector2(200f, 24f), new Vector2(0f, -4f));
        Ui.AddText(caption, "ENEMIES LEFT", 16, new Color(0.8f, 0.85f, 0.95f), TextAnchor.MiddleCenter);
        var count = Ui.CreateRect("Count", frame.Transform, new Vector2(0.5f, 0f), new Vector2(200f, 42f), new Vector2(0f, 4f));
        return Ui.AddText(count, "0", 34, _accent, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// No click listener is added here; the button is passed out through Parts for that.
    /// </summary>
    private static Button PauseButton(RectTransform root)
    {
        var rect = Ui.CreateRect("Pause Button", root.Transform, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-20f, -20f));
        var button = Ui.CreateButton(rect, "II", new Color(0.3f, 0.36f, 0.48f), new Color(0.14f, 0.17f, 0.25f), 28);
        KeyHint(rect, "Esc");
        return button;
    }

    /// <summary>
    /// The tick rectangle, hit marker and reload ring are siblings under the root, so resizing the
    /// spread leaves the other two as they are. The ring is not returned but written into the HUD
    /// controller passed in.
    /// </summary>
    private static CrossHairController CrossHair(RectTransform root, GamePlayUIController hud)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var images = new List<Image>();
        var spread = Ui.CreateRect("Cross Hair", root.Transform, centre, new Vector2(40f, 40f));
        // Four ticks pinned to the edges, so growing the rectangle spreads them apart.
        images.Add(Tick(spread, "Tick Top", new Vector2(0.5f, 1f), new Vector2(3f, 12f)));
        images.Add(Tick(spread, "Tick Bottom", new Vector2(0.5f, 0f), new Vector2(3f, 12f)));
        images.Add(Tick(spread, "Tick Left", new Vector2(0f, 0.5f), new Vector2(12f, 3f)));
        images.Add(Tick(spread, "Tick Right", new Vector2(1f, 0.5f), new Vector2(12f, 3f)));
        // Anchored to the middle, so the dot stays put while the ticks move: growing the spread
        // from 40 to 60 units shifts each tick 10 outwards.
        var dot = Ui.CreateRect("Centre Dot", spread.Transform, centre, new Vector2(5f, 5f));
        var dotImage = Ui.AddImage(dot, _crosshair, Sprite.Circle());
        dotImage.RaycastTarget = false;
        images.Add(dotImage);

        var marker = Ui.CreateRect("Hit Marker", root.Transform, centre, new Vector2(30f, 30f));
        // Hidden by alpha, not switched off, so the object stays active and can be shown by
        // raising the alpha. Blocking is off so that the unseen marker does not catch clicks.
        var markerGroup = marker.GameObject.AddComponent<CanvasGroup>();
        markerGroup.Alpha = 0f;
        markerGroup.BlocksRaycasts = false;
        Ui.AddImage(marker, new Color(1f, 0.95f, 0.85f), Sprite.Cross(0.09f)).RaycastTarget = false;

        var ring = Ui.CreateRect("Reload Ring", root.Transform, centre, new Vector2(70f, 70f));
        var reload = Ui.AddImage(ring, _accent.WithAlpha(0.85f), Sprite.Ring(0.12f));
        reload.RaycastTarget = false;
        reload.Type = ImageType.Filled;
        reload.FillMethod = FillMethod.Radial360;
        reload.FillOrigin = Image.Radial360Top;
        // Off until a reload needs it. The HUD controller gets a direct reference to the image, so
        // it can reach the ring while it is inactive.
        ring.GameObject.SetActive(false);
        hud.reloadPng = reload;

        var controller = root.GameObject.AddComponent<CrossHairController>();
        controller.exapandableRoot = spread;
        controller.hitMarker = marker;
        controller.centredDot = dot;
        // Two different sets: the rectangles here are the spread and the dot, while the image list
        // below holds all five drawn parts, the four ticks and the dot.
        controller.crossHairComponent = new[] { spread, dot };
        controller.crossHairImgComponents = images.ToArray();
        controller.defaultColor = _crosshair;
        // Read from the palette once, when the HUD is built.
        controller.fleshColor = ColourPalette.Current.EnemyUnderCrosshair;
        controller.centreReticleScale = 0.6f;
        controller.animationSpeed = 12f;
        controller.reticleScale = 24f;
        controller.hitMarketAlphsSlowDown = 3f;
        return controller;
    }

    /// <summary>
    /// The anchor picks the edge the tick follows. Callers give the long side, 12 of 12 by 3, in
    /// the direction of the centre. Raycasts are off, as a crosshair must not block what lies under
    /// it.
    /// </summary>
    private static Image Tick(RectTransform parent, string name, Vector2 anchor, Vector2 size)
    {
        var rect = Ui.CreateRect(name, parent.Transform, anchor, size);
        var image = Ui.AddImage(rect, _crosshair);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes the notices ahead of time and reuses them, so no objects are built during play. All
    /// three sit on the same spot, in the middle of the column.
    /// </summary>
    private static KillEffectController KillNotices(RectTransform root)
    {
        // On the 720-unit-high reference canvas the column's middle is 360 - 100 = 260 below the
        // top. After the 30-unit rise a notice's upper edge is at 230 - 22 = 208, clear of the
        // enemies counter, which ends at 140.
        var column = Ui.CreateRect("Kill Notices", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(280f, 44f), new Vector2(0f, 100f));
        var notices = new KillEffect[3];
        for (var i = 0; i < notices.Length; i++)
        {
            var rect = Ui.CreateRect($"Kill Notice {i}", column.Transform, new Vector2(0.5f, 0.5f), new Vector2(280f, 44f));
            var group = rect.GameObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            // The backing takes the palette's present colour, and the tint added below ties the
            // same image to the palette role it came from.
            var backing = Ui.AddImage(rect, ColourPalette.Current.KillNotice, Sprite.RoundedRect(0.5f));
            backing.RaycastTarget = false;
            PaletteTint.Add(backing, PaletteRole.KillNotice);
            var skull = Ui.CreateRectTopLeft("Mark", rect.Transform, 12f, 8f, 28f, 28f);
            Ui.AddImage(skull, Color.White, Sprite.Cross(0.22f)).RaycastTarget = false;
            var label = Ui.CreateRectTopLeft("Label", rect.Transform, 48f, 0f, 220f, 44f);
            Ui.AddText(label, "ENEMY DOWN", 24, Color.White, TextAnchor.MiddleLeft);
            var notice = rect.GameObject.AddComponent<KillEffect>();
            notice.staytime = 1f;
            notice.fadeSpeed = 0.6f;
            // A short rise as it fades, stopping short of the counters' caption at the top.
            notice.displacementPosition = new Vector3(0f, 30f, 0f);
            // Switched off until a kill calls for it. The notice's timings and displacement are
            // set above, so they are in place before it is woken on the next line.
            rect.GameObject.SetActive(false);
            // Set up now, while the level loads, rather than at the first kill.
            rect.GameObject.World.AwakenInactive(rect.GameObject);
            notices[i] = notice;
        }
        // Each notice slides once as it fades: the tweens they need are made here too.
        Tweener.For(root.GameObject.World).Reserve(notices.Length);
        var controller = root.GameObject.AddComponent<KillEffectController>();
        // Both lists are the same array, so body and head kills draw on the same three notices and
        // look alike. Separate looks would need a second set, and a larger tween reserve above.
        controller.killEffectsBody = notices;
        controller.killEffectsHead = notices;
        return controller;
    }

    /// <summary>The drawn gun's name, on the ammunition's row just left of the count.</summary>
    private static void GunName(RectTransform root, FirstPersonPlayer player)
    {
        // Pinned by its bottom right corner, 256 units in from the canvas edge. With the text
        // aligned right, a name of any length ends next to the ammunition count and grows to the
        // left.
        var rect = Ui.CreateRect("Gun Name", root.Transform, new Vector2(1f, 0f), new Vector2(300f, 60f), new Vector2(-256f, 30f), new Vector2(1f, 0f));
        var name = rect.GameObject.AddComponent<DrawnGunName>();
        name.player = player;
        // Starts empty; DrawnGunName holds both the player and this text, so nothing has to be
        // returned to Build.
        name.text = Ui.AddText(rect, string.Empty, 22, new Color(0.85f, 0.88f, 0.95f, 0.9f), TextAnchor.MiddleRight);
    }

    /// <summary>
    /// The controller goes on the same object as the Button and receives the player, the shade, the
    /// count and the background.
    /// </summary>
    private static MedicationController MedkitButton(RectTransform root, FirstPersonPlayer player, float healthGain)
    {
        var rect = Ui.CreateRect("Medkit Button", root.Transform, new Vector2(1f, 0f), new Vector2(96f, 96f), new Vector2(-36f, 110f));
        // Unlike the decorations, this image keeps its raycast setting, so it gives the button its
        // clickable area; the icon and the shade above it let clicks through.
        var background = Ui.AddImage(rect, _panel, Sprite.RoundedRect(0.3f));
        rect.GameObject.AddComponent<Button>();
        var icon = Ui.CreateRect("Icon", rect.Transform, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(0f, 6f));
        Ui.AddImage(icon, Color.White, Sprite.Medkit()).RaycastTarget = false;
        var fillerRect = Ui.CreateRect("Lock Filler", rect.Transform, Vector2.Zero, Vector2.Zero);
        fillerRect.Stretch();
        // A dark, partly clear layer over the whole button, drawn as a wedge that turns from the
        // top. It begins at zero and switched off, so a new button looks unlocked.
        var filler = Ui.AddImage(fillerRect, new Color(0f, 0f, 0f, 0.6f), Sprite.RoundedRect(0.3f));
        filler.RaycastTarget = false;
        filler.Type = ImageType.Filled;
        filler.FillMethod = FillMethod.Radial360;
        filler.FillOrigin = Image.Radial360Top;
        filler.FillAmount = 0f;
        fillerRect.GameObject.SetActive(false);
        var countRect = Ui.CreateRect("Count", rect.Transform, new Vector2(1f, 0f), new Vector2(40f, 30f), new Vector2(-6f, 4f));
        var count = Ui.AddText(countRect, "0", 24, _accent, TextAnchor.MiddleRight);
        KeyHint(rect, "H");

        var medication = rect.GameObject.AddComponent<MedicationController>();
        medication.fpsPlayer = player;
        medication.fillerImage = filler;
        medication.totalMedics = count;
        medication.healthGain = healthGain;
        medication.imageComponent = background;
        return medication;
    }

    private static AutoShootController AutoAimToggle(RectTransform root)
    {
        // In the same row as the medkit button and of the same size: 148 - 36 = 112 units further
        // left, which leaves 16 between the two.
        var rect = Ui.CreateRect("Auto Aim Toggle", root.Transform, new Vector2(1f, 0f), new Vector2(96f, 96f), new Vector2(-148f, 110f));
        Ui.AddImage(rect, _panel, Sprite.RoundedRect(0.3f));
        var button = rect.GameObject.AddComponent<Button>();
        var on = Ui.CreateRect("On", rect.Transform, Vector2.Zero, Vector2.Zero);
        // The 8-unit margin lets the panel colour show as a border round either face.
        on.Stretch(8f, 8f, 8f, 8f);
        Ui.AddImage(on, new Color(0.2f, 0.7f, 0.35f), Sprite.RoundedRect(0.3f)).RaycastTarget = false;
        Ui.CreateLabel("Label", on.Transform, "AUTO\nON", 20, Color.White, TextAnchor.MiddleCenter);
        var off = Ui.CreateRect("Off", rect.Transform, Vector2.Zero, Vector2.Zero);
        off.Stretch(8f, 8f, 8f, 8f);
        Ui.AddImage(off, new Color(0.32f, 0.34f, 0.38f), Sprite.RoundedRect(0.3f)).RaycastTarget = false;
        Ui.CreateLabel("Label", off.Transform, "AUTO\nOFF", 20, new Color(0.8f, 0.8f, 0.8f), TextAnchor.MiddleCenter);
        KeyHint(rect, "T");

        // The controller receives both faces and decides which of them shows. Its ChangeState is
        // the click handler, so it has to be created before the listener is added.
        var toggle = rect.GameObject.AddComponent<AutoShootController>();
        toggle.onImg = on.GameObject;
        toggle.offImg = off.GameObject;
        button.OnClick.AddListener(toggle.ChangeState);
        return toggle;
    }

    /// <summary>The desktop key of a button, in small print under it.</summary>
    private static void KeyHint(RectTransform button, string key)
    {
        // The hint's bottom edge is 22 units below the button and it is 20 high, which leaves a
        // gap of 2. Being a child of the button, it moves and hides with it. At 96 wide it matches
        // the two large buttons and sticks out 16 on each side of the pause button.
        var rect = Ui.CreateRect("Key", button.Transform, new Vector2(0.5f, 0f), new Vector2(96f, 20f), new Vector2(0f, -22f), new Vector2(0.5f, 0f));
        Ui.AddText(rect, key, 14, new Color(0.85f, 0.88f, 0.95f, 0.8f), TextAnchor.MiddleCenter);
    }
}
