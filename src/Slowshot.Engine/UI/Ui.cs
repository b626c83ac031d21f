using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>Builders for common UI objects, so scene builders read as a layout.</summary>
public static class Ui
{
    /// <summary>
    /// A screen canvas at the 1280×720 phone reference, fitted to the window's shorter side so nothing
    /// is ever cut off (<see cref="CanvasScaleMode.Expand"/>), and the world's event system if it has none.
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, CanvasScaleMode scaleMode = CanvasScaleMode.Expand)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = scaleMode;
        if (UiRegistry.For(go.World).EventSystem is null && go.World.FindFirstEventSystem() is null)
        {
            new GameObject("EventSystem").AddComponent<UiEventSystem>();
        }
        return canvas;
    }

    /// <summary>An empty rectangle under a parent, anchored at one point, with a size and a position.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(anchor);
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle anchored at the parent's top-left corner, placed by its top-left corner (x right, y down, canvas units).</summary>
    public static RectTransform CreateRectTopLeft(string name, Transform parent, float x, float y, float width, float height) =>
        CreateRect(name, parent, new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y), new Vector2(0f, 1f));

    public static Image AddImage(RectTransform rect, Color color, Sprite? sprite = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text AddText(RectTransform rect, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text filling a rectangle made for it under a parent.</summary>
    public static Text CreateLabel(string name, Transform parent, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return AddText(rt, value, fontSize, color, alignment);
    }

    /// <summary>A button with a rounded background, a vertical gradient and a centred label.</summary>
    public static Button CreateButton(RectTransform rect, string label, Color top, Color bottom, int fontSize = 24)
    {
        AddImage(rect, Color.White, Sprite.RoundedRect(0.35f));
        var gradient = rect.GameObject.AddComponent<UiGradient>();
        gradient.From = top;
        gradient.To = bottom;
        var button = rect.GameObject.AddComponent<Button>();
        CreateLabel("Label", rect.Transform, label, fontSize, Color.White, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>
    /// A vertical scroll view in a rectangle: a masked viewport filling it and a content column that
    /// grows with its rows (a vertical layout group that fits its children).
    /// </summary>
    public static ScrollRect CreateVerticalScrollView(RectTransform rect, float spacing = 4f, RectOffset padding = default)
    {
        var scroll = rect.GameObject.AddComponent<ScrollRect>();
        var viewportGo = new GameObject("Viewport", rect.Transform);
        var viewport = viewportGo.AddComponent<RectTransform>();
        viewport.Stretch();
        viewportGo.AddComponent<RectMask>();
        // An invisible hit area so drags between rows still reach the scroll view.
        var hitArea = viewportGo.AddComponent<Image>();
        hitArea.Color = Color.Clear.WithAlpha(0.001f);
        var contentGo = new GameObject("Content", viewport.Transform);
        var content = contentGo.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = contentGo.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.ControlChildWidth = true;
        column.FitToChildren = true;
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        return scroll;
    }

    private static UiEventSystem? FindFirstEventSystem(this World world) => world.FindFirst<UiEventSystem>();
}
