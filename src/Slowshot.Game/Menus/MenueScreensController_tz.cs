using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// The menu's screen stack: opens screens by type, remembers the way back, and shows the exit panel
/// when the player backs out of the first screen. Esc is the back action on the desktop; while a panel
/// (the exit panel, a lock notice) is open, Esc closes that panel first.
/// </summary>
public sealed class MenueScreensController_tz : Component
{
    /// <summary>The screen stack of the running menu scene.</summary>
    public static MenueScreensController_tz? instance
    {
        get => WorldServices.Current<MenueScreensController_tz>();
        set => WorldServices.SetCurrent(value);
    }

    public MenueScreen_tz[] availableScreens = Array.Empty<MenueScreen_tz>();
    public Stack<MenueScreen_tz> screensStack = new();
    public MenueScreen_tz? defaultScreen;
    public GameObject? exitScreen;

    /// <summary>Pop-up panels that Esc closes before it goes back a screen (the exit panel always counts).</summary>
    public GameObject[] closablePanels = Array.Empty<GameObject>();

    /// <summary>The options screen, whose bindings screen Esc leaves before the options themselves.</summary>
    public Settings.OptionsScreen? optionsScreen;

    protected override void Awake()
    {
        // Normal speed, the physics step left as it is.
        Time.Clock.Reset(1f);
        var ads = AdsScript.instance;
        if (ads is not null)
        {
            ads.RemoveBanner();
            ads.ShowBanner("TopCenter");
        }
        if (defaultScreen is not null)
        {
            screensStack.Push(defaultScreen);
        }
        if (GameUtils.openSpecialScreenRequest)
        {
            GameUtils.openSpecialScreenRequest = false;
            OpenNewScreen(GameUtils.specialScreeToOpen);
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || ForeignOverlayHasTheKeys())
        {
            return;
        }
        if (CloseTopPanel())
        {
            return;
        }
        if (optionsScreen is not null && optionsScreen.GoBack())
        {
            return;
        }
        OpenLastScreen();
    }

    /// <summary>
    /// True while something that is not one of the menu's own panels lies over the menu, or lay there
    /// when the frame began (a full-screen advert): the Esc that closes it is not also a step back.
    /// </summary>
    private bool ForeignOverlayHasTheKeys()
    {
        var focus = InputFocus.For(GameObject.World);
        return IsForeign(focus.Top) || IsForeign(focus.TopAtFrameStart);

        static bool IsForeign(FocusClaim? claim) => claim is { Kind: FocusKind.Overlay } && claim.Component is not ModalPanel;
    }

    /// <summary>Shows every screen of the given type and hides the others; a shown screen not yet on the way back is pushed.</summary>
    public void OpenNewScreen(MenueScreenType screenToOpen)
    {
        foreach (var screen in availableScreens)
        {
            if (screen is null)
            {
                continue;
            }
            var match = screen.screenType == screenToOpen;
            screen.GameObject.SetActive(match);
            if (match && !screensStack.Contains(screen))
            {
                screensStack.Push(screen);
            }
        }
    }

    public void OpenNewScreen(MenueScreen_tz screenToOpen) => OpenNewScreen(screenToOpen.screenType);

    /// <summary>The back action: returns to the screen before this one, or offers to quit from the first.</summary>
    public void OpenLastScreen()
    {
        if (screensStack.Count == 0)
        {
            return;
        }
        if (screensStack.Count == 1)
        {
            exitScreen?.SetActive(true);
            Log.Info("Show Exit Panel");
            return;
        }
        screensStack.Pop();
        screensStack.TryPop(out var previous);
        if (previous is not null)
        {
            OpenNewScreen(previous.screenType);
        }
    }

    /// <summary>Hides the exit panel (its "stay" button).</summary>
    public void CloseExitPanel() => exitScreen?.SetActive(false);

    private bool CloseTopPanel()
    {
        // An offer pops up over everything else, so it is the first to go.
        if (OfferPanelsController_B.instance is { } offers)
        {
            foreach (var offer in offers.offers)
            {
                if (offer is not null && offer.GameObject.ActiveInHierarchy)
                {
                    offer.CloseOffer();
                    return true;
                }
            }
        }
        if (exitScreen is not null && exitScreen.ActiveSelf)
        {
            exitScreen.SetActive(false);
            return true;
        }
        for (var i = closablePanels.Length - 1; i >= 0; i--)
        {
            var panel = closablePanels[i];
            if (panel is not null && panel.ActiveInHierarchy)
            {
                panel.SetActive(false);
                return true;
            }
        }
        return false;
    }
}
