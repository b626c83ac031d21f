using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Economy;
using Slowshot.Game.Enums;
using Slowshot.Game.Menus;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>
/// The menu scene: the main screen with the balances and the modes, the campaign and zombie level
/// strips, the armoury with its 3D showroom, the shop, the team-match lobby and the options, under one
/// screen stack, over the menu theme; the exit panel, the zombie lock notice and the loading screen sit
/// above them. Laid out on the 1280×720 canvas.
/// </summary>
public static class MainMenueScene
{
    public const string Name = "MainMenue";

    /// <summary>The level whose first win opens the zombie campaign.</summary>
    public const int ZombieUnlockLevel = 3;

    /// <summary>Interface sound sources in the click ring.</summary>
    public const int SoundSources = 4;

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        var stats = records.Selection;
        var wallet = records.Wallet;

        BuildSoundRing();
        BuildMusic();
        var canvas = Ui.CreateCanvas("MainMenue Canvas");
        var root = canvas.Transform;

        var screensRoot = MenuUi.Fill("Screens", root);
        var main = NewScreen(screensRoot.Transform, "Main Screen", MenueScreenType.GameplayScreen, background: true);
        var campaign = NewScreen(screensRoot.Transform, "Campaign Levels", MenueScreenType.LevelSelectionScreenCampaign, background: true);
        var zombie = NewScreen(screensRoot.Transform, "Zombie Levels", MenueScreenType.LevelSelectionScreenZombie, background: true);
        var armoury = NewScreen(screensRoot.Transform, "Armoury", MenueScreenType.WeaponSelectionScreen, background: false);
        var shop = NewScreen(screensRoot.Transform, "Shop", MenueScreenType.ShopScreen, background: true);
        var lobby = NewScreen(screensRoot.Transform, "Multiplayer Lobby", MenueScreenType.MultiplayerMatchMakingScreen, background: false);
        var options = NewScreen(screensRoot.Transform, "Options", MenueScreenType.OptionsScreen, background: true);

        // The balances stay in view on every screen.
        // Pinned to the top-right corner, clear of the banner advert's strip in the top middle.
        var topBar = Ui.CreateRect("Top Bar", root, new Vector2(1f, 1f), new Vector2(390f, 48f), new Vector2(-14f, -18f), new Vector2(1f, 1f));
        var menu = topBar.GameObject.AddComponent<MainMenueController>();
        menu.menueStats = stats;
        menu.playerWallet = wallet;
        menu.coinsTxt = MenuUi.Balance("Coins", topBar.Transform, 0f, Sprite.Coin(), MenuUi.Gold);
        menu.diamondsTxt = MenuUi.Balance("Diamonds", topBar.Transform, 200f, MenuUi.Diamond(), MenuUi.Cyan);

        SaveNotice.Banner(root, new Vector2(0.5f, 0f), new Vector2(760f, 34f), new Vector2(0f, 12f));
        MenuUi.NoticeCanvas();
        var overlays = MenuUi.Fill("Overlays", root);
        var exitPanel = BuildExitPanel(overlays.Transform, menu);
        var lockPanel = BuildLockPanel(overlays.Transform, records);
        var loading = BuildLoadingScreen(overlays.Transform);

        // No way round the zombie lock: a request for its levels while it is locked (Next after a zombie
        // mission started directly) lands on the main screen, with the lock panel saying what opens the mode.
        if (GameUtils.openSpecialScreenRequest && GameUtils.specialScreeToOpen == MenueScreenType.LevelSelectionScreenZombie
            && !ZombieMode.IsUnlocked(records.FindLevel(ModesTypes.Campaign, ZombieUnlockLevel)))
        {
            GameUtils.openSpecialScreenRequest = false;
            lockPanel.SetActive(true);
        }
        var stackObject = new GameObject("Screen Stack", root);
        var stack = stackObject.AddComponent<MenueScreensController_tz>();
        stack.availableScreens = new[] { main, campaign, zombie, armoury, shop, lobby, options };
        stack.defaultScreen = main;
        stack.exitScreen = exitPanel;
        stack.closablePanels = new[] { lockPanel, loading };

        MainScreen.Build(main, menu, records, lockPanel);
        LevelScreens.Build(campaign, records, ModesTypes.Campaign, "CAMPAIGN", "Twelve missions across three battlefields");
        LevelScreens.Build(zombie, records, ModesTypes.CampaignZombie, "ZOMBIE CAMPAIGN", "Hold the line against the dead");
        ArmouryScreen.Build(armoury, records, loading);
        ShopScreens.Build(shop, records);
        MultiplayerLobbyUi.Build(MenuUi.Frame(lobby.Transform), stats, records.FindLevel(ModesTypes.Multiplayer, 1), static () => MenueScreensController_tz.instance?.OpenLastScreen());
        OfferPanels.Build(records);
        // A run started without settings (a test, a scene opened alone) keeps its changes for this run only.
        var settings = GameSettingsController.instance ?? GameSettingsController.Install(World.Current, store: null);
        stack.optionsScreen = OptionsScreenUi.Build(options.Transform, settings, static () => MenueScreensController_tz.instance?.OpenLastScreen());
        // The options and key-binding panels reach up into the corner the balances are pinned to: the
        // balances step aside while those panels are up.
        var aside = options.GameObject.AddComponent<ShowWithScreen>();
        aside.hideInstead = true;
        aside.objects = new[] { menu.coinsTxt.Transform.Parent!.GameObject, menu.diamondsTxt.Transform.Parent!.GameObject };

