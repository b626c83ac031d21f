/*
 * Drives a capsule character through a small physics world and checks where it comes to rest and
 * which sides report contact. Each test starts from one shared setup, a floor and a player 2 m
 * tall and 0.5 m in radius dropped from y = 1.5, then adds its own boxes, walks and compares
 * positions. Most let the player settle for 30 frames of zero speed first, so that later heights
 * are measured from rest. With the floor's top at y = 0 the resting centre is at about y = 1, and
 * a wall stops the centre 0.5 m short of its face; the asserted ranges follow from these two
 * numbers.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so a wall, mask or
/// ignored pair set up in one case does not reach the next.
/// </summary>
public sealed class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: a speed of 3 m/s covers 0.06 m a frame, which is how the distances below
    /// follow from the frame counts.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Made by a field initialiser, which runs before the constructor's body, so the host exists
    /// when the floor and the player are created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly BoxCollider _floor;
    private readonly CharacterController _player;

    public CharacterControllerTests()
    {
        _floor = PhysicsScene.Floor();
        var go = new GameObject("player");
        // Half a metre above the resting height, so the player starts in the air and has to fall
        // before it is grounded.
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        _player = go.AddComponent<CharacterController>();
        _player.Height = 2f;
        _player.Radius = 0.5f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SimpleMove_FallsOntoTheFloor_AndStandsThere()
    {
        // Sixty frames are 1.2 s, ample for a fall of half a metre; the result is the grounded
        // state after the last frame.
        Assert.True(RunWalking(Vector3.Zero, 60));

        Assert.True(_player.IsGrounded);
        Assert.InRange(_player.Transform.Position.Y, 0.98f, 1.03f);
        // Compared whole rather than masked, so a stray side or top contact while standing on flat
        // ground fails too.
        Assert.Equal(CollisionFlags.Below, _player.CollisionFlags);
    }

    [Fact]
    public void WalkingIntoAWallAtAnAngle_SlidesAlongIt()
    {
        // The wall spans x from 1.5 to 2.5, so a capsule of radius 0.5 has to stop with its centre
        // at x = 1.
        var wall = PhysicsScene.Box(new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 30f), name: "wall");
        var sawSides = false;
        RunWalking(Vector3.Zero, 30);

        for (var i = 0; i < 100; i++)
        {
            _player.SimpleMove(new Vector3(3f, 0f, 3f));
            // Flags are gathered over the whole walk, because a single frame spent sliding along
            // the wall need not report the side contact.
            sawSides |= (_player.CollisionFlags & CollisionFlags.Sides) != 0;
            _host.Step(Frame);
        }

        var p = _player.Transform.Position;
        // Blocked in x but free in z: 100 frames at 3 m/s make 6 m along the wall, and more than 5
        // m must be left after sliding.
        Assert.InRange(p.X, 0.95f, 1.001f);
        Assert.True(p.Z > 5f, $"Only reached {p}.");
        Assert.True(sawSides);
        Assert.True(_player.IsGrounded);
        Assert.InRange(p.Y, 0.98f, 1.03f);

        // With the pair ignored, 50 frames add up to 3 m from x = 1, which carries the centre past
        // the wall's far face at 2.5.
        Engine.Physics.IgnoreCollision(_player, wall);
        RunWalking(new Vector3(3f, 0f, 0f), 50);
        Assert.True(_player.Transform.Position.X > 2.5f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void LowLedges_AreSteppedOnto_HighOnesStopTheWalk(float ledgeHeight, bool climbs)
    {
        // Centred at half its height, the ledge stands on the floor with its top at ledgeHeight;
        // its front face is at z = 4 - 2 = 2.
        PhysicsScene.Box(new Vector3(0f, ledgeHeight * 0.5f, 4f), new Vector3(10f, ledgeHeight, 4f), name: "ledge");
        RunWalking(Vector3.Zero, 30);

        RunWalking(new Vector3(0f, 0f, 3f), 100);

        var p = _player.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f, $"Stopped at {p}.");
            // On top of the ledge the centre rests 1 m above it: at about 1.2 for a ledge of 0.2
            // m.
            Assert.InRange(p.Y, 1f + ledgeHeight - 0.02f, 1f + ledgeHeight + 0.03f);
        }
        else
        {
            // Stopped by the face at z = 2, the centre stays one radius short of it, at 1.5, and
            // keeps its height on the floor.
            Assert.InRange(p.Z, 1.4f, 1.51f);
            Assert.InRange(p.Y, 0.98f, 1.03f);
        }
        Assert.True(_player.IsGrounded);
    }

    [Fact]
    public void JumpingIntoACeiling_ReportsAbove()
    {
        // The ceiling's underside is at 3 - 0.25 = 2.75, so the head, 1 m above the centre, meets
        // it when the centre is at 1.75.
        PhysicsScene.Box(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f), name: "ceiling");
        RunWalking(Vector3.Zero, 30);

        // One Move asks for 2 m from a centre at about 1, well past the ceiling, so the sweep
        // itself has to cut the motion short.
        var flags = _player.Move(new Vector3(0f, 2f, 0f));

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(_player.Transform.Position.Y, 1.7f, 1.76f);
    }

    [Fact]
    public void Controller_IsHitByRays_ButItsOwnChildrenDoNotBlockIt()
    {
        var gun = PhysicsScene.Box(Vector3.Zero, new Vector3(0.3f), name: "gun");
        gun.Transform.SetParent(_player.Transform, false);
        // The gun reaches from x = 0.45 to 0.75 and so overlaps the capsule's side at 0.5; a
        // controller that collided with its own children would be pushed off its place. The ray at
        // x = 0 passes beside it.
        gun.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        RunWalking(Vector3.Zero, 30);

        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(_player, hit.Collider);
        // From z = -5 to the capsule's near side at z = -0.5.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.True(_player.IsGrounded);
        Assert.InRange(_player.Transform.Position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void TwoCharactersSqueezedIntoACorner_BothKeepTheFloor_AndNeitherRidesTheOther()
    {
        // The inner faces are at x = 2.5 and z = 2.5, so neither centre can go beyond 2 on either
        // axis.
        PhysicsScene.Box(new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 10f), name: "east wall");
        PhysicsScene.Box(new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 1f), name: "north wall");
        var other = Character("other", new Vector3(1.6f, 1.02f, 1.2f));
        // The two start about 0.57 m apart with radii adding up to 1 m, so they already overlap
        // and must be separated while both push into the corner.
        _player.Transform.Position = new Vector3(1.2f, 1.02f, 1.6f);
        var lowest = float.PositiveInfinity;
        var highest = float.NegativeInfinity;
        for (var i = 0; i < 300; i++)
        {
            // Both shove into the corner and into each other, each from its own side.
            _player.SimpleMove(new Vector3(3f, 0f, 3.5f));
            other.SimpleMove(new Vector3(3.5f, 0f, 3f));
            _host.Step(Frame);
            foreach (var c in new[] { _player, other })
            {
                // Extremes are taken every frame, since a brief hop or dip could be over by the
                // last one.
                lowest = MathF.Min(lowest, c.Transform.Position.Y);
                highest = MathF.Max(highest, c.Transform.Position.Y);
            }
        }

        Assert.True(lowest > 0.97f, $"a character sank to {lowest}");
        Assert.True(highest < 1.05f, $"a character climbed to {highest}");
        Assert.True(_player.IsGrounded && other.IsGrounded);
        var apart = _player.Transform.Position - other.Transform.Position;
        // Only the horizontal distance counts, with 5 cm allowed for the squeeze: at least 0.95 m
        // between the centres.
        Assert.True(new Vector2(apart.X, apart.Z).Length() >= (_player.Radius + other.Radius) - 0.05f, $"the two overlap: {apart}");
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1.2f)]
    [InlineData(1.9f)]
    public void ACharacterOverlappingAnother_IsPushedSideways_NeverUpOrDown(float heightAbove)
    {
        RunWalking(Vector3.Zero, 30);
        var start = _player.Transform.Position;
        // Each capsule's core segment reaches 0.5 m either way from its centre. At 1.9 m above,
        // the segments are 0.9 m apart in height and 0.32 m sideways, about 0.95 m in all: just
        // under the 1 m of both radii, and a contact that points mostly upwards.
        var other = Character("other", start + new Vector3(0.3f, heightAbove, 0.1f));

        // A tiny downward move is enough to make the controller resolve the overlap it starts in.
        other.Move(new Vector3(0f, -0.001f, 0f));

        var p = other.Transform.Position;
        Assert.True(p.Y <= start.Y + heightAbove + 1e-4f, $"pushed up to {p.Y}");
        var apart = new Vector2(p.X - start.X, p.Z - start.Z).Length();
        Assert.True(apart > 0.3f, $"not pushed aside: {apart}");
        Assert.NotEqual(CollisionFlags.Below, other.CollisionFlags & CollisionFlags.Below);
        // Only the character that moves gives way; the one standing still must keep its exact
        // position.
        Assert.Equal(start, _player.Transform.Position);
    }

    [Fact]
    public void ACapsuleSunkIntoTheFloorAgainstAWall_IsFreedFromBothInOneMove()
    {
        PhysicsScene.Box(new Vector3(1.2f, 1.5f, 0f), new Vector3(1f, 3f, 10f), name: "wall");
        // Feet 0.3 m into the floor and 0.2 m into the wall's face at x = 0.7.
        _player.Transform.Position = new Vector3(0.4f, 0.7f, 0f);

        var flags = _player.Move(new Vector3(0f, -0.01f, 0f));

        var p = _player.Transform.Position;
        // Masked to the two sides of interest, so both must be set, while any other flag is let
        // pass.
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, flags & (CollisionFlags.Below | CollisionFlags.Sides));
        Assert.InRange(p.Y, 0.99f, 1.03f);
        // Clear of the wall's face at 0.7, the centre belongs at 0.7 - 0.5 = 0.2.
        Assert.InRange(p.X, 0.15f, 0.201f);
    }

    [Fact]
    public void Teleport_PutsTheFeetThere_AndForgetsTheFall()
    {
        // Below the floor nothing stops the fall, so the player gathers speed for all 30 frames.
        _player.Transform.Position = new Vector3(0f, -40f, 0f);
        RunWalking(Vector3.Zero, 30);
        Assert.False(_player.IsGrounded);

        // The position given is the transform's, not the feet's: the height checked after the next
        // move is just under 1.5, with the feet a metre lower.
        _player.Teleport(new Vector3(2f, 1.5f, 2f));
        Assert.Equal(Vector3.Zero, _player.Velocity);
        _player.SimpleMove(Vector3.Zero);

        // Thirty frames of falling would carry it 0.12 m in a frame; forgotten, it starts from rest.
        Assert.InRange(_player.Transform.Position.Y, 1.49f, 1.5f);
        Assert.True(RunWalking(Vector3.Zero, 40));
        Assert.InRange(_player.Transform.Position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void CollisionMask_LeavesOutLayers_TheCapsuleWalksThrough()
    {
        var crate = PhysicsScene.Box(new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f), name: "hit box");
        crate.GameObject.Layer = 13;
        RunWalking(Vector3.Zero, 30);
        // Every bit but 13 is set, so only the crate's layer is left out and the floor still
        // carries the walker. Were the crate solid, the centre would stop at x = 1.
        _player.CollisionMask = ~(1 << 13);

        RunWalking(new Vector3(3f, 0f, 0f), 60);

        Assert.True(_player.Transform.Position.X > 3f, $"stopped at {_player.Transform.Position}");
    }

    [Fact]
    public void HitBoxesOnTheirOwnLayer_StopNoWalker_YetRaysFindThemWhereTheyNowStand()
    {
        // A figure's hit box hangs under a joint, as a body part does, on the hit-box layer.
        var figure = new GameObject("figure");
        figure.Transform.Position = new Vector3(2f, 0f, 0f);
        var part = PhysicsScene.Box(Vector3.Zero, new Vector3(0.6f, 1.6f, 0.6f), name: "torso", layer: 13);
        // The local position is kept rather than the world one, so the box follows the figure and
        // stands 1 m above its root.
        part.Transform.SetParent(figure.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _player.CollisionMask = ~(1 << 13);
        const int HitBoxes = 1 << 13;

        RunWalking(new Vector3(3f, 0f, 0f), 60);
        Assert.True(_player.Transform.Position.X > 3f, $"stopped at {_player.Transform.Position}");

        Assert.True(Engine.Physics.Raycast(new Vector3(2f, 1f, 5f), -Vector3.UnitZ, out var hit, 10f, HitBoxes));
        Assert.Same(part, hit.Collider);
        Assert.False(Engine.Physics.Raycast(new Vector3(2f, 1f, 5f), -Vector3.UnitZ, 10f, ~HitBoxes & ~(1 << 2)));

        // Only the parent moves; the ray at the old place must miss and the one at the new place
        // must hit the child box.
        figure.Transform.Position = new Vector3(-4f, 0f, 3f);
        Assert.False(Engine.Physics.Raycast(new Vector3(2f, 1f, 5f), -Vector3.UnitZ, 10f, HitBoxes));
        Assert.True(Engine.Physics.Raycast(new Vector3(-4f, 1f, 8f), -Vector3.UnitZ, out hit, 10f, HitBoxes));
        Assert.Same(part, hit.Collider);
        // The box's near face is at z = 3 + 0.3, and the ray starts at z = 8.
        Assert.Equal(4.7f, hit.Distance, 3);
    }

    [Fact]
    public void AWallMovedIntoTheWay_StopsTheWalker_ThoughNoQueryHasAskedWhereItIsSince()
    {
        // The wall and a hit box under a figure both move after the last query; the walk itself must find
        // the wall where it stands now, while the hit box it walks through may wait.
        var wall = PhysicsScene.Box(new Vector3(0f, 1.5f, 20f), new Vector3(6f, 3f, 1f), name: "wall");
        var figure = new GameObject("figure");
        var part = PhysicsScene.Box(Vector3.Zero, new Vector3(0.6f, 1.6f, 0.6f), name: "torso", layer: 13);
        part.Transform.SetParent(figure.Transform, worldPositionStays: false);
        _player.CollisionMask = ~(1 << 13);
        RunWalking(Vector3.Zero, 30);
        // The last query before the moves: it looks 5 m ahead while the wall is still near z = 20,
        // so it finds nothing.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 5f));

        wall.Transform.Position = new Vector3(0f, 1.5f, 2f);
        figure.Transform.Position = new Vector3(0f, 0.2f, 1f);
        for (var i = 0; i < 40; i++)
        {
            // Move alone, with no Step or query in between; the 4 m asked for would go right
            // through a wall still believed to be far off.
            _player.Move(new Vector3(0f, 0f, 0.1f));
        }

        // The moved wall's face is at z = 1.5, so the centre stops at about 1.
        Assert.InRange(_player.Transform.Position.Z, 0.9f, 1.02f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 1f, 5f), -Vector3.UnitZ, out var hit, 10f, 1 << 13));
        Assert.Same(part, hit.Collider);
    }

    /// <summary>
    /// Same size as the player, so two characters touch when their axes are 1 m apart.
    /// </summary>
    private static CharacterController Character(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<CharacterController>();
        c.Height = 2f;
        c.Radius = 0.5f;
        return c;
    }

    [Fact]
    public void IgnoredPairs_LetThroughOnlyWhatIsStillIgnored_AfterPairsComeAndGo()
    {
        // Two walls ahead; the pairs with both are ignored, then the first one's twice let go of (the second
        // time changes nothing), and the second wall's pair stays: the walk passes the second wall only.
        var near = PhysicsScene.Box(new Vector3(4f, 1.5f, 0f), new Vector3(1f, 3f, 30f), name: "near wall");
        var far = PhysicsScene.Box(new Vector3(8f, 1.5f, 0f), new Vector3(1f, 3f, 30f), name: "far wall");
        var bystander = PhysicsScene.Sphere(new Vector3(0f, 10f, 10f), 0.5f, "bystander");
        var physics = _host.World.Physics;
        // The near wall's face is at x = 3.5 and the far one's at 7.5, so the centre stops at 3 or
        // at 7 where the pair is not ignored.
        physics.IgnoreCollision(_player, near);
        physics.IgnoreCollision(_player, far);
        physics.IgnoreCollision(bystander, far);
        physics.IgnoreCollision(_player, near, ignore: false);
        physics.IgnoreCollision(_player, near, ignore: false);
        // This pair shares the far wall with the player's, and letting go of it must leave the
        // player's pair in place.
        physics.IgnoreCollision(bystander, far, ignore: false);
        RunWalking(Vector3.Zero, 30);

        RunWalking(new Vector3(4f, 0f, 0f), 60);
        Assert.InRange(_player.Transform.Position.X, 2.9f, 3.001f);

        _player.Teleport(new Vector3(6f, 1.5f, 0f));
        RunWalking(new Vector3(4f, 0f, 0f), 60);
        Assert.True(_player.Transform.Position.X > 9f, $"stopped at {_player.Transform.Position}");

        // Named the other way round than when it was ignored: a pair has no order, so this must
        // make the far wall solid again.
        physics.IgnoreCollision(far, _player, ignore: false);
        _player.Teleport(new Vector3(6f, 1.5f, 0f));
        RunWalking(new Vector3(4f, 0f, 0f), 60);
        Assert.InRange(_player.Transform.Position.X, 6.9f, 7.001f);
    }

    /// <summary>
    /// Moves first and then steps the host, once per frame, and returns whether the player is
    /// grounded at the end; with zero frames it only reports the present state.
    /// </summary>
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
