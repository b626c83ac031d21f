/*
 * Opens the menu at several window shapes, from narrow portrait to very wide, visits each
 * available screen and compares the rectangles of its buttons with the window's edges.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

/// <summary>Every button of every menu screen stays on screen, whatever the window's shape.</summary>
[Collection(MenuCollection.Name)]
public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1920, 1200)]
    [InlineData(2520, 1080)]
    [InlineData(1280, 540)]
    [InlineData(800, 1280)]
    public void EveryMenuButton_IsWhollyInsideTheWindow(int width, int height)
    {
        // The size is set before the menu loads, so the layout is built for that window from the
        // start.
        using var menu = new MenuScene(beforeLoad: () => ScreenState.For(World.Current).SetSize(width, height));
        menu.Open();
        // Misfits are collected and asserted at the end, so one run names them all.
        var outside = new List<string>();
        foreach (var screen in menu.Stack.availableScreens)
        {
            menu.Stack.OpenNewScreen(screen.screenType);
            menu.Settle(40);
            foreach (var button in screen.GameObject.GetComponentsInChildren<Button>())
            {
                // Buttons in a scroll view may lie outside the window until scrolled to, and
                // inactive ones are not on screen.
                if (!button.GameObject.ActiveInHierarchy || button.GetComponentInParent<ScrollRect>() is not null)
                {
                    continue;
                }
                var r = button.GetComponent<RectTransform>()!.ScreenRect;
                // Half a pixel of tolerance absorbs rounding in the layout.
                if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                {
                    outside.Add($"{screen.screenType}/{button.Name} at {r}");
                }
            }
        }
        // The balance bar hangs two levels above the main screen.
        var balances = menu.Screen(MenueScreenType.GameplayScreen).Transform.Parent!.Parent!.Find("Top Bar")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(balances.XMax <= width && balances.XMax > width - 40f, $"the balances are not in the top-right corner: {balances}");
        Assert.Empty(outside);
    }
}
