using Slowshot.Engine;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Content.Scenes.Menus;
using Slowshot.Game.Menus;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Content;

/// <summary>The game's scene catalogue: every scene by name, in build order.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with when none is asked for.</summary>
    public const string FirstScene = SplashScene.Name;

    /// <summary>
    /// Every scene of the game. Scenes that hand records around (the menus, the missions) share the
    /// process's records; they are loaded from the shipped record files when none are given.
    /// </summary>
    public static SceneCatalogue CreateCatalogue(GameRecords? records = null)
    {
        records ??= GameRecords.Load(GameRecords.DefaultFolder);
        var selection = records.Selection;
        var catalogue = new SceneCatalogue();
        catalogue.Add(DemoScene.Name, DemoScene.Build);
        catalogue.Add(ShowroomScene.Name, ShowroomScene.Build);
        catalogue.Add(SplashScene.Name, scene => SplashScene.Build(scene, records));
        catalogue.Add(MainMenueScene.Name, scene => MainMenueScene.Build(scene, records));
        catalogue.Add(WareHouseDayScene.Name, scene => WareHouseDayScene.Build(scene, selection));
        catalogue.Add(HangarScene.Name, scene => HangarScene.Build(scene, selection));
        catalogue.Add(RuinedCityScene.Name, scene => RuinedCityScene.Build(scene, selection));
        catalogue.Add(CampaignModeScene.Name, scene => CampaignModeScene.Build(scene, records));
        catalogue.Add(ZombieModeScene.Name, scene => ZombieModeScene.Build(scene, records));
        catalogue.Add(SniperModeScene.Name, scene => SniperModeScene.Build(scene, records));
        catalogue.Add(CoverShooterModeScene.Name, scene => CoverShooterModeScene.Build(scene, records));
        catalogue.Add(ResultsPreviewScene.Name, scene => ResultsPreviewScene.Build(scene, records));
        catalogue.Add(ArenaScene.Name, ArenaScene.Build);
        catalogue.Add(BulletTimeShowcaseScene.Name, BulletTimeShowcaseScene.Build);
        catalogue.Add(LineupScene.Name, LineupScene.Build);
        Scenes.Modes.BotMatchScenes.AddTo(catalogue, records);
        catalogue.Add(OptionsScene.Name, OptionsScene.Build);
        catalogue.Add(PracticeRangeScene.Name, PracticeRangeScene.Build);
        catalogue.Add(SoundCheckScene.Name, SoundCheckScene.Build);
        catalogue.Add(Scenes.Economy.EconomyShowcaseScene.Name, scene => Scenes.Economy.EconomyShowcaseScene.Build(scene, records));
        return catalogue;
    }

    /// <summary>
    /// Opens a run's first scene. The advert manager lives for the whole run: the splash makes it, and a
    /// run that starts anywhere else (a level, a menu) gets it here first, so every start plays the same
    /// game, adverts and rewarded videos included.
    /// </summary>
    public static void OpenFirst(World world, GameRecords records, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(records);
        world.MakeCurrent();
        var ads = AdsScript.CreateOnce(records.Ads);
        // The gun the player last equipped, as the armoury hands it over; a level started on its own
        // plays it too. With none equipped the records' own choice stays (and nothing is written).
        if (GunsSelectionController.LastEquipped(records.Guns) is { } equipped)
        {
            records.Selection.selectedGun = equipped;
        }
        if (sceneName != SplashScene.Name)
        {
            // The splash hands over to the menus, which put the manager's first banners away for the top
            // one when they open; a start past them does the same, so no banner of the splash is left over play.
            ads.RemoveBanner();
            ads.RemoveBanner2();
            ads.ShowBanner("TopCenter");
        }
        world.Scenes.RequestLoad(sceneName, LoadSceneMode.Single);
    }
}
