using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Menus;

/// <summary>Moves a scroll view's content so that a target inside it stands where the content's origin stood.</summary>
internal static class ScrollSnap
{
    /// <summary>
    /// Lays the UI out, measures the content's and the target's pivots in the scroll view's local
    /// units and sets the content's anchored x to their difference, keeping its anchored y.
    /// </summary>
    public static void SnapTo(ScrollRect? scrollRect, RectTransform? contentPanel, RectTransform? target)
    {
        if (scrollRect is null || contentPanel is null || target is null)
        {
            return;
        }
        contentPanel.RootCanvas?.UpdateLayout();
        var scrollRectTransform = scrollRect.GetComponent<RectTransform>();
        var unitsPerPixel = scrollRectTransform is null ? 1f : 1f / MathF.Max(1e-6f, scrollRectTransform.PixelsPerUnit.X);
        var contentX = PivotX(contentPanel) * unitsPerPixel;
        var targetX = PivotX(target) * unitsPerPixel;
        contentPanel.AnchoredPosition = new Vector2(contentX - targetX, contentPanel.AnchoredPosition.Y);
    }

    /// <summary>The x of a rectangle's pivot in window pixels.</summary>
    private static float PivotX(RectTransform rect)
    {
        var screen = rect.ScreenRect;
        return screen.X + (screen.Width * rect.Pivot.X);
    }
}
