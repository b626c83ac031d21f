/*
 * Checks how the menu opens, stacks, shows and leaves its screens. Each test opens a MenuScene,
 * drives it by button, by Escape or by calling OpenNewScreen, and then compares two views: the
 * stack from the bottom up and the screens now shown. The two can differ, because a screen already
 * on the stack may be shown again without being pushed. State set in beforeLoad stands for what a
 * mission leaves behind, and the last tests time the fade and slide of a change of screen.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests change static state such as the clock and the GameUtils request.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class ScreenStackTests
{
    private const MenueScreenType Main = MenueScreenType.GameplayScreen;
    private const MenueScreenType Shop = MenueScreenType.ShopScreen;
    private const MenueScreenType Armoury = MenueScreenType.WeaponSelectionScreen;
    private const MenueScreenType Campaign = MenueScreenType.LevelSelectionScreenCampaign;

    [Fact]
    public void MenuStart_RunsAtNormalSpeed_WithAFreeCursor_OnTheMainScreenAlone()
    {
        using var menu = new MenuScene(beforeLoad: () =>
        {
            // The slow clock and the locked cursor are set up first, so the normal values asserted
            // later must come from opening the menu.
            Time.Clock.Reset(0.1f);
            // A mission left behind held the cursor for play; its objects go with the menu's load.
            var leftBehind = new GameObject("Mission left behind").AddComponent<AudioSource>();
            InputFocus.For(leftBehind.GameObject.World).CreateClaim(leftBehind, FocusKind.Play).Take();
            Assert.True(Application.CursorLocked);
        }).Open();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Application.CursorLocked);
        Assert.Equal(new[] { Main }, menu.StackFromBottom());
        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.DoesNotContain(menu.LogLines.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void BackOnTheFirstScreen_ShowsTheExitPanelAndSaysSo_AndLeavesTheStack()
    {
        using var menu = new MenuScene().Open();
        menu.PressEscape();
        Assert.True(menu.Stack.exitScreen!.ActiveSelf);
        Assert.Equal(1, menu.LogLines.Count("Show Exit Panel"));
        Assert.Equal(new[] { Main }, menu.StackFromBottom());
        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.False(menu.Host.World.Application.QuitRequested);

        // Esc again closes the panel instead of asking twice; its quit button ends the game.
        menu.PressEscape();
        Assert.False(menu.Stack.exitScreen.ActiveSelf);
        Assert.Equal(1, menu.LogLines.Count("Show Exit Panel"));
        // There are two Quit buttons. The main screen's is pressed through the helper, then the
        // panel's own is looked up among the panel's children, where Single fails unless exactly
        // one matches.
        menu.Press("Quit", Main);
        menu.Stack.exitScreen.GetComponentsInChildren<Button>().Single(b => b.Name == "Quit").Press();
        Assert.True(menu.Host.World.Application.QuitRequested);
    }

    [Fact]
    public void ShopThenBack_ReturnsToTheMainScreenAlone()
    {
        using var menu = new MenuScene().Open();
        menu.Press("Shop", Main);
        Assert.Equal(new[] { Main, Shop }, menu.StackFromBottom());
        Assert.Equal(new[] { Shop }, menu.Shown());
        menu.Press("Back", Shop);
        Assert.Equal(new[] { Main }, menu.StackFromBottom());
        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.Equal(0, menu.LogLines.Count("Show Exit Panel"));
    }

    [Fact]
    public void ReopeningAScreenOnTheWayBack_ShowsItWithoutPushingIt_AndBackStaysThere()
    {
        using var menu = new MenuScene().Open();
        menu.Stack.OpenNewScreen(Shop);
        menu.Stack.OpenNewScreen(Armoury);
        // Shop is already on the stack, so the stack stays Main, Shop, Armoury while Shop is
        // shown. The first Escape removes Armoury and lands on Shop, which looks like no change;
        // the second reaches Main.
        menu.Stack.OpenNewScreen(Shop);
        Assert.Equal(new[] { Main, Shop, Armoury }, menu.StackFromBottom());
        Assert.Equal(new[] { Shop }, menu.Shown());
        menu.PressEscape();
        Assert.Equal(new[] { Shop }, menu.Shown());
        Assert.Equal(new[] { Main, Shop }, menu.StackFromBottom());
        menu.PressEscape();
        Assert.Equal(new[] { Main }, menu.Shown());
    }

    [Fact]
    public void BackWithNothingBeneath_KeepsTheCurrentScreen()
    {
        using var menu = new MenuScene().Open();
        // Emptying the stack by hand leaves Main visible with no entry behind it. That is a
        // different case from a stack holding one screen, where Escape brings up the exit panel.
        menu.Stack.screensStack.Clear();
        menu.PressEscape();
        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.False(menu.Stack.exitScreen!.ActiveSelf);
    }

    [Fact]
    public void RequestFromAMission_OpensItsScreenOnce_AndBackLeadsHome()
    {
        using var menu = new MenuScene(beforeLoad: () =>
        {
            // Both fields are static and so outlive a scene load; the flag must be cleared once
            // served, or the second load below would open the campaign screen again.
            GameUtils.openSpecialScreenRequest = true;
            GameUtils.specialScreeToOpen = Campaign;
        }).Open();
        Assert.False(GameUtils.openSpecialScreenRequest);
        Assert.Equal(new[] { Main, Campaign }, menu.StackFromBottom());
        Assert.Equal(new[] { Campaign }, menu.Shown());
        menu.PressEscape();
        Assert.Equal(new[] { Main }, menu.Shown());

        // The request was used up: the next visit to the menu starts on the main screen.
        menu.Host.LoadScene("MainMenue");
        menu.Settle();
        Assert.Equal(new[] { Main }, menu.StackFromBottom());
        Assert.Equal(new[] { Main }, menu.Shown());
    }

    [Fact]
    public void ScreenFade_RunsOnRealTime_EvenWithTheGameClockStopped()
    {
        using var menu = new MenuScene().Open();
        // With the game clock at zero, a fade driven by scaled time would stay at its first alpha.
        Time.Clock.Reset(0f);
        menu.Stack.OpenNewScreen(Shop);
        var group = menu.Screen(Shop).GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 0.1f);
        menu.Host.RunSeconds(0.1f);
        // After 0.1 s the fade is part way, and after 0.3 s in total it must be exactly 1.
        Assert.InRange(group.Alpha, 0.3f, 0.6f);
        menu.Host.RunSeconds(0.2f);
        Assert.Equal(1f, group.Alpha);
        // The fade ends by itself rather than running for as long as the screen is open.
        var routines = menu.Host.World.RunningRoutineCount;
        menu.Stack.OpenNewScreen(Armoury);
        menu.Host.RunSeconds(0.5f);
        Assert.Equal(routines, menu.Host.World.RunningRoutineCount);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void ScreenParts_SlideIntoPlaceWhenShown_AndBackWhenHidden()
    {
        using var menu = new MenuScene().Open();
        var shop = menu.Screen(Shop);
        menu.Stack.OpenNewScreen(Shop);
        menu.Host.RunSeconds(0.5f);
        // The component and position arrays are parallel: index i pairs a part with its place when
        // shown and, after going back, with its resting place in defaultPosition.
        for (var i = 0; i < shop.animatedComponents.Length; i++)
        {
            Assert.Equal(shop.animatedPosition[i], shop.animatedComponents[i].AnchoredPosition);
        }
        menu.PressEscape();
        menu.Host.RunSeconds(0.5f);
        for (var i = 0; i < shop.animatedComponents.Length; i++)
        {
            Assert.Equal(shop.defaultPosition[i], shop.animatedComponents[i].AnchoredPosition);
        }
    }
}
