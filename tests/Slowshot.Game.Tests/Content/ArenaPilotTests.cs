/*
 * Lets an automatic pilot play the whole arena in a headless host with a fixed seed, and requires
 * it to kill all four enemies and survive. The test supplies the healing the pilot asks for and
 * ends the run on victory, death or timeout.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Game.Tests.Content;

public sealed class ArenaPilotTests
{
    [Fact]
    public void ThePilot_ClearsTheArena_ForAFixedSeed()
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Seed = 20 });
        Pilot? pilot = null;
        // Attached before the scene loads, because the load is what hands over the pilot.
        PilotAutoplay.AttachOnSceneLoads(host.World, p => pilot = p);
        host.LoadScene(ArenaScene.Name);
        host.Step();
        Assert.NotNull(pilot);
        var player = pilot!.Player!;
        // Two heals of 40 are granted; later requests do nothing.
        var medkits = 2;
        pilot.HealRequested.AddListener(() =>
        {
            if (medkits > 0)
            {
                medkits--;
                player.Heal(40f);
            }
        });
        var registry = CharacterRegistry.For(host.World);
        // Copied to an array because the registry's living list is empty by the end, while the win
        // condition still needs all four.
        var enemies = registry.Living.ToArray();
        Assert.Equal(4, enemies.Length);

        // The budget is 10800 frames, or 3 minutes at 60 a second. A dead player also ends the
        // run, so survival is asserted separately.
        var cleared = host.RunUntil(() => Array.TrueForAll(enemies, e => !e.IsAlive) || player.IsDead, 60 * 180);

        Assert.True(cleared, $"after 3 minutes {registry.Living.Count} enemies are still alive");
        Assert.False(player.IsDead, $"the pilot died with {registry.Living.Count} enemies left");
        Assert.Empty(registry.Living);
        Assert.True(pilot.ShotsFired >= enemies.Length);
    }
}
