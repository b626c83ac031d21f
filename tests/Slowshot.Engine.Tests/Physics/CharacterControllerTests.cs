using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    private const float Frame = 0.02f;

    private readonly HeadlessHost _host = new();
    private readonly BoxCollider _floor;
    private readonly CharacterController _player;

    public CharacterControllerTests()
    {
        _floor = PhysicsScene.Floor();
        var go = new GameObject("player");
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        _player = go.AddComponent<CharacterController>();
        _player.Height = 2f;
        _player.Radius = 0.5f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SimpleMove_FallsOntoTheFloor_AndStandsThere()
    {
        Assert.True(RunWalking(Vector3.Zero, 60));

        Assert.True(_player.IsGrounded);
        Assert.InRange(_player.Transform.Position.Y, 0.98f, 1.03f);
        Assert.Equal(CollisionFlags.Below, _player.CollisionFlags);
    }

    [Fact]
    public void WalkingIntoAWallAtAnAngle_SlidesAlongIt()
    {
        var wall = PhysicsScene.Box(new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 30f), name: "wall");
        var sawSides = false;
        RunWalking(Vector3.Zero, 30);

        for (var i = 0; i < 100; i++)
        {
            _player.SimpleMove(new Vector3(3f, 0f, 3f));
            sawSides |= (_player.CollisionFlags & CollisionFlags.Sides) != 0;
            _host.Step(Frame);
        }

        var p = _player.Transform.Position;
        Assert.InRange(p.X, 0.95f, 1.001f);
        Assert.True(p.Z > 5f, $"Only reached {p}.");
        Assert.True(sawSides);
        Assert.True(_player.IsGrounded);
        Assert.InRange(p.Y, 0.98f, 1.03f);

        Engine.Physics.IgnoreCollision(_player, wall);
        RunWalking(new Vector3(3f, 0f, 0f), 50);
        Assert.True(_player.Transform.Position.X > 2.5f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void LowLedges_AreSteppedOnto_HighOnesStopTheWalk(float ledgeHeight, bool climbs)
    {
        PhysicsScene.Box(new Vector3(0f, ledgeHeight * 0.5f, 4f), new Vector3(10f, ledgeHeight, 4f), name: "ledge");
        RunWalking(Vector3.Zero, 30);

        RunWalking(new Vector3(0f, 0f, 3f), 100);

        var p = _player.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f, $"Stopped at {p}.");
            Assert.InRange(p.Y, 1f + ledgeHeight - 0.02f, 1f + ledgeHeight + 0.03f);
        }
        else
        {
            Assert.InRange(p.Z, 1.4f, 1.51f);
            Assert.InRange(p.Y, 0.98f, 1.03f);
        }
        Assert.True(_player.IsGrounded);
    }

    [Fact]
    public void JumpingIntoACeiling_ReportsAbove()
    {
        PhysicsScene.Box(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f), name: "ceiling");
        RunWalking(Vector3.Zero, 30);

        var flags = _player.Move(new Vector3(0f, 2f, 0f));

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(_player.Transform.Position.Y, 1.7f, 1.76f);
    }

    [Fact]
    public void Controller_IsHitByRays_ButItsOwnChildrenDoNotBlockIt()
    {
        var gun = PhysicsScene.Box(Vector3.Zero, new Vector3(0.3f), name: "gun");
        gun.Transform.SetParent(_player.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        RunWalking(Vector3.Zero, 30);

        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(_player, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.True(_player.IsGrounded);
        Assert.InRange(_player.Transform.Position.Y, 0.98f, 1.03f);
    }

    private bool RunWalking(Vector3 speed, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _player.SimpleMove(speed);
            _host.Step(Frame);
        }
        return _player.IsGrounded;
    }
}
