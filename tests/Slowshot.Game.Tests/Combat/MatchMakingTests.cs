/*
 * Covers the multiplayer lobby, which fills five slots a team with random names and then loads the
 * level. Open makes a seeded world with a tiny scene per environment, Lobby builds the screen with
 * a chosen name list, and RunUntilFull steps the world until both teams are done. Open has to come
 * first, since the other two work in the world it makes. The log sink catches the line written
 * when the lobby is full, and _stats receives the level when it loads, so a test can tell waiting
 * from loading.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Combat;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Combat;

public sealed class MatchMakingTests : IDisposable
{
    /// <summary>
    /// One name per slot, so a full lobby uses up the list and a repeated or leftover name shows at
    /// once.
    /// </summary>
    private static readonly string[] _tenNames = { "Ann", "Bob", "Cid", "Dee", "Eve", "Fox", "Gus", "Hal", "Ivy", "Jo" };

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the counts start from
    /// nothing; Dispose takes the sink off the shared log again.
    /// </summary>
    private readonly CaptureLogSink _log = new();
    private readonly MenueSelectionStats _stats = new();
    private HeadlessHost _host = null!;

    public MatchMakingTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // The host is null until Open is called, and the test of the names list never calls it.
        _host?.Dispose();
    }

    private void Open(int seed)
    {
        var catalogue = new SceneCatalogue();
        foreach (var env in Enum.GetNames<EnvironmenName>())
        {
            // Each environment name opens a scene of one empty object, so a level can be loaded by
            // its environment's name without real content.
            catalogue.Add(env, _ => new GameObject(env + " ground"));
        }
        _host = new HeadlessHost(new WorldOptions { Seed = seed, Catalogue = catalogue });
    }

    private MultiplayerMatchMaking Lobby(string[] names, EnvironmenName environment = EnvironmenName.RuinedCity)
    {
        var canvas = Ui.CreateCanvas("Menu");
        var root = MultiplayerLobbyUi.Build(canvas.Transform, _stats, new LevelDataFile { modeType = ModesTypes.Multiplayer, environment = environment });
        var lobby = root.GameObject.GetComponent<MultiplayerMatchMaking>()!;
        // The names are swapped after Build but before the first frame, when the lobby has not yet
        // begun to fill its slots.
        lobby.randNames = names;
        return lobby;
    }

    /// <summary>Game times at which each slot of a team showed its portrait, slot by slot.</summary>
    private (List<float> A, List<float> B) RunUntilFull(MultiplayerMatchMaking lobby, out float startTime)
    {
        var a = new List<float>();
        var b = new List<float>();
        // The lobby's first frame runs before the start time is read, so the waits are measured
        // from the end of that frame.
        _host.Step();
        startTime = Time.GameTime;
        _host.RunUntil(() =>
        {
            // The stop condition doubles as the recorder: it notes new portraits each time it is
            // asked, including the call that finds both teams done.
            Record(lobby.teamAImages, a);
            Record(lobby.teamBImages, b);
            return lobby.teamADone && lobby.teamBDone;
        }, 4000);
        return (a, b);
    }

    private static void Record(Image[] images, List<float> times)
    {
        // The count of recorded times is also the index of the next slot: with two recorded,
        // images[2] is looked at next. A slot filled out of turn would go unrecorded until those
        // before it showed, and two filled in one frame get the same time.
        while (times.Count < images.Length && images[times.Count].GameObject.ActiveSelf)
        {
            times.Add(Time.GameTime);
        }
    }

    private static IEnumerable<string> Shown(Text[] names) => names.Select(t => t.Value);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Slots_FillOneByOne_TeamAEvery2To5Seconds_TeamBEvery075To2(int seed)
    {
        Open(seed);
        var lobby = Lobby(LobbyRoster.Names.ToArray());
        Assert.All(lobby.teamAImages.Concat(lobby.teamBImages), i => Assert.False(i.GameObject.ActiveSelf));
        var (a, b) = RunUntilFull(lobby, out var start);
        const float Frame = 1f / 60f;

        Assert.Equal(5, a.Count);
        Assert.Equal(5, b.Count);
        // The first wait starts a frame after the lobby's first frame.
        Assert.InRange(a[0] - start, 2f, 5f + (3 * Frame));
        Assert.InRange(b[0] - start, 0.75f, 2f + (3 * Frame));
        for (var k = 1; k < 5; k++)
        {
            // Waits end on frame boundaries, so a gap may come out a frame short or two frames
            // long without the wait itself being wrong.
            Assert.InRange(a[k] - a[k - 1], 2f - Frame, 5f + (2 * Frame));
            Assert.InRange(b[k] - b[k - 1], 0.75f - Frame, 2f + (2 * Frame));
        }
        // Five waits of at most 2 s against five of at least 2 s: team B is never done after team A.
        Assert.True(b[4] <= a[4] + Frame, $"team B done at {b[4]}, team A at {a[4]}");
    }

    [Fact]
    public void TheLobbysTitleAndLine_StayBelowTheBannersStrip_AndAboveTheTeams()
    {
        Open(2);
        var lobby = Lobby(_tenNames);
        _host.Step();
        // Canvas rectangles grow upwards: the top of the 720-high screen is at 720.
        UiRect Rect(string name) => lobby.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == name).CanvasRect;
        var title = Rect("Title");
        var line = Rect("Subtitle");
        var teams = Math.Max(Rect("Team A").YMax, Rect("Team B").YMax);
        Assert.True(title.YMax <= 720f - Slowshot.Game.Content.Scenes.Modes.MissionHud.BannerClearance, $"the title reaches {title.YMax}, into the banner's strip");
        Assert.True(line.YMax <= title.YMin + 1f, "the line under the title overlaps it");
        Assert.True(line.YMin >= teams, $"the line under the title runs into the teams ({line.YMin} < {teams})");
    }

    [Fact]
    public void BothTeams_DrawFromOneSharedPool_SoNoNameIsShownTwice()
    {
        Open(5);
        var lobby = Lobby(_tenNames);
        RunUntilFull(lobby, out _);
        var shown = Shown(lobby.teamANames).Concat(Shown(lobby.teamBNames)).ToList();
        // The order of drawing is random, so both lists are sorted first; being equal then means
        // that each name was shown exactly once.
        Assert.Equal(_tenNames.OrderBy(n => n), shown.OrderBy(n => n));
        Assert.Empty(lobby.availableNames);
    }

    [Fact]
    public void DuplicateEntries_CanEachAppearOncePerCopy()
    {
        Open(9);
        var names = new[] { "Twin", "Twin", "Twin", "Solo", "B", "C", "D", "E", "F", "G" };
        var lobby = Lobby(names);
        RunUntilFull(lobby, out _);
        var shown = Shown(lobby.teamANames).Concat(Shown(lobby.teamBNames)).ToList();
        // Ten entries meet ten slots, so all three copies of the name must be dealt: duplicates
        // count as separate entries and are not merged.
        Assert.Equal(3, shown.Count(n => n == "Twin"));
        Assert.Single(shown, "Solo");
    }

    [Theory]
    [InlineData(EnvironmenName.WareHouseDay, "WareHouseDay")]
    [InlineData(EnvironmenName.Hangar, "Hangar")]
    [InlineData(EnvironmenName.RuinedCity, "RuinedCity")]
    public void FullLobby_SaysDoneEveryThingOnce_ThenTwoSecondsLaterHandsTheLevelOverAndOpensItsEnvironmentAlone(EnvironmenName environment, string scene)
    {
        Open(3);
        var lobby = Lobby(_tenNames, environment);
        var level = lobby.multiplyerlevelFile!;
        Assert.False(lobby.loadingScreen!.ActiveSelf);
        _host.RunUntil(() => _log.Contains("Done EveryThing"), 4000);
        var done = Time.GameTime;
        Assert.Equal(1, _log.Count("Done EveryThing"));
        Assert.True(lobby.startedMatch);
        // The match is already marked started here, but the level is handed over when the load
        // goes off, not when the lobby fills.
        Assert.Null(_stats.selectedLevel);

        Assert.True(_host.RunUntil(() => SceneManager.GetSceneByName(scene) is not null, 400));
        var opened = Time.GameTime;
        // The load may come up to three frames late, so at 60 frames a second the range is 2 to
        // 2.05 s.
        Assert.InRange(opened - done, 2f, 2f + (3f / 60f));
        Assert.Same(level, _stats.selectedLevel);
        // A count of one means that no other scene is left open beside the environment.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(1, _log.Count("Done EveryThing"));
    }

    [Fact]
    public void LoadLevel_ShowsTheLoadingScreenAtOnce()
    {
        Open(3);
        var lobby = Lobby(_tenNames);
        _host.Step();
        lobby.LoadLevel();
        Assert.True(lobby.loadingScreen!.ActiveSelf);
        Assert.Same(lobby.multiplyerlevelFile, _stats.selectedLevel);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void TooFewNames_StillFillsEverySlot_AndStartsTheMatch(int nameCount)
    {
        Open(13);
        var names = _tenNames.Take(nameCount).ToArray();
        var lobby = Lobby(names);
        RunUntilFull(lobby, out _);
        Assert.All(lobby.teamAImages.Concat(lobby.teamBImages), i => Assert.True(i.GameObject.ActiveSelf));
        var shown = Shown(lobby.teamANames).Concat(Shown(lobby.teamBNames)).ToList();
        // With three names the ten slots must repeat them, since the pool runs dry after three;
        // with none the labels stay blank, yet the portraits still appear.
        Assert.All(shown, n => Assert.True(nameCount == 0 ? n.Length == 0 : names.Contains(n), $"'{n}' is not from the list"));
        Assert.True(_host.RunUntil(() => SceneManager.GetSceneByName("RuinedCity") is not null, 400));
    }

    [Fact]
    public void LeavingTheLobby_CallsOffAPendingLoad_AndComingBackStartsItOver()
    {
        Open(17);
        var lobby = Lobby(_tenNames);
        _host.RunUntil(() => _log.Contains("Done EveryThing"), 4000);
        lobby.GameObject.SetActive(false);
        // Five seconds is well over the two-second delay, so a load still pending would have gone
        // off by now.
        _host.RunSeconds(5f);
        Assert.Null(SceneManager.GetSceneByName("RuinedCity"));
        Assert.Null(_stats.selectedLevel);

        lobby.GameObject.SetActive(true);
        _host.Step();
        Assert.False(lobby.teamADone || lobby.teamBDone || lobby.startedMatch);
        Assert.All(lobby.teamAImages.Concat(lobby.teamBImages), i => Assert.False(i.GameObject.ActiveSelf));
        // A count of ten shows that the names handed out before the lobby was left are back in the
        // pool.
        Assert.Equal(10, lobby.availableNames.Count);
        Assert.True(_host.RunUntil(() => SceneManager.GetSceneByName("RuinedCity") is not null, 4000));
        // One line comes from the fill before leaving and one from the fill after coming back.
        Assert.Equal(2, _log.Count("Done EveryThing"));
    }

    [Fact]
    public void NamesList_HoldsEnoughDistinctNamesForBothTeams_AndEverySlotHasItsOwnPortrait()
    {
        Assert.True(LobbyRoster.Names.Count >= 20);
        Assert.Equal(LobbyRoster.Names.Count, LobbyRoster.Names.Distinct().Count());
        var portraits = Enumerable.Range(0, 5).Select(k => LobbyRoster.Portrait(MultiplayerLobbyUi.TeamAColor, k)).ToList();
        // Each portrait's shapes are joined into one string so that they compare by content; five
        // distinct strings mean that no two slots look alike.
        Assert.Equal(5, portraits.Select(p => string.Join(";", p.Shapes)).Distinct().Count());
    }
}
