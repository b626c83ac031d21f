/*
 * Checks the counter that gives a gun after enough watched videos, first by itself and then
 * through its panel and a simulated advert network. The direct tests call VideoWatched and look at
 * the count, the texts and the completion event. The panel tests press the Watch button and run
 * simulated time, so loading, skipping and finishing a video follow the timings set in the
 * constructor. Those settings must be in place before an AdsScript is created.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Scenes.Economy;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Monetisation;

public sealed class GetFreeGunTests : IDisposable
{
    private readonly EconomyWorld _world = new();

    public GetFreeGunTests()
    {
        // Connectivity is forced on so that results do not depend on the machine's network; the
        // offline case overrides it again.
        _world.Host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Equal load limits make each load take 0.5 seconds, and a no-fill rate of 0 means a video
        // comes. The waits in the tests are chosen around these numbers.
        AdNetworkRuntime.Current.Settings = new AdsSettings
        {
            videoGameId = "game",
            minLoadSeconds = 0.5f,
            maxLoadSeconds = 0.5f,
            noFillRate = 0f,
            videoSeconds = 10f,
            skippableAfterSeconds = 3f,
        };
    }

    public void Dispose() => _world.Dispose();

    private GetFreeGun NewCounter(CustomGunsDetail gun)
    {
        var go = new GameObject("Free Gun");
        // The object is switched off before the component is added because the counter reads its
        // gun and fills its texts on activation; on an active object that would happen while those
        // fields were still unset.
        go.SetActive(false);
        var counter = go.AddComponent<GetFreeGun>();
        counter.customGunDetail = gun;
        counter.adsCountTxt = new GameObject("Needed").AddComponent<Text>();
        counter.currentWatchedAdsCountTxt = new GameObject("Watched").AddComponent<Text>();
        go.SetActive(true);
        return counter;
    }

    private CustomGunsDetail Gun(WeaponName name) => _world.Records.FindGun(name)!;

    [Fact]
    public void Activation_ShowsTheNeededCountWithASlash_AndTheCountSoFar()
    {
        var counter = NewCounter(Gun(WeaponName.AK47));
        Assert.Equal(6, counter.adsCount);
        Assert.Equal("/6", counter.adsCountTxt!.Value);
        Assert.Equal("0", counter.currentWatchedAdsCountTxt!.Value);
    }

    [Fact]
    public void CountComplete_IsInvokedOnlyAtEquality_AndCountingGoesOnPastIt()
    {
        var counter = NewCounter(Gun(WeaponName.G36));
        var completions = new List<int>();
        // Recording the count at each call shows both how often the event fired and when: G36
        // needs 3 videos, so five calls must leave just the entry 3.
        counter.onCountComplete.AddListener(() => completions.Add(counter.currentWatchedAdsCount));
        for (var i = 0; i < 5; i++)
        {
            counter.VideoWatched();
        }
        Assert.Equal(new[] { 3 }, completions);
        Assert.Equal("5", counter.currentWatchedAdsCountTxt!.Value);
    }

    [Fact]
    public void Reactivation_KeepsTheCount_ButReadsTheNeededNumberAgain()
    {
        var counter = NewCounter(Gun(WeaponName.G36));
        counter.VideoWatched();
        counter.VideoWatched();
        counter.GameObject.SetActive(false);
        // The gun is swapped while the object is off, so the new need of 5 is picked up by the
        // activation that follows, while the 2 videos already counted remain.
        counter.customGunDetail = Gun(WeaponName.FamasF1);
        counter.GameObject.SetActive(true);
        Assert.Equal((2, 5), (counter.currentWatchedAdsCount, counter.adsCount));
        Assert.Equal(("2", "/5"), (counter.currentWatchedAdsCountTxt!.Value, counter.adsCountTxt!.Value));
    }

    [Fact]
    public void WatchVideoButton_CountsOnlyVideosWatchedToTheEnd_AndTheLastOneEarnsTheGun()
    {
        EngineObject.Instantiate(new Prefab("Ads", go => go.AddComponent<AdsScript>().Tarvo_AD_ID = "game"));
        var canvas = Ui.CreateCanvas("Canvas");
        var counter = FreeGunPanel.Build(canvas.Transform, _world.Records);
        var gun = counter.customGunDetail!;
        // One second is enough for the 0.5 second load, so a video is ready at the first press.
        _world.Host.RunSeconds(1f);
        var watch = EconomyWorld.FindButton(canvas.GameObject, "Watch");
        var status = EconomyWorld.FindText(canvas.GameObject, "Status");
        Assert.Equal("/" + gun.watchVideos, counter.adsCountTxt!.Value);

        // Skipped as soon as the skip control shows: counts nothing.
        watch.Press();
        // The second press imitates an impatient player; it must not queue another video.
        watch.Press();
        Assert.False(watch.Interactable);
        // Four seconds lies past the 3 second skip point but short of the 10 second end, so
        // closing now is a skip.
        _world.Host.RunSeconds(4f);
        AdNetworkRuntime.Current.Overlay.CloseButton!.Press();
        Assert.Equal(0, counter.currentWatchedAdsCount);
        Assert.Equal("The video was not watched to the end, so it did not count.", status.Value);
        Assert.True(watch.Interactable);

        for (var i = 1; i <= gun.watchVideos; i++)
        {
            Assert.False(gun.HasGun());
            watch.Press();
            watch.Press();
            // Twelve seconds covers the whole 10 second video and leaves room for the next load.
            // The count must rise by one although the button was pressed twice.
            _world.Host.RunSeconds(12f);
            Assert.Equal(i, counter.currentWatchedAdsCount);
        }
        Assert.True(gun.HasGun());
        Assert.False(watch.GameObject.ActiveSelf);
        Assert.Equal("It's yours! Find it in the armoury.", status.Value);
    }

    [Theory]
    [InlineData("no video to show", "No video can be shown right now. Try again later.")]
    [InlineData("offline", "No video can load without a connection.")]
    public void WatchVideoButton_WhenNoVideoComes_SaysWhy_NotThatItWasCutShort(string why, string said)
    {
        // The two cases fail for different reasons, no connection or no video on offer, and both
        // are arranged before the AdsScript exists so that its first load already meets them.
        if (why == "offline")
        {
            _world.Host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        }
        else
        {
            AdNetworkRuntime.Current.Settings.noFillRate = 1f;
        }
        EngineObject.Instantiate(new Prefab("Ads", go => go.AddComponent<AdsScript>().Tarvo_AD_ID = "game"));
        var canvas = Ui.CreateCanvas("Canvas");
        var counter = FreeGunPanel.Build(canvas.Transform, _world.Records);
        _world.Host.RunSeconds(1f);
        var watch = EconomyWorld.FindButton(canvas.GameObject, "Watch");
        var status = EconomyWorld.FindText(canvas.GameObject, "Status");

        watch.Press();
        // The button becoming usable again marks the end of the attempt; the limit of 600 turns an
        // endless wait into a failure with a message.
        Assert.True(_world.Host.RunUntil(() => watch.Interactable, 600), "the button waited for a video that never came");
        Assert.False(AdNetworkRuntime.Current.Overlay.ShowingFullScreen);
        Assert.Equal(said, status.Value);
        Assert.Equal(0, counter.currentWatchedAdsCount);
    }

    [Fact]
    public void WatchVideoButton_WithoutAnAdvertManager_SaysSoAndCountsNothing()
    {
        // No AdsScript is created here, so the press finds no manager even though the network
        // settings are filled in.
        var canvas = Ui.CreateCanvas("Canvas");
        var counter = FreeGunPanel.Build(canvas.Transform, _world.Records);
        _world.Host.Step();
        EconomyWorld.FindButton(canvas.GameObject, "Watch").Press();
        Assert.Equal(0, counter.currentWatchedAdsCount);
        Assert.True(_world.LogSink.Contains("No advert manager is running; no video can be shown", LogLevel.Warning));
    }
}
