/*
 * Checks what the UI hands to drawing, in two stages. UiDrawList.Build walks a world and yields
 * ordered commands with colours and clips, then UiGeometry.AppendImage turns an image's command
 * into triangles. Some tests read the commands alone, others measure the area, position or colour
 * of the triangles. The list has to be built after the scene is set up, since the tests read the
 * commands from that build.
 */
using Slowshot.Engine.UI;

namespace Slowshot.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, Image.OriginLeft, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, Image.OriginRight, 0.75f, 0.75f)]
    [InlineData(FillMethod.Vertical, Image.OriginBottom, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, Image.Radial360Top, 0.25f, 0.25f)]
    // A sweep's share of a square is its share of the turn at whole eighths of a turn.
    [InlineData(FillMethod.Radial360, Image.Radial360Bottom, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial360, Image.Radial360Right, 0.375f, 0.375f)]
    [InlineData(FillMethod.Radial360, Image.Radial360Left, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, Image.OriginLeft, 0f, 0f)]
    public void Filled_image_covers_its_fill_amount_of_the_rectangle(FillMethod method, int origin, float amount, float expectedShare)
    {
        using var ui = new UiTestScene();
        // Radial fills get a square because the share of area equals the share of the turn only
        // there, at eighths: 0.625 of 120 × 120 is 9000. Straight fills work on any shape, so 0.3
        // of 200 × 80 is 4800.
        var (w, h) = method == FillMethod.Radial360 ? (120f, 120f) : (200f, 80f);
        var image = ui.ImageAt("Bar", 100, 100, w, h);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var area = DrawnArea(ui, image);

        Assert.Equal(w * h * expectedShare, area, 0);
    }

    [Fact]
    public void Horizontal_fill_from_the_left_keeps_to_the_left()
    {
        using var ui = new UiTestScene();
        var image = ui.ImageAt("Bar", 100, 100, 200, 80);
        image.Type = ImageType.Filled;
        // Method and origin are left at their defaults, so this also pins those to a horizontal
        // fill from the left. A quarter of 200 is 50, which puts the right edge at 100 + 50 = 150.
        image.FillAmount = 0.25f;
        var list = new UiDrawList();
        list.Build(ui.Host.World);
        var triangles = new List<UiVertex>();

        // Single throws unless the image gave exactly one command, so a missing or doubled image
        // fails here before any vertex is checked.
        new UiGeometry().AppendImage(triangles, list.Commands.Single(c => c.Graphic == image), image);

        Assert.All(triangles, v => Assert.InRange(v.Position.X, 100f, 150.01f));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_tints_follow_the_button_state()
    {
        using var ui = new UiTestScene();
        var outer = ui.Rect("Outer", 0, 0, 400, 400);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Rect("Inner", 0, 0, 300, 300, outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = Ui.AddImage(ui.Rect("Button", 0, 0, 100, 100, inner.Transform), new Color(1, 1, 1, 0.8f));
        var button = image.GameObject.AddComponent<Button>();
        // Puts the button in its disabled state without any pointer input, so the tint to expect
        // is known.
        button.Interactable = false;

        var list = new UiDrawList();
        list.Build(ui.Host.World);
        var command = list.Commands.Single(c => c.Graphic == image);

        // Two nested groups of 0.5 give 0.25, and the image's own 0.8 brings that to 0.2 before
        // the disabled tint's alpha is applied. The image's red is 1, so the command's red is the
        // tint's red unchanged.
        Assert.Equal(0.8f * 0.25f * button.Colors.Disabled.A, command.Color.A, 4);
        Assert.Equal(button.Colors.Disabled.R, command.Color.R, 4);
    }

    [Fact]
    public void Masked_subtree_is_drawn_between_a_clip_push_and_pop_and_faded_out_groups_are_skipped()
    {
        using var ui = new UiTestScene();
        var view = ui.Rect("View", 10, 10, 100, 100);
        view.GameObject.AddComponent<RectMask>();
        var inside = ui.ImageAt("Inside", 0, 0, 50, 500, view.Transform);
        // A sibling of the masked view, not a child, so it would show up between PopClip and After
        // if a group at alpha 0 were still drawn.
        var hidden = ui.Rect("Hidden", 0, 0, 10, 10);
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Ui.AddImage(hidden, Color.White);
        ui.ImageAt("After", 0, 0, 10, 10);

        var list = new UiDrawList();
        list.Build(ui.Host.World);
        // Images are listed by object name and other commands by kind, so one comparison checks
        // order, nesting and the absence of extra commands.
        var kinds = list.Commands.Select(c => c.Kind == UiDrawKind.Image ? c.Graphic!.Name : c.Kind.ToString()).ToArray();

        Assert.Equal(new[] { "PushClip", "Inside", "PopClip", "After" }, kinds);
        Assert.Equal(new UiRect(10, 10, 100, 100), list.Commands[0].Clip);
        Assert.NotNull(inside);
    }

    [Fact]
    public void Gradient_runs_from_its_top_colour_to_its_bottom_colour()
    {
        using var ui = new UiTestScene();
        var image = ui.ImageAt("Button", 0, 0, 100, 100);
        var gradient = image.GameObject.AddComponent<UiGradient>();
        gradient.From = Color.Red;
        gradient.To = Color.Blue;
        var list = new UiDrawList();
        list.Build(ui.Host.World);
        var triangles = new List<UiVertex>();

        new UiGeometry().AppendImage(triangles, list.Commands.Single(), image);

        // The image is 100 high from the top of the window, so 50 separates upper vertices from
        // lower ones. Each must carry a pure end colour, and blending between them is left to the
        // drawing.
        Assert.All(triangles, v => Assert.Equal(v.Position.Y < 50 ? Color.Red : Color.Blue, v.Color));
    }

    /// <summary>
    /// Adds up the triangles of each command that belongs to the image. It loops where the other
    /// tests use Single, so an image that produces no command, as a fill of 0 may, leaves the list
    /// empty instead of throwing.
    /// </summary>
    private static float DrawnArea(UiTestScene ui, Image image)
    {
        var list = new UiDrawList();
        list.Build(ui.Host.World);
        var triangles = new List<UiVertex>();
        foreach (var c in list.Commands)
        {
            if (c.Graphic == image)
            {
                new UiGeometry().AppendImage(triangles, c, image);
            }
        }
        return UiGeometry.Area(triangles);
    }
}
