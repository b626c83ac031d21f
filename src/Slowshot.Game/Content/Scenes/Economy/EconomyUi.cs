/*
 * Gives the economy panels one place for colours, positioned building blocks and icons drawn from
 * shapes. Much of it forwards to MenuUi, so a change to the menus' palette or labels reaches these
 * panels too, while the extra colours and most icons are defined here. The builders place things
 * by their parent's top-left corner and return the created piece, so callers can nest children in
 * it or attach components. Icons are assembled from shapes placed in fractions of a unit square,
 * which lets one drawing serve at different sizes. No state is kept between calls.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Content.Scenes.Menus;

namespace Slowshot.Game.Content.Scenes.Economy;

/// <summary>The economy panels' palette, drawn icons and small builders: the menus' look, plus the economy's own pieces.</summary>
internal static class EconomyUi
{
    /// <summary>
    /// These four are read from MenuUi when this class is initialised; change them there if menus
    /// and economy are to stay alike.
    /// </summary>
    public static readonly Color Ink = MenuUi.Ink;
    public static readonly Color Muted = MenuUi.Muted;
    public static readonly Color Gold = MenuUi.Gold;
    public static readonly Color Cyan = MenuUi.Cyan;
    public static readonly Color Green = new(0.45f, 0.92f, 0.5f);
    /// <summary>
    /// The 0.97 alpha lets a trace of the background through. Unclaimed, ordinary day cards return
    /// to this colour on refresh, so the view and the builder have to use the same field.
    /// </summary>
    public static readonly Color Card = new(0.13f, 0.17f, 0.27f, 0.97f);
    public static readonly Color CardDark = new(0.08f, 0.11f, 0.18f, 0.97f);
    /// <summary>
    /// At 0.8 alpha a fifth of what lies behind still shows.
    /// </summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.8f);

    /// <summary>
    /// Each style is a pair of gradient ends, passed to the button builder as top and bottom;
    /// swapping them turns the shading upside down.
    /// </summary>
    public static readonly (Color Top, Color Bottom) OrangeButton = MenuUi.Orange;
    public static readonly (Color Top, Color Bottom) GreenButton = MenuUi.Green;
    public static readonly (Color Top, Color Bottom) BlueButton = MenuUi.Blue;
    public static readonly (Color Top, Color Bottom) SlateButton = MenuUi.Slate;

    /// <summary>
    /// The full unit square, for shapes that fill the icon. In the drawings below, y grows
    /// downwards: the rifle's scope sits at 0.26 and its magazine starts at 0.56.
    /// </summary>
    private static readonly UiRect _whole = new(0f, 0f, 1f, 1f);

    public static RectTransform Fill(string name, Transform parent) => MenuUi.Fill(name, parent);

    /// <summary>
    /// Returns the rectangle, not the image. A caller that wants to recolour the panel gets the
    /// Image from the same object, as the daily-reward cards do.
    /// </summary>
    public static RectTransform PanelAt(string name, Transform parent, float x, float y, float w, float h, Color color, float roundness = 0.08f)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, w, h);
        Ui.AddImage(rect, color, Sprite.RoundedRect(roundness));
        return rect;
    }

    /// <summary>
    /// Text is left-aligned and vertically centred unless the caller passes an anchor, so centred
    /// captions need both the full width and MiddleCenter.
    /// </summary>
    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft) =>
        MenuUi.Label(name, parent, x, y, w, h, value, size, color, align);

    /// <summary>
    /// One size serves as both width and height, so icons stay square and their unit-square shapes
    /// are not stretched.
    /// </summary>
    public static Image Icon(string name, Transform parent, float x, float y, float size, Sprite sprite)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, size, size);
        var image = Ui.AddImage(rect, Color.White, sprite);
        // Icons are laid on top of buttons, such as the coin on a buy button; as a raycast target
        // the icon would take the pointer in place of the button beneath.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A gradient button with a centred label and the interface click.</summary>
    public static Button ButtonAt(string name, Transform parent, float x, float y, float w, float h, string label, (Color Top, Color Bottom) style, int fontSize = 24)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, w, h);
        var button = Ui.CreateButton(rect, label, style.Top, style.Bottom, fontSize);
        // CreateButton has to run first, because it supplies the Image looked up here. Only the
        // sprite is replaced, which rounds the corners and leaves the gradient colours as they
        // were passed.
        rect.GameObject.GetComponent<Image>()!.Sprite = Sprite.RoundedRect(0.3f);
        // The source lives on the button's own object, so each button plays its click
        // independently of the others.
        var sound = rect.GameObject.AddComponent<AudioSource>();
        sound.Clip = SoundLibrary.Shared.Click;
        sound.Volume = 0.7f;
        // Registered here, so callers add only their own action and every button from this builder
        // clicks.
        button.OnClick.AddListener(sound.Play);
        return button;
    }

    /// <summary>
    /// Panels are wired while their root is inactive, so the search has to include inactive objects
    /// or it would miss the label. It expects the button to have a Text beneath it.
    /// </summary>
    public static Text ButtonLabel(Button button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;

    // ---- Drawn icons ---------------------------------------------------------------------------

    public static Sprite Diamond() => MenuUi.Diamond();

    /// <summary>A rifle seen from the side: stock, body, magazine, barrel and scope.</summary>
    public static Sprite Rifle(Color body) => new(
        "Rifle",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.02f, 0.42f, 0.2f, 0.22f), body) { Roundness = 0.3f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.18f, 0.4f, 0.42f, 0.18f), body) { Roundness = 0.2f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.58f, 0.45f, 0.4f, 0.06f), body),
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.36f, 0.56f, 0.09f, 0.28f), body) { Roundness = 0.3f, Rotation = 12f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.26f, 0.56f, 0.07f, 0.18f), body) { Roundness = 0.3f, Rotation = -10f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.28f, 0.26f, 0.26f, 0.1f), body) { Roundness = 1f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.36f, 0.34f, 0.03f, 0.07f), body),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.45f, 0.34f, 0.03f, 0.07f), body));

    /// <summary>A crossed-out advert frame.</summary>
    public static Sprite NoAds() => new(
        "No Ads",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.12f, 0.22f, 0.76f, 0.56f), new Color(0.85f, 0.88f, 0.95f)) { Roundness = 0.2f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.18f, 0.28f, 0.64f, 0.44f), new Color(0.15f, 0.2f, 0.3f)) { Roundness = 0.15f },
        new SpriteShape(ShapeKind.Triangle, new UiRect(0.42f, 0.38f, 0.18f, 0.24f), new Color(0.85f, 0.88f, 0.95f)) { Rotation = 90f },
        new SpriteShape(ShapeKind.Ring, _whole, new Color(0.95f, 0.3f, 0.28f)) { Thickness = 0.14f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.06f, 0.45f, 0.88f, 0.1f), new Color(0.95f, 0.3f, 0.28f)) { Rotation = -45f });

    /// <summary>An open padlock: every level open.</summary>
    public static Sprite OpenLock() => new(
        "Open Lock",
        new SpriteShape(ShapeKind.Ring, new UiRect(0.42f, 0.02f, 0.46f, 0.56f), new Color(0.78f, 0.8f, 0.86f)) { Thickness = 0.28f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.12f, 0.4f, 0.62f, 0.55f), new Color(0.45f, 0.9f, 0.5f)) { Roundness = 0.25f },
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.37f, 0.56f, 0.12f, 0.14f), new Color(0.08f, 0.3f, 0.1f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.405f, 0.66f, 0.05f, 0.14f), new Color(0.08f, 0.3f, 0.1f)));

    /// <summary>
    /// The colour is the caller's choice; the daily cards pass the same green here and as the image
    /// colour.
    /// </summary>
    public static Sprite Check(Color color) => MenuUi.Check(color);

    /// <summary>A play triangle in a disc: watch a video.</summary>
    public static Sprite Play() => new(
        "Play",
        new SpriteShape(ShapeKind.Ellipse, _whole, new Color(0.95f, 0.3f, 0.28f)),
        new SpriteShape(ShapeKind.Triangle, new UiRect(0.32f, 0.25f, 0.45f, 0.5f), Color.White) { Rotation = 90f });

    /// <summary>A ribbon-wrapped gift box.</summary>
    public static Sprite Gift() => new(
        "Gift",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.1f, 0.38f, 0.8f, 0.56f), new Color(0.85f, 0.25f, 0.35f)) { Roundness = 0.12f },
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.05f, 0.26f, 0.9f, 0.16f), new Color(0.95f, 0.35f, 0.45f)) { Roundness = 0.2f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.44f, 0.26f, 0.12f, 0.68f), Gold),
        new SpriteShape(ShapeKind.Ring, new UiRect(0.24f, 0.06f, 0.26f, 0.22f), Gold) { Thickness = 0.4f },
        new SpriteShape(ShapeKind.Ring, new UiRect(0.5f, 0.06f, 0.26f, 0.22f), Gold) { Thickness = 0.4f });
}
