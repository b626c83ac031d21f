using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

/// <summary>
/// The menu's first frame is the real one: clicks the player makes as soon as it is on screen are taken by
/// what the frame shows (the offer that pops up over the menu at start, then the menu's own buttons), not
/// lost to a menu still settling.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class FirstFrameClickTests
{
    [Theory]
    [InlineData("Options", MenueScreenType.OptionsScreen)]
    [InlineData("Campaign", MenueScreenType.LevelSelectionScreenCampaign)]
    public void Clicks_from_the_first_frame_on_close_the_offer_and_open_the_button_under_the_mouse(string button, MenueScreenType opens)
    {
        using var menu = new MenuScene();
        menu.Host.LoadScene("MainMenue");
        menu.Host.Step();

        // Shown over the menu on the first frame: the rotation's offer, closed by its × at once.
        var offer = Assert.Single(OfferPanelsController_B.instance!.offers, o => o.GameObject.ActiveInHierarchy);
        Click(menu, MenuScene.Find<RectTransform>(offer.GameObject, "Close"));
        Assert.False(offer.GameObject.ActiveInHierarchy, "the offer's close button did not take a click on the frames after the first");

        Click(menu, MenuScene.Find<Button>(menu.Screen(MenueScreenType.GameplayScreen).GameObject, button).GetComponent<RectTransform>()!);
        Assert.Equal(5, menu.Host.FrameCount);
        Assert.Contains(opens, menu.Shown());
    }

    /// <summary>Presses on the next frame with the mouse already over the middle of the rectangle, releases on the one after.</summary>
    private static void Click(MenuScene menu, RectTransform rect)
    {
        var r = rect.ScreenRect;
        var input = Input.State;
        input.SetMousePosition(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        input.SetMouseButton(MouseButton.Left, true);
        menu.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        menu.Host.Step();
    }
}
