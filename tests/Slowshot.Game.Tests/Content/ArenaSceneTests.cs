/*
 * Opens the arena in a headless host and checks its starting cast and cover, that enemies find and
 * hurt an exposed player, and that a run repeats exactly for one seed. Every test goes through
 * Open, which loads the scene and takes the first step. Enemies are then read from the world's
 * character registry and the player through static lookups.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Tests.Content;

public sealed class ArenaSceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Open(int seed)
    {
        var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Seed = seed });
        host.LoadScene(ArenaScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void Arena_Opens_WithThePlayerAndFourPatrollingEnemiesOfTwoKinds()
    {
        var log = new CaptureLogSink();
        // The sink is added before the scene opens so that errors during loading are caught too,
        // and the finally block takes it off again so that it does not outlive the test.
        Log.AddSink(log);
        try
        {
            using var host = Open(1);
            var living = CharacterRegistry.For(host.World).Living;
            // Kept by index and paired with the same list three seconds later, so the comparison
            // needs the list's order to hold.
            var starts = living.Select(e => e.Position).ToArray();
            host.RunSeconds(3f);

            Assert.NotNull(CharacterRegistry.For(host.World).Player);
            Assert.Equal(4, living.Count);
            // Ragdoll is what tells the two kinds apart here: two enemies have one and two do not.
            Assert.Equal(2, living.Count(e => e.GetComponent<Ragdoll>() is not null));
            Assert.All(living, e => Assert.NotNull(e.Waypoints));
            Assert.All(living, e => Assert.Equal(Factions.Enemy, e.Faction));
            Assert.All(living.Select((e, i) => Vector3.Distance(e.Position, starts[i])), moved => Assert.True(moved > 1f));
            Assert.NotNull(GameObject.Find("PlayerSpawn 0"));
            // Probes the names Cover 0 to Cover 9, so a layout with more than ten cover spots
            // would fail until the range is widened.
            Assert.Equal(ArenaScene.CoverSpots.Length, Enumerable.Range(0, 10).Count(i => GameObject.Find($"Cover {i}") is not null));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Arena_EnemiesShootAPlayerWhoStandsInTheOpen()
    {
        using var host = Open(2);
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        player.Transform.Position = new Vector3(0f, 0f, 9f);

        // Allows 1200 frames, 20 seconds at 60 a second, and stops at the first lost hit point.
        var hurt = host.RunUntil(() => player.HitPoints < player.MaximumHitPoints, 60 * 20);

        Assert.True(hurt, "no enemy fire reached the player in 20 seconds");
        Assert.Contains(CharacterRegistry.For(host.World).Living, e => e.TargetVisible && e.Target == player.Transform);
    }

    [Fact]
    public void Arena_PlaysTheSameWayForTheSameSeed()
    {
        // Boils a run of 8 seconds down to one string of hit points and enemy positions to three
        // decimals, so any drift in movement, damage or enemy order shows as a text difference.
        // Each run disposes its host before the next one opens.
        static string Run(int seed)
        {
            using var host = Open(seed);
            EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!.Transform.Position = new Vector3(0f, 0f, 9f);
            host.RunSeconds(8f);
            var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
            var enemies = CharacterRegistry.For(host.World).Living.Select(e => $"{e.Name}@{e.Position.X:0.000},{e.Position.Z:0.000}");
            return $"{player.HitPoints:0.000} | {string.Join(" ", enemies)}";
        }

        Assert.Equal(Run(4), Run(4));
    }
}
