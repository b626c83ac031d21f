using System.Diagnostics;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Environments;

namespace Slowshot.Bench;

/// <summary>
/// The walkable graph of each environment: how long measuring it takes at load, what a path from
/// every enemy spawn to every player start costs searched afresh and taken from the cache, and that a
/// cached path allocates nothing. Targets: a fresh search within a tenth of a 60 Hz frame on average,
/// a cached one within a hundredth of a fresh one, no allocation.
/// </summary>
internal static class NavigationBench
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static bool Run()
    {
        BenchReport.Header("navigation: graph of each environment, paths from every spawn to every start");
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        records.Selection.selectedLevel = null;
        var ok = true;
        // The first round warms the code up; the second is measured.
        Measure(records, WareHouseDayScene.Name, report: false);
        foreach (var name in new[] { WareHouseDayScene.Name, HangarScene.Name, RuinedCityScene.Name })
        {
            ok &= Measure(records, name, report: true);
        }
        return ok;
    }

    private static bool Measure(GameRecords records, string name, bool report)
    {
        {
            using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(records) });
            host.LoadScene(name);
            host.RunFrames(2);
            var markers = EnvironmentMarkers.Find()!;
            var navigation = Navigation.Current;
            var area = EngineObject.FindFirstObjectByType<NavGrid>()!;
            var shelf = area.Baked;
            // Measured as if the level had no baked file, then loaded from it.
            area.Baked = shelf is null ? null : new BakedGround(shelf.Folder) { Loads = false };
            FirstPerson.Navigation.ForgetMeasuredLevels();
            navigation.Invalidate();
            var clock = Stopwatch.StartNew();
            var graph = navigation.Graph;
            var buildMs = clock.Elapsed.TotalMilliseconds;
            area.Baked = shelf;
            FirstPerson.Navigation.ForgetMeasuredLevels();
            navigation.Invalidate();
            clock.Restart();
            graph = navigation.Graph;
            var bakedMs = clock.Elapsed.TotalMilliseconds;
            var baked = navigation.Source == GroundSource.Baked;
            // Loaded again (a restart): the ground measured a moment ago is shared.
            navigation.Invalidate();
            clock.Restart();
            graph = navigation.Graph;
            var sharedMs = clock.Elapsed.TotalMilliseconds;

            var corners = new List<Vector3>(256);
            var pairs = 0;
            var searchesBefore = navigation.Searches;
            clock.Restart();
            foreach (var spawn in markers.enemySpawnPoints)
            {
                foreach (var start in markers.playerSpawnPoints)
                {
                    navigation.FindPath(spawn.Position, start.Position, corners);
                    pairs++;
                }
            }
            var freshMs = clock.Elapsed.TotalMilliseconds / pairs;
            var searched = navigation.Searches - searchesBefore;

            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            const int Rounds = 20;
            for (var r = 0; r < Rounds; r++)
            {
                foreach (var spawn in markers.enemySpawnPoints)
                {
                    foreach (var start in markers.playerSpawnPoints)
                    {
                        navigation.FindPath(spawn.Position, start.Position, corners);
                    }
                }
            }
            var cachedMs = clock.Elapsed.TotalMilliseconds / (pairs * Rounds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            if (!report)
            {
                return true;
            }
            var ok = true;
            BenchReport.Figure($"{name} graph", graph.NodeCount, $"places in {graph.RegionCount} regions, measured in {buildMs:0} ms, loaded from its baked file in {bakedMs:0.0} ms, shared again in {sharedMs:0.0} ms");
            BenchReport.Figure($"{name} fresh path", freshMs * 1000.0, $"µs ({searched} of {pairs} needed a search)", $"under {FrameBudgetMs * 100.0:0} µs");
            BenchReport.Figure($"{name} cached path", cachedMs * 1000.0, "µs", "a hundredth of a fresh one");
            BenchReport.Figure($"{name} allocated by cached paths", bytes, "bytes", "0");
            ok &= BenchReport.Check($"{name} fresh path within a tenth of a frame", freshMs < FrameBudgetMs * 0.1);
            ok &= BenchReport.Check($"{name} cached path a hundredth of a fresh one", cachedMs * 100.0 < freshMs);
            ok &= BenchReport.Check($"{name} cached paths allocate nothing", bytes == 0);
            ok &= BenchReport.Check($"{name} ground loads from its baked file", baked);
            return ok;
        }
    }
}
