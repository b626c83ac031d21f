using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>Where a text or a block of laid-out children sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Margins inside a rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static RectOffset All(float value) => new(value, value, value, value);
}

/// <summary>
/// Places the active children of its object in a row or a column, with spacing and padding, before
/// the canvas lays them out. The children's anchors are set to the top-left corner of this rectangle.
/// </summary>
public abstract class LayoutGroup : Component
{
    private float _spacing;

    public RectOffset Padding { get; set; }

    /// <summary>Space between two children along the row or column, in canvas units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = float.IsFinite(value) ? value : 0f;
    }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Sets the children's widths: shared out along a row, the full inner width across a column.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Sets the children's heights: shared out down a column, the full inner height across a row.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Grows or shrinks this rectangle along the row or column to fit its children (a scroll list's content).</summary>
    public bool FitToChildren { get; set; }

    protected abstract bool Vertical { get; }

    /// <summary>Lays the children out now, inside the current parent rectangle.</summary>
    public void ApplyLayout()
    {
        var rt = GetComponent<RectTransform>();
        var parent = rt?.ParentRect;
        var parentSize = parent is null ? (rt is null ? Vector2.Zero : RectTransform.RootRect(rt).Size) : parent.LocalRect.Size;
        ApplyLayout(parentSize);
    }

    internal void ApplyLayout(Vector2 parentSize)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }
        var children = Transform.ChildList;
        var count = 0;
        var along = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = LaidOut(children[i]);
            if (child is null)
            {
                continue;
            }
            count++;
            along += Vertical ? child.SizeDelta.Y : child.SizeDelta.X;
        }
        var gaps = count > 1 ? _spacing * (count - 1) : 0f;
        var pad = Padding;

        if (FitToChildren && !(Vertical ? ControlChildHeight : ControlChildWidth))
        {
            // Size = anchor span × parent + size delta: solve for the size delta that fits.
            var span = rt.AnchorMax - rt.AnchorMin;
            var sd = rt.SizeDelta;
            if (Vertical)
            {
                rt.SizeDelta = new Vector2(sd.X, along + gaps + pad.Top + pad.Bottom - (span.Y * parentSize.Y));
            }
            else
            {
                rt.SizeDelta = new Vector2(along + gaps + pad.Left + pad.Right - (span.X * parentSize.X), sd.Y);
            }
        }

        var own = rt.PlaceIn(new UiRect(0f, 0f, parentSize.X, parentSize.Y)).Size;
        var innerW = own.X - pad.Left - pad.Right;
        var innerH = own.Y - pad.Top - pad.Bottom;
        var alignX = (int)ChildAlignment % 3 * 0.5f;
        var alignY = (int)ChildAlignment / 3 * 0.5f;

        float shared;
        if (Vertical)
        {
            shared = ControlChildHeight && count > 0 ? (innerH - gaps) / count : 0f;
            if (ControlChildHeight)
            {
                along = (shared * count);
            }
        }
        else
        {
            shared = ControlChildWidth && count > 0 ? (innerW - gaps) / count : 0f;
            if (ControlChildWidth)
            {
                along = (shared * count);
            }
        }
        var total = along + gaps;
        // Distance from the top-left inner corner to the first child along the axis.
        var cursor = Vertical ? pad.Top + ((innerH - total) * alignY) : pad.Left + ((innerW - total) * alignX);

        for (var i = 0; i < children.Count; i++)
        {
            var child = LaidOut(children[i]);
            if (child is null)
            {
                continue;
            }
            var size = child.SizeDelta;
            float w, h, x, y;
            if (Vertical)
            {
                w = ControlChildWidth ? innerW : size.X;
                h = ControlChildHeight ? shared : size.Y;
                x = pad.Left + ((innerW - w) * alignX);
                y = cursor;
                cursor += h + _spacing;
            }
            else
            {
                w = ControlChildWidth ? shared : size.X;
                h = ControlChildHeight ? innerH : size.Y;
                x = cursor;
                y = pad.Top + ((innerH - h) * alignY);
                cursor += w + _spacing;
            }
            child.SetAnchors(new Vector2(0f, 1f));
            child.SizeDelta = new Vector2(w, h);
            var pivot = child.Pivot;
            // Anchored at the top-left corner, y up: moving down the list is a negative y.
            child.AnchoredPosition = new Vector2(x + (w * pivot.X), -(y + (h * (1f - pivot.Y))));
        }
    }

    private static RectTransform? LaidOut(Transform t)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return null;
        }
        return t.GameObject.GetComponent<RectTransform>();
    }
}

/// <summary>Lays its children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Lays its children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}
