using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>The main menu: the two balances, the mode choice, the remove-adverts action, links and quitting.</summary>
public sealed class MainMenueController : Component
{
    /// <summary>The main menu of the running menu scene.</summary>
    public static MainMenueController? instance
    {
        get => WorldServices.Current<MainMenueController>();
        set => WorldServices.SetCurrent(value);
    }

    public MenueSelectionStats? menueStats;
    public PlayerWallet? playerWallet;
    public Text? coinsTxt;
    public Text? diamondsTxt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnEnable() => UpdateEconomics();

    protected override void Start()
    {
        // The cursor is free: the menu claims no pointer for play (see InputFocus).
        Application.TargetFrameRate = 60;
        OfferPanelsController_B.instance?.ShowOffer();
    }

    /// <summary>Shows the stored balances; called again after every purchase, bundle and offer.</summary>
    public void UpdateEconomics()
    {
        if (playerWallet is null)
        {
            return;
        }
        if (diamondsTxt is not null)
        {
            diamondsTxt.Value = playerWallet.GetDiamonds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (coinsTxt is not null)
        {
            coinsTxt.Value = playerWallet.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A mode button hands over the level record of its mode.</summary>
    public void ModeSelected(LevelDataFile modeLevel)
    {
        if (menueStats is not null)
        {
            menueStats.selectedLevel = modeLevel;
        }
    }

    /// <summary>Switches adverts off from the next start of the advert manager.</summary>
    public void BuyRemoveAdd() => AdsScript.BuyRemoveAds();

    public void OpenLink(string link) => Application.OpenUrl(link);

    public void ExitGame() => Application.Quit();
}
