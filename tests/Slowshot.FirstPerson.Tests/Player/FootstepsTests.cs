/*
 * Checks how often and how loudly the player's feet sound. One test holds keys in a PlayerScene
 * for three seconds and reads the step counter; another compares the static stride and volume
 * functions directly, with no scene; the last builds a player with default options and expects no
 * footsteps component.
 */
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

public sealed class FootstepsTests
{
    private static readonly AudioClip _step = new("Step", new float[2205], 1, 22050);

    [Theory]
    [InlineData(new KeyCode[0], 0, 0)]
    [InlineData(new[] { KeyCode.W }, 4, 8)]
    [InlineData(new[] { KeyCode.W, KeyCode.LeftShift }, 6, 13)]
    public void Steps_follow_the_players_speed_over_three_seconds(KeyCode[] held, int atLeast, int atMost)
    {
        using var scene = new PlayerScene(options: new PlayerFactoryOptions { FootstepSound = _step });
        var feet = scene.Player.GetComponent<Footsteps>()!;
        foreach (var key in held)
        {
            scene.Input.SetKey(key, true);
        }

        scene.Host.RunSeconds(3f);

        Assert.InRange(feet.Steps, atLeast, atMost);
    }

    [Fact]
    public void A_sprint_steps_quicker_and_louder_than_a_walk_and_a_crouch_softer()
    {
        // Stride divided by speed is the time between two steps, so a smaller quotient means
        // quicker steps even where the stride itself is longer.
        Assert.True(Footsteps.StrideAt(7f, low: false) / 7f < Footsteps.StrideAt(4f, low: false) / 4f);
        Assert.True(Footsteps.VolumeAt(7f, low: false) > Footsteps.VolumeAt(4f, low: false));
        Assert.True(Footsteps.VolumeAt(2f, low: true) < Footsteps.VolumeAt(4f, low: false));
    }

    [Fact]
    public void A_player_made_without_a_footstep_sound_has_no_feet()
    {
        using var scene = new PlayerScene();

        Assert.Null(scene.Player.GetComponent<Footsteps>());
    }
}
