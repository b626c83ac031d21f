using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>
/// A scroll view: its content moves inside a masked viewport by dragging or by the wheel, and never
/// further than its edges (the content always covers the viewport, or sits at its top-left when smaller).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _sensitivity = 40f;
    private bool _reportedBadContent;

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle unless set. Give it a <see cref="RectMask"/>.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? value : 40f;
    }

    public bool IsDragging { get; private set; }

    /// <summary>1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryGetRects(out _, out var view, out var content) || content.Height <= view.Height)
            {
                return 1f;
            }
            // How far the content has been pushed up past the viewport's top.
            var over = content.YMax - view.YMax;
            return Mathf.Clamp01(1f - (over / (content.Height - view.Height)));
        }
        set
        {
            if (!TryGetRects(out var c, out var view, out var content) || content.Height <= view.Height)
            {
                return;
            }
            var targetTop = view.YMax + ((1f - Mathf.Clamp01(value)) * (content.Height - view.Height));
            c.AnchoredPosition += new Vector2(0f, targetTop - content.YMax);
        }
    }

    /// <summary>Moves the content by a distance in the viewport's units (y up), then keeps it inside its limits.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }
        var d = new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        Content.AnchoredPosition += d;
        Clamp();
    }

    /// <summary>Pulls the content back inside its limits.</summary>
    public void Clamp()
    {
        if (!TryGetRects(out var c, out var view, out var content))
        {
            return;
        }
        var shift = Vector2.Zero;
        if (content.Width <= view.Width)
        {
            shift.X = view.XMin - content.XMin;
        }
        else if (content.XMin > view.XMin)
        {
            shift.X = view.XMin - content.XMin;
        }
        else if (content.XMax < view.XMax)
        {
            shift.X = view.XMax - content.XMax;
        }
        if (content.Height <= view.Height)
        {
            shift.Y = view.YMax - content.YMax;
        }
        else if (content.YMax < view.YMax)
        {
            shift.Y = view.YMax - content.YMax;
        }
        else if (content.YMin > view.YMin)
        {
            shift.Y = view.YMin - content.YMin;
        }
        if (shift != Vector2.Zero)
        {
            c.AnchoredPosition += shift;
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (Content?.ParentRect is not { } parent)
        {
            return;
        }
        // Window pixels (y down) to the content's parent units (y up).
        var ppu = parent.PixelsPerUnit;
        if (ppu.X == 0f || ppu.Y == 0f)
        {
            return;
        }
        ScrollBy(new Vector2(eventData.Delta.X / ppu.X, -eventData.Delta.Y / ppu.Y));
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        // Turning the wheel away shows what is above.
        var notches = eventData.ScrollDelta;
        // A strip that only scrolls sideways takes the ordinary wheel too: away shows what comes before.
        var sideways = Horizontal && !Vertical ? notches.X + notches.Y : notches.X;
        ScrollBy(new Vector2(sideways * _sensitivity, -notches.Y * _sensitivity));
    }

    protected override void LateUpdate() => Clamp();

    protected override void OnDisable() => IsDragging = false;

    private bool TryGetRects(out RectTransform content, out UiRect view, out UiRect contentRect)
    {
        content = Content!;
        view = default;
        contentRect = default;
        var viewport = Viewport ?? GetComponent<RectTransform>();
        if (Content is null || viewport is null)
        {
            return false;
        }
        if (Content.ParentRect != viewport)
        {
            if (!_reportedBadContent)
            {
                _reportedBadContent = true;
                Log.Error($"Scroll view '{Name}': its content must be a child of its viewport; it does not scroll.");
            }
            return false;
        }
        // The content's rectangle and the viewport's own inner space share the viewport's layout space.
        var outer = viewport.LocalRect;
        view = outer;
        contentRect = Content.PlaceIn(outer);
        return true;
    }
}
