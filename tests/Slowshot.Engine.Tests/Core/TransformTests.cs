/*
 * Checks how a Transform turns local poses into world poses: Euler angles, parenting, point
 * conversions, and the Version number that moves with the world pose. The short tests compare
 * against numbers worked out by hand. The long random test mixes writes, reparenting and reads
 * over a forest of nodes and compares with Fresh, which recomputes the pose from the local values
 * up the parent chain. Depth and Height bound the trees that test builds. A HeadlessHost is made
 * before a test creates its objects and is disposed after it.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures the distance between the two points rather than comparing component by component. A
    /// NaN anywhere fails too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With no rotation forward is +Z. Yaw 90 turns it to +X, and a positive pitch of 90 turns it
    /// down to -Y, so a flipped sign in either angle fails a row.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 270f, 0f, -1f, 0f, 0f)]
    public void Forward_FollowsYawAndPitch_LeftHanded(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// The angles are compared as plain numbers, so a pitch of 350 read back as -10 fails although
    /// it is the same rotation. The tolerance is a hundredth of a degree, since the trip through a
    /// quaternion loses precision.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 181f, 359f)]
    [InlineData(45f, 300f, 0f)]
    public void EulerAngles_RoundTrip_InZeroTo360(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        Assert.InRange(e.Y, 0f, 360f);
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    /// <summary>
    /// A yaw of -30 must read back as -30 + 360 = 330.
    /// </summary>
    [Fact]
    public void YawArithmetic_WrapsIntoRange()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0f, -30f, 0f);
        Assert.Equal(330f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void Children_FollowTheirParent_AndReparentingKeepsTheWorldPose()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("c").Transform;
        // Keeps the child's local pose and lets its world pose change, so the parent's scale and
        // yaw act on the local position set next.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        // Local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by yaw 90 to (2, 0, 0), then moved
        // by the parent's 10 to x = 12.
        Near(new Vector3(12f, 0f, 0f), child.Position);

        var other = new GameObject("o").Transform;
        other.Position = new Vector3(-5f, 3f, 0f);
        other.EulerAngles = new Vector3(0f, 45f, 0f);
        var worldPos = child.Position;
        var worldFwd = child.Forward;
        child.SetParent(other, worldPositionStays: true);
        Near(worldPos, child.Position);
        Near(worldFwd, child.Forward);
        // The new parent has scale 1, so the child's own local scale has to take over the 2 it
        // used to inherit.
        Near(new Vector3(2f, 2f, 2f), child.LossyScale);

        // The old parent must have lost its hold on the child: moving it may not move the child
        // any more.
        parent.Position = new Vector3(100f, 0f, 0f);
        Near(worldPos, child.Position);
    }

    [Fact]
    public void LookAt_RotateAround_AndPointConversions()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0f, 0f, 0f);
        t.LookAt(new Vector3(5f, 0f, 5f));
        Assert.Equal(45f, t.EulerAngles.Y, 2);

        t.Position = new Vector3(1f, 0f, 0f);
        // Turns the same way as yaw, which takes +Z to +X and therefore +X to -Z.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0f, 0f, -1f), t.Position);

        var p = new Vector3(1f, 2f, 3f);
        // The transform has both a position and a rotation by now, so the round trip is not a
        // trivial identity.
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
    }

    /// <summary>
    /// Only Version is read between the two writes, never a pose. The second write must therefore
    /// move the number even though nobody has asked for the child's pose since the first.
    /// </summary>
    [Fact]
    public void WorldPoseChanges_MoveTheVersionOfEveryDescendant()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        var v = child.Version;
        parent.Position = new Vector3(1f, 0f, 0f);
        Assert.NotEqual(v, child.Version);
        v = child.Version;
        parent.Position = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(v, child.Version);
    }

    /// <summary>
    /// Pairs the name of a write with whether it should move the child's version. The names must
    /// match the case labels in the test below: a misspelt one writes nothing, which fails a true
    /// row but lets a false row pass unnoticed.
    /// </summary>
    public static TheoryData<string, bool> Writes => new()
    {
        { "same position", false },
        { "same rotation", false },
        { "same scale", false },
        { "same rotation, not normalised", false },
        { "position +0 to -0", true },
        { "position by one ulp", true },
        { "rotation by one ulp", true },
        { "scale", true },
    };

    /// <summary>
    /// Writes go to the parent while the version is read from the child, so this also covers how a
    /// change travels down the hierarchy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void WritingTheHeldValue_MovesNothing_AndAnyOtherValueDoes(string write, bool moves)
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        parent.LocalPosition = new Vector3(0f, 1.5f, 2f);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        // Read back rather than reused from above, because the rotation held need not be bit for
        // bit the one written. A later case writes the unread original again and expects no
        // movement from that either.
        var held = parent.LocalRotation;
        var version = child.Version;

        switch (write)
        {
            case "same position": parent.LocalPosition = new Vector3(0f, 1.5f, 2f); break;
            case "same rotation": parent.LocalRotation = held; break;
            case "same scale": parent.LocalScale = new Vector3(2f, 2f, 2f); break;
            case "same rotation, not normalised": parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f); break;
            // -0 equals +0 under ==, yet the version must move, so a setter that skips equal
            // values by plain numeric comparison fails here.
            case "position +0 to -0": parent.LocalPosition = new Vector3(-0f, 1.5f, 2f); break;
            // The next float above 1.5 is only about 0.00000012 away, so a comparison with a
            // tolerance would miss it.
            case "position by one ulp": parent.LocalPosition = new Vector3(0f, MathF.BitIncrement(1.5f), 2f); break;
            case "rotation by one ulp": parent.LocalRotation = held with { W = MathF.BitDecrement(held.W) }; break;
            case "scale": parent.LocalScale = new Vector3(2f, 2f, 3f); break;
        }

        Assert.Equal(moves, child.Version != version);
    }

    /// <summary>
    /// The refusal is silent: SetParent does not throw and both links stay as they were. A loop
    /// would make walks up the parents, such as Depth, run for ever.
    /// </summary>
    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        parent.SetParent(child);
        Assert.Null(parent.Parent);
        Assert.Same(parent, child.Parent);
    }

    /// <summary>The world pose worked out afresh from the local poses up the chain, the way a transform computes its own.</summary>
    private static (Matrix4x4 Matrix, Vector3 Position, Quaternion Rotation) Fresh(Transform t)
    {
        // System.Numerics multiplies row vectors, so the order reads left to right: scale, then
        // rotate, then translate.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (t.Parent is null)
        {
            return (local, t.LocalPosition, t.LocalRotation);
        }
        var parent = Fresh(t.Parent);
        // Quaternion products apply the right-hand side first, hence parent times local, the
        // reverse of the matrix order. The random test compares floats exactly, so regrouping
        // these operations can break it through rounding alone.
        return (local * parent.Matrix, Vector3.Transform(t.LocalPosition, parent.Matrix), Quaternion.Normalize(parent.Rotation * t.LocalRotation));
    }

    /// <summary>
    /// The seed fixes the whole sequence of draws, so a failing step can be repeated. Adding or
    /// removing a draw changes everything after it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WorldPoses_ReadBetweenAnyWrites_AreExactlyThoseWorkedOutAfresh_AndVersionsMoveWithThem(int seed)
    {
        var rng = new Random(seed);
        float F(float range) => ((float)rng.NextDouble() * 2f - 1f) * range;
        Vector3 V(float range) => new(F(range), F(range), F(range));

        // Forests of chains and branches up to six deep, as skeletons are, with a few loose roots.
        var nodes = new List<Transform>();
        for (var i = 0; i < 60; i++)
        {
            // Four draws in five pick an earlier node as parent; the first node is a root because
            // the list is still empty.
            var parent = nodes.Count > 0 && rng.Next(5) > 0 ? nodes[rng.Next(nodes.Count)] : null;
            if (parent is not null && Depth(parent) >= 6)
            {
                parent = null;
            }
            var t = parent is null ? new GameObject($"n{i}").Transform : new GameObject($"n{i}", parent).Transform;
            t.LocalPosition = V(3f);
            t.LocalRotation = Mathf.Euler(V(180f));
            if (rng.Next(4) == 0)
            {
                // Keeps the scale on each axis between 0.5 and 1.5, so it never reaches zero and
                // world poses can be turned back into local ones.
                t.LocalScale = new Vector3(0.5f) + Vector3.Abs(V(1f));
            }
            nodes.Add(t);
        }
        var versions = new Dictionary<Transform, (int Version, Matrix4x4 Matrix)>();
        foreach (var t in nodes)
        {
            versions[t] = (t.Version, Fresh(t).Matrix);
        }

        for (var step = 0; step < 4000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // Values 0 to 8 write and 9 to 11 fall through to the reads, so about a quarter of the
            // steps read.
            switch (rng.Next(12))
            {
                case 0: t.LocalPosition = V(3f); break;
                case 1: t.LocalRotation = Mathf.Euler(V(180f)); break;
                case 2: t.LocalScale = new Vector3(0.5f) + Vector3.Abs(V(1f)); break;
                case 3: t.Position = V(20f); break;
                case 4: t.Rotation = Mathf.Euler(V(180f)); break;
                case 5: t.SetLocalPositionAndRotation(V(3f), Mathf.Euler(V(180f))); break;
                case 6: t.Translate(V(1f), rng.Next(2) == 0 ? Space.Self : Space.World); break;
                case 7: t.Rotate(V(30f), rng.Next(2) == 0 ? Space.Self : Space.World); break;
                case 8:
                {
                    var parent = rng.Next(6) == 0 ? null : nodes[rng.Next(nodes.Count)];
                    // The deepest node under t would land at Depth(parent) + 1 + Height(t), so
                    // this caps the trees at depth 8: a parent at depth 4 accepts a subtree of
                    // height 3 but not 4.
                    if (parent is null || (!parent.IsChildOf(t) && Depth(parent) + Height(t) < 8))
                    {
                        t.SetParent(parent, worldPositionStays: rng.Next(2) == 0);
                    }
                    break;
                }
                default:
                {
                    // Reads, in every form, of a few nodes: each must be what the chain gives now.
                    for (var k = 0; k < 3; k++)
                    {
                        var r = nodes[rng.Next(nodes.Count)];
                        var fresh = Fresh(r);
                        // Reads a single world value per pick, so it must be right without another
                        // read having brought the node up to date first.
                        switch (rng.Next(4))
                        {
                            case 0: Assert.Equal(fresh.Position, r.Position); break;
                            case 1: Assert.Equal(fresh.Rotation, r.Rotation); break;
                            case 2: Assert.Equal(fresh.Matrix, r.LocalToWorldMatrix); break;
                            default: Assert.Equal(Vector3.Transform(Vector3.One, fresh.Matrix), r.TransformPoint(Vector3.One)); break;
                        }
                    }
                    break;
                }
            }
            // Runs at steps 49, 99 and so on, letting several writes pile up between checks.
            if (step % 50 == 49)
            {
                // A version never goes back, and it moves whenever the world pose has moved.
                foreach (var n in nodes)
                {
                    var (version, matrix) = versions[n];
                    var now = Fresh(n);
                    Assert.True(n.Version >= version, $"step {step}: the version of {n.Name} went back from {version} to {n.Version}");
                    // Tested one way only: a version may move while the matrix stays the same, but
                    // not the reverse.
                    if (now.Matrix != matrix)
                    {
                        Assert.True(n.Version != version, $"step {step}: {n.Name} moved but its version stayed {version}");
                    }
                    Assert.Equal(now.Matrix, n.LocalToWorldMatrix);
                    versions[n] = (n.Version, now.Matrix);
                }
            }
        }
    }

    /// <summary>
    /// Counts the parents above a node; a root gives 0.
    /// </summary>
    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>
    /// Counts the levels below a node along its longest branch; a leaf gives 0.
    /// </summary>
    private static int Height(Transform t)
    {
        var height = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            height = Math.Max(height, 1 + Height(t.GetChild(i)));
        }
        return height;
    }
}