        // The scene opens on the main screen; the stack shows the others on request.
        foreach (var screen in stack.availableScreens)
        {
            screen.GameObject.SetActive(screen == main);
        }
    }

    /// <summary>The menu theme, on the music channel so the music volume setting turns it up and down.</summary>
    private static void BuildMusic()
    {
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Shared.MenuTheme;
        music.Channel = AudioChannel.Music;
        music.Loop = true;
        music.PlayOnAwake = true;
    }

    private static void BuildSoundRing()
    {
        var ring = new GameObject("Interface Sounds");
        var manager = ring.AddComponent<SoundsManager>();
        var sources = new AudioSource[SoundSources];
        for (var i = 0; i < sources.Length; i++)
        {
            var source = new GameObject($"Interface Sound {i}", ring.Transform).AddComponent<AudioSource>();
            source.Volume = 0.7f;
            sources[i] = source;
        }
        manager.pooledAudioSources = sources;
    }

    private static MenueScreen_tz NewScreen(Transform parent, string name, MenueScreenType type, bool background)
    {
        var rect = MenuUi.Fill(name, parent);
        if (background)
        {
            MenuUi.Background(rect.Transform);
        }
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var screen = rect.GameObject.AddComponent<MenueScreen_tz>();
        screen.screenType = type;
        return screen;
    }

    private static GameObject BuildExitPanel(Transform parent, MainMenueController menu)
    {
        var card = MenuUi.Modal("Exit Panel", parent, 520f, 260f, out var root);
        MenuUi.Label("Question", card.Transform, 0f, 36f, 520f, 48f, "Leave Slowshot?", 34, MenuUi.Ink, TextAnchor.MiddleCenter);
        var hint = MenuUi.Label("Hint", card.Transform, 0f, 88f, 520f, 30f, "Your progress is saved.", 20, MenuUi.Muted, TextAnchor.MiddleCenter);
        // Only true while the profile is being saved; otherwise the hint says why it is not.
        var saving = hint.GameObject.AddComponent<SaveNotice>();
        saving.text = hint;
        saving.whenSaving = "Your progress is saved.";
        hint.BestFit = true;
        hint.MaxSize = 20;
        var stay = MenuUi.ButtonAt("Stay", card.Transform, 50f, 160f, 200f, 64f, "STAY", MenuUi.Slate);
        stay.OnClick.AddListener(() => root.SetActive(false));
        var quit = MenuUi.ButtonAt("Quit", card.Transform, 270f, 160f, 200f, 64f, "QUIT", MenuUi.Red);
        quit.OnClick.AddListener(menu.ExitGame);
        root.SetActive(false);
        return root;
    }

    private static GameObject BuildLockPanel(Transform parent, GameRecords records)
    {
        var card = MenuUi.Modal("Zombie Lock Panel", parent, 560f, 300f, out var root);
        var icon = Ui.CreateRectTopLeft("Lock", card.Transform, 250f, 24f, 60f, 60f);
        Ui.AddImage(icon, Color.White, MenuUi.Lock()).RaycastTarget = false;
        MenuUi.Label("Title", card.Transform, 0f, 92f, 560f, 44f, "Zombie campaign locked", 30, MenuUi.Ink, TextAnchor.MiddleCenter);
        var level = records.FindLevel(ModesTypes.Campaign, ZombieUnlockLevel);
        var hint = level is null ? "Win more campaign missions to open it." : $"Win campaign mission {level.levelNo} to open it.";
        MenuUi.Label("Hint", card.Transform, 0f, 140f, 560f, 30f, hint, 20, MenuUi.Muted, TextAnchor.MiddleCenter);
        var ok = MenuUi.ButtonAt("Ok", card.Transform, 180f, 206f, 200f, 64f, "OK", MenuUi.Blue);
        ok.OnClick.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    private static GameObject BuildLoadingScreen(Transform parent)
    {
        var back = MenuUi.Fill("Loading Screen", parent);
        Ui.AddImage(back, new Color(0.02f, 0.03f, 0.06f, 0.97f));
        var reticle = Ui.CreateRect("Reticle", back.Transform, new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, 40f));
        Ui.AddImage(reticle, MenuUi.Cyan.WithAlpha(0.6f), MenuUi.Reticle()).RaycastTarget = false;
        var label = Ui.CreateRect("Label", back.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 50f), new Vector2(0f, -80f));
        Ui.AddText(label, "Deploying…", 30, MenuUi.Ink, TextAnchor.MiddleCenter);
        back.GameObject.SetActive(false);
        return back.GameObject;
    }
}
