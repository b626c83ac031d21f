/*
 * Lays out the menu's front screen: a title and four mode cards on the left, a column of plain
 * buttons on the right. Clicks mostly ask the shared screen controller for another screen; the
 * practice range loads a scene instead. ModeCard draws a card and gives it a ModeEntry for its
 * progress, but leaves the click action to its caller. The campaign card picks a next level and
 * opens the strip, DirectMode skips the strip and goes to the armoury, and the zombie card is left
 * to its ZombieMode component. Level choices pass through the menu controller before the next
 * screen opens.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>
/// The main screen: title, the four mode cards (campaign, zombies, sniper, cover) with each mode's
/// progress, and the team match, practice range, armoury, shop, remove-adverts, options and quit buttons.
/// </summary>
internal static class MainScreen
{
    /// <summary>
    /// The lock panel is built by the scene beforehand and merely passed on to the zombie card, so
    /// it must exist by the time this runs.
    /// </summary>
    public static void Build(MenueScreen_tz screen, MainMenueController menu, GameRecords records, GameObject lockPanel)
    {
        var t = MenuUi.Frame(screen.Transform);
        // Title, modes and side buttons each get a parent rectangle of their own, so that a whole
        // group slides as one part.
        var title = Ui.CreateRectTopLeft("Title", t, 64f, 64f, 620f, 140f);
        MenuUi.Label("Name", title.Transform, 0f, 0f, 620f, 96f, "SLOWSHOT", 84, MenuUi.Ink);
        MenuUi.Label("Tagline", title.Transform, 6f, 96f, 620f, 34f, "One shot.  One breath.  Bullet time.", 24, MenuUi.Cyan);

        var modes = Ui.CreateRectTopLeft("Modes", t, 64f, 214f, 720f, 420f);
        var campaignLevels = records.LevelsOf(ModesTypes.Campaign);
        var campaign = ModeCard(modes.Transform, "Campaign", 0f, 0f, "CAMPAIGN", campaignLevels, MenuUi.Card("Campaign Card", new Color(0.12f, 0.2f, 0.36f), new Color(0.35f, 0.6f, 1f)), MenuUi.Reticle(), MenuUi.Ink);
        campaign.OnClick.AddListener(() =>
        {
            // Looked up on the click rather than at build time, so the answer follows the records
            // as they stand then. With no next level the selection is left alone and the strip
            // still opens, so a level can be picked there by hand.
            if (ModeProgress.NextLevel(campaignLevels) is { } next)
            {
                menu.ModeSelected(next);
            }
            MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.LevelSelectionScreenCampaign);
        });

        // No click listener is added here, unlike the other cards. ZombieMode sits on the button's
        // own object and receives what it needs to deal with the lock: the deciding level, the
        // badge and the panel.
        var zombieButton = ModeCard(modes.Transform, "Zombie", 364f, 0f, "ZOMBIES", records.LevelsOf(ModesTypes.CampaignZombie), MenuUi.Card("Zombie Card", new Color(0.14f, 0.22f, 0.12f), new Color(0.55f, 0.85f, 0.35f)), MenuUi.Skull(), Color.White);
        // The card is 346 wide, so 276 + 56 leaves 14 units to the right edge, the same as above
        // the badge.
        var badge = Ui.CreateRectTopLeft("Lock Badge", zombieButton.Transform, 276f, 14f, 56f, 56f);
        Ui.AddImage(badge, new Color(0.05f, 0.06f, 0.08f, 0.85f), Sprite.Circle()).RaycastTarget = false;
        var badgeIcon = Ui.CreateRectTopLeft("Lock", badge.Transform, 10f, 8f, 36f, 36f);
        Ui.AddImage(badgeIcon, Color.White, MenuUi.Lock()).RaycastTarget = false;
        var zombie = zombieButton.GameObject.AddComponent<ZombieMode>();
        // Uses the same constant as the scene's own lock check and the lock panel's text, so the
        // three agree on which mission opens the mode.
        zombie.dependentLevel = records.FindLevel(ModesTypes.Campaign, MainMenueScene.ZombieUnlockLevel);
        zombie.lockInfo = badge.GameObject;
        zombie.lockPanel = lockPanel;

        // The cards form a two by two grid of 346 by 200 cells: columns at 0 and 364 leave a gap
        // of 18, rows at 0 and 214 a gap of 14.
        DirectMode(modes.Transform, menu, records, ModesTypes.SniperMode, "Sniper", 0f, 214f, "SNIPER", MenuUi.Card("Sniper Card", new Color(0.3f, 0.16f, 0.1f), new Color(1f, 0.55f, 0.3f)), Scope());
        DirectMode(modes.Transform, menu, records, ModesTypes.CoverShooterMode, "Cover", 364f, 214f, "COVER", MenuUi.Card("Cover Card", new Color(0.22f, 0.2f, 0.12f), new Color(0.9f, 0.78f, 0.4f)), Sandbags());

        // Rows are 68 high and start 80 apart, leaving gaps of 12; the last ends at 468 of 470.
        // That row holds two buttons of 160 with 10 between them, which add up to the full 330.
        var side = Ui.CreateRectTopLeft("Side Buttons", t, 900f, 150f, 330f, 470f);
        var teamMatch = MenuUi.ButtonAt("Multiplayer", side.Transform, 0f, 0f, 330f, 68f, "TEAM MATCH", MenuUi.Blue, 28);
        teamMatch.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.MultiplayerMatchMakingScreen));
        var practice = MenuUi.ButtonAt("Practice Range", side.Transform, 0f, 80f, 330f, 68f, "PRACTICE RANGE", MenuUi.Green, 26);
        practice.OnClick.AddListener(OpenPracticeRange);
        var armoury = MenuUi.ButtonAt("Armoury", side.Transform, 0f, 160f, 330f, 68f, "ARMOURY", MenuUi.Orange, 28);
        armoury.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.WeaponSelectionScreen));
        var shop = MenuUi.ButtonAt("Shop", side.Transform, 0f, 240f, 330f, 68f, "SHOP", MenuUi.Purple, 28);
        shop.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.ShopScreen));
        var removeAds = MenuUi.ButtonAt("Remove Ads", side.Transform, 0f, 320f, 330f, 68f, RemoveAdsLabel(), MenuUi.Slate, 24);
        var removeLabel = MenuUi.ButtonLabel(removeAds);
        removeAds.Interactable = !AdsScript.RemoveAdsBought;
        removeAds.OnClick.AddListener(() =>
        {
            menu.BuyRemoveAdd();
            // Asked again after the purchase call, because the wording depends on whether adverts
            // are off in this run or will be from the next start.
            removeLabel.Value = RemoveAdsLabel();
            removeAds.Interactable = false;
        });
        var options = MenuUi.ButtonAt("Options", side.Transform, 0f, 400f, 160f, 68f, "OPTIONS", MenuUi.Blue, 24);
        options.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.OptionsScreen));
        var quit = MenuUi.ButtonAt("Quit", side.Transform, 170f, 400f, 160f, 68f, "QUIT", MenuUi.Red, 24);
        // Does not end the game itself. It makes the same call as a header's back button, on a
        // controller that the scene has given the exit panel; that panel's own button calls
        // ExitGame.
        quit.OnClick.AddListener(static () => MenueScreensController_tz.instance?.OpenLastScreen());

        MenuUi.Label("Keys", t, 64f, 664f, 700f, 30f, "Mouse: choose  ·  Esc: back", 18, MenuUi.Muted);

        // The title starts 60 units to the left of its place, the modes 50 below and the side
        // column 70 to the right. This has to follow the layout, since the current positions are
        // taken as the final ones.
        MenuUi.Slides(screen, new Vector2(-60f, 0f), title);
        MenuUi.Slides(screen, new Vector2(0f, -50f), modes);
        MenuUi.Slides(screen, new Vector2(70f, 0f), side);
    }

    /// <summary>
    /// What the remove-adverts button says: adverts are only called removed once they are off in this
    /// run; bought but still running until the next start says so.
    /// </summary>
    internal static string RemoveAdsLabel()
    {
        // Checked first, so adverts that are off in this run read as removed whether or not the
        // purchase flag is set. With just the flag set the text promises the next start, and with
        // neither it is the offer.
        if (AdsScript.ForcedAdvertsOff)
        {
            return "ADS REMOVED";
        }
        return AdsScript.RemoveAdsBought ? "ADS OFF FROM NEXT START" : "REMOVE ADS";
    }

    /// <summary>A mode played straight from its entry: the next level of the mode is handed over, then the armoury opens.</summary>
    private static void DirectMode(Transform parent, MainMenueController menu, GameRecords records, ModesTypes mode, string name, float x, float y, string title, Sprite card, Sprite icon)
    {
        var levels = records.LevelsOf(mode);
        var button = ModeCard(parent, name, x, y, title, levels, card, icon, Color.White);
        button.OnClick.AddListener(() =>
        {
            // With no level to play the click does nothing, not even open the armoury, as there
            // would be no mission to choose a gun for.
            if (ModeProgress.NextLevel(levels) is not { } next)
            {
                return;
            }
            // The level is handed over before the armoury opens, so the screen comes up with the
            // mission already chosen.
            menu.ModeSelected(next);
            MenueScreensController_tz.instance?.OpenNewScreen(MenueScreenType.WeaponSelectionScreen);
        });
    }

    private static void OpenPracticeRange()
    {
        // A false result means the load was not accepted. The menu is left as it is and the reason
        // goes to the log.
        if (!World.Current.Scenes.RequestLoad(PracticeRangeScene.Name, LoadSceneMode.Single))
        {
            Log.Error($"The practice range '{PracticeRangeScene.Name}' is not part of this build; the menu stays open.");
        }
    }

    /// <summary>
    /// Returns the button with its click sound but no action, which the caller adds. The card image
    /// is the part that takes the pointer; the icon over it is not a raycast target.
    /// </summary>
    private static Button ModeCard(Transform parent, string name, float x, float y, string title, IReadOnlyList<LevelDataFile> levels, Sprite card, Sprite icon, Color iconColor)
    {
        var rect = Ui.CreateRectTopLeft(name, parent, x, y, 346f, 200f);
        Ui.AddImage(rect, Color.White, card);
        var button = rect.GameObject.AddComponent<Button>();
        MenuUi.AddClick(button);
        var iconRect = Ui.CreateRectTopLeft("Icon", rect.Transform, 22f, 46f, 120f, 120f);
        Ui.AddImage(iconRect, iconColor, icon).RaycastTarget = false;
        MenuUi.Label("Title", rect.Transform, 156f, 52f, 186f, 48f, title, 34, MenuUi.Ink);
        // Starts empty and is handed to the ModeEntry below with the levels. The mission count
        // under it is written once, here.
        var progress = MenuUi.Label("Progress", rect.Transform, 158f, 100f, 186f, 30f, string.Empty, 20, MenuUi.Gold);
        MenuUi.Label("Detail", rect.Transform, 158f, 130f, 186f, 26f, levels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " missions", 18, MenuUi.Muted);
        var entry = rect.GameObject.AddComponent<ModeEntry>();
        entry.levels = levels;
        entry.progressTxt = progress;
        return button;
    }

    /// <summary>A scope seen from behind: ring, cross hairs and the tube.</summary>
    private static Sprite Scope() => new(
        "Scope",
        new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.05f, 0.4f, 0.9f, 0.2f), Color.White.WithAlpha(0.35f)) { Roundness = 1f },
        new SpriteShape(ShapeKind.Ring, new UiRect(0.15f, 0.15f, 0.7f, 0.7f), Color.White) { Thickness = 0.12f },
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.49f, 0.22f, 0.02f, 0.56f), Color.White),
        new SpriteShape(ShapeKind.Rectangle, new UiRect(0.22f, 0.49f, 0.56f, 0.02f), Color.White));

    /// <summary>A low wall of sandbags.</summary>
    private static Sprite Sandbags()
    {
        var bag = new Color(0.85f, 0.75f, 0.5f);
        var shapes = new List<SpriteShape>();
        for (var row = 0; row < 3; row++)
        {
            // Rows are built from the ground up with 3, 2 and 1 bags, at y 0.72, 0.52 and 0.32,
            // since y grows downwards.
            var count = 3 - row;
            for (var i = 0; i < count; i++)
            {
                var w = 0.3f;
                // Centres the row on 0.5. Three bags start at 0.05, 0.35 and 0.65, two at 0.2 and
                // 0.5, and the top one at 0.35, so each row sits half a bag off the one below.
                var x = 0.5f - (count * w * 0.5f) + (i * w);
                // Trimming 0.01 from both ends leaves 0.02 between neighbours, matching the gap
                // between rows: a step of 0.2 less a height of 0.18.
                shapes.Add(new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(x + 0.01f, 0.72f - (row * 0.2f), w - 0.02f, 0.18f), bag) { Roundness = 0.8f });
            }
        }
        return new Sprite("Sandbags", shapes.ToArray());
    }
}
