/*
 * Follows the splash scene from its load to the opening of the main menu, checking the advert
 * manager's identifiers on the way.
 */
using Slowshot.Engine;
using Slowshot.Game.Monetisation;

namespace Slowshot.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public sealed class SplashTests
{
    [Fact]
    public void Splash_KeepsTheScreenAwake_StartsTheAdvertManager_AndOpensTheMenuAfterItsWait()
    {
        using var menu = new MenuScene();
        menu.Host.LoadScene("Splash");
        // The wait must end between 0.9 s and 0.9 + 0.3 = 1.2 s.
        menu.Host.RunSeconds(0.9f);
        Assert.Equal("Splash", SceneManager.GetSceneAt(0).Name);
        Assert.Equal(-1, Application.SleepTimeout);
        var ads = AdsScript.instance!;
        Assert.Equal(menu.Records.Ads.bannerAdUnit, ads.BannerAD_ID);
        Assert.Equal(menu.Records.Ads.interstitialAdUnit, ads.Interstitial_ID);
        Assert.Equal(menu.Records.Ads.videoGameId, ads.Tarvo_AD_ID);

        menu.Host.RunSeconds(0.3f);
        Assert.Equal("MainMenue", SceneManager.GetSceneAt(0).Name);
        // The same manager must survive the change of scene, with no second copy beside it.
        Assert.Same(ads, AdsScript.instance);
        Assert.Single(EngineObjects<AdsScript>());
    }

    private static List<T> EngineObjects<T>()
        where T : Component => EngineObject.FindObjectsByType<T>();
}
