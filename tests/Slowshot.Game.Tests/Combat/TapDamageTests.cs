/*
 * Checks that a tap on the screen becomes damage to the enemy under the pointer. The constructor
 * builds a camera rig with a Damager, Target builds something to shoot at, and Tap feeds mouse
 * input through InputState while stepping the host. Tests then read the target's Health, the rig's
 * AudioSource or the target's Animation. The view is 1280 by 720, so _centre looks straight ahead
 * along Z.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

public sealed class TapDamageTests : IDisposable
{
    private static readonly Vector2 _centre = new(640f, 360f);

    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 4 });
    private readonly Damager _damager;
    /// <summary>
    /// 2205 samples at 22050 Hz last 0.1 s.
    /// </summary>
    private readonly AudioClip _shot = new("Shot", new float[2205], 1, 22050);

    public TapDamageTests()
    {
        // The tag is what lets Camera.Main find this camera.
        var rig = new GameObject("Camera Rig") { Tag = Camera.MainCameraTag };
        rig.AddComponent<Camera>().FieldOfView = 60f;
        rig.AddComponent<AudioSource>();
        _damager = rig.AddComponent<Damager>();
        _damager.Shot = _shot;
    }

    public void Dispose() => _host.Dispose();

    private InputState Input => InputState.For(_host.World);

    /// <summary>
    /// Builds a one-unit box with the Idle and Death clips that the health tests look for. The tag
    /// decides whether a tap counts as hitting an enemy.
    /// </summary>
    private static EnemyHealth Target(string tag, Vector3 at, int health)
    {
        var go = new GameObject("Target") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var anim = go.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Idle());
        anim.AddClip(AnimationClip.Death());
        var target = go.AddComponent<EnemyHealth>();
        target.Health = health;
        return target;
    }

    /// <summary>
    /// The release gets its own step so that the next Tap is seen as a new press; a button that
    /// stays down counts only once.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Input.SetMousePosition(at);
        Input.SetMouseButton(0, true);
        _host.Step();
        Input.SetMouseButton(0, false);
        _host.Step();
    }

    [Fact]
    public void ATapOnAnEnemy_TakesPowerOffItsHealth_AndPlaysTheShot()
    {
        var target = Target("Enemy", new Vector3(0f, 0f, 6f), 25);
        _host.Step();
        Assert.Same(_damager.GetComponent<AudioSource>(), _damager.source);
        Tap(_centre);
        // Power is left at its default here, which takes 10 points: 25 - 10 = 15.
        Assert.Equal(15, target.Health);
        Assert.Same(_shot, _damager.source!.Clip);
        Assert.True(_damager.source.IsPlaying);
    }

    [Fact]
    public void HoldingTheButton_IsOneTap_AndEachNewTapHitsAgain()
    {
        var target = Target("Enemy", new Vector3(0f, 0f, 6f), 25);
        _damager.Power = 4;
        _host.Step();
        Input.SetMousePosition(_centre);
        Input.SetMouseButton(0, true);
        _host.RunFrames(10);
        Assert.Equal(21, target.Health);
        Input.SetMouseButton(0, false);
        _host.Step();
        Tap(_centre);
        Assert.Equal(17, target.Health);
    }

    [Theory]
    [InlineData("Untagged", 0f)]
    [InlineData("Player", 0f)]
    [InlineData("Enemy", 1100f)]
    public void ATapThatMissesAnEnemy_SendsNothing_AndPlaysNothing(string tag, float pointerX)
    {
        var target = Target(tag, new Vector3(0f, 0f, 6f), 25);
        _host.Step();
        // A pointerX of 0 stands for the centre. At 1100 the ray is about 4 units to the side by
        // the target's depth, far beyond its half-unit half-width.
        Tap(new Vector2(pointerX == 0f ? _centre.X : pointerX, _centre.Y));
        Assert.Equal(25, target.Health);
        Assert.Null(_damager.source!.Clip);
        Assert.False(_damager.source.IsPlaying);
    }

    [Fact]
    public void AnEnemyBehindAWall_IsNotHit()
    {
        var target = Target("Enemy", new Vector3(0f, 0f, 8f), 25);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        _host.Step();
        Tap(_centre);
        Assert.Equal(25, target.Health);
    }

    [Fact]
    public void ATapWhereThePointerIs_HitsTheEnemyThere()
    {
        var left = Target("Enemy", new Vector3(-2.5f, 0f, 6f), 25);
        var right = Target("Enemy", new Vector3(2.5f, 0f, 6f), 25);
        _host.Step();
        var cam = Camera.Main!;
        // Projects X 2.5 at depth 6 onto the screen. Half the 60-degree view is 30 degrees and
        // spans 360 pixels, so the offset is 2.5 / 6 / 0.577 * 360, about 260, giving a screen X
        // near 900.
        var screenX = 640f + (2.5f / 6f / MathF.Tan(30f * MathF.PI / 180f) * 360f);
        Assert.True(cam.ScreenPointToRay(new Vector2(screenX, 360f), 1280, 720).Direction.X > 0f);
        Tap(new Vector2(screenX, 360f));
        Assert.Equal(25, left.Health);
        Assert.Equal(15, right.Health);
    }

    [Fact]
    public void Health_GoesBelowZero_AndTheTargetKeepsPlayingItsDeath()
    {
        var target = Target("Enemy", new Vector3(0f, 0f, 6f), 15);
        var anim = target.GetComponent<Animation>()!;
        _host.RunFrames(3);
        Assert.True(anim.IsPlayingClip("Idle"));
        Tap(_centre);
        // The first tap leaves 15 - 10 = 5, still above zero, so Idle goes on. The second brings
        // -5 and with it Death.
        Assert.True(anim.IsPlayingClip("Idle"));
        Tap(_centre);
        Assert.Equal(-5, target.Health);
        _host.RunSeconds(3f);
        Assert.True(anim.IsPlayingClip("Death"));
        Tap(_centre);
        Assert.Equal(-15, target.Health);
        _host.Step();
        Assert.True(anim.IsPlayingClip("Death"));
    }
}
