using System.Diagnostics;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;

namespace Slowshot.Bench;

/// <summary>
/// A firefight, headless: twenty armed enemies (half of them heavies firing pooled bullets in bursts)
/// shooting at a player who cannot die, among marked walls, so shots, bullets, impacts and sounds all
/// come from the pools. Reports bytes allocated per frame once the fight runs, and the simulation cost
/// per frame as a share of a 60 Hz frame.
/// </summary>
internal static class FirefightBench
{
    /// <summary>The fight's usual size.</summary>
    public const int DefaultEnemies = 20;

    private const int WarmFrames = 600;
    private const int Frames = 1800;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static bool Run(int enemies = DefaultEnemies)
    {
        BenchReport.Header($"firefight: {enemies} enemies firing bursts with pooled bullets and impacts");
        using var host = new HeadlessHost(new WorldOptions { Seed = 9 });
        BuildArena();
        var player = PlayerFactory.Create(new Vector3(0f, 0.1f, 0f), 0f);
        player.MaximumHitPoints = 1e6f;
        player.HitPoints = 1e6f;
        CombatPools.Create(player.GetComponent<CharacterController>());
        for (var i = 0; i < enemies; i++)
        {
            var angle = i * (360f / enemies) * Mathf.Deg2Rad;
            var position = new Vector3(MathF.Sin(angle) * 22f, 0.1f, MathF.Cos(angle) * 22f);
            var enemy = CombatEnemies.Create(i % 2 == 0 ? EnemyKind.Heavy : EnemyKind.Rifleman).Instantiate(position, null, null);
            var ai = enemy.GetComponent<EnemyAI>()!;
            ai.HuntPlayer = true;
            ai.ShootRange = 30f;
            ai.SightRange = 60f;
            // The fight is the measure, not who wins it: the enemies cannot die either.
            var receiver = enemy.GetComponent<CharacterDamageReceiver>()!;
            receiver.MaxHitPoints = int.MaxValue / 2;
            receiver.HitPoints = receiver.MaxHitPoints;
        }

        host.RunFrames(WarmFrames);
        var navigation = Navigation.Current;
        var requestsBefore = navigation.PathRequests;
        var searchesBefore = navigation.Searches;
        var openedBefore = navigation.NodesOpened;
        var shotsBefore = player.MaximumHitPoints - player.HitPoints;
        var clock = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        host.RunFrames(Frames);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var damageTaken = player.MaximumHitPoints - player.HitPoints - shotsBefore;

        var frameMs = clock.Elapsed.TotalMilliseconds / Frames;
        BenchReport.Figure("simulation", frameMs, "ms/frame");
        BenchReport.Figure("share of a 60 Hz frame", frameMs / FrameBudgetMs * 100.0, "%", "under 2 %");
        BenchReport.Figure("allocated", (double)bytes / Frames, "bytes/frame", "0");
        BenchReport.Figure("damage the player took while measured", damageTaken, "hit points");
        var opened = navigation.NodesOpened - openedBefore;
        BenchReport.Figure("path requests", (navigation.PathRequests - requestsBefore) / (double)Frames / enemies, "per enemy per frame");
        BenchReport.Figure("path searches", (navigation.Searches - searchesBefore) / (double)Frames, "per frame");
        BenchReport.Figure("nodes searched", opened / (double)Frames, "per frame", $"at most {Navigation.FrameSearchBudget} on average");
        var ok = BenchReport.Check("under 2 % of the frame", frameMs / FrameBudgetMs < 0.02);
        ok &= BenchReport.Check("zero allocation per frame", bytes == 0);
        ok &= BenchReport.Check("path searching within the frame budget", opened <= (long)Navigation.FrameSearchBudget * Frames);
        return ok;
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
