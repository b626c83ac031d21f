using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Enums;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// The armoury: a list of gun buttons and one showroom model per gun. Choosing a button shows that
/// gun's model, name, price, statistic bars and the right action: buy with diamonds (or go to the
/// diamond shop when short), or equip and start the chosen level.
/// </summary>
public sealed class GunsSelectionController : Component
{
    public const float ListScrollSeconds = 0.5f;

    public int offerPanelShowCycle = 1;
    public MenueSelectionStats? menueStats;
    public PlayerWallet? playerWallet;
    public GunComponent3D_tz[] weaponsList = Array.Empty<GunComponent3D_tz>();
    public GunComponentUI[] gunUIcomponents = Array.Empty<GunComponentUI>();
    public GunUpdateComponentUI[] updateableComponents = Array.Empty<GunUpdateComponentUI>();
    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;
    public Text? weaponPrice;
    public Button? buyWeaponButton;
    public Button? equipButton;
    public Button? upgrdeButton;
    public CustomGunsDetail? currentnGun;
    public MainMenueController? mainMenueController;
    public Text? weaponNameTxt;
    public GameObject? loadingScreen;
    public int currentweapon = 1;

    protected override void OnEnable()
    {
        SelectLastEquippedWeapon();
        if (menueStats is null)
        {
            return;
        }
        // Back from the shop (or any screen over the armoury): the gun the player was looking at stays shown.
        var shown = currentnGun ?? menueStats.selectedGun;
        foreach (var button in gunUIcomponents)
        {
            if (button is not null && button.gunFile == shown)
            {
                GunSelected(button);
                ScrollListTo(button);
            }
        }
    }

    protected override void Start() => mainMenueController = MainMenueController.instance;

    /// <summary>Makes the last equipped gun the selected one; with none equipped, equips the first free gun.</summary>
    public void SelectLastEquippedWeapon()
    {
        if (menueStats is null)
        {
            return;
        }
        if (LastEquipped(weaponsList.Select(static e => e?.gunFile)) is { } equipped)
        {
            menueStats.selectedGun = equipped;
            return;
        }
        foreach (var entry in weaponsList)
        {
            if (entry?.gunFile is { isFree: true } gun)
            {
                menueStats.selectedGun = gun;
                gun.SetEquipped(true);
                return;
            }
        }
    }

    /// <summary>The last of <paramref name="guns"/> (in the armoury's order) marked equipped; null when none is.</summary>
    public static CustomGunsDetail? LastEquipped(IEnumerable<CustomGunsDetail?> guns)
    {
        ArgumentNullException.ThrowIfNull(guns);
        CustomGunsDetail? last = null;
        foreach (var gun in guns)
        {
            if (gun is not null && gun.isEquipped())
            {
                last = gun;
            }
        }
        return last;
    }

    /// <summary>Shows the gun of a list button: its model, name, price, bars and the buy or equip action.</summary>
    public void GunSelected(GunComponentUI gunComponentUI)
    {
        var chosen = gunComponentUI.gunFile;
        CustomGunsDetail? shown = null;
        for (var i = 0; i < gunUIcomponents.Length; i++)
        {
            var button = gunUIcomponents[i];
            button?.OnSelected(button == gunComponentUI);
            // Ownership is read again on every refresh, so a gun bought, granted or earned shows owned at once.
            button?.UpdateLockStatus();
            if (i < weaponsList.Length && weaponsList[i] is { } model)
            {
                model.GameObject.SetActive(chosen is not null && model.gunFile is not null && model.gunFile.weaponName == chosen.weaponName);
            }
            if (chosen is null || button?.gunFile is not { } gun || gun.weaponName != chosen.weaponName)
            {
                continue;
            }
            var owned = gun.HasGun();
            buyWeaponButton?.GameObject.SetActive(!owned);
            if (weaponPrice is not null)
            {
                // An owned gun has no price left to pay.
                weaponPrice.Value = owned ? "OWNED" : gun.weaponPrice.ToString(CultureInfo.InvariantCulture);
            }
            currentnGun = gun;
            equipButton?.GameObject.SetActive(owned);
            if (weaponNameTxt is not null)
            {
                weaponNameTxt.Value = chosen.DisplayName;
            }
            ShowWatchVideoButtons(gun, owned);
            shown = gun;
            currentweapon = i + 1;
        }
        RefreshUpdateValues(shown);
    }

    /// <summary>Shows the free-gun counter of the given gun only, or none at all.</summary>
    public void ShowWatchVideoButtons(CustomGunsDetail gun, bool disableAll)
    {
        foreach (var entry in weaponsList)
        {
            entry?.freeRewardButton?.SetActive(!disableAll && entry.gunFile == gun);
        }
    }

