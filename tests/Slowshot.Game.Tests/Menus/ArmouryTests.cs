/*
 * Tests the armoury screen from the player's side: which gun is equipped on opening, buying,
 * equipping, the statistic bars, the arrows and leaving. OpenArmoury prepares the stored profile,
 * opens the menu and presses its way to the screen; the tests then press buttons or call
 * GunsSelectionController and compare its labels and bars with the gun records, the wallet and
 * PlayerPrefs. Looking at a gun (currentnGun) and having it equipped (selectedGun) are separate
 * states, and several tests depend on that difference.
 */
using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

/// <summary>
/// The tests share static state, PlayerPrefs and GameUtils.prioritzeShopPanel among it, so they
/// must not run beside other menu tests.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class ArmouryTests
{
    private const MenueScreenType Armoury = MenueScreenType.WeaponSelectionScreen;

    private static GunsSelectionController Controller(MenuScene menu) => menu.Screen(Armoury).GetComponent<GunsSelectionController>()!;

    /// <summary>
    /// The showroom is not a child of the screen but is reached through the objects that
    /// ShowWithScreen lists. Inactive ones are included, so the lookup does not depend on the
    /// camera being switched on.
    /// </summary>
    private static RotateCamers Showroom(MenuScene menu) =>
        menu.Screen(Armoury).GetComponent<ShowWithScreen>()!.objects[0].GetComponentInChildren<RotateCamers>(includeInactive: true)!;

    private static GunComponentUI GunButton(MenuScene menu, WeaponName name) => Controller(menu).gunUIcomponents.Single(b => b.gunFile!.weaponName == name);

    private static MenuScene OpenArmoury(Action? profile = null)
    {
        var menu = new MenuScene(beforeLoad: profile);
        // Cleared before the menu opens, so a gun found selected afterwards was chosen by the menu
        // and is not left from before. The profile action is handed to MenuScene as beforeLoad,
        // for marks that must already be stored when the menu reads them.
        menu.Records.Selection.selectedGun = null;
        menu.Open();
        menu.Press("Armoury", MenueScreenType.GameplayScreen);
        menu.Settle();
        return menu;
    }

    [Fact]
    public void FreshProfile_EquipsAndShowsTheFirstFreeGunOfTheList()
    {
        using var menu = OpenArmoury();
        var firstFree = menu.Records.Guns.First(g => g.isFree);
        Assert.Same(firstFree, menu.Records.Selection.selectedGun);
        Assert.Equal(1, PlayerPrefs.GetInt(firstFree.GunStem + "Equipped"));
        Assert.All(menu.Records.Guns.Where(g => g != firstFree), g => Assert.False(g.isEquipped()));
        var controller = Controller(menu);
        Assert.Equal(firstFree.DisplayName, controller.weaponNameTxt!.Value);
        // Comparing the whole filtered list proves two things at once: the right model is shown,
        // and no second model is active beside it.
        Assert.Equal(new[] { firstFree }, controller.weaponsList.Where(m => m.GameObject.ActiveSelf).Select(m => m.gunFile));
        Assert.True(controller.equipButton!.GameObject.ActiveSelf);
        Assert.False(controller.buyWeaponButton!.GameObject.ActiveSelf);
        Assert.True(Showroom(menu).IsActiveAndEnabled);
    }

    [Fact]
    public void SeveralEquippedMarks_TheLaterGunOfTheListIsRestored()
    {
        using var menu = OpenArmoury(() =>
        {
            PlayerPrefs.SetInt("G36Equipped", 1);
            PlayerPrefs.SetInt("AK47Equipped", 1);
        });
        Assert.Equal(WeaponName.AK47, menu.Records.Selection.selectedGun!.weaponName);
        Assert.Equal("AK-47", Controller(menu).weaponNameTxt!.Value);
    }

    /// <summary>
    /// The number is what the wallet holds beyond the price: 0 is exactly enough and leaves 0, 250
    /// leaves 250, and -1 is one diamond short, so nothing may be bought.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(250, true)]
    [InlineData(-1, false)]
    public void Buying_WithEnoughDiamondsPays_ShortOfThemOpensTheDiamondShop(int spare, bool bought)
    {
        using var menu = OpenArmoury();
        var g36 = menu.Records.FindGun(WeaponName.G36)!;
        menu.Records.Wallet.AddCash(g36.weaponPrice + spare);
        menu.Press("G36-Btn", Armoury);
        var controller = Controller(menu);
        Assert.True(controller.buyWeaponButton!.GameObject.ActiveSelf);
        Assert.Equal(g36.weaponPrice.ToString(CultureInfo.InvariantCulture), controller.weaponPrice!.Value);

        menu.Press("Buy", Armoury);
        var balance = MainMenueController.instance!.diamondsTxt!.Value;
        if (bought)
        {
            Assert.True(g36.HasGun());
            Assert.Equal(spare, menu.Records.Wallet.GetDiamonds());
            Assert.Equal(spare.ToString(CultureInfo.InvariantCulture), balance);
            Assert.False(controller.buyWeaponButton.GameObject.ActiveSelf);
            Assert.True(controller.equipButton!.GameObject.ActiveSelf);
            Assert.Equal(new[] { Armoury }, menu.Shown());
            // A purchase that succeeds must not touch this static setting; only the failed one
            // below turns it to Diamonds.
            Assert.Equal(ShopScreenType.Gold, GameUtils.prioritzeShopPanel);
        }
        else
        {
            Assert.False(g36.HasGun());
            // A refused purchase takes nothing: the wallet still holds the price less one.
            Assert.Equal(g36.weaponPrice + spare, menu.Records.Wallet.GetDiamonds());
            Assert.Equal(new[] { MenueScreenType.ShopScreen }, menu.Shown());
            Assert.Equal(ShopScreenType.Diamonds, GameUtils.prioritzeShopPanel);
            Assert.Equal(new[] { ShopScreenType.Diamonds }, ShownShopTabs(menu));

            // The shop keeps opening on diamonds from now on.
            menu.PressEscape();
            // Two steps back are needed: the first returns from the shop to the armoury, the
            // second to the gameplay screen, which has the Shop button.
            menu.PressEscape();
            menu.Press("Shop", MenueScreenType.GameplayScreen);
            Assert.Equal(new[] { ShopScreenType.Diamonds }, ShownShopTabs(menu));
        }
    }

    [Fact]
    public void BackFromTheShop_TheArmouryStillShowsTheGunThePlayerWasLookingAt()
    {
        using var menu = OpenArmoury();
        var g36 = menu.Records.FindGun(WeaponName.G36)!;
        menu.Press("G36-Btn", Armoury);
        // No diamonds were added in this test, so Buy cannot pay and leads to the shop, with G36
        // still the gun on view.
        menu.Press("Buy", Armoury);
        Assert.Equal(new[] { MenueScreenType.ShopScreen }, menu.Shown());
        menu.PressEscape();
        menu.Settle();
        Assert.Equal(new[] { Armoury }, menu.Shown());
        var controller = Controller(menu);
        Assert.Equal(g36.DisplayName, controller.weaponNameTxt!.Value);
        Assert.Same(g36, controller.currentnGun);
        Assert.True(controller.buyWeaponButton!.GameObject.ActiveSelf);
        // The statistic bars are that gun's too, not the equipped one's.
        var damage = controller.updateableComponents.Single(b => b.gunComponenType == UpdateComponentType.Damage);
        Assert.Equal($"{g36.Getdamage()}/{g36.maxdamage}", damage.currentValue!.Value);
        // Looking is not equipping: the equipped gun stays what missions get.
        Assert.NotSame(g36, menu.Records.Selection.selectedGun);
    }

    /// <summary>
    /// Returns every active tab, not just the first, so comparing it with a one-element array also
    /// fails when two tabs are open together.
    /// </summary>
    private static ShopScreenType[] ShownShopTabs(MenuScene menu) =>
        menu.Screen(MenueScreenType.ShopScreen).GetComponent<ShopPanelController>()!.shopScreens.Where(s => s.GameObject.ActiveSelf).Select(s => s.shopScreenType).ToArray();

    [Fact]
    public void Equipping_MarksOnlyTheShownGun_AndStartsTheChosenCampaignLevelInItsEnvironment()
    {
        // The key G36 set to 1 makes the gun owned, so the equip button can be used without buying
        // first.
        using var menu = OpenArmoury(() => PlayerPrefs.SetInt("G36", 1));
        var level = menu.Records.FindLevel(ModesTypes.Campaign, 5)!;
        menu.Records.Selection.selectedLevel = level;
        menu.Press("G36-Btn", Armoury);
        var controller = Controller(menu);
        controller.equipButton!.Press();
        Assert.True(controller.loadingScreen!.ActiveSelf);

        var g36 = menu.Records.FindGun(WeaponName.G36)!;
        Assert.Same(g36, menu.Records.Selection.selectedGun);
        foreach (var gun in menu.Records.Guns)
        {
            // The key is checked as well as its value, because a 0 read back would not by itself
            // show that the mark of an unequipped gun was written.
            Assert.True(PlayerPrefs.HasKey(gun.GunStem + "Equipped"));
            Assert.Equal(gun == g36 ? 1 : 0, PlayerPrefs.GetInt(gun.GunStem + "Equipped"));
        }
        menu.Settle(3);
        // The loaded scene carries the text of the level's environment as its name, which ties the
        // chosen level to the place that was started.
        Assert.Equal(EnumText.Of(level.environment), SceneManager.GetSceneAt(0).Name);
    }

    [Theory]
    [InlineData(ModesTypes.SniperMode)]
    [InlineData(ModesTypes.CoverShooterMode)]
    public void EquippingForTheSniperAndCoverModes_StartsTheChosenLevelToo(ModesTypes mode)
    {
        using var menu = OpenArmoury();
        var level = menu.Records.LevelsOf(mode)[0];
        menu.Records.Selection.selectedLevel = level;
        var controller = Controller(menu);
        controller.equipButton!.Press();
        Assert.True(controller.loadingScreen!.ActiveSelf);
        // No gun is picked here, so the one equipped is the gun the armoury selected on opening.
        Assert.Equal(1, PlayerPrefs.GetInt(menu.Records.Selection.selectedGun!.GunStem + "Equipped"));
        menu.Settle(3);
        Assert.Equal(EnumText.Of(level.environment), SceneManager.GetSceneAt(0).Name);
    }

    [Fact]
    public void StatisticBars_ShowTheCurrentValuesAgainstTheirLimits()
    {
        using var menu = OpenArmoury(() => PlayerPrefs.SetInt("AK47UpdatedDamage", 10));
        var ak = menu.Records.FindGun(WeaponName.AK47)!;
        menu.Press("AK47-Btn", Armoury);
        var bars = Controller(menu).updateableComponents.ToDictionary(b => b.gunComponenType);

        var damage = bars[UpdateComponentType.Damage];
        // The stored upgrade is added to the record's base damage: with a base of 30 and a limit
        // of 100 the label would read 40/100.
        Assert.Equal($"{ak.damage + 10}/{ak.maxdamage}", damage.currentValue!.Value);
        Assert.Equal("+" + ak.upatatedDamageAmount.ToString(CultureInfo.InvariantCulture), damage.availableUpdate!.Value);
        // The cast keeps the division from being done in whole numbers, which would give 0 for any
        // damage below the limit. Min caps the bar at full length when upgrades pass the limit.
        Assert.Equal(Math.Min(1f, (ak.damage + 10) / (float)ak.maxdamage), damage.currentCapacitybar!.Transform.LocalScale.X, 4);
        Assert.Equal(damage.updateAvailableColor, damage.availableUpdate.Color);

        // Stability (a spread, lower is better) reads as how near its best it is, the upgrade as what it adds.
        var stability = bars[UpdateComponentType.Stability];
        // The limit is divided by the current value because a smaller spread is better: a limit of
        // 2 against a current 4 gives 0.5, shown as 50% and a half-length bar. At or below the
        // limit the share stays at 1.
        var share = Math.Clamp(ak.maxStabilityAmount / ak.GetStability(), 0f, 1f);
        Assert.Equal(MathF.Round(share * 100f).ToString("0", CultureInfo.InvariantCulture) + "%", stability.currentValue!.Value);
        Assert.Equal(share, stability.currentCapacitybar!.Transform.LocalScale.X, 4);
        Assert.StartsWith("+", stability.availableUpdate!.Value);
        Assert.EndsWith("%", stability.availableUpdate.Value);
        Assert.True(stability.currentMaxCapacityBar!.Transform.LocalScale.X >= share);

        // Zoom reads limit first, then the current field of view.
        var zoom = bars[UpdateComponentType.Zoom];
        Assert.Equal(ak.maxFOV.ToString("G7", CultureInfo.InvariantCulture) + "/" + ak.FOV.ToString("G7", CultureInfo.InvariantCulture), zoom.currentValue!.Value);
        // The ratio is limit over current here too, so a limit of 20 against a current 40 fills
        // half the bar. Y stays 1 and Z is 0, so all three parts of the scale are fixed by this
        // check.
        Assert.Equal(new Vector3(Math.Clamp(ak.maxFOV / ak.FOV, 0f, 1f), 1f, 0f), zoom.currentCapacitybar!.Transform.LocalScale);
    }

    [Fact]
    public void ArrowButtons_StopAtBothEnds_AndTheDetailsFollowTheModel()
    {
        using var menu = OpenArmoury();
        var controller = Controller(menu);
        // currentweapon counts from 1 while weaponsList counts from 0, so 1 stands for
        // weaponsList[0] and the last gun has the number Length.
        controller.currentweapon = 1;
        controller.ChangeWeapon(false);
        Assert.Equal(1, controller.currentweapon);
        Assert.Same(controller.weaponsList[0].gunFile, controller.currentnGun);
        // From the first gun Length - 1 steps reach the last; the three further calls must leave
        // it there, neither wrapping round nor running off the array.
        for (var i = 0; i < controller.weaponsList.Length + 2; i++)
        {
            controller.ChangeWeapon(true);
        }
        Assert.Equal(controller.weaponsList.Length, controller.currentweapon);
        Assert.Equal(new[] { controller.weaponsList[^1] }, controller.weaponsList.Where(m => m.GameObject.ActiveSelf));
        Assert.Equal(controller.weaponsList[^1].gunFile!.DisplayName, controller.weaponNameTxt!.Value);
    }

    [Fact]
    public void LeavingTheArmoury_PutsTheShowroomAway()
    {
        using var menu = OpenArmoury();
        // The camera is fetched while the armoury is open and kept, so the same object is checked
        // after leaving. ActiveInHierarchy also notices when a parent is what was switched off.
        var camera = Showroom(menu);
        Assert.True(camera.GameObject.ActiveInHierarchy);
        menu.PressEscape();
        Assert.False(camera.GameObject.ActiveInHierarchy);
    }
}
