/*
 * Fills one level-selection screen for whichever mode it is given; the menu scene runs it once for
 * the campaign and once for the zombie levels. Build makes a clipped scrolling strip, draws the
 * won, open and locked pictures once, then adds a button per level and hands it those shared
 * sprites. The buttons also share one marker object and the records' Selection, through which a
 * chosen level can reach the rest of the menu. Picture and LegendItem serve Build alone. The
 * slides are registered at the end, because doing so shifts the parts from where they were laid
 * out.
 */
using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>A level selection screen: a horizontally scrolling strip of a mode's levels, each won, open or locked.</summary>
internal static class LevelScreens
{
    public const float ButtonWidth = 180f;
    /// <summary>
    /// Tied to the strip: 230 plus the row's 55 padding above and below makes the 340 height of
    /// strip and content. Change one and the others must follow.
    /// </summary>
    public const float ButtonHeight = 230f;
    public const float Spacing = 34f;

    public static void Build(MenueScreen_tz screen, GameRecords records, ModesTypes mode, string title, string subtitle)
    {
        var t = MenuUi.Frame(screen.Transform);
        var header = MenuUi.Header(t, title, subtitle);

        var strip = Ui.CreateRectTopLeft("Level Strip", t, 40f, 190f, 1200f, 340f);
        Ui.AddImage(strip, new Color(0.04f, 0.06f, 0.11f, 0.55f), Sprite.RoundedRect(0.1f));
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // One card plus one gap, 180 + 34 = 214 units.
        scroll.ScrollSensitivity = ButtonWidth + Spacing;
        var viewport = MenuUi.Fill("Viewport", strip.Transform);
        viewport.GameObject.AddComponent<RectMask>();
        // Nearly invisible, but left as a raycast target so that the gaps between cards can take
        // the pointer too.
        Ui.AddImage(viewport, Color.Clear.WithAlpha(0.001f));
        // The width starts at zero because the row is set to fit its children. Twelve cards, for
        // instance, need 96 of padding, 2160 of cards and 374 of gaps, 2630 in all against a strip
        // of 1200.
        var content = Ui.CreateRect("Content", viewport.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 340f));
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Spacing;
        row.Padding = new RectOffset(48f, 48f, 55f, 55f);
        row.FitToChildren = true;
        scroll.Viewport = viewport;
        scroll.Content = content;
        var selection = strip.GameObject.AddComponent<CampaignLevelSelection>();
        selection.scrollRect = scroll;
        selection.contentPanel = content;

        var won = Picture("Won", new Color(0.1f, 0.32f, 0.2f), new Color(0.35f, 0.9f, 0.5f), withLock: false, withCheck: true);
        var open = Picture("Open", new Color(0.42f, 0.22f, 0.06f), new Color(1f, 0.72f, 0.25f), withLock: false, withCheck: false);
        var locked = Picture("Locked", new Color(0.14f, 0.15f, 0.19f), new Color(0.32f, 0.34f, 0.4f), withLock: true, withCheck: false);

