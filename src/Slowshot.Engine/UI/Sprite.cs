using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>The kind of one shape of a drawn sprite.</summary>
public enum ShapeKind
{
    Rectangle = 0,

    /// <summary>A rectangle with round corners; <see cref="SpriteShape.Roundness"/> sets their size.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inside the shape's area (a circle in a square area).</summary>
    Ellipse,

    /// <summary>An ellipse outline <see cref="SpriteShape.Thickness"/> thick (a fraction of the area's half-size).</summary>
    Ring,

    /// <summary>A triangle pointing up inside the shape's area; turn it with <see cref="SpriteShape.Rotation"/>.</summary>
    Triangle,
}

/// <summary>
/// One layer of a sprite: a shape in an area of the image given as fractions of its rectangle
/// (0,0 top-left, 1,1 bottom-right), with its own colour, which the image's colour tints.
/// </summary>
public sealed record SpriteShape(ShapeKind Kind, UiRect Area, Color Color)
{
    /// <summary>0 square corners to 1 fully round (the shorter side's half).</summary>
    public float Roundness { get; init; } = 0.25f;

    /// <summary>A ring's width as a fraction of its half-size (0–1).</summary>
    public float Thickness { get; init; } = 0.2f;

    /// <summary>Turn about the area's centre, degrees clockwise on screen.</summary>
    public float Rotation { get; init; }
}

/// <summary>
/// A sprite drawn from shapes, so the game needs no picture files: panels, buttons, dots, rings and
/// simple icons are layers of rectangles, rounded rectangles, ellipses, rings and triangles.
/// </summary>
public sealed class Sprite
{
    private static readonly UiRect _whole = new(0f, 0f, 1f, 1f);

    public Sprite(string name, params SpriteShape[] shapes)
    {
        Name = name;
        Shapes = shapes;
    }

    public string Name { get; }

    /// <summary>The layers, drawn first to last.</summary>
    public IReadOnlyList<SpriteShape> Shapes { get; }

    public static Sprite RoundedRect(float roundness = 0.25f) =>
        new("Rounded", new SpriteShape(ShapeKind.RoundedRectangle, _whole, Color.White) { Roundness = roundness });

    public static Sprite Circle() => new("Circle", new SpriteShape(ShapeKind.Ellipse, _whole, Color.White));

    public static Sprite Ring(float thickness = 0.2f) => new("Ring", new SpriteShape(ShapeKind.Ring, _whole, Color.White) { Thickness = thickness });

    /// <summary>A plus sign: two bars of the given thickness (fraction of the size).</summary>
    public static Sprite Plus(float thickness = 0.28f)
    {
        var t = Mathf.Clamp(thickness, 0.05f, 1f);
        return new Sprite(
            "Plus",
            new SpriteShape(ShapeKind.Rectangle, new UiRect(0f, 0.5f - (t / 2f), 1f, t), Color.White),
            new SpriteShape(ShapeKind.Rectangle, new UiRect(0.5f - (t / 2f), 0f, t, 1f), Color.White));
    }

    /// <summary>A diagonal cross (close, cancel).</summary>
    public static Sprite Cross(float thickness = 0.2f)
    {
        var t = Mathf.Clamp(thickness, 0.05f, 1f);
        var bar = new UiRect(-0.2f, 0.5f - (t / 2f), 1.4f, t);
        return new Sprite(
            "Cross",
            new SpriteShape(ShapeKind.Rectangle, bar, Color.White) { Rotation = 45f },
            new SpriteShape(ShapeKind.Rectangle, bar, Color.White) { Rotation = -45f });
    }

    /// <summary>A triangle pointing right (play, next).</summary>
    public static Sprite Arrow() =>
        new("Arrow", new SpriteShape(ShapeKind.Triangle, new UiRect(0.1f, 0.1f, 0.8f, 0.8f), Color.White) { Rotation = 90f });

    /// <summary>A medkit: a rounded red box with a white cross.</summary>
    public static Sprite Medkit() => new(
        "Medkit",
        new SpriteShape(ShapeKind.RoundedRectangle, _whole, new Color(0.85f, 0.15f, 0.15f)) { Roundness = 0.3f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.2f, 0.42f, 0.6f, 0.16f), Color.White),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.42f, 0.2f, 0.16f, 0.6f), Color.White));

    /// <summary>A gold coin: a disc with a darker rim.</summary>
    public static Sprite Coin() => new(
        "Coin",
        new SpriteShape(ShapeKind.Ellipse, _whole, new Color(0.85f, 0.62f, 0.1f)),
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.14f, 0.14f, 0.72f, 0.72f), new Color(1f, 0.82f, 0.25f)));

    /// <summary>A grenade: a dark green body, a grey lever.</summary>
    public static Sprite Grenade() => new(
        "Grenade",
        new SpriteShape(ShapeKind.Ellipse, new UiRect(0.15f, 0.25f, 0.7f, 0.75f), new Color(0.25f, 0.4f, 0.2f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.38f, 0.08f, 0.24f, 0.2f), new Color(0.6f, 0.6f, 0.6f)),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.55f, 0.12f, 0.3f, 0.08f), new Color(0.6f, 0.6f, 0.6f)) { Rotation = 25f });

    /// <summary>The centre of a shape's area in the image's fraction space.</summary>
    internal static Vector2 AreaCenter(UiRect area) => area.Center;
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple = 0,

    /// <summary>Only part of the image shows, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 1,
}

/// <summary>How a filled image grows from empty to full.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A sweep around the centre, a full turn from empty to full.</summary>
    Radial360 = 2,
}

/// <summary>
/// A sprite (or a plain rectangle when it has none) tinted by the image's colour, drawn whole or
/// filled in part: a health bar, a reload ring, a cooldown sweep.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Fill origin: horizontal from the left.</summary>
    public const int OriginLeft = 0;

    /// <summary>Fill origin: horizontal from the right.</summary>
    public const int OriginRight = 1;

    /// <summary>Fill origin: vertical from the bottom.</summary>
    public const int OriginBottom = 0;

    /// <summary>Fill origin: vertical from the top.</summary>
    public const int OriginTop = 1;

    /// <summary>Radial fill origins, as the sweep's starting side: bottom, right, top, left.</summary>
    public const int Radial360Bottom = 0;

    public const int Radial360Right = 1;

    public const int Radial360Top = 2;

    public const int Radial360Left = 3;

    private float _fillAmount = 1f;

    /// <summary>The shapes to draw; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see the Origin constants.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (on screen) unless this is off.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, clamped to 0–1 as it is written.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}
