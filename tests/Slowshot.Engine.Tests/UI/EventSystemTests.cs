/*
 * Feeds mouse, touch and wheel input to a headless UI and checks what buttons and scroll lists
 * make of it. A test sets the input state, then steps the host so that a frame reads it, and looks
 * at click counts, button states or the content's offset. Press and release are therefore set in
 * separate frames. The list tests share MakeList, whose sizes give the numbers they expect.
 */
using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Engine.Tests.UI;

public sealed class EventSystemTests
{
    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    public void Press_and_release_on_a_button_clicks_it_once(string pointer)
    {
        using var ui = new UiTestScene();
        var button = Ui.CreateButton(ui.Rect("Button", 100, 100, 200, 80), "Go", Color.White, Color.Gray);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        if (pointer == "mouse")
        {
            ui.MouseClick(150, 130);
        }
        else
        {
            ui.Tap(150, 130);
        }
        // Runs on after the release so that a second, late click would still be counted.
        ui.Host.RunFrames(3);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Mouse_that_also_acts_as_a_finger_clicks_once_per_press()
    {
        using var ui = new UiTestScene();
        var button = Ui.CreateButton(ui.Rect("Button", 100, 100, 200, 80), "Go", Color.White, Color.Gray);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // One press can now be seen both as a mouse button and as a finger. Three presses must
        // still add up to 3 clicks, not 6.
        ui.Input.MouseActsAsTouch = true;
        ui.Input.SetMousePosition(new Vector2(150, 130));

        for (var i = 0; i < 3; i++)
        {
            ui.Input.SetMouseButton(MouseButton.Left, true);
            ui.Host.RunFrames(3);
            ui.Input.SetMouseButton(MouseButton.Left, false);
            ui.Host.RunFrames(6);
        }

        Assert.Equal(3, clicks);
    }

    [Theory]
    [InlineData("released off the button", 0)]
    [InlineData("button not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("cursor locked for mouse look", 0)]
    [InlineData("label over the button", 1)]
    public void Clicks_reach_a_button_only_when_they_should(string situation, int expected)
    {
        using var ui = new UiTestScene();
        var rect = ui.Rect("Button", 100, 100, 200, 80);
        var button = Ui.CreateButton(rect, "Go", Color.White, Color.Gray);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Sets up the one thing that differs from a plain click. The release off the button has no
        // case here, because it has to happen between the press and the release further down.
        switch (situation)
        {
            case "button not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                rect.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "cursor locked for mouse look":
                ui.Host.World.Application.CursorLocked = true;
                break;
            case "label over the button":
                // The label covers part of its button and now takes the pointer itself, so the
                // click has to pass from the child to the button above it.
                rect.GetComponentInChildren<Text>()!.RaycastTarget = true;
                break;
        }

        ui.Input.SetMousePosition(new Vector2(150, 130));
        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Host.Step();
        if (situation == "released off the button")
        {
            // Moved after the press was seen and before the release is stepped, so the frame that
            // sees the release finds the pointer far from the button.
            ui.Input.SetMousePosition(new Vector2(600, 600));
        }
        ui.Input.SetMouseButton(MouseButton.Left, false);
        ui.Host.Step();

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Hover_and_press_change_the_buttons_tint_state()
    {
        using var ui = new UiTestScene();
        var button = Ui.CreateButton(ui.Rect("Button", 100, 100, 200, 80), "Go", Color.White, Color.Gray);

        ui.Input.SetMousePosition(new Vector2(150, 130));
        ui.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);

        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);

        ui.Input.SetMouseButton(MouseButton.Left, false);
        // The release and the move fall in the same step, so the button goes straight to Normal.
        // Without the move the pointer would still be over it.
        ui.Input.SetMousePosition(new Vector2(700, 700));
        ui.Host.Step();
        Assert.Equal(SelectionState.Normal, button.State);

        // The state is read with no step in between, so turning the button off has to show at
        // once.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, button.CurrentTint);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_does_not_click_the_row_under_the_finger()
    {
        using var ui = new UiTestScene();
        var (scroll, rows) = MakeList(ui, 12);
        var clicks = 0;
        rows[1].OnClick.AddListener(() => clicks++);
        var start = scroll.Content!.AnchoredPosition;

        // Rows are 44 apart from y 100, so rows[1] spans 144 to 184 and the finger lands on it. A
        // press there would be a click if the drag did not take it over.
        ui.Input.SetTouch(1, new Vector2(150, 160));
        ui.Host.Step();
        for (var i = 1; i <= 6; i++)
        {
            // Goes up 10 pixels a frame, from 160 to 100, as a real drag would, so the scroll has
            // to add up the steps.
            ui.Input.SetTouch(1, new Vector2(150, 160 - (i * 10)));
            ui.Host.Step();
        }
        ui.Input.EndTouch(1);
        ui.Host.RunFrames(2);

        Assert.Equal(0, clicks);
        // The finger went up 60 pixels, so the content went up 60 canvas units.
        Assert.Equal(start.Y + 60f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Theory]
    // 12 rows of 40 and 11 gaps of 4 in a 200-high view: the content can move up 324 at most.
    [InlineData(-3f, 120f)]
    [InlineData(-100f, 324f)]
    [InlineData(5f, 0f)]
    public void Wheel_scrolls_the_list_and_stops_at_its_ends(float notches, float expectedOffset)
    {
        // One notch moves 40 units, the sensitivity set in MakeList. So −3 notches give 120, −100
        // would give 4000 but stop at 324, and 5 the other way stay at 0 because the list starts
        // at its top.
        using var ui = new UiTestScene();
        var (scroll, _) = MakeList(ui, 12);
        ui.Host.Step();
        var start = scroll.Content!.AnchoredPosition.Y;

        // The wheel goes to what lies under the pointer, so the pointer has to be over the list
        // first.
        ui.Input.SetMousePosition(new Vector2(150, 150));
        ui.Input.AddScroll(new Vector2(0, notches));
        ui.Host.RunFrames(2);

        Assert.Equal(expectedOffset, scroll.Content.AnchoredPosition.Y - start, 2);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_take_no_clicks()
    {
        using var ui = new UiTestScene();
        var (_, rows) = MakeList(ui, 12);
        var lastClicks = 0;
        rows[11].OnClick.AddListener(() => lastClicks++);
        ui.Host.Step();

        // Row 12 is laid out below the view (y 100 + 11×44 = 584), hidden by the mask.
        Assert.True(rows[11].GetComponent<RectTransform>()!.PassScreenRect.Y > 300f);
        // Aims at the row's own centre, 584 + 20 = 604, while the view ends at 300. The point lies
        // on the row's rectangle, so only the mask can keep the click away.
        ui.MouseClick(150, rows[11].GetComponent<RectTransform>()!.PassScreenRect.Center.Y);

        Assert.Equal(0, lastClicks);
    }

    /// <summary>
    /// Builds a 300 × 200 view at (100, 100) with rows of 100 × 40 and gaps of 4. The rows get no
    /// positions of their own; the step at the end lays them out, so callers can use their places
    /// straight away.
    /// </summary>
    private static (ScrollRect Scroll, Button[] Rows) MakeList(UiTestScene ui, int count)
    {
        var view = ui.Rect("List", 100, 100, 300, 200);
        var scroll = Ui.CreateVerticalScrollView(view, spacing: 4f);
        scroll.ScrollSensitivity = 40f;
        var rows = new Button[count];
        for (var i = 0; i < count; i++)
        {
            var row = Ui.CreateRect($"Row{i}", scroll.Content!.Transform, new Vector2(0, 1), new Vector2(100, 40), default, new Vector2(0, 1));
            Ui.AddImage(row, Color.White);
            rows[i] = row.GameObject.AddComponent<Button>();
        }
        ui.Host.Step();
        return (scroll, rows);
    }
}