        // Parented to the strip rather than the content, so the row does not lay it out as another
        // card and the viewport's mask does not clip it. At 220 by 340 it overhangs a centred card
        // by 55 above and below, which is where its pointer and bar are drawn.
        var marker = Ui.CreateRect("Next Level Marker", strip.Transform, new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth + 40f, ButtonHeight + 110f));
        // The marker overlaps a card, so it must let clicks through to the button.
        Ui.AddImage(marker, Color.White, Marker()).RaycastTarget = false;
        marker.GameObject.SetActive(false);

        foreach (var level in records.LevelsOf(mode))
        {
            var rect = Ui.CreateRect("Level", content.Transform, new Vector2(0f, 1f), new Vector2(ButtonWidth, ButtonHeight), default, new Vector2(0.5f, 0.5f));
            Ui.AddImage(rect, Color.White, locked);
            var button = rect.GameObject.AddComponent<Button>();
            MenuUi.AddClick(button);
            // The listener carries no level: which one was chosen is left to the LevelSelectionBtn
            // below, which holds the record and the Selection. The controller is looked up at
            // click time, and a missing one makes the click do nothing.
            button.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.WeaponSelectionScreen));
            var number = MenuUi.Label("Number", rect.Transform, 0f, 40f, ButtonWidth, 100f, string.Empty, 72, MenuUi.Ink, TextAnchor.MiddleCenter);
            MenuUi.Label("Place", rect.Transform, 0f, 150f, ButtonWidth, 30f, PlaceNames.Of(level.environment), 18, MenuUi.Muted, TextAnchor.MiddleCenter);
            MenuUi.Label("Target", rect.Transform, 0f, 180f, ButtonWidth, 26f, level.totalKills.ToString(CultureInfo.InvariantCulture) + " kills", 16, MenuUi.Muted, TextAnchor.MiddleCenter);
            var levelButton = rect.GameObject.AddComponent<LevelSelectionBtn>();
            levelButton.menuStats = records.Selection;
            levelButton.levelDataFile = level;
            levelButton.levelCompleteSprite = won;
            levelButton.levelUnlockedSprite = open;
            levelButton.levelLockedSprite = locked;
            levelButton.leveNo = number;
            levelButton.selectorPng = marker.GameObject;
            // Comes last, once the record, pictures and number label are assigned.
            levelButton.ShowLevelNumber();
        }

        var legend = Ui.CreateRectTopLeft("Legend", t, 40f, 560f, 1200f, 40f);
        // The legend reuses the sprites of the buttons, so a change to a picture shows in both.
        LegendItem(legend.Transform, 0f, won, "Won");
        LegendItem(legend.Transform, 150f, open, "Next to play");
        LegendItem(legend.Transform, 340f, locked, "Locked: win the one before");
        MenuUi.Label("Hint", t, 40f, 620f, 1200f, 30f, "Drag or scroll the strip  ·  choose a mission, then your gun", 18, MenuUi.Muted);

        MenuUi.Slides(screen, new Vector2(-50f, 0f), header);
        MenuUi.Slides(screen, new Vector2(0f, -40f), strip);
    }

    /// <summary>
    /// Lays a small lock or tick over the top-right corner of a plain card. The flags are
    /// independent, and with both false the card has no badge.
    /// </summary>
    private static Sprite Picture(string name, Color face, Color band, bool withLock, bool withCheck)
    {
        var extra = new List<SpriteShape>();
        if (withLock)
        {
            foreach (var s in MenuUi.Lock().Shapes)
            {
                // Icon shapes are given in fractions of a unit square, so scaling and shifting
                // them places the icon in the corner: the lock's body at x 0.16 lands at 0.62 +
                // 0.16 × 0.28 = 0.665. The scales differ because the card is not square; 0.28 of
                // 180 and 0.22 of 230 are both about 50 units, which keeps the icon's proportions.
                extra.Add(s with { Area = new UiRect(0.62f + (s.Area.X * 0.28f), 0.05f + (s.Area.Y * 0.22f), s.Area.Width * 0.28f, s.Area.Height * 0.22f) });
            }
        }
        if (withCheck)
        {
            // Added before the tick so that the disc lies behind it.
            extra.Add(new SpriteShape(ShapeKind.Ellipse, new UiRect(0.64f, 0.05f, 0.28f, 0.22f), band));
            foreach (var s in MenuUi.Check(new Color(0.05f, 0.2f, 0.1f)).Shapes)
            {
                extra.Add(s with { Area = new UiRect(0.64f + (s.Area.X * 0.28f), 0.05f + (s.Area.Y * 0.22f), s.Area.Width * 0.28f, s.Area.Height * 0.22f) });
            }
        }
        return MenuUi.Card("Level " + name, face, band, extra.ToArray());
    }

    /// <summary>A pointer over the level to play next.</summary>
    private static Sprite Marker() => new(
        "Next Marker",
        new SpriteShape(ShapeKind.Triangle, new UiRect(0.42f, 0.01f, 0.16f, 0.09f), new Color(1f, 0.8f, 0.3f)) { Rotation = 180f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.3f, 0.9f, 0.4f, 0.03f), new Color(1f, 0.8f, 0.3f)) { Roundness = 1f });

    /// <summary>
    /// The swatch ends at x + 28 and the text starts 10 units later. The text box is 300 wide and
    /// reaches past the next item, so a text has to end before that item's x.
    /// </summary>
    private static void LegendItem(Transform parent, float x, Sprite sprite, string text)
    {
        var swatch = Ui.CreateRectTopLeft("Swatch", parent, x, 6f, 28f, 28f);
        Ui.AddImage(swatch, Color.White, sprite).RaycastTarget = false;
        MenuUi.Label("Text", parent, x + 38f, 0f, 300f, 40f, text, 18, MenuUi.Muted);
    }
}
