namespace Slowshot.Engine.UI;

/// <summary>Something drawn in a UI rectangle: an image or a text. It can be the target of pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles the hit above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The graphic's rectangle (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}

/// <summary>Limits drawing and pointer hits of everything under its object to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}

/// <summary>Which way a gradient runs.</summary>
public enum GradientDirection
{
    /// <summary>From the top colour to the bottom colour.</summary>
    Vertical = 0,

    /// <summary>From the left colour to the right colour.</summary>
    Horizontal = 1,
}

/// <summary>Draws the image on the same object with a two-colour gradient instead of its flat colour.</summary>
public sealed class UiGradient : Component
{
    /// <summary>The top (vertical) or left (horizontal) colour.</summary>
    public Color From { get; set; } = Color.White;

    /// <summary>The bottom (vertical) or right (horizontal) colour.</summary>
    public Color To { get; set; } = Color.Gray;

    public GradientDirection Direction { get; set; } = GradientDirection.Vertical;
}