    /// <summary>Buys the shown gun with diamonds, or opens the shop on its diamonds tab when the player is short.</summary>
    public void BuyWeapon()
    {
        if (currentnGun is null || playerWallet is null)
        {
            return;
        }
        if (currentnGun.CanPurchaseGun(playerWallet.GetDiamonds()))
        {
            // The diamonds and the gun land in the profile together: a stop between them never takes one without the other.
            using (var batch = PlayerPrefs.BeginBatch())
            {
                playerWallet.BuyItemFromDiamonds(currentnGun.weaponPrice);
                currentnGun.PurchaseGun();
                batch.Commit();
            }
            (mainMenueController ?? MainMenueController.instance)?.UpdateEconomics();
            UpdateButtonStates();
            PostOwned(currentnGun);
        }
        else
        {
            NoticeBoard.Post("Not enough diamonds: " + currentnGun.DisplayName + " costs " + currentnGun.weaponPrice.ToString(CultureInfo.InvariantCulture) + ", you have " + playerWallet.GetDiamonds().ToString(CultureInfo.InvariantCulture) + ".", NoticeBoard.Refused);
            GameUtils.prioritzeShopPanel = ShopScreenType.Diamonds;
            MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.ShopScreen);
        }
    }

    /// <summary>The reward of a completed free-gun counter: the gun, without payment.</summary>
    public void BuyWeaponFree()
    {
        if (currentnGun is null)
        {
            return;
        }
        currentnGun.PurchaseGun();
        UpdateButtonStates();
        PostOwned(currentnGun);
    }

    private static void PostOwned(CustomGunsDetail gun) => NoticeBoard.Post(gun.DisplayName + " is yours", NoticeBoard.Good);

    /// <summary>Shows the current gun again after a purchase or an equip.</summary>
    public void UpdateButtonStates()
    {
        foreach (var button in gunUIcomponents)
        {
            if (button is not null && button.gunFile == currentnGun)
            {
                GunSelected(button);
                return;
            }
        }
    }

    /// <summary>Equips the shown gun (and only it) and starts the chosen level.</summary>
    public void EquipWeapon()
    {
        if (currentnGun is null || menueStats is null)
        {
            return;
        }
        foreach (var button in gunUIcomponents)
        {
            if (button?.gunFile is null)
            {
                continue;
            }
            button.gunFile.SetEquipped(button.gunFile == currentnGun);
            button.UpdateLockStatus();
        }
        menueStats.selectedGun = currentnGun;
        UpdateButtonStates();
        AdsScript.instance?.ShowInterstitial();
        switch (menueStats.selectedLevel?.modeType)
        {
            // The sniper and cover modes have no screen between the armoury and the mission either.
            case ModesTypes.Campaign:
            case ModesTypes.CampaignZombie:
            case ModesTypes.SniperMode:
            case ModesTypes.CoverShooterMode:
                // The advert plays here, in the menu, and the mission opens once it is closed: it never
                // lies over the first moments of play.
                if (AdsScript.instance is { ShowingFullScreenAdvert: true })
                {
                    loadingScreen?.SetActive(true);
                    StartCoroutine(LoadLevelAfterAdvert());
                }
                else
                {
                    LoadLevel();
                }
                break;
            case ModesTypes.Multiplayer:
                MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.MultiplayerMatchMakingScreen);
                break;
            case null:
                Log.Warning("No level is chosen yet: the gun is equipped, pick a level to play.");
                break;
        }
    }

    /// <summary>Shows the loading screen and opens the chosen level's environment in place of the menu.</summary>
    public void LoadLevel()
    {
        if (menueStats?.selectedLevel is not { } level)
        {
            return;
        }
        loadingScreen?.SetActive(true);
        var scene = EnumText.Of(level.environment);
        if (!GameObject.World.Scenes.RequestLoad(scene, LoadSceneMode.Single))
        {
            loadingScreen?.SetActive(false);
            Log.Error($"The level's environment '{scene}' is not part of this build; the menu stays open.");
        }
    }

    private System.Collections.IEnumerator LoadLevelAfterAdvert()
    {
        yield return new WaitWhile(static () => AdsScript.instance is { ShowingFullScreenAdvert: true });
        LoadLevel();
    }

    /// <summary>The arrow buttons: shows the next or previous model, and that gun's details with it.</summary>
    public void ChangeWeapon(bool isNext)
    {
        currentweapon += isNext ? 1 : -1;
        currentweapon = Math.Clamp(currentweapon, 1, Math.Max(1, weaponsList.Length));
        for (var i = 0; i < weaponsList.Length; i++)
        {
            weaponsList[i]?.GameObject.SetActive(i + 1 == currentweapon);
        }
        // The details follow the model, so the screen never shows one gun and offers another.
        var index = currentweapon - 1;
        if (index < gunUIcomponents.Length && gunUIcomponents[index] is { } button)
        {
            GunSelected(button);
            ScrollListTo(button);
        }
    }

    /// <summary>Scrolls the list sideways so that <paramref name="target"/> stands where the content's origin stood.</summary>
    public void SnapTo(RectTransform target) => ScrollSnap.SnapTo(scrollRect, contentPanel, target);

    /// <summary>How far down the list a button sits: (0, its height × its index), or (0, 0) when it is not listed.</summary>
    public Vector2 GetAnchorePosition(GunComponentUI focusElement)
    {
        for (var i = 0; i < gunUIcomponents.Length; i++)
        {
            if (gunUIcomponents[i] == focusElement)
            {
                var rect = focusElement.thisRectTransform ?? focusElement.GetComponent<RectTransform>();
                return new Vector2(0f, (rect?.SizeDelta.Y ?? 0f) * i);
            }
        }
        return Vector2.Zero;
    }

    public void RefreshUpdateValues(CustomGunsDetail? gunDetails)
    {
        foreach (var bar in updateableComponents)
        {
            bar?.UpdateValuesOnUI(gunDetails);
        }
    }

    /// <summary>Scrolls the list so the given button shows at its top (as far as the list goes).</summary>
    private void ScrollListTo(GunComponentUI button)
    {
        if (contentPanel is null)
        {
            return;
        }
        contentPanel.RootCanvas?.UpdateLayout();
        var target = GetAnchorePosition(button).Y;
        var viewport = contentPanel.ParentRect;
        var room = viewport is null ? 0f : MathF.Max(0f, contentPanel.Size.Y - viewport.Size.Y);
        Tween.CancelAll(contentPanel);
        Tween.MoveAnchored(contentPanel, new Vector2(0f, Math.Clamp(target, 0f, room)), ListScrollSeconds).UseUnscaledTime();
    }
}
