/*
 * Checks that an enemy's body renderers form one figure and that FigurePoses packs the parts'
 * poses into rows for a shared draw. Soldier builds and animates an enemy, PartsOf finds the
 * renderers that belong to a figure, and PoseAt turns packed rows back into a matrix. That matrix
 * is compared with the one RaylibSpace makes from the part's own transform. Rows are ordered by
 * figure, then by part.
 */
using System.Numerics;
using Slowshot.Desktop.Backend;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Desktop.Tests.Backend;

public sealed class FigurePosesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own host with
    /// the same seed and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_soldier_is_one_figure_whose_parts_keep_the_poses_they_were_drawn_at_alone()
    {
        var soldier = Soldier(EnemyKind.Heavy, new Vector3(2f, 0f, 7f), 35f);
        var parts = PartsOf(soldier);
        var figure = Assert.Single(parts.Select(r => r.Figure).Distinct());
        Assert.NotNull(figure);
        // The trunk, head, four arm and four leg pieces and the gun: everything drawn with the body's material.
        Assert.Equal(11, figure.Mesh.PartCount);
        Assert.Equal(parts.Count, figure.Mesh.PartCount);
        // FigurePart is the renderer's index in its figure, so looking it up must lead back to the
        // same renderer.
        Assert.All(parts, r => Assert.Same(r, figure.Part(r.FigurePart)));

        var poses = new FigurePoses(figure.Mesh);
        poses.Add(figure, Camera());

        Assert.Equal(1, poses.Figures);
        Assert.Equal(11 * FigurePoses.RowsPerPose, poses.Rows.Length);
        foreach (var r in parts)
        {
            // What a draw of the part alone was handed as its pose.
            var alone = RaylibSpace.Matrix(r.Transform.LocalToWorldMatrix);
            // Only the first three rows are read back from the packed pose, which loses nothing as
            // long as the fourth is 0, 0, 0, 1.
            Assert.Equal(new Vector4(0f, 0f, 0f, 1f), new Vector4(alone.M41, alone.M42, alone.M43, alone.M44));
            Assert.Equal(alone, PoseAt(poses, 0, r.FigurePart));
        }
    }

    /// <summary>
    /// These strings select the switch cases below. The last one is handled by the default branch,
    /// so a new name without its own case would run the layer test instead.
    /// </summary>
    public static TheoryData<string> WaysToLoseAPart => new() { "renderer off", "object inactive", "other material", "other mesh", "layer not shown" };

    [Theory]
    [MemberData(nameof(WaysToLoseAPart))]
    public void A_part_the_figure_does_not_draw_folds_to_nothing_and_the_rest_keep_their_poses(string way)
    {
        var soldier = Soldier(EnemyKind.Rifleman, new Vector3(-1f, 0f, 5f), -20f);
        var parts = PartsOf(soldier);
        var figure = parts[0].Figure!;
        var camera = Camera();
        var head = parts.Single(r => r.GameObject.Name == "Head");
        var forearm = parts.Single(r => r.GameObject.Name == "LeftElbow");
        var lost = new List<MeshRenderer>();
        switch (way)
        {
            case "renderer off":
                head.Enabled = false;
                lost.Add(head);
                break;
            case "object inactive":
                forearm.GameObject.SetActive(false);
                // Only the forearm is expected to go, so the test relies on no other figure part
                // hanging below this elbow.
                lost.Add(forearm);
                break;
            case "other material":
                // A part with its own material cannot go in a draw that uses the body's.
                head.Material = new Material("Bandage", Color.White);
                lost.Add(head);
                break;
            case "other mesh":
                forearm.SharedMesh = Mesh.Primitive(PrimitiveMesh.Cube);
                lost.Add(forearm);
                break;
            default:
                // The hit-box pieces (trunk, head, upper arms, thighs) sit on their own layer; the joints below them do not.
                camera.CullingMask = ~(1 << FirstPersonLayers.EnemyBodyParts);
                lost.AddRange(parts.Where(r => r.GameObject.Layer == FirstPersonLayers.EnemyBodyParts));
                // Some parts must be lost and some kept, or one half of the checks below would
                // have nothing to test.
                Assert.InRange(lost.Count, 1, parts.Count - 1);
                break;
        }
        _host.Step();

        var poses = new FigurePoses(figure.Mesh);
        poses.Add(figure, camera);

        for (var p = 0; p < figure.Mesh.PartCount; p++)
        {
            var part = figure.Part(p)!;
            var expected = lost.Contains(part) ? default : RaylibSpace.Matrix(part.Transform.LocalToWorldMatrix);
            var rows = poses.Rows.Slice(p * FigurePoses.RowsPerPose, FigurePoses.RowsPerPose).ToArray();
            // Checks both directions: a lost part has only zero rows, and a kept part has at least
            // one that is not. Zero rows send every vertex of the part to the same point, so its
            // triangles have no area.
            Assert.Equal(lost.Contains(part), rows.All(row => row == Vector4.Zero));
            if (!lost.Contains(part))
            {
                Assert.Equal(expected, PoseAt(poses, 0, p));
            }
        }
    }

    [Fact]
    public void Soldiers_of_a_look_share_one_figure_mesh_and_go_in_one_draw_in_the_order_they_came()
    {
        // Each Soldier call runs 20 more frames of the host, so the first soldier goes on moving
        // while the others are built. Poses are gathered only after the last one, when nothing
        // moves any more.
        var first = Soldier(EnemyKind.Rifleman, new Vector3(0f, 0f, 6f), 0f);
        var second = Soldier(EnemyKind.Rifleman, new Vector3(3f, 0f, 9f), 90f);
        var heavy = Soldier(EnemyKind.Heavy, new Vector3(-3f, 0f, 9f), 180f);
        var a = PartsOf(first)[0].Figure!;
        var b = PartsOf(second)[0].Figure!;
        var c = PartsOf(heavy)[0].Figure!;
        Assert.NotSame(a, b);
        Assert.Same(a.Mesh, b.Mesh);
        Assert.NotSame(a.Mesh, c.Mesh);

        var poses = new FigurePoses(a.Mesh);
        poses.Add(a, Camera());
        poses.Add(b, Camera());
        // A figure of another mesh is refused, and the count of 2 below shows that the refused one
        // left nothing behind.
        Assert.Throws<ArgumentException>(() => poses.Add(c, Camera()));

        Assert.Equal(2, poses.Figures);
        for (var p = 0; p < a.Mesh.PartCount; p++)
        {
            Assert.Equal(RaylibSpace.Matrix(a.Part(p)!.Transform.LocalToWorldMatrix), PoseAt(poses, 0, p));
            Assert.Equal(RaylibSpace.Matrix(b.Part(p)!.Transform.LocalToWorldMatrix), PoseAt(poses, 1, p));
        }
        poses.Clear();
        Assert.Equal(0, poses.Figures);
        Assert.True(poses.Rows.IsEmpty);
    }

    /// <summary>A soldier standing somewhere, turned, a few frames into a walk so its joints are bent.</summary>
    private GameObject Soldier(EnemyKind kind, Vector3 at, float yaw)
    {
        var root = new GameObject(kind.ToString());
        var ai = EnemyTemplates.Build(root, kind, withDefaultGun: false);
        // Turned off so that the AI does not steer the soldier or change its speed while the
        // frames run; the animator is driven by hand below.
        ai.Enabled = false;
        root.Transform.Position = at;
        root.Transform.Rotation = Mathf.Euler(0f, yaw, 0f);
        ai.Animator!.SetFloat("Speed", 1.6f);
        // Has to come after the speed is set, since these frames are what bends the joints.
        _host.RunFrames(20);
        return root;
    }

    private static List<MeshRenderer> PartsOf(GameObject soldier) =>
        soldier.GetComponentsInChildren<MeshRenderer>().Where(r => r.Figure is not null).ToList();

    /// <summary>
    /// Makes a new camera on each call, so a test that changes the culling mask must keep the
    /// instance and pass that one to Add.
    /// </summary>
    private static Camera Camera() => new GameObject("Eye").AddComponent<Camera>();

    /// <summary>The renderer-space pose a figure's part gets from the rows (their last row is 0, 0, 0, 1).</summary>
    private static Matrix4x4 PoseAt(FigurePoses poses, int figure, int part)
    {
        // Poses lie figure after figure: with 11 parts, part 2 of figure 1 is pose 11 + 2 = 13,
        // and its rows begin at 13 * RowsPerPose.
        var rows = poses.Rows.Slice(((figure * poses.Parts) + part) * FigurePoses.RowsPerPose, FigurePoses.RowsPerPose);
        return new Matrix4x4(
            rows[0].X, rows[0].Y, rows[0].Z, rows[0].W,
            rows[1].X, rows[1].Y, rows[1].Z, rows[1].W,
            rows[2].X, rows[2].Y, rows[2].Z, rows[2].W,
            0f, 0f, 0f, 1f);
    }
}
