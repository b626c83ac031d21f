using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>How a canvas turns its layout units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize = 0,

    /// <summary>The reference resolution is stretched to the window, blending width and height matching.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>
    /// The reference resolution is scaled to fit the window's shorter side (relative to the reference),
    /// so all of it always shows; the canvas grows along the longer side, where anchors spread the layout.
    /// </summary>
    Expand = 2,
}

/// <summary>
/// The root of a piece of screen UI. It lays its tree out at a reference resolution (1280×720 by
/// default, the phone layout) and scales it to the window; canvases draw in sort order, higher on top.
/// With <see cref="CanvasScaleMode.Expand"/> the whole reference area is always on screen, whatever
/// the window's shape.
/// </summary>
public sealed class Canvas : Component
{
    private float _match = 0.5f;
    private int _sortOrder;
    private int _registration;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 matches the window's width, 1 its height, in between a blend of the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Mathf.Clamp01(value);
    }

    /// <summary>Canvases draw from low to high sort order; the highest takes the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            UiRegistry.For(GameObject.World).MarkOrderDirty();
        }
    }

    /// <summary>The order canvases were enabled in; breaks sort order ties.</summary>
    internal int Registration => _registration;

    public int ScreenWidth => ScreenState.For(GameObject.World).Width;

    public int ScreenHeight => ScreenState.For(GameObject.World).Height;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return 1f;
            }
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f)
            {
                return 1f;
            }
            if (ScaleMode == CanvasScaleMode.Expand)
            {
                return MathF.Min(ScreenWidth / reference.X, ScreenHeight / reference.Y);
            }
            // Blend in log space, so halving the width and doubling the height cancel out.
            var logW = MathF.Log2(ScreenWidth / reference.X);
            var logH = MathF.Log2(ScreenHeight / reference.Y);
            return MathF.Pow(2f, logW + ((logH - logW) * _match));
        }
    }

    /// <summary>The canvas's size in its own units: the window divided by the scale factor.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var f = ScaleFactor;
            return new Vector2(ScreenWidth / f, ScreenHeight / f);
        }
    }

    /// <summary>The canvas's own rectangle component (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Lays out the whole tree for the current window: runs layout groups top-down and records every
    /// rectangle's window rectangle for drawing and pointer tests. Allocates nothing.
    /// </summary>
    public void UpdateLayout()
    {
        var root = RectTransform;
        var factor = ScaleFactor;
        var height = ScreenHeight;
        var local = RectTransform.RootRect(root);
        ApplyGroup(root, local.Size);
        root.PassLocalRect = local;
        root.ChildMapping(Vector2.Zero, Vector2.One, local, out var offset, out var scale);
        root.PassOffset = offset;
        root.PassScale = scale;
        root.PassScreenRect = RectTransform.FlipToScreen(RectTransform.MapRect(offset, scale, local), factor, height);
        LayoutChildren(root, factor, height);
    }

    protected override void OnEnable()
    {
        var registry = UiRegistry.For(GameObject.World);
        _registration = registry.NextRegistration();
        registry.Add(this);
    }

    protected override void OnDisable() => UiRegistry.For(GameObject.World).Remove(this);

    private static void LayoutChildren(RectTransform parent, float scaleFactor, int screenHeight)
    {
        var children = parent.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var childGo = children[i].GameObject;
            if (!childGo.ActiveSelf)
            {
                continue;
            }
            var child = childGo.GetComponent<RectTransform>();
            if (child is null)
            {
                continue;
            }
            ApplyGroup(child, parent.PassLocalRect.Size);
            var local = child.PlaceIn(parent.PassLocalRect);
            child.PassLocalRect = local;
            child.PassScreenRect = RectTransform.FlipToScreen(RectTransform.MapRect(parent.PassOffset, parent.PassScale, ScaledAboutPivot(child, local)), scaleFactor, screenHeight);
            child.ChildMapping(parent.PassOffset, parent.PassScale, local, out var offset, out var scale);
            child.PassOffset = offset;
            child.PassScale = scale;
            LayoutChildren(child, scaleFactor, screenHeight);
        }
    }

    private static void ApplyGroup(RectTransform rt, Vector2 parentSize)
    {
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            group.ApplyLayout(parentSize);
        }
    }

    private static UiRect ScaledAboutPivot(RectTransform rt, UiRect local)
    {
        var s = rt.Scale;
        var pivotPoint = local.Min + (local.Size * rt.Pivot);
        return UiRect.FromMinMax(pivotPoint + ((local.Min - pivotPoint) * s), pivotPoint + ((local.Max - pivotPoint) * s));
    }
}
