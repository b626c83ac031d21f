using System.Diagnostics;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Bench;

/// <summary>
/// What loading a mission costs, headless: from the environment's load to the end of the first frame
/// of play (the mission scene built, its characters built into their pools and awake, the walkable
/// ground taken), for the first level of each kind of mission and the longest campaign level.
/// Each is loaded with its ground from its baked file (the first load of a level in a run of the game),
/// with its ground measured as it loads (as when its file is missing or stale), and again with the
/// ground shared from a load before (a restart); medians of several rounds after a warm-up.
/// Informative figures: no target.
/// </summary>
internal static class LoadBench
{
    private const int Rounds = 5;

    /// <summary>Frames a mission may take to come up before the load counts as failed.</summary>
    private const int MostFrames = 30;

    private static readonly (ModesTypes Mode, int Level)[] _missions =
    [
        (ModesTypes.Campaign, 1), (ModesTypes.Campaign, 12), (ModesTypes.CampaignZombie, 1),
        (ModesTypes.SniperMode, 1), (ModesTypes.CoverShooterMode, 1), (ModesTypes.Multiplayer, 1),
    ];

    public static bool Run()
    {
        BenchReport.Header("mission loading: headless, environment load to the first frame of play (informative, no target)");
        var records = GameRecords.TryLoad(GameRecords.DefaultFolder, out var problem);
        if (records is null)
        {
            Console.WriteLine($"load benchmark cannot run: {problem}");
            return false;
        }
        // Two rounds of every mission first, not measured: the code is compiled and settled.
        var built = new Dictionary<(ModesTypes, int), int>();
        for (var warm = 0; warm < 2; warm++)
        {
            foreach (var (mode, level) in _missions)
            {
                if (Load(records, mode, level, Ground.Baked) is { } loaded && Load(records, mode, level, Ground.Measured) is not null)
                {
                    built[(mode, level)] = loaded.Copies;
                }
            }
        }
        var ok = true;
        foreach (var (mode, level) in _missions)
        {
            if (!built.TryGetValue((mode, level), out var copies))
            {
                ok = false;
                continue;
            }
            var baked = new List<Loaded>();
            var fresh = new List<Loaded>();
            var shared = new List<Loaded>();
            for (var r = 0; r < Rounds; r++)
            {
                if (Load(records, mode, level, Ground.Baked) is { } loaded && Load(records, mode, level, Ground.Measured) is { } measured
                    && Load(records, mode, level, Ground.Shared) is { } again)
                {
                    baked.Add(loaded);
                    fresh.Add(measured);
                    shared.Add(again);
                }
                else
                {
                    // A load that failed or took its ground from elsewhere fails the run, even when other rounds went well.
                    ok = false;
                }
            }
            if (fresh.Count == 0)
            {
                ok = false;
                continue;
            }
            var name = $"{mode}:{level}";
            BenchReport.Figure($"{name} load, ground from its baked file", Median(baked, l => l.Ms), "ms");
            BenchReport.Figure($"{name} load, ground measured", Median(fresh, l => l.Ms), "ms");
            BenchReport.Figure($"{name} load, ground shared", Median(shared, l => l.Ms), "ms");
            BenchReport.Figure($"{name} pooled copies built (waves and characters)", copies, $"copies, {Median(shared, l => l.KB):0} KB allocated in the load (ground shared)");
        }
        return ok;
    }

    private enum Ground
    {
        Baked,
        Measured,
        Shared,
    }

    private readonly record struct Loaded(double Ms, int Copies, double KB, FirstPerson.GroundSource Source);

    private static Loaded? Load(GameRecords records, ModesTypes mode, int level, Ground ground)
    {
        var record = records.FindLevel(mode, level);
        if (record is null)
        {
            Console.WriteLine($"load benchmark: there is no level {mode}:{level}");
            return null;
        }
        records.Selection.selectedLevel = record;
        if (ground != Ground.Shared)
        {
            FirstPerson.Navigation.ForgetMeasuredLevels();
        }
        var shelf = GameGround.Shelf;
        GameGround.Shelf = ground == Ground.Measured ? new FirstPerson.BakedGround(shelf.Folder) { Loads = false } : shelf;
        try
        {
            var loaded = Load(records, mode, level, record);
            var expected = ground switch
            {
                Ground.Baked => FirstPerson.GroundSource.Baked,
                Ground.Measured => FirstPerson.GroundSource.Measured,
                _ => FirstPerson.GroundSource.Shared,
            };
            if (loaded is { } l && l.Source != expected)
            {
                Console.WriteLine($"load benchmark: {mode}:{level} took its ground {l.Source} where it was to be {expected}");
                return null;
            }
            return loaded;
        }
        finally
        {
            GameGround.Shelf = shelf;
        }
    }

    private static Loaded? Load(GameRecords records, ModesTypes mode, int level, LevelDataFile record)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, Catalogue = GameScenes.CreateCatalogue(records) });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(EnumText.Of(record.environment));
        var frames = 0;
        while (SceneManager.GetSceneByName(EnumText.Of(mode)) is null && frames < MostFrames)
        {
            host.Step();
            frames++;
        }
        // The mission scene is up; its first frame wakes what it built and fills the wave pools.
        host.Step();
        var ms = clock.Elapsed.TotalMilliseconds;
        var kb = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024.0;
        if (frames >= MostFrames)
        {
            Console.WriteLine($"load benchmark: the {mode} scene of {mode}:{level} did not come up in {MostFrames} frames");
            return null;
        }
        return new Loaded(ms, host.World.Pools.Built, kb, FirstPerson.Navigation.For(host.World).Source);
    }

    private static double Median(List<Loaded> loads, Func<Loaded, double> of)
    {
        var values = loads.Select(of).Order().ToList();
        return values[values.Count / 2];
    }
}
