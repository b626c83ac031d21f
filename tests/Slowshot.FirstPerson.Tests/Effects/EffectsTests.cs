/*
 * Tests the visible side effects of play in a PlayerScene: the impact puff and tracer of a shot,
 * and the camera shake that follows a vibration. Shots are fired at a wall built in front of the
 * player, and the weapon effects' counters are then read. The shake tests compare the camera's
 * local position with the rest position noted before Application.Vibrate.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Player;

namespace Slowshot.FirstPerson.Tests.Effects;

public class EffectsTests
{
    /// <summary>
    /// Without a marker the tag picks the surface, and Untagged falls back to Concrete. The last
    /// row sets both, and the SurfaceMaterial marker wins over the Metal tag.
    /// </summary>
    [Theory]
    [InlineData("Flesh", null, SurfaceKind.Flesh)]
    [InlineData("Metal", null, SurfaceKind.Metal)]
    [InlineData("Untagged", null, SurfaceKind.Concrete)]
    [InlineData("Metal", SurfaceKind.Wood, SurfaceKind.Wood)]
    public void AShot_ThrowsThePuffOfTheSurfaceItHits(string tag, SurfaceKind? marker, SurfaceKind expected)
    {
        using var scene = new PlayerScene();
        var gun = (Gun)scene.Draw(PlayerFactory.AssaultIndex);
        // Without spread the shot can't stray past the wall, which is only 3 units wide and stands
        // 6 units ahead at eye height.
        gun.BaseSpread = 0f;
        var wall = new GameObject("Wall") { Tag = tag };
        wall.Transform.Position = scene.Player.EyePosition + new Vector3(0f, 0f, 6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.3f);
        if (marker is { } kind)
        {
            wall.AddComponent<SurfaceMaterial>().Kind = kind;
        }
        gun.TryFire();
        var effects = scene.Player.WeaponEffects!;
        Assert.Equal(1, effects.ImpactsSpawned);
        Assert.Equal(expected, effects.LastImpactSurface);
        Assert.Equal(1, effects.TracersDrawn);
    }

    [Fact]
    public void AVibration_ShakesTheCameraBriefly_ThenItSettlesWhereItWas()
    {
        using var scene = new PlayerScene();
        var camera = scene.Player.MainCamera!.Transform;
        var shake = camera.GameObject.GetComponent<VibrationShake>()!;
        var rest = camera.LocalPosition;
        Application.Vibrate();
        scene.Host.Step();
        Assert.True(shake.IsShaking);
        Assert.NotEqual(rest, camera.LocalPosition);
        // One step of the shake has already run, so waiting its full duration plus 0.05 s is sure
        // to pass its end. The position must then match exactly, with no drift left over.
        scene.Host.RunSeconds(shake.Duration + 0.05f);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void TheShake_CanBeTurnedOff()
    {
        using var scene = new PlayerScene();
        var camera = scene.Player.MainCamera!.Transform;
        var shake = camera.GameObject.GetComponent<VibrationShake>()!;
        shake.ShakeEnabled = false;
        var rest = camera.LocalPosition;
        Application.Vibrate();
        scene.Host.RunFrames(3);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, camera.LocalPosition);
        // The vibration itself is still counted, so the switch silences only the camera's answer
        // to it.
        Assert.Equal(1, scene.Host.World.Application.VibrationCount);
    }
}
