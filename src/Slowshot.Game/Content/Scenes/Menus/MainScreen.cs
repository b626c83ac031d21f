using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>The main screen: title, the campaign and zombie mode cards, and the team match, armoury, shop, remove-adverts, options and quit buttons.</summary>
internal static class MainScreen
{
    public static void Build(MenueScreen_tz screen, MainMenueController menu, GameRecords records, GameObject lockPanel)
    {
        var t = screen.Transform;
        var title = Ui.CreateRectTopLeft("Title", t, 64f, 40f, 620f, 150f);
        MenuUi.Label("Name", title.Transform, 0f, 0f, 620f, 96f, "SLOWSHOT", 84, MenuUi.Ink);
        MenuUi.Label("Tagline", title.Transform, 6f, 96f, 620f, 34f, "One shot.  One breath.  Bullet time.", 24, MenuUi.Cyan);

        var modes = Ui.CreateRectTopLeft("Modes", t, 64f, 230f, 700f, 400f);
        var campaignStart = records.FindLevel(ModesTypes.Campaign, 1);
        var campaign = ModeCard(modes.Transform, "Campaign", 0f, "CAMPAIGN", $"{records.LevelsOf(ModesTypes.Campaign).Count} missions", MenuUi.Card("Campaign Card", new Color(0.12f, 0.2f, 0.36f), new Color(0.35f, 0.6f, 1f)), MenuUi.Reticle(), MenuUi.Ink);
        campaign.OnClick.AddListener(() =>
        {
            if (campaignStart is not null)
            {
                menu.ModeSelected(campaignStart);
            }
            MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.LevelSelectionScreenCampaign);
        });

        var zombieButton = ModeCard(modes.Transform, "Zombie", 350f, "ZOMBIES", $"{records.LevelsOf(ModesTypes.CampaignZombie).Count} missions", MenuUi.Card("Zombie Card", new Color(0.14f, 0.22f, 0.12f), new Color(0.55f, 0.85f, 0.35f)), MenuUi.Skull(), Color.White);
        var badge = Ui.CreateRectTopLeft("Lock Badge", zombieButton.Transform, 236f, 18f, 64f, 64f);
        Ui.AddImage(badge, new Color(0.05f, 0.06f, 0.08f, 0.85f), Sprite.Circle()).RaycastTarget = false;
        var badgeIcon = Ui.CreateRectTopLeft("Lock", badge.Transform, 12f, 10f, 40f, 40f);
        Ui.AddImage(badgeIcon, Color.White, MenuUi.Lock()).RaycastTarget = false;
        var zombie = zombieButton.GameObject.AddComponent<ZombieMode>();
        zombie.dependentLevel = records.FindLevel(ModesTypes.Campaign, MainMenueScene.ZombieUnlockLevel);
        zombie.lockInfo = badge.GameObject;
        zombie.lockPanel = lockPanel;

        var side = Ui.CreateRectTopLeft("Side Buttons", t, 900f, 250f, 330f, 380f);
        var teamMatch = MenuUi.ButtonAt("Multiplayer", side.Transform, 0f, -92f, 330f, 76f, "TEAM MATCH", MenuUi.Blue, 28);
        teamMatch.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.MultiplayerMatchMakingScreen));
        var armoury = MenuUi.ButtonAt("Armoury", side.Transform, 0f, 0f, 330f, 76f, "ARMOURY", MenuUi.Orange, 28);
        armoury.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.WeaponSelectionScreen));
        var shop = MenuUi.ButtonAt("Shop", side.Transform, 0f, 92f, 330f, 76f, "SHOP", MenuUi.Purple, 28);
        shop.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.ShopScreen));
        var removeAds = MenuUi.ButtonAt("Remove Ads", side.Transform, 0f, 184f, 330f, 76f, PlayerPrefs.GetInt("RemoveAds") == 1 ? "ADS REMOVED" : "REMOVE ADS", MenuUi.Slate, 24);
        var removeLabel = MenuUi.ButtonLabel(removeAds);
        removeAds.OnClick.AddListener(() =>
        {
            menu.BuyRemoveAdd();
            removeLabel.Value = "ADS OFF FROM NEXT START";
            removeLabel.FontSize = 20;
        });
        var options = MenuUi.ButtonAt("Options", side.Transform, 0f, 276f, 160f, 76f, "OPTIONS", MenuUi.Blue, 24);
        options.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.OptionsScreen));
        var quit = MenuUi.ButtonAt("Quit", side.Transform, 170f, 276f, 160f, 76f, "QUIT", MenuUi.Red, 24);
        quit.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenLastScreen());

        MenuUi.Label("Keys", t, 64f, 664f, 700f, 30f, "Mouse: choose  ·  Esc: back", 18, MenuUi.Muted);

        MenuUi.Slides(screen, new Vector2(-60f, 0f), title);
        MenuUi.Slides(screen, new Vector2(0f, -50f), modes);
        MenuUi.Slides(screen, new Vector2(70f, 0f), side);
    }

    private static Button ModeCard(Transform parent, string name, float x, string title, string detail, Sprite card, Sprite icon, Color iconColor)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, 0f, 320f, 360f);
        Ui.AddImage(rect, Color.White, card);
        var button = rect.GameObject.AddComponent<Button>();
        MenuUi.AddClick(button);
        var iconRect = Ui.CreateRectTopLeft("Icon", rect.Transform, 70f, 50f, 180f, 180f);
        Ui.AddImage(iconRect, iconColor, icon).RaycastTarget = false;
        MenuUi.Label("Title", rect.Transform, 0f, 248f, 320f, 48f, title, 36, MenuUi.Ink, TextAnchor.MiddleCenter);
        MenuUi.Label("Detail", rect.Transform, 0f, 296f, 320f, 30f, detail, 20, MenuUi.Muted, TextAnchor.MiddleCenter);
        return button;
    }
}
