/*
 * Checks which object a pointer position resolves to when UI images overlap. Each test stacks
 * images over one point, changes something that may take one of them out of the running, and asks
 * UiTestScene.HitName for the winner's name. The cases cover raycast flags, groups, masks, active
 * state, sibling order and canvas sort order.
 */
using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Engine.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Each row pairs a change with the name expected at the point, null meaning that nothing is
    /// hit. The texts must match the switch in the test: one without a case leaves the scene as
    /// built, which is what the first row relies on. A group that is not interactable still gives
    /// Top, since it blocks the pointer without acting on it.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "nothing changed", "Top" },
        { "top is no raycast target", "Bottom" },
        { "top's group does not block raycasts", "Bottom" },
        { "top is inactive", "Bottom" },
        { "top's image is disabled", "Bottom" },
        { "top's group is faded out", "Bottom" },
        { "top's group is not interactable", "Top" },
        { "top sits outside its scroll mask", "Bottom" },
        { "bottom is also no raycast target", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pointer_hits_the_topmost_target_that_can_take_it(string change, string? expected)
    {
        using var ui = new UiTestScene();
        // Bottom and Top both cover 100 to 300 on each axis, so (150, 150) lies on both and Bottom
        // shows through once Top drops out.
        var bottom = ui.ImageAt("Bottom", 100, 100, 200, 200);
        // The top image sits in a holder that can carry a group or a mask.
        var holder = ui.Rect("Holder", 100, 100, 200, 200);
        var top = ui.ImageAt("Top", 0, 0, 200, 200, holder.Transform);
        switch (change)
        {
            case "top is no raycast target":
                top.RaycastTarget = false;
                break;
            case "top's group does not block raycasts":
                holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "top is inactive":
                top.GameObject.SetActive(false);
                break;
            case "top's image is disabled":
                top.Enabled = false;
                break;
            case "top's group is faded out":
                holder.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "top's group is not interactable":
                holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "top sits outside its scroll mask":
                // The mask only shows the holder's lower half; the point is in its upper half.
                holder.SizeDelta = new Vector2(200, 100);
                // Anchored Y points up, so −200 puts the holder at window y 200 to 300.
                holder.AnchoredPosition = new Vector2(100, -200);
                holder.GameObject.AddComponent<RectMask>();
                // Lifts the image by 100 so that it still spans y 100 to 300. The point stays on
                // its rectangle, and only the mask can rule it out.
                top.RectTransform.AnchoredPosition = new Vector2(0, 100);
                break;
            case "bottom is also no raycast target":
                top.RaycastTarget = false;
                bottom.RaycastTarget = false;
                break;
        }
        ui.Host.Step();

        Assert.Equal(expected, ui.HitName(150, 150));
    }

    [Fact]
    public void Later_sibling_and_child_draw_over_earlier_ones_and_take_the_pointer()
    {
        using var ui = new UiTestScene();
        var first = ui.ImageAt("First", 0, 0, 100, 100);
        ui.ImageAt("Second", 0, 0, 100, 100);
        // Created last but placed under First, so it is still drawn before Second. At (20, 20) all
        // three overlap and Second wins, which shows that tree order decides and not creation
        // order.
        ui.ImageAt("ChildOfFirst", 0, 0, 50, 50, first.Transform);

        Assert.Equal("Second", ui.HitName(20, 20));
        Assert.Equal("Second", ui.HitName(80, 80));
        Assert.Null(ui.HitName(150, 20));
    }

    [Fact]
    public void Higher_sort_order_canvas_takes_the_pointer_whatever_the_creation_order()
    {
        using var ui = new UiTestScene();
        var over = Ui.CreateCanvas("Overlay", sortOrder: 5);
        Ui.AddImage(Ui.CreateRectTopLeft("OverlayImage", over.Transform, 0, 0, 100, 100), Color.White);
        ui.ImageAt("BaseImage", 0, 0, 100, 100);
        var later = Ui.CreateCanvas("Later", sortOrder: 0);
        Ui.AddImage(Ui.CreateRectTopLeft("LaterImage", later.Transform, 0, 0, 100, 100), Color.White);
        ui.Host.Step();

        Assert.Equal("OverlayImage", ui.HitName(50, 50));
        over.SortOrder = -1;
        // With the overlay at −1, Later beats the scene's own canvas, which was created first. No
        // step runs after the change, so the query has to pick up the new order itself.
        Assert.Equal("LaterImage", ui.HitName(50, 50));
    }
}
