/*
 * Gives the menu screens their shared colours, icons and building blocks. A screen starts from
 * Fill or Modal, optionally gets a Background, and lays out its content inside Frame, whose fixed
 * size lets callers use plain coordinates. Labels, buttons and headers are placed by their
 * top-left corner, and Slides is called once they stand where they should end up. Icons are
 * sprites made of shapes in fractions of a unit square, so one drawing serves any size and can be
 * reworked into another picture. The class keeps no changing state; what it builds belongs to the
 * parent passed in, except the notice board, which makes its own canvas.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Menus;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>The menus' palette, drawn icons and small builders, so every screen reads alike.</summary>
internal static class MenuUi
{
    public static readonly Color Ink = new(0.93f, 0.95f, 1f);
    public static readonly Color Muted = new(0.62f, 0.68f, 0.8f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Cyan = new(0.35f, 0.9f, 1f);
    /// <summary>
    /// The colour PanelAt falls back on when it is given none.
    /// </summary>
    public static readonly Color Panel = new(0.07f, 0.1f, 0.17f, 0.88f);
    public static readonly Color PanelLight = new(0.13f, 0.17f, 0.27f, 0.95f);
    /// <summary>
    /// Partly transparent, so the screen under a modal panel stays visible but dimmed.
    /// </summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.78f);

    /// <summary>
    /// The button styles are pairs for a gradient, taken apart by ButtonAt. They are passed whole,
    /// so a caller cannot mix the top of one with the bottom of another by accident.
    /// </summary>
    public static readonly (Color Top, Color Bottom) Orange = (new Color(1f, 0.62f, 0.2f), new Color(0.86f, 0.3f, 0.08f));
    public static readonly (Color Top, Color Bottom) Blue = (new Color(0.32f, 0.6f, 1f), new Color(0.13f, 0.3f, 0.78f));
    public static readonly (Color Top, Color Bottom) Green = (new Color(0.35f, 0.85f, 0.45f), new Color(0.1f, 0.52f, 0.24f));
    public static readonly (Color Top, Color Bottom) Slate = (new Color(0.3f, 0.35f, 0.46f), new Color(0.17f, 0.2f, 0.28f));
    public static readonly (Color Top, Color Bottom) Red = (new Color(0.95f, 0.35f, 0.32f), new Color(0.62f, 0.12f, 0.12f));
    public static readonly (Color Top, Color Bottom) Purple = (new Color(0.68f, 0.45f, 1f), new Color(0.38f, 0.18f, 0.7f));

    /// <summary>
    /// Shape areas are x, y, width and height in fractions of the sprite, with y growing downwards:
    /// the lock's ring begins at 0.05, above its body at 0.4.
    /// </summary>
    private static readonly UiRect _whole = new(0f, 0f, 1f, 1f);

    /// <summary>A full-screen rectangle under a parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        // The zero size does not matter, because Stretch then ties the rectangle to its parent's
        // edges and it follows the window.
        var rect = Ui.CreateRect(name, parent, Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        return rect;
    }

    /// <summary>The layout size every screen is built at; the canvas is never smaller than this.</summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>
    /// The 1280×720 frame a screen's content is laid out in, centred on the canvas: a window wider or
    /// taller than 16:9 shows the same layout in the middle, with the backdrop filling the rest.
    /// </summary>
    public static Transform Frame(Transform screen)
    {
        // Repeated calls for one screen give the same frame, so separate builders can add to it
        // without stacking several. The match is by name, so another child called "Frame" would be
        // returned in its place.
        var existing = screen.Find("Frame");
        if (existing is not null)
        {
            return existing;
        }
        return Ui.CreateRect("Frame", screen, new Vector2(0.5f, 0.5f), Reference).Transform;
    }

    /// <summary>The menus' night-blue backdrop with a faint scope reticle on the right.</summary>
    public static void Background(Transform parent)
    {
        // The scene calls this as soon as it has made a screen, before any content, so the
        // backdrop is the first child and stays behind the rest.
        var back = Fill("Background", parent);
        Ui.AddImage(back, Color.White);
        var gradient = back.GameObject.AddComponent<UiGradient>();
        gradient.From = new Color(0.09f, 0.14f, 0.25f);
        gradient.To = new Color(0.02f, 0.03f, 0.07f);
        // The artwork has the size and centring of Frame, so it keeps its place relative to the
        // content in a wider or taller window, while the gradient fills the whole screen.
        var art = Ui.CreateRect("Art", back.Transform, new Vector2(0.5f, 0.5f), Reference).Transform;
        // Glow and reticle share a centre: 700 + 320 and 790 + 230 are both 1020, 60 + 320 and 150
        // + 230 both 380. Move them together.
        var glow = Ui.CreateRectTopLeft("Glow", art, 700f, 60f, 640f, 640f);
        Ui.AddImage(glow, new Color(0.2f, 0.45f, 0.8f, 0.07f), Sprite.Circle()).RaycastTarget = false;
        var reticle = Ui.CreateRectTopLeft("Reticle", art, 790f, 150f, 460f, 460f);
        Ui.AddImage(reticle, new Color(0.55f, 0.75f, 1f, 0.1f), Reticle()).RaycastTarget = false;
        var bottom = Ui.CreateRect("Ground Line", back.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 3f), new Vector2(0f, 110f), new Vector2(0.5f, 0f));
        // Spreading the anchors over the full width makes the zero width mean "as wide as the
        // parent", so the line reaches both edges of any window. It keeps its height of 3, at 110
        // above the bottom.
        bottom.AnchorMin = new Vector2(0f, 0f);
        bottom.AnchorMax = new Vector2(1f, 0f);
        Ui.AddImage(bottom, new Color(0.35f, 0.55f, 0.9f, 0.12f)).RaycastTarget = false;
        // The backdrop is decoration and should not take the pointer. The image is the one added
        // at the top of this method, so it is there to be found.
        back.GameObject.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>A rounded panel placed by its top-left corner.</summary>
    public static RectTransform PanelAt(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, w, h);
        Ui.AddImage(rect, color ?? Panel, Sprite.RoundedRect(0.08f));
        return rect;
    }

    /// <summary>
    /// The box is placed from the parent's top-left corner with y going down. The returned Text is
    /// what callers keep when the value changes later, as with level numbers and mode progress.
    /// </summary>
    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, w, h);
        return Ui.AddText(rect, value, size, color, align);
    }

    /// <summary>A gradient button with a centred label and the menu click.</summary>
    public static Button ButtonAt(string name, Transform parent, float x, float y, float w, float h, string label, (Color Top, Color Bottom) style, int fontSize = 24)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, w, h);
        var button = Ui.CreateButton(rect, label, style.Top, style.Bottom, fontSize);
        // Swaps in the rounder shape the menus share. This relies on CreateButton having put an
        // Image on the same rectangle; without one the line would throw.
        rect.GameObject.GetComponent<Image>()!.Sprite = Sprite.RoundedRect(0.3f);
        AddClick(button);
        return button;
    }

    /// <summary>Gives a button the menu's click sound.</summary>
    public static void AddClick(Button button)
    {
        // Separate from ButtonAt because the level and mode cards build their buttons by hand and
        // need the same click.
        var sound = button.GameObject.AddComponent<ButtonPressSoundEffect>();
        sound.audioClip = SoundLibrary.Shared.Click;
    }

    /// <summary>
    /// Finds a Text on the button or below it, so it suits buttons that carry one label, such as
    /// those from ButtonAt. On a button without text the result is null despite the return type.
    /// </summary>
    public static Text ButtonLabel(Button button) => button.GameObject.GetComponentInChildren<Text>()!;

    /// <summary>A full-screen modal panel: a dark backdrop that takes every click, and a card in the middle.</summary>
    public static RectTransform Modal(string name, Transform parent, float w, float h, out GameObject root)
    {
        // The two results have different uses: content goes on the returned card, while root is
        // what gets shown and hidden. The panel is active when this returns, so a caller that
        // wants it closed at first hides root itself, as the exit and lock panels do.
        var back = Fill(name, parent);
        // Stays a raycast target, which is what keeps clicks from reaching the screen behind.
        Ui.AddImage(back, Backdrop);
        root = back.GameObject;
        var card = Ui.CreateRect("Card", back.Transform, new Vector2(0.5f, 0.5f), new Vector2(w, h));
        Ui.AddImage(card, PanelLight, Sprite.RoundedRect(0.12f));
        return card;
    }

    /// <summary>A screen's header: a back button on the left and a title.</summary>
    public static RectTransform Header(Transform screen, string title, string subtitle)
    {
        var header = Ui.CreateRectTopLeft("Header", screen, 24f, 16f, 560f, 76f);
        // The leading spaces push the centred word to the right, clear of the arrow that covers x
        // 16 to 36.
        var back = ButtonAt("Back", header.Transform, 0f, 8f, 128f, 56f, "     BACK", Slate, 22);
        var arrow = Ui.CreateRectTopLeft("Arrow", back.Transform, 16f, 18f, 20f, 20f);
        // The arrow lies over the button and must let the click through.
        Ui.AddImage(arrow, Ink, LeftArrow()).RaycastTarget = false;
        back.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenLastScreen());
        Label("Title", header.Transform, 152f, 0f, 420f, 44f, title, 34, Ink);
        Label("Subtitle", header.Transform, 154f, 44f, 420f, 26f, subtitle, 18, Muted);
        return header;
    }

    /// <summary>Hands a screen its sliding parts: each rests <paramref name="offset"/> away and slides to where it was built.</summary>
    public static void Slides(MenueScreen_tz screen, Vector2 offset, params RectTransform[] parts)
    {
        // Starts from copies of what the screen already has, so several calls with different
        // offsets add up. The three arrays must exist and stay the same length, because one index
        // stands for the same part in all of them.
        var list = new List<RectTransform>(screen.animatedComponents);
        var shown = new List<Vector2>(screen.animatedPosition);
        var rest = new List<Vector2>(screen.defaultPosition);
        foreach (var part in parts)
        {
            list.Add(part);
            // Both positions are read before the part is moved. A part at (10, 20) with offset
            // (-50, 0) records (10, 20) as shown and (-40, 20) as rest, and ends up at (-40, 20).
            // Passing the same part twice would record the shifted place as its final one.
            shown.Add(part.AnchoredPosition);
            rest.Add(part.AnchoredPosition + offset);
            part.AnchoredPosition += offset;
        }
        screen.animatedComponents = list.ToArray();
        screen.animatedPosition = shown.ToArray();
        screen.defaultPosition = rest.ToArray();
    }

    // ---- Drawn icons ---------------------------------------------------------------------------

    public static Sprite LeftArrow() =>
        new("Left Arrow", new SpriteShape(ShapeKind.Triangle, new UiRect(0.05f, 0.05f, 0.9f, 0.9f), Color.White) { Rotation = -90f });

    /// <summary>
    /// Squares turned by 45 degrees. The largest has a side of 0.64 and so a diagonal of about
    /// 0.91, which still fits the unit square.
    /// </summary>
    public static Sprite Diamond() => new(
        "Diamond",
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.18f, 0.18f, 0.64f, 0.64f), new Color(0.1f, 0.55f, 0.85f)) { Rotation = 45f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.3f, 0.3f, 0.4f, 0.4f), new Color(0.55f, 0.95f, 1f)) { Rotation = 45f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.38f, 0.3f, 0.12f, 0.12f), Color.White) { Rotation = 45f });

    /// <summary>
    /// Order matters: the ring reaches down to 0.63 and the body, drawn after it from 0.4, hides
    /// its lower part so that a shackle remains. The round hole and the slot overlap between 0.66
    /// and 0.7 to make one keyhole. The level pictures scale these same shapes down for their
    /// badge.
    /// </summary>
    public static Sprite Lock() => new(
        "Lock",
        new SpriteShape(ShapeKind.Ring, new UiRect(0.27f, 0.05f, 0.46f, 0.58f), new Color(0.78f, 0.8f, 0.86f)) { Thickness = 0.28f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.16f, 0.4f, 0.68f, 0.55f), new Color(0.95f, 0.75f, 0.2f)) { Roundness = 0.25f },
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.44f, 0.56f, 0.12f, 0.14f), new Color(0.3f, 0.2f, 0.05f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.475f, 0.66f, 0.05f, 0.14f), new Color(0.3f, 0.2f, 0.05f)));

    /// <summary>
    /// Two round-ended bars turned opposite ways, a short one on the left and a long one on the
    /// right, meet near the bottom. The colour is a parameter so the tick can stand out from what
    /// lies behind it.
    /// </summary>
    public static Sprite Check(Color color) => new(
        "Check",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.12f, 0.52f, 0.36f, 0.14f), color) { Rotation = 45f, Roundness = 1f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.3f, 0.42f, 0.62f, 0.14f), color) { Rotation = -50f, Roundness = 1f });

    public static Sprite Reticle()
    {
        // Drawn in white so that the tint given to the image sets its colour: faint blue on the
        // backdrop, cyan on the loading screen.
        var white = Color.White;
        return new Sprite(
            "Reticle",
            new SpriteShape(ShapeKind.Ring, _whole, white) { Thickness = 0.03f },
            new SpriteShape(ShapeKind.Ring, new UiRect(0.3f, 0.3f, 0.4f, 0.4f), white) { Thickness = 0.05f },
            new SpriteShape(ShapeKind.Rectangle, new UiRect(0f, 0.497f, 0.42f, 0.006f), white),
            new SpriteShape(ShapeKind.Rectangle, new UiRect(0.58f, 0.497f, 0.42f, 0.006f), white),
            new SpriteShape(ShapeKind.Rectangle, new UiRect(0.497f, 0f, 0.006f, 0.42f), white),
            new SpriteShape(ShapeKind.Rectangle, new UiRect(0.497f, 0.58f, 0.006f, 0.42f), white),
            new SpriteShape(ShapeKind.Ellipse, new UiRect(0.49f, 0.49f, 0.02f, 0.02f), white));
    }

    /// <summary>
    /// Eyes, nose and teeth come after head and jaw so that they lie on top. The jaw starts at 0.6,
    /// inside the head that ends at 0.75, which joins the two. It has its own colours, so it is
    /// meant to be shown with a white tint.
    /// </summary>
    public static Sprite Skull() => new(
        "Skull",
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.12f, 0.05f, 0.76f, 0.7f), new Color(0.72f, 0.9f, 0.55f)),
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.3f, 0.6f, 0.4f, 0.3f), new Color(0.72f, 0.9f, 0.55f)) { Roundness = 0.3f },
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.25f, 0.3f, 0.2f, 0.2f), new Color(0.12f, 0.18f, 0.08f)),
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.55f, 0.3f, 0.2f, 0.2f), new Color(0.12f, 0.18f, 0.08f)),
        new SpriteShape(ShapeKind.Triangle, new UiRect(0.45f, 0.5f, 0.1f, 0.1f), new Color(0.12f, 0.18f, 0.08f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.38f, 0.78f, 0.04f, 0.12f), new Color(0.12f, 0.18f, 0.08f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.48f, 0.78f, 0.04f, 0.12f), new Color(0.12f, 0.18f, 0.08f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.58f, 0.78f, 0.04f, 0.12f), new Color(0.12f, 0.18f, 0.08f)));

    /// <summary>A card picture: a rounded face in two tones with a light edge along its top.</summary>
    public static Sprite Card(string name, Color face, Color band, params SpriteShape[] extra)
    {
        // Layers go from back to front. The band colour fills the whole card and the face covers
        // all but 0.03 on each side, leaving a rim; being a fraction, that is 5.4 units across and
        // 6.9 down on a 180 by 230 card.
        var shapes = new List<SpriteShape>
        {
            new(ShapeKind.RoundedRectangle, _whole, band) { Roundness = 0.16f },
            new(ShapeKind.RoundedRectangle, new UiRect(0.03f, 0.03f, 0.94f, 0.94f), face) { Roundness = 0.14f },
            new(ShapeKind.RoundedRectangle, new UiRect(0.08f, 0.06f, 0.84f, 0.05f), band.WithAlpha(0.6f)) { Roundness = 1f },
        };
        // Added last so that badges lie over the face. Their areas are fractions of the whole
        // card, not of the face.
        shapes.AddRange(extra);
        return new Sprite(name, shapes.ToArray());
    }

    /// <summary>A balance pill of the top bar: an icon and a number.</summary>
    public static Text Balance(string name, Transform parent, float x, Sprite icon, Color color)
    {
        // Two pills of 190 with one at x 200 leave a gap of 10 and fill the 390 of the scene's top
        // bar.
        var pill = Ui.CreateRectTopLeft(name, parent, x, 0f, 190f, 48f);
        Ui.AddImage(pill, new Color(0.04f, 0.06f, 0.11f, 0.85f), Sprite.RoundedRect(1f));
        var iconRect = Ui.CreateRectTopLeft("Icon", pill.Transform, 6f, 4f, 40f, 40f);
        Ui.AddImage(iconRect, Color.White, icon).RaycastTarget = false;
        // The "0" stands until the holder of the returned Text writes an amount. Keep the label a
        // direct child of the pill: the scene hides a balance through this text's parent, and
        // another level between them would leave the pill and icon on view.
        return Label("Amount", pill.Transform, 54f, 0f, 126f, 48f, "0", 24, color);
    }

    /// <summary>Sort order of the notice canvas: above the screens and the offer pop-ups.</summary>
    public const int NoticeSortOrder = 70;

    /// <summary>The scene's notice board: one line in a pill at the bottom middle, under the pop-ups, above everything else.</summary>
    public static NoticeBoard NoticeCanvas()
    {
        // A canvas of its own gives the notices a sort order apart from the main menu canvas.
        var canvas = Ui.CreateCanvas("Notices", NoticeSortOrder);
        var pill = Ui.CreateRect("Notice", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(860f, 50f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));
        var group = pill.GameObject.AddComponent<CanvasGroup>();
        Ui.AddImage(pill, new Color(0.03f, 0.05f, 0.1f, 0.94f), Sprite.RoundedRect(1f)).RaycastTarget = false;
        var textRect = Ui.CreateRect("Text", pill.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The side insets come from NoticeBoard, so the board and the layout work from the same
        // margin.
        textRect.Stretch(NoticeBoard.TextInset, 0f, NoticeBoard.TextInset, 0f);
        var text = Ui.AddText(textRect, string.Empty, 22, Ink, TextAnchor.MiddleCenter);
        // The board sits on the canvas object and is given the pill, its group and its text, so it
        // can work on them from outside.
        var board = canvas.GameObject.AddComponent<NoticeBoard>();
        board.group = group;
        board.text = text;
        board.pill = pill;
        // Hidden by transparency rather than by deactivating it, and kept from blocking clicks,
        // since an invisible pill over the bottom of the screen could otherwise get in the way of
        // buttons there.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return board;
    }
}
