/*
 * Builds the widgets of a settings screen in code: a dimmed root with a panel, a scrolling list,
 * footer buttons, headings and rows with a control. A caller starts with CreateScreen, gives the
 * panel it gets to CreateList and CreateFooterButton, and gives a content transform to the heading
 * and row builders. CreateSlider, CreateToggle and CreateChoice each begin with CreateRow and
 * place their control to the right of LabelWidth. The class keeps no state and subscribes to no
 * events, so the caller sets the values and refreshes the texts of the controls it gets back.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Settings;

/// <summary>The rows the options and bindings screens are made of, in one look: label on the left, control on the right.</summary>
internal static class SettingsUiKit
{
    /// <summary>
    /// The label and value rects take this height too, but the controls sit at fixed offsets worked
    /// out for 44: 12 + 20 + 12 for the slider track, 5 + 34 + 5 for the toggle and the arrows.
    /// Change it alone and they are no longer centred in the row.
    /// </summary>
    public const float RowHeight = 44f;
    /// <summary>
    /// The label starts at 16 and so ends at 346; controls start at LabelWidth + 24 = 354, which
    /// leaves a gap of 8.
    /// </summary>
    public const float LabelWidth = 330f;

    public static readonly Color Panel = Color.FromBytes(24, 30, 48, 245);
    public static readonly Color RowBack = Color.FromBytes(36, 44, 68);
    public static readonly Color Track = Color.FromBytes(14, 18, 30);
    public static readonly Color Accent = Color.FromBytes(255, 176, 58);
    public static readonly Color Soft = new(0.78f, 0.84f, 1f);
    public static readonly Color Heading = Color.FromBytes(255, 206, 120);
    public static readonly Color Refusal = Color.FromBytes(255, 110, 100);

    /// <summary>
    /// Used for both the panel's size and its corner argument (24 / 624, about 0.038), so the
    /// corner ratio follows when the height changes.
    /// </summary>
    private const float PanelHeight = 624f;

    /// <summary>A darkened full-screen backdrop with a centred panel; the backdrop frees the cursor while it is up.</summary>
    public static RectTransform CreateScreen(string name, Transform parent, string title, out RectTransform panel)
    {
        var root = Ui.CreateRect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero);
        root.Stretch();
        Ui.AddImage(root, new Color(0f, 0f, 0f, 0.6f));
        root.GameObject.AddComponent<ModalPanel>();
        // Below the strip at the top where the menus show their banner advert.
        panel = Ui.CreateRect("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(960f, PanelHeight), new Vector2(0f, -18f));
        Ui.AddImage(panel, Panel, Sprite.RoundedRect(24f / PanelHeight));
        var titleRect = Ui.CreateRectTopLeft("Title", panel.Transform, 28f, 14f, 600f, 44f);
        Ui.AddText(titleRect, title, 32, Color.White);
        return root;
    }

    /// <summary>
    /// The top and bottom arguments are insets from the panel's edges. The title ends 14 + 44 = 58
    /// below the top edge and a footer button reaches 18 + 52 = 70 above the bottom one, so smaller
    /// insets run the list into them.
    /// </summary>
    public static ScrollRect CreateList(RectTransform panel, float top, float bottom)
    {
        var listRect = Ui.CreateRect("List", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        listRect.Stretch(24f, bottom, 24f, top);
        return Ui.CreateVerticalScrollView(listRect, 6f, new RectOffset(0f, 8f, 0f, 8f));
    }

    /// <summary>
    /// Anchor and pivot are both the bottom right corner, so xFromRight is the gap between the
    /// right edges of button and panel, negated because x grows to the right. A button 160 wide at
    /// 24 ends at 184, so its neighbour needs a larger xFromRight than that.
    /// </summary>
    public static Button CreateFooterButton(RectTransform panel, string name, string label, float xFromRight, float width, Color top, Color bottom)
    {
        var rect = Ui.CreateRect(name, panel.Transform, new Vector2(1f, 0f), new Vector2(width, 52f), new Vector2(-xFromRight, 18f), new Vector2(1f, 0f));
        return Ui.CreateButton(rect, label, top, bottom, 22);
    }

    public static void CreateHeading(Transform content, string text)
    {
        var rect = Ui.CreateRectTopLeft(text, content, 0f, 0f, 100f, 36f);
        var label = Ui.CreateLabel("Text", rect.Transform, text, 22, Heading, TextAnchor.LowerLeft);
        label.RaycastTarget = false;
    }

    /// <summary>
    /// The row is made at 0, 0 and only 100 wide, while a slider's value text reaches 330 + 420 +
    /// 110 = 860. The content must therefore be a container that places and widens its children,
    /// such as the list's. The label text also becomes the object's name.
    /// </summary>
    public static RectTransform CreateRow(Transform content, string label)
    {
        var row = Ui.CreateRectTopLeft(label, content, 0f, 0f, 100f, RowHeight);
        Ui.AddImage(row, RowBack, Sprite.RoundedRect(0.3f));
        var labelRect = Ui.CreateRectTopLeft("Label", row.Transform, 16f, 0f, LabelWidth, RowHeight);
        Ui.AddText(labelRect, label, 20, Color.White);
        return row;
    }

    /// <summary>A slider with its value written beside it; <paramref name="format"/> turns the value into that text.</summary>
    public static Slider CreateSlider(Transform content, string label, float min, float max, bool wholeNumbers, Func<float, string> format, out Text valueText)
    {
        var row = CreateRow(content, label);
        var track = Ui.CreateRectTopLeft("Slider", row.Transform, LabelWidth + 24f, 12f, 380f, 20f);
        Ui.AddImage(track, Track, Sprite.RoundedRect(1f));
        // Has no size of its own yet; the slider sizes it to the value once it is handed over as
        // FillRect.
        var fill = Ui.CreateRect("Fill", track.Transform, Vector2.Zero, Vector2.Zero);
        var fillImage = Ui.AddImage(fill, Accent, Sprite.RoundedRect(1f));
        // Fill, handle and dot give up pointer hits, so a press on them lands on the track, which
        // is the object that carries the Slider.
        fillImage.RaycastTarget = false;
        // The handle rides the fill's right edge: it marks the value even at the bottom of the range.
        var handle = Ui.CreateRect("Handle", fill.Transform, new Vector2(1f, 0.5f), new Vector2(28f, 28f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Ui.AddImage(handle, Color.White, Sprite.Circle()).RaycastTarget = false;
        var dot = Ui.CreateRect("Dot", handle.Transform, new Vector2(0.5f, 0.5f), new Vector2(12f, 12f));
        Ui.AddImage(dot, Accent, Sprite.Circle()).RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill;
        // The track ends at LabelWidth + 404, so this leaves a gap of 16 before the number.
        var valueRect = Ui.CreateRectTopLeft("Value", row.Transform, LabelWidth + 420f, 0f, 110f, RowHeight);
        // Shows the text for min until the caller writes another. The format function is not kept,
        // so the caller must apply it again whenever the value changes.
        valueText = Ui.AddText(valueRect, format(min), 20, Soft, TextAnchor.MiddleRight);
        return slider;
    }

    public static Toggle CreateToggle(Transform content, string label)
    {
        var row = CreateRow(content, label);
        var box = Ui.CreateRectTopLeft("Toggle", row.Transform, LabelWidth + 24f, 5f, 84f, 34f);
        Ui.AddImage(box, Track, Sprite.RoundedRect(1f));
        // Off: the knob on the left and "OFF"; the "On" face covers it with the knob on the right and "ON".
        Face(box, "Off", Track, Soft.WithAlpha(0.6f), knobLeft: true, "OFF");
        // Must be made after the "Off" face, since it hides that one by lying over it with an
        // opaque back.
        var on = Face(box, "On", Accent, Color.White, knobLeft: false, "ON");
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        return toggle;
    }

    /// <summary>
    /// The 84 by 34 box less 2 on each side leaves a face of 80 by 30. A knob of 26 centred 15 from
    /// the edge keeps a margin of 2 all round. It fills 2 to 28 on the left, with the word at 30 to
    /// 74, or 52 to 78 on the right, with the word at 6 to 50. Returns the back image, which the
    /// toggle uses as its graphic.
    /// </summary>
    private static Image Face(RectTransform box, string name, Color back, Color knob, bool knobLeft, string word)
    {
        var face = Ui.CreateRect(name, box.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        face.Stretch(2f, 2f, 2f, 2f);
        var image = Ui.AddImage(face, back, Sprite.RoundedRect(1f));
        image.RaycastTarget = false;
        var knobRect = Ui.CreateRect("Knob", face.Transform, new Vector2(knobLeft ? 0f : 1f, 0.5f), new Vector2(26f, 26f), new Vector2(knobLeft ? 15f : -15f, 0f), new Vector2(0.5f, 0.5f));
        Ui.AddImage(knobRect, knob, Sprite.Circle()).RaycastTarget = false;
        var label = Ui.CreateRectTopLeft("Label", face.Transform, knobLeft ? 30f : 6f, 0f, 44f, 30f);
        var text = Ui.AddText(label, word, 15, knobLeft ? Soft : Track, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        return image;
    }

    /// <summary>A value stepped through with two arrows; the text shows the current choice.</summary>
    public static (Button Back, Button Next, Text Value) CreateChoice(Transform content, string label)
    {
        // Past the label column the parts lie at 24 to 68, 76 to 352 and 360 to 404: gaps of 8,
        // and the same right end as a slider's track. The value text starts empty and the arrows
        // do nothing until the caller fills and subscribes to them.
        var row = CreateRow(content, label);
        var backRect = Ui.CreateRectTopLeft("Previous", row.Transform, LabelWidth + 24f, 5f, 44f, 34f);
        var back = Ui.CreateButton(backRect, "<", Color.FromBytes(70, 84, 120), Color.FromBytes(44, 54, 84), 20);
        var valueRect = Ui.CreateRectTopLeft("Value", row.Transform, LabelWidth + 76f, 0f, 276f, RowHeight);
        var value = Ui.AddText(valueRect, string.Empty, 20, Soft, TextAnchor.MiddleCenter);
        var nextRect = Ui.CreateRectTopLeft("Next", row.Transform, LabelWidth + 360f, 5f, 44f, 34f);
        var next = Ui.CreateButton(nextRect, ">", Color.FromBytes(70, 84, 120), Color.FromBytes(44, 54, 84), 20);
        return (back, next, value);
    }

    /// <summary>
    /// Takes a fraction and does not clamp it: 1.5 gives "150%". Halves round to the even number,
    /// so 0.125 gives "12%". The signature fits CreateSlider's format argument.
    /// </summary>
    public static string Percent(float v) => $"{MathF.Round(v * 100f):0}%";
}
