namespace Slowshot.Engine.UI;

/// <summary>What one UI draw step does.</summary>
public enum UiDrawKind
{
    Image = 0,
    Text,

    /// <summary>Start clipping to <see cref="UiDrawCommand.Clip"/> (already intersected with any outer clip).</summary>
    PushClip,

    /// <summary>Go back to the clip that was in force before the matching push.</summary>
    PopClip,
}

/// <summary>
/// One step of drawing the UI, in window pixels (y down). <see cref="Color"/> is the graphic's colour
/// with its control's state tint and its groups' alpha applied; a gradient runs from
/// <see cref="GradientFrom"/> to <see cref="GradientTo"/>, both multiplied by that colour.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Graphic? Graphic,
    UiRect Rect,
    Color Color,
    UiRect Clip,
    float FontPixels = 0f,
    bool HasGradient = false,
    Color GradientFrom = default,
    Color GradientTo = default,
    GradientDirection GradientDirection = GradientDirection.Vertical);

/// <summary>
/// The UI of a world as a flat list of draw steps, canvases in sort order and each tree depth first
/// (a parent under its children, earlier siblings under later ones). The list is reused every frame.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>Lays out every canvas for the current window and lists what to draw.</summary>
    public void Build(World world, ITextMeasurer? measurer = null)
    {
        _commands.Clear();
        var registry = UiRegistry.For(world);
        _measurer = measurer ?? registry.TextMeasurer;
        registry.UpdateLayouts();
        var canvases = registry.Canvases;
        var screen = ScreenState.For(world);
        var full = new UiRect(0f, 0f, screen.Width, screen.Height);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                Visit(canvas.RectTransform, 1f, full, canvas.ScaleFactor);
            }
        }
    }

    private void Visit(RectTransform node, float alpha, UiRect clip, float scaleFactor)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }
        var mask = go.GetComponent<RectMask>();
        var masked = mask is not null && mask.Enabled;
        if (masked)
        {
            clip = clip.Intersect(node.PassScreenRect);
            _commands.Add(new UiDrawCommand(UiDrawKind.PushClip, null, node.PassScreenRect, Color.White, clip));
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled && clip.Width > 0f && clip.Height > 0f)
        {
            AddGraphic(node, graphic, alpha, clip, scaleFactor);
        }
        var children = node.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child is not null)
            {
                Visit(child, alpha, clip, scaleFactor);
            }
        }
        if (masked)
        {
            _commands.Add(new UiDrawCommand(UiDrawKind.PopClip, null, node.PassScreenRect, Color.White, clip));
        }
    }

    private void AddGraphic(RectTransform node, Graphic graphic, float alpha, UiRect clip, float scaleFactor)
    {
        var color = graphic.Color * TintFor(graphic);
        color = color.WithAlpha(color.A * alpha);
        // Below half a step of an 8-bit channel nothing would show (invisible hit areas).
        if (color.A < 0.5f / 255f)
        {
            return;
        }
        if (graphic is Text text)
        {
            if (text.Value.Length == 0)
            {
                return;
            }
            var size = text.ResolveFontSize(_measurer, node.PassLocalRect.Size);
            _commands.Add(new UiDrawCommand(UiDrawKind.Text, text, node.PassScreenRect, color, clip, size * node.PassScale.Y * scaleFactor));
            return;
        }
        var gradient = graphic.GetComponent<UiGradient>();
        if (gradient is not null && gradient.Enabled)
        {
            _commands.Add(new UiDrawCommand(UiDrawKind.Image, graphic, node.PassScreenRect, color, clip, 0f, true, gradient.From, gradient.To, gradient.Direction));
        }
        else
        {
            _commands.Add(new UiDrawCommand(UiDrawKind.Image, graphic, node.PassScreenRect, color, clip));
        }
    }

    /// <summary>The state tint of the control that targets this graphic (on its object or its parent's).</summary>
    private static Color TintFor(Graphic graphic)
    {
        var own = graphic.GetComponent<Selectable>();
        if (own is not null && own.TargetGraphic == graphic)
        {
            return own.CurrentTint;
        }
        var parent = graphic.Transform.Parent?.GameObject.GetComponent<Selectable>();
        if (parent is not null && parent.TargetGraphic == graphic)
        {
            return parent.CurrentTint;
        }
        return Color.White;
    }
}
