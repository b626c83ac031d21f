/*
 * Loads the showcase scene from the game's catalogue and lets it play without any input from the
 * test, which only waits for the replay it starts. The number of living characters is taken before
 * the shot and must drop by one only after the flight.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Tests.BulletTime;

public sealed class BulletTimeShowcaseTests
{
    [Fact]
    public void TheShowcase_ReplaysItsHeadShot_KillsTheEnemyAtArrival_AndReturnsToNormalSpeed()
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Seed = 1 });
        host.LoadScene(BulletTimeShowcaseScene.Name);
        host.Step(BulletTimeScene.Frame);
        var controller = EngineObject.FindFirstObjectByType<SlowMoBulletController>()!;
        var registry = CharacterRegistry.For(host.World);
        var enemies = registry.Living.Count;

        Assert.True(host.RunUntil(() => controller.IsFlying, 64 * 5, BulletTimeScene.Frame), "no replay started");
        Assert.Equal(0.0025f, host.World.Time.TimeScale, 6);
        Assert.Equal(enemies, registry.Living.Count);
        Assert.True(host.RunUntil(() => !controller.IsFlying, 64 * 5, BulletTimeScene.Frame));
        // The damage is applied after the flight ends, so one more frame is run before counting.
        host.Step(BulletTimeScene.Frame);
        Assert.Equal(enemies - 1, registry.Living.Count);
        Assert.True(host.RunUntil(() => host.World.Time.TimeScale == 1f, 64 * 8, BulletTimeScene.Frame));
    }
}
