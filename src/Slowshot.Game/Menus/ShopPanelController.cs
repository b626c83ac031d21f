using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// The shop's tab switcher. Opens on the tab the game asked for (gold, or diamonds once the armoury
/// sent the player here short of diamonds). The tab buttons are listed in the same order as the tabs,
/// so the shown tab's button is always the highlighted one.
/// </summary>
public sealed class ShopPanelController : Component
{
    public ShopScreen[] shopScreens = Array.Empty<ShopScreen>();
    public Button[] selectionButtons = Array.Empty<Button>();
    public Sprite? selectionSprite;
    public Sprite? deselectionSprite;

    protected override void OnEnable() => OpenScreen(GameUtils.prioritzeShopPanel);

    /// <summary>Shows exactly the tabs of the given type.</summary>
    public void OpenScreen(ShopScreenType shopScreenType)
    {
        Button? shownButton = null;
        for (var i = 0; i < shopScreens.Length; i++)
        {
            var tab = shopScreens[i];
            if (tab is null)
            {
                continue;
            }
            var match = tab.shopScreenType == shopScreenType;
            tab.GameObject.SetActive(match);
            if (match && shownButton is null && i < selectionButtons.Length)
            {
                shownButton = selectionButtons[i];
            }
        }
        if (shownButton is not null)
        {
            ButtonSelected(shownButton);
        }
    }

    public void OpenShopScreen(ShopScreen screenToOpen) => OpenScreen(screenToOpen.shopScreenType);

    /// <summary>Highlights the pressed tab button and dims the others.</summary>
    public void ButtonSelected(Button Selectedbutton)
    {
        foreach (var button in selectionButtons)
        {
            var image = button?.GetComponent<Image>();
            if (image is not null)
            {
                image.Sprite = button == Selectedbutton ? selectionSprite : deselectionSprite;
            }
        }
    }
}
