using System.Diagnostics;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Bench;

/// <summary>
/// A firefight, headless: armed enemies (half of them heavies firing pooled bullets in bursts) shooting
/// at a player who cannot die, among marked walls, so shots, bullets, impacts and sounds all come from
/// the pools. Run at several sizes, it reports for each the simulation cost and bytes allocated per frame
/// once the fight runs, and checks that the cost grows no faster than the number of enemies: the largest
/// fight may cost at most <see cref="GrowthLimit"/> times the smallest (it has sixteen times the enemies).
/// Before the first measured fight a throwaway one is played for a few seconds, so the small fight is
/// timed on compiled code, as the large ones are.
/// </summary>
internal static class FirefightBench
{
    /// <summary>The fight's usual size.</summary>
    public const int DefaultEnemies = 20;

    /// <summary>The sizes the full run measures, smallest first.</summary>
    public static readonly int[] Sizes = [20, 80, 160, 320];

    /// <summary>How many times the smallest fight's cost the largest may cost.</summary>
    private const double GrowthLimit = 20.0;

    /// <summary>The smallest fight's share of a 60 Hz frame, at most.</summary>
    private const double ShareLimitPercent = 1.0;

    /// <summary>Enemies stand this far apart along their rings at least, so a bigger fight is a wider one, not a denser one.</summary>
    private const float Spacing = 2.5f;

    private static readonly float[] _ringRadii = [22f, 25f, 19f, 28f, 16f, 31f, 34f, 37f];

    /// <summary>Frames measured, as three slices; the median slice is the figure (the machine may be busy).</summary>
    private const int SliceFrames = 600;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>The full run: every size, then the growth and share targets.</summary>
    public static bool RunSizes()
    {
        var ok = true;
        var costs = new double[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            ok &= Measure(Sizes[i], out costs[i]);
        }
        BenchReport.Header("firefight: how the cost grows");
        var growth = costs[^1] / costs[0];
        var share = costs[0] / FrameBudgetMs * 100.0;
        BenchReport.Figure($"{Sizes[^1]} enemies against {Sizes[0]}", growth, "x the cost", $"at most {GrowthLimit:0}x for {Sizes[^1] / Sizes[0]}x the enemies");
        BenchReport.Figure($"{Sizes[0]} enemies: share of a 60 Hz frame", share, "%", $"at most {ShareLimitPercent:0.#} %");
        ok &= BenchReport.Check($"cost grows at most {GrowthLimit:0}x from {Sizes[0]} to {Sizes[^1]} enemies", growth <= GrowthLimit);
        ok &= BenchReport.Check($"{Sizes[0]} enemies within {ShareLimitPercent:0.#} % of the frame", share <= ShareLimitPercent);
        return ok;
    }

    /// <summary>One size alone: its figures, allocation and path-search targets.</summary>
    public static bool Run(int enemies) => Measure(enemies, out _);

    /// <summary>
    /// Plays a throwaway fight until the runtime has had time to compile the hot code at its best, so
    /// that no measured fight (the first one least of all) is timed on code still being compiled.
    /// The measured fights themselves are built afresh and played exactly as before.
    /// </summary>
    private static void WarmUpRuntime()
    {
        if (_warm)
        {
            return;
        }
        _warm = true;
        // The game has its log from the start; here the first line a fight might write (a character sent
        // back to a spawn) would otherwise set the log up in the middle of a measured fight.
        _ = Log.IsHeard;
        using var host = new HeadlessHost(new WorldOptions { Seed = 9 });
        if (Build(DefaultEnemies) is null)
        {
            return;
        }
        var clock = Stopwatch.StartNew();
        for (var frames = 0; frames < WarmUpFrameLimit && clock.Elapsed.TotalSeconds < WarmUpSeconds; frames += 100)
        {
            host.RunFrames(100);
        }
    }

    private static bool _warm;

    /// <summary>Wall seconds of throwaway fighting before the first measured fight, and the most frames it may take.</summary>
    private const double WarmUpSeconds = 3.0;
    private const int WarmUpFrameLimit = 60000;

