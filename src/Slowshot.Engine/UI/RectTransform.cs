using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, placed inside its parent's rectangle by anchors, pivot, size
/// and anchored position, and scaled about its pivot by the object's local scale (x and y).
/// </summary>
/// <remarks>
/// Layout space is canvas units with y up and the origin at the parent rectangle's lower-left corner,
/// so a positive anchored y moves a rectangle up. The canvas turns canvas units into window pixels;
/// <see cref="ScreenRect"/> is in window pixels with y down, the way the renderer and the pointer see it.
/// The object's rotation is not used by the UI.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // Results of the canvas's last layout pass.
    internal UiRect PassLocalRect;
    internal Vector2 PassOffset;
    internal Vector2 PassScale = Vector2.One;
    internal UiRect PassScreenRect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point (0–1 of the rectangle) the anchored position places and the scale turns about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Size added to the span between the anchors; the full size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Where the pivot sits, relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>The x and y of the object's local scale.</summary>
    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Places the rectangle with both anchors on one point of the parent (0–1).</summary>
    public void SetAnchors(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
    }

    /// <summary>Stretches the rectangle over the parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The nearest rectangle above this one, or null at a root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The size of the rectangle in its parent's layout units (before its own scale).</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>The rectangle in its parent's layout space (canvas units, y up), before its own scale.</summary>
    public UiRect LocalRect
    {
        get
        {
            Resolve(this, out _, out _, out var local);
            return local;
        }
    }

    /// <summary>The rectangle in canvas units (y up, origin at the canvas's lower-left), with every scale applied.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Resolve(this, out var offset, out var scale, out var local);
            return MapRect(offset, scale, local);
        }
    }

    /// <summary>The rectangle in window pixels, origin top-left, y down.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var rect = CanvasRect;
            var canvas = RootCanvas;
            if (canvas is null)
            {
                return FlipToScreen(rect, 1f, ScreenState.For(GameObject.World).Height);
            }
            return FlipToScreen(rect, canvas.ScaleFactor, canvas.ScreenHeight);
        }
    }

    /// <summary>The canvas at the top of this rectangle's tree, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>Window pixels per layout unit of this rectangle's own children (canvas scale times every scale above).</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            Resolve(this, out _, out var scale, out _);
            var canvas = RootCanvas;
            return scale * (canvas?.ScaleFactor ?? 1f);
        }
    }

    internal static UiRect MapRect(Vector2 offset, Vector2 scale, UiRect local) =>
        UiRect.FromMinMax(offset + (scale * local.Min), offset + (scale * local.Max));

    internal static UiRect FlipToScreen(UiRect canvasRect, float scaleFactor, int screenHeight) =>
        new(canvasRect.X * scaleFactor, screenHeight - (canvasRect.YMax * scaleFactor), canvasRect.Width * scaleFactor, canvasRect.Height * scaleFactor);

    /// <summary>The rectangle of a child placed in a parent rectangle (both in the parent's space).</summary>
    internal UiRect PlaceIn(UiRect parent)
    {
        var aMin = parent.Min + (parent.Size * _anchorMin);
        var aMax = parent.Min + (parent.Size * _anchorMax);
        var size = (aMax - aMin) + _sizeDelta;
        var pivotPoint = aMin + ((aMax - aMin) * _pivot) + _anchoredPosition;
        var min = pivotPoint - (size * _pivot);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The child mapping: a child's coordinates turn into canvas units as offset + scale × point, with
    /// this rectangle's own scale applied about its pivot.
    /// </summary>
    internal void ChildMapping(Vector2 parentOffset, Vector2 parentScale, UiRect local, out Vector2 offset, out Vector2 scale)
    {
        var s = Scale;
        var pivotPoint = local.Min + (local.Size * _pivot);
        scale = parentScale * s;
        offset = parentOffset + (parentScale * (pivotPoint - (s * pivotPoint)));
    }

    /// <summary>Works out, from the root down, where a rectangle sits and how its space maps to canvas units.</summary>
    internal static void Resolve(RectTransform rt, out Vector2 offset, out Vector2 scale, out UiRect local)
    {
        var parent = rt.ParentRect;
        if (parent is null)
        {
            local = RootRect(rt);
            rt.ChildMapping(Vector2.Zero, Vector2.One, local, out offset, out scale);
            return;
        }
        Resolve(parent, out var pOffset, out var pScale, out var pLocal);
        local = rt.PlaceIn(pLocal);
        rt.ChildMapping(pOffset, pScale, local, out offset, out scale);
    }

    /// <summary>A root rectangle covers its canvas (or the screen when there is no canvas).</summary>
    internal static UiRect RootRect(RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            var size = canvas.CanvasSize;
            return new UiRect(0f, 0f, size.X, size.Y);
        }
        var screen = ScreenState.For(rt.GameObject.World);
        return new UiRect(0f, 0f, screen.Width, screen.Height);
    }
}
