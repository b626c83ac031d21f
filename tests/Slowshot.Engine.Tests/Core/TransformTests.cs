using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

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
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(12f, 0f, 0f), child.Position);

        var other = new GameObject("o").Transform;
        other.Position = new Vector3(-5f, 3f, 0f);
        other.EulerAngles = new Vector3(0f, 45f, 0f);
        var worldPos = child.Position;
        var worldFwd = child.Forward;
        child.SetParent(other, worldPositionStays: true);
        Near(worldPos, child.Position);
        Near(worldFwd, child.Forward);
        Near(new Vector3(2f, 2f, 2f), child.LossyScale);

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
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0f, 0f, -1f), t.Position);

        var p = new Vector3(1f, 2f, 3f);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
    }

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

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        parent.SetParent(child);
        Assert.Null(parent.Parent);
        Assert.Same(parent, child.Parent);
    }
}
