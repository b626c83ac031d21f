/*
 * Opens each environment without a mode scene and watches its moving props over time. The first
 * test steps through the alarm and samples lamp and pivot at each step; the other two add a
 * player, move it, and check what the hangar camera and the loading dock do in response.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Content.Scenes;

/// <summary>The environments' living props at work: the alarm's door and siren, the sweeping and following pivots, the flickering lamps, the climbable dock.</summary>
public sealed class EnvironmentLifeTests
{
    public static TheoryData<string> Environments => new() { "WareHouseDay", "Hangar", "RuinedCity" };

    /// <summary>
    /// Clearing the selected level keeps mode scenes, with their player and enemies, out of the
    /// environment. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Open(string name)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        records.Selection.selectedLevel = null;
        var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(records), Seed = 4 });
        host.LoadScene(name);
        host.RunFrames(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheAlarm_OpensItsDoorAfterItsDelay_ThenFlashesTheSirenInBursts_WhileLampsFlickerAndPivotsTurn(string name)
    {
        using var host = Open(name);
        var door = EngineObject.FindFirstObjectByType<RollerDoor>()!;
        var siren = EngineObject.FindFirstObjectByType<SirenLamp>()!;
        var pivot = EngineObject.FindFirstObjectByType<RotationAnimation>()!;
        var lamps = EngineObject.FindObjectsByType<LightBehaviorAuto>();
        Assert.NotEmpty(lamps);
        var seen = new HashSet<int>();
        var yaws = new List<float>();

        // Stops just short of the alarm's delay, so the door must still be shut and the siren
        // dark.
        host.RunSeconds(3.8f);
        Assert.Equal(0f, door.Openness);
        Assert.Equal(0, siren.Flashes);
        for (var i = 0; i < 60 * 6; i++)
        {
            host.Step();
            // Sorts the intensity into steps of 0.05, so tiny changes do not count as flicker:
            // 0.50 and 0.54 both give 10, while 0.56 gives 11.
            seen.Add((int)(lamps[0].lightSource!.Intensity * 20f));
            yaws.Add(pivot.rotationPivot!.EulerAngles.Y);
        }

        Assert.Equal(1f, door.Openness);
        // Two flashes a burst, bursts 3.4 s apart: the first two by now, and the next burst's as well.
        Assert.InRange(siren.Flashes, 2, 4);
        Assert.True(seen.Count > 3, $"{name}'s lamp does not flicker");
        // The Hangar is let off the turning check; it has a pivot that follows the player, and
        // this test creates none.
        Assert.True(yaws.Max() - yaws.Min() > 5f || name == "Hangar", $"{name}'s pivot does not turn");
    }

    [Fact]
    public void TheHangarCamera_TurnsAfterThePlayer_WithinItsLimits()
    {
        using var host = Open("Hangar");
        var camera = EngineObject.FindObjectsByType<RotationAnimation>().Single(r => r.GetComponent<FollowsPlayer>() is not null);
        var player = PlayerFactory.Create(new Vector3(-5f, 0f, -25f), 0f);
        host.RunFrames(3);
        Assert.Same(player.Transform, camera.centerReference);
        // The expected -20 degrees is wrapped into the 0 to 360 range, so the comparison is with
        // 340.
        Assert.Equal(Mathf.Repeat360(-20f), camera.rotationPivot!.EulerAngles.Y, 1);
        player.Transform.Position = new Vector3(40f, 0f, -25f);
        host.RunFrames(2);
        Assert.Equal(70f, camera.rotationPivot.EulerAngles.Y, 1);
    }

    [Fact]
    public void TheLoadingDock_TakesAPlayersWeightOnItsSteps_OnlyOnceThePlayerHasWalkedUpToIt()
    {
        using var host = Open("WareHouseDay");
        var climb = EngineObject.FindFirstObjectByType<EdgeClimbTriggerActivate>()!;
        var steps = climb.triggerToActivate!;
        Assert.False(steps.Enabled);
        var player = PlayerFactory.Create(new Vector3(-55f, 0f, -18f), 270f);
        // A player standing elsewhere must leave the steps off, which shows that nearness switches
        // them on and not the player's mere existence.
        host.RunFrames(10);
        Assert.False(steps.Enabled);
        player.Transform.Position = climb.Transform.Position - new Vector3(0f, 0.9f, 0f);
        host.RunFrames(10);
        Assert.True(steps.Enabled);
    }
}