    private static bool Measure(int enemies, out double frameMs)
    {
        WarmUpRuntime();
        BenchReport.Header($"firefight: {enemies} enemies firing bursts with pooled bullets and impacts");
        using var host = new HeadlessHost(new WorldOptions { Seed = 9 });
        if (Build(enemies) is not { } player)
        {
            frameMs = double.NaN;
            return false;
        }


        // Long enough for the runtime to finish compiling the hot code, even for a small fight.
        host.RunFrames(Math.Max(600, 60000 / enemies));
        var navigation = Navigation.Current;
        var requestsBefore = navigation.PathRequests;
        var searchesBefore = navigation.Searches;
        var openedBefore = navigation.NodesOpened;
        var shotsBefore = player.MaximumHitPoints - player.HitPoints;
        var slices = new double[3];
        var clock = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < slices.Length; i++)
        {
            clock.Restart();
            host.RunFrames(SliceFrames);
            clock.Stop();
            slices[i] = clock.Elapsed.TotalMilliseconds / SliceFrames;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        const int Frames = SliceFrames * 3;
        var damageTaken = player.MaximumHitPoints - player.HitPoints - shotsBefore;
        Array.Sort(slices);
        frameMs = slices[1];

        BenchReport.Figure("simulation", frameMs, "ms/frame", null);
        BenchReport.Figure("per enemy", frameMs * 1000.0 / enemies, "us/frame");
        BenchReport.Figure("share of a 60 Hz frame", frameMs / FrameBudgetMs * 100.0, "%");
        BenchReport.Figure("allocated", (double)bytes / Frames, "bytes/frame", "0");
        BenchReport.Figure("damage the player took while measured", damageTaken, "hit points");
        var opened = navigation.NodesOpened - openedBefore;
        BenchReport.Figure("path requests", (navigation.PathRequests - requestsBefore) / (double)Frames / enemies, "per enemy per frame");
        BenchReport.Figure("path searches", (navigation.Searches - searchesBefore) / (double)Frames, "per frame");
        BenchReport.Figure("nodes searched", opened / (double)Frames, "per frame", $"at most {Navigation.FrameSearchBudget} on average");
        var ok = BenchReport.Check("the enemies fought (the player took damage)", damageTaken > 0);
        ok &= BenchReport.Check("zero allocation per frame", bytes == 0);
        ok &= BenchReport.Check("path searching within the frame budget", opened <= (long)Navigation.FrameSearchBudget * Frames);
        return ok;
    }

    /// <summary>The arena, the player and the enemies on their rings, in the world being built; null when they do not fit.</summary>
    private static FirstPersonPlayer? Build(int enemies)
    {
        BuildArena();
        var player = PlayerFactory.Create(new Vector3(0f, 0.1f, 0f), 0f);
        player.MaximumHitPoints = 1e6f;
        player.HitPoints = 1e6f;
        CombatPools.Create(player.GetComponent<CharacterController>());
        var placed = 0;
        foreach (var radius in _ringRadii)
        {
            var onRing = Math.Min(enemies - placed, (int)(2f * MathF.PI * radius / Spacing));
            for (var k = 0; k < onRing; k++)
            {
                var angle = k * (360f / onRing) * Mathf.Deg2Rad;
                AddEnemy(placed++, new Vector3(MathF.Sin(angle) * radius, 0.1f, MathF.Cos(angle) * radius));
            }
        }
        if (placed < enemies)
        {
            Console.WriteLine($"the arena holds {placed} enemies, not {enemies}");
            return null;
        }
        return player;
    }

    private static void AddEnemy(int index, Vector3 position)
    {
        var enemy = CombatEnemies.Create(index % 2 == 0 ? EnemyKind.Heavy : EnemyKind.Rifleman).Instantiate(position, null, null);
        var ai = enemy.GetComponent<EnemyAI>()!;
        ai.HuntPlayer = true;
        ai.ShootRange = 40f;
        ai.SightRange = 60f;
        // The fight is the measure, not who wins it: the enemies cannot die either.
        var receiver = enemy.GetComponent<CharacterDamageReceiver>()!;
        receiver.MaxHitPoints = int.MaxValue / 2;
        receiver.HitPoints = receiver.MaxHitPoints;
    }

    private static void BuildArena()
    {
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), ImpactObjects.Dirt);
        for (var i = 0; i < 8; i++)
        {
            var angle = (i * 45f + 22.5f) * Mathf.Deg2Rad;
            Block($"Cover {i}", new Vector3(MathF.Sin(angle) * 12f, 1f, MathF.Cos(angle) * 12f), new Vector3(3f, 2f, 0.6f), i % 2 == 0 ? ImpactObjects.Concrete : ImpactObjects.Metal);
        }
    }

    private static void Block(string name, Vector3 position, Vector3 size, ImpactObjects surface)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<ImpactInteractable>().impactObject = surface;
    }
}
