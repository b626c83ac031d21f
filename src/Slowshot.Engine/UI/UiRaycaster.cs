using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>
/// Finds the graphic the pointer is on: the topmost (last drawn) active, enabled raycast target whose
/// window rectangle holds the point, inside every mask above it, under groups that block raycasts and
/// are not faded out completely. Uses the canvases' last layout pass.
/// </summary>
public static class UiRaycaster
{
    /// <summary>The topmost graphic under a window point, or null.</summary>
    public static Graphic? Raycast(World world, Vector2 screenPoint)
    {
        var canvases = UiRegistry.For(world).Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            var hit = Visit(canvas.RectTransform, screenPoint, 1f);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Lays every canvas out for the current window, then finds the topmost graphic under the point.</summary>
    public static Graphic? RaycastFresh(World world, Vector2 screenPoint)
    {
        UiRegistry.For(world).UpdateLayouts();
        return Raycast(world, screenPoint);
    }

    private static Graphic? Visit(RectTransform node, Vector2 p, float alpha)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            if (!group.BlocksRaycasts)
            {
                return null;
            }
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                // Faded out completely: nothing under it takes the pointer.
                return null;
            }
        }
        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled && !node.PassScreenRect.Contains(p))
        {
            return null;
        }
        // Later children draw over earlier ones, and children over their parent.
        var children = node.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child is null)
            {
                continue;
            }
            var hit = Visit(child, p, alpha);
            if (hit is not null)
            {
                return hit;
            }
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled && graphic.RaycastTarget && node.PassScreenRect.Contains(p))
        {
            return graphic;
        }
        return null;
    }
}
