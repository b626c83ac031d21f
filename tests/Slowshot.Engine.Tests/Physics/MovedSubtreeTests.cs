using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

/// <summary>
/// A moved transform queues its subtree's colliders once until physics next flushes: a collider that joins
/// the subtree after that must still be found where it stands when the subtree moves again.
/// </summary>
public sealed class MovedSubtreeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public enum Joining
    {
        ParentedUnderAJoint,
        AddedToAJoint,
        JointParentedUnderTheRoot,
    }

    [Theory]
    [InlineData(Joining.ParentedUnderAJoint)]
    [InlineData(Joining.AddedToAJoint)]
    [InlineData(Joining.JointParentedUnderTheRoot)]
    public void AColliderThatJoinsAMovedSubtree_IsFoundWhereItStands_WhenTheSubtreeMovesAgainBeforeAnyQuery(Joining joining)
    {
        var physics = _host.World.Physics;
        var root = PhysicsScene.Sphere(Vector3.Zero, 0.5f, "root").Transform;
        var joint = new GameObject("joint", root).Transform;
        var loose = PhysicsScene.Sphere(new Vector3(-20f, 0f, 0f), 0.5f, "loose");
        physics.SyncTransforms();

        // The root moves: its subtree's colliders are queued, and no query flushes them before the part moves.
        root.Position = new Vector3(0.1f, 0f, 0f);
        Collider part;
        switch (joining)
        {
            case Joining.ParentedUnderAJoint:
                part = loose;
                part.Transform.SetParent(joint, worldPositionStays: false);
                break;
            case Joining.AddedToAJoint:
                // Made where the joint stands, with its shape as it comes: nothing queues it.
                part = joint.GameObject.AddComponent<SphereCollider>();
                break;
            default:
                part = loose;
                joint.SetParent(null);
                part.Transform.SetParent(joint, worldPositionStays: false);
                physics.SyncTransforms();
                root.Position = new Vector3(0.2f, 0f, 0f);
                joint.SetParent(root, worldPositionStays: false);
                break;
        }
        var stood = part.Transform.Position;
        // The part moves far, still before any query.
        part.Transform.LocalPosition = new Vector3(20f, 0f, 0f);

        var at = part.Transform.Position;
        Assert.True(physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f), $"nothing found above the part at {at}");
        Assert.Same(part, hit.Collider);
        var stale = physics.Raycast(stood + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var there, 20f) && there.Collider == part;
        Assert.False(stale, $"the part is still found where it stood, at {stood}");
        Assert.Null(physics.ValidateTree());
    }
}
