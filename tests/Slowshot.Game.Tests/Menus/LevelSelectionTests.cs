/*
 * Tests how won and unlocked levels show in the campaign strip and how the zombie mode opens.
 * OpenCampaign marks the first levels as won, opens the menu and goes to the strip; the tests then
 * compare each card's sprite, marker and place with the level records, or send real mouse input to
 * it. The zombie tests start from the gameplay screen, where the mode's button shows a lock until
 * the mode is unlocked or the level it depends on is won.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public sealed class LevelSelectionTests
{
    private const MenueScreenType Campaign = MenueScreenType.LevelSelectionScreenCampaign;

    /// <summary>
    /// Cards are found by name, Level- and a number counted from 1, while the list of level records
    /// counts from 0.
    /// </summary>
    private static LevelSelectionBtn Level(MenuScene menu, int number) =>
        MenuScene.Find<LevelSelectionBtn>(menu.Screen(Campaign).GameObject, "Level-" + number);

    private static MenuScene OpenCampaign(int wonLevels)
    {
        var menu = new MenuScene(beforeLoad: () => { });
        // The calls that mark levels take no world or store, so the host's world is made current
        // first. The marks are set before Open, so that the cards are built from them.
        menu.Host.World.MakeCurrent();
        var levels = menu.Records.LevelsOf(ModesTypes.Campaign);
        for (var i = 0; i < wonLevels; i++)
        {
            levels[i].SetLevelHasPlayed();
            // A win is recorded in two steps, the level as played and the one after it as
            // unlocked. The last level may have no next one, hence the null check.
            levels[i].nextLevel?.UnlockLevel();
        }
        menu.Open();
        menu.Press("Campaign", MenueScreenType.GameplayScreen);
        menu.Settle();
        return menu;
    }

    [Fact]
    public void FreshProfile_FirstLevelIsOpenEnlargedAndMarked_TheRestLockedAndDeaf()
    {
        using var menu = OpenCampaign(wonLevels: 0);
        Assert.Equal(new[] { Campaign }, menu.Shown());
        var first = Level(menu, 1);
        Assert.Same(first.levelUnlockedSprite, first.ImageComponent!.Sprite);
        Assert.Equal(new Vector2(1.1f, 1.1f), first.GetComponent<RectTransform>()!.Scale);
        Assert.True(first.selectorPng!.ActiveSelf);
        // Being active is not enough: the marker must also hang under this card, since it would
        // otherwise point at another level.
        Assert.Same(first.Transform, first.selectorPng.Transform.Parent);
        for (var n = 2; n <= 12; n++)
        {
            var locked = Level(menu, n);
            Assert.Same(locked.levelLockedSprite, locked.ImageComponent!.Sprite);
            // Without a raycast target the card's image takes no mouse hits, which is what makes a
            // locked level deaf to clicks.
            Assert.False(locked.ImageComponent.RaycastTarget);
            Assert.Equal(Vector2.One, locked.GetComponent<RectTransform>()!.Scale);
        }
    }

    [Fact]
    public void LevelCards_NameTheirPlaceInWords_NotBySceneName()
    {
        using var menu = OpenCampaign(wonLevels: 0);
        var places = menu.Screen(Campaign).GameObject.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "Place").Select(t => t.Value).ToList();
        Assert.NotEmpty(places);
        Assert.All(places, p => Assert.Contains(p, new[] { "Warehouse (day)", "Hangar", "Ruined city" }));
        // Compares order and number as well as text, so each card must name the place of its own
        // level and none may be missing.
        Assert.Equal(menu.Records.LevelsOf(ModesTypes.Campaign).Select(l => PlaceNames.Of(l.environment)), places);
    }

    [Fact]
    public void TheMouseWheel_ScrollsTheStripSideways_TowardsYouForLaterLevels()
    {
        using var menu = OpenCampaign(0);
        var strip = menu.Screen(Campaign).GetComponentInChildren<ScrollRect>()!;
        var content = strip.Content!;
        var r = strip.GetComponent<RectTransform>()!.ScreenRect;
        // The wheel acts on what lies under the mouse, so the pointer is put over the strip and a
        // frame is run before the starting position is read.
        Input.State.SetMousePosition(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
        menu.Host.Step();
        var start = content.AnchoredPosition.X;

        Input.State.AddScroll(new Vector2(0f, -2f));
        menu.Host.Step();
        var later = content.AnchoredPosition.X;
        // Content moves left, to a smaller X, as later levels come into view; more than one unit
        // is asked for so that a tiny drift does not count as scrolling.
        Assert.True(later < start - 1f, $"the strip did not move on for a wheel turned towards the player ({start} -> {later})");

        Input.State.AddScroll(new Vector2(0f, 1f));
        menu.Host.Step();
        // Only one notch is turned back after two forward, so the strip must move right of where
        // it was but need not reach its start.
        Assert.True(content.AnchoredPosition.X > later, "the wheel turned away did not come back");
    }

    [Fact]
    public void AfterAWin_TheWonLevelShowsComplete_AndTheNextCarriesTheMarker()
    {
        using var menu = OpenCampaign(wonLevels: 1);
        var first = Level(menu, 1);
        var second = Level(menu, 2);
        Assert.Same(first.levelCompleteSprite, first.ImageComponent!.Sprite);
        Assert.True(first.ImageComponent.RaycastTarget);
        Assert.Same(second.levelUnlockedSprite, second.ImageComponent!.Sprite);
        Assert.Same(second.Transform, second.selectorPng!.Transform.Parent);
        Assert.Same(Level(menu, 3).levelLockedSprite, Level(menu, 3).ImageComponent!.Sprite);
    }

    [Fact]
    public void TheStrip_ScrollsTheNextLevelToTheMiddle()
    {
        // With six levels won the seventh is the next to play, and it lies far enough along the
        // strip that centring it takes a scroll.
        using var menu = OpenCampaign(wonLevels: 6);
        var strip = menu.Screen(Campaign).GetComponentInChildren<CampaignLevelSelection>()!;
        var view = strip.scrollRect!.Viewport!.ScreenRect;
        var seventh = Level(menu, 7).GetComponent<RectTransform>()!.ScreenRect;
        // Compares the middles of the two rectangles with a tolerance of one unit, not an exact
        // match.
        Assert.Equal(view.X + (view.Width / 2f), seventh.X + (seventh.Width / 2f), 1f);
    }

    [Fact]
    public void ClickingWithTheMouse_ALockedLevelDoesNothing_AnOpenOrWonLevelIsChosenAndLeadsToTheArmoury()
    {
        using var menu = OpenCampaign(wonLevels: 1);
        // The selection may hold something already, so it is remembered and compared by reference
        // and not expected to be null.
        var before = menu.Records.Selection.selectedLevel;
        menu.ClickAt(Level(menu, 3).GetComponent<RectTransform>()!);
        Assert.Same(before, menu.Records.Selection.selectedLevel);
        Assert.Equal(new[] { Campaign }, menu.Shown());

        // A won level stays playable.
        menu.ClickAt(Level(menu, 1).GetComponent<RectTransform>()!);
        Assert.Same(menu.Records.FindLevel(ModesTypes.Campaign, 1), menu.Records.Selection.selectedLevel);
        Assert.Equal(new[] { MenueScreenType.WeaponSelectionScreen }, menu.Shown());

        // The click above led to the armoury; Escape goes back to the strip so that the second
        // level can be clicked.
        menu.PressEscape();
        menu.Settle();
        menu.ClickAt(Level(menu, 2).GetComponent<RectTransform>()!);
        Assert.Same(menu.Records.FindLevel(ModesTypes.Campaign, 2), menu.Records.Selection.selectedLevel);
    }

    [Fact]
    public void LevelButtons_AreNamedAndNumberedAfterTheirLevels()
    {
        using var menu = OpenCampaign(wonLevels: 0);
        var buttons = menu.Screen(Campaign).GetComponentsInChildren<LevelSelectionBtn>(includeInactive: true);
        // Inactive buttons are included and the whole sequence is compared, so a missing, extra or
        // misplaced card fails as well as a wrong name.
        Assert.Equal(Enumerable.Range(1, 12).Select(n => "Level-" + n), buttons.Select(b => b.Name));
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), buttons.Select(b => b.leveNo!.Value));
    }
}

/// <summary>
/// Covers the two ways into the zombie mode, unlocking it directly or winning campaign level 3, and
/// the lock panel shown until then. It also checks that the campaign card selects a level.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class ZombieModeTests
{
    private static ZombieMode Button(MenuScene menu) => menu.Screen(MenueScreenType.GameplayScreen).GetComponentInChildren<ZombieMode>(includeInactive: true)!;

    [Fact]
    public void Locked_ShowsTheBadge_AndAClickShowsTheLockPanel_UntilUnlocked()
    {
        using var menu = new MenuScene().Open();
        var zombie = Button(menu);
        Assert.True(zombie.lockInfo!.ActiveSelf);
        menu.Press("Zombie", MenueScreenType.GameplayScreen);
        Assert.True(zombie.lockPanel!.ActiveSelf);
        // The lock panel lies over the gameplay screen and is no screen of its own, so the list of
        // shown screens does not change.
        Assert.Equal(new[] { MenueScreenType.GameplayScreen }, menu.Shown());

        // Esc closes the notice before it would go back.
        menu.PressEscape();
        Assert.False(zombie.lockPanel.ActiveSelf);
        // The log shows that the key press was used up by the panel: had it gone on to the menu,
        // the exit panel would have been announced.
        Assert.Equal(0, menu.LogLines.Count("Show Exit Panel"));

        zombie.UnlockMode();
        Assert.False(zombie.lockInfo.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("zombieMode"));
        menu.Press("Zombie", MenueScreenType.GameplayScreen);
        Assert.Equal(new[] { MenueScreenType.LevelSelectionScreenZombie }, menu.Shown());
        Assert.False(zombie.lockPanel.ActiveSelf);
    }

    /// <summary>
    /// Neither 0 nor 2 is the 1 that UnlockMode stores, so the mode can open only because of the
    /// win.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void WinningTheDependentLevel_OpensTheMode_WhateverTheUnlockKeyHolds(int storedKey)
    {
        using var menu = new MenuScene(beforeLoad: () => PlayerPrefs.SetInt("zombieMode", storedKey));
        menu.Records.FindLevel(ModesTypes.Campaign, 3)!.SetLevelHasPlayed();
        menu.Open();
        var zombie = Button(menu);
        Assert.True(zombie.IsModeUnLocked());
        Assert.False(zombie.lockInfo!.ActiveSelf);
        menu.Press("Zombie", MenueScreenType.GameplayScreen);
        Assert.Equal(new[] { MenueScreenType.LevelSelectionScreenZombie }, menu.Shown());
        var first = MenuScene.Find<LevelSelectionBtn>(menu.Screen(MenueScreenType.LevelSelectionScreenZombie).GameObject, "Level-1");
        Assert.Same(first.levelUnlockedSprite, first.ImageComponent!.Sprite);
    }

    [Fact]
    public void TheCampaignCard_HandsOverTheCampaignsFirstLevel()
    {
        using var menu = new MenuScene().Open();
        // Emptied first, so that the level found afterwards can only have come from pressing the
        // card.
        menu.Records.Selection.selectedLevel = null;
        menu.Press("Campaign", MenueScreenType.GameplayScreen);
        Assert.Same(menu.Records.FindLevel(ModesTypes.Campaign, 1), menu.Records.Selection.selectedLevel);
    }
}
