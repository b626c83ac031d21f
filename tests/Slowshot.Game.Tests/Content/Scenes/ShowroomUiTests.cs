/*
 * Drives the showroom interface in a headless world whose catalogue holds one scene, built by
 * ShowroomUi.Build. Each test opens its own host through Open, finds objects by name and reads
 * their components; clicks and scrolls go in through the world's InputState. Renaming Panel,
 * GunList, a button or a row in the scene therefore breaks the lookups here.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Tests.Content.Scenes;

public sealed class ShowroomUiTests
{
    private static HeadlessHost Open()
    {
        var catalogue = new SceneCatalogue().Add("ShowroomUiOnly", ShowroomUi.Build);
        var host = new HeadlessHost(new WorldOptions { Catalogue = catalogue });
        host.LoadScene("ShowroomUiOnly");
        host.RunFrames(2);
        return host;
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release need a Step of their own: set both before one Step and the world would
        // never run a frame with the button down.
        var input = InputState.For(host.World);
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    private static Vector2 CentreOf(HeadlessHost host, string name) =>
        GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Panel_sits_where_the_window_test_looks_for_it()
    {
        using var host = Open();

        var panel = GameObject.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;

        Assert.Equal(new UiRect(ShowroomUi.PanelX, ShowroomUi.PanelY, ShowroomUi.PanelWidth, ShowroomUi.PanelHeight), panel);
    }

    [Fact]
    public void Clicking_counts_on_the_label_fills_the_bar_and_plays_the_click()
    {
        using var host = Open();
        var counter = GameObject.Find("Panel")!.GetComponent<ShowroomCounter>()!;
        var at = CentreOf(host, "ClickButton");

        for (var i = 0; i < 3; i++)
        {
            Click(host, at);
        }

        Assert.Equal(3, counter.Clicks);
        Assert.Equal("Clicks: 3", counter.Label!.Value);
        // Three clicks must give 0.3, so one click is worth a tenth of the bar; 4 is the number of
        // decimals compared.
        Assert.Equal(0.3f, counter.Bar!.FillAmount, 4);
        Assert.True(GameObject.Find("Panel")!.GetComponent<AudioSource>()!.IsPlaying);

        Click(host, CentreOf(host, "ResetButton"));

        Assert.Equal(0, counter.Clicks);
        Assert.Equal(0f, counter.Bar.FillAmount);
    }

    [Fact]
    public void Reward_labels_are_shown_as_they_stand()
    {
        using var host = Open();
        var texts = GameObject.Find("Panel")!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();

        Assert.Contains("+5 药品", texts);
        Assert.Contains("+3 手榴弹", texts);
        Assert.Contains("100  金币", texts);
    }

    [Fact]
    public void Gun_list_scrolls_to_rows_below_the_view_which_can_then_be_picked()
    {
        using var host = Open();
        var scroll = GameObject.Find("GunList")!.GetComponent<ScrollRect>()!;
        var counter = GameObject.Find("Panel")!.GetComponent<ShowroomCounter>()!;
        Assert.True(scroll.Content!.Transform.ChildCount >= 12);
        var input = InputState.For(host.World);

        input.SetMousePosition(CentreOf(host, "GunList"));
        // The scroll is far larger than the list needs, so the position has to stop at its end, 0,
        // and not run past it. The row's centre is read only afterwards, because its rectangle
        // moves with the content.
        input.AddScroll(new Vector2(0, -100));
        host.RunFrames(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Click(host, CentreOf(host, $"Row{ShowroomUi.ListRows}"));

        Assert.Equal(ShowroomUi.ListRows, counter.PickedRow);
    }
}
