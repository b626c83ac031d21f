/*
 * Checks that physics finds colliders where their transforms stand now, although moves are only
 * queued until a sync or a query flushes them. One test builds three exact orders of moving,
 * joining and moving again, and looks for the collider with rays at its new and old places. The
 * other makes seeded random changes to a forest of nodes, mixes in partial flushes, and regularly
 * compares each stored shape with one computed afresh. Both also ask the physics tree to validate
 * itself.
 */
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

    /// <summary>
    /// The ways a collider can come under a root that has already moved: a ready collider is
    /// parented in, a new one is added to a joint already there, or a detached joint brings its
    /// collider along.
    /// </summary>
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
        // Empties the queue, so that the root's next move is the first thing waiting.
        physics.SyncTransforms();

        // The root moves: its subtree's colliders are queued, and no query flushes them before the part moves.
        root.Position = new Vector3(0.1f, 0f, 0f);
        Collider part;
        switch (joining)
        {
            case Joining.ParentedUnderAJoint:
                part = loose;
                // The local position of -20 is kept, so the part now stands at x = -19.9, under a
                // root already queued without it.
                part.Transform.SetParent(joint, worldPositionStays: false);
                break;
            case Joining.AddedToAJoint:
                // Made where the joint stands, with its shape as it comes: nothing queues it.
                part = joint.GameObject.AddComponent<SphereCollider>();
                break;
            default:
                part = loose;
                // Detached, the joint and the part it is given are out of the root's subtree. The
                // sync empties the queue, the root moves alone, and only then does the joint come
                // back with the part.
                joint.SetParent(null);
                part.Transform.SetParent(joint, worldPositionStays: false);
                physics.SyncTransforms();
                root.Position = new Vector3(0.2f, 0f, 0f);
                joint.SetParent(root, worldPositionStays: false);
                break;
        }
        // Read before the last move, as the place where a missed update would leave the part.
        var stood = part.Transform.Position;
        // The part moves far, still before any query.
        part.Transform.LocalPosition = new Vector3(20f, 0f, 0f);

        var at = part.Transform.Position;
        // The ray runs from 10 m above the part to 10 m below, and this first query after the
        // moves has to bring the part up to date.
        Assert.True(physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f), $"nothing found above the part at {at}");
        Assert.Same(part, hit.Collider);
        // A hit alone proves nothing here: a part added to the joint stood where the root's own
        // sphere is, so only a hit on the part itself counts as stale.
        var stale = physics.Raycast(stood + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var there, 20f) && there.Collider == part;
        Assert.False(stale, $"the part is still found where it stood, at {stood}");
        Assert.Null(physics.ValidateTree());
    }
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void AfterAnyMovesReparentsAndPartFlushes_EveryColliderIsSyncedToWhereItsTransformStands(int seed)
    {
        var physics = _host.World.Physics;
        // Seeded, so a failing step comes up again on the next run with the same seed.
        var rng = new Random(seed);
        float F(float range) => ((float)rng.NextDouble() * 2f - 1f) * range;
        Vector3 V(float range) => new(F(range), F(range), F(range));

        // Skeleton-like trees, some joints carrying colliders on one of three layers.
        var nodes = new List<Transform>();
        var colliders = new List<Collider>();
        for (var i = 0; i < 40; i++)
        {
            // Three nodes in four hang under an earlier one and the rest are roots; a parent is
            // always made before its child, so no cycle can arise.
            var parent = nodes.Count > 0 && rng.Next(4) > 0 ? nodes[rng.Next(nodes.Count)] : null;
            var go = parent is null ? new GameObject($"n{i}") : new GameObject($"n{i}", parent);
            go.Layer = rng.Next(3);
            go.Transform.LocalPosition = V(2f);
            go.Transform.LocalRotation = Mathf.Euler(V(180f));
            nodes.Add(go.Transform);
            if (rng.Next(3) > 0)
            {
                Collider c = rng.Next(2) == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
                colliders.Add(c);
            }
        }
        // Starts the random steps with every collider in sync, so a later mismatch comes from the
        // steps.
        physics.SyncTransforms();

        for (var step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(11))
            {
                case 0: t.LocalPosition = V(2f); break;
                case 1: t.LocalRotation = Mathf.Euler(V(180f)); break;
                // Each axis lies between 0.5 and 1.5, so no scale is zero or mirrored.
                case 2: t.LocalScale = new Vector3(0.5f) + Vector3.Abs(V(1f)); break;
                case 3: t.Position = V(10f); break;
                case 4:
                {
                    var parent = rng.Next(5) == 0 ? null : nodes[rng.Next(nodes.Count)];
                    // Going under its own descendant would close a loop, so such a draw changes
                    // nothing in this step.
                    if (parent is null || !parent.IsChildOf(t))
                    {
                        t.SetParent(parent, worldPositionStays: rng.Next(2) == 0);
                    }
                    break;
                }
                case 5: t.GameObject.Layer = rng.Next(3); break;
                case 6:
                {
                    var c = colliders[rng.Next(colliders.Count)];
                    c.Enabled = !c.Enabled;
                    break;
                }
                case 7: t.GameObject.SetActive(!t.GameObject.ActiveSelf); break;
                case 8:
                    // A query's flush: its layers only, what is under the asker waiting for later.
                    physics.SyncTransforms(1 << rng.Next(3), rng.Next(2) == 0 ? null : nodes[rng.Next(nodes.Count)]);
                    break;
                // The small z offset keeps a draw of all zeros from being normalised, which would
                // give NaN.
                case 9: _ = physics.Raycast(V(10f), Vector3.Normalize(V(1f) + new Vector3(0f, 0f, 0.01f)), out _, 30f, 1 << rng.Next(3)); break;
                default: _ = physics.OverlapSphere(V(8f), 2f, 1 << rng.Next(3)); break;
            }
            // Checks only at steps 19, 39 and so on, 150 times in all, so that up to 20 changes
            // and partial flushes pile up in between.
            if (step % 20 != 19)
            {
                continue;
            }
            // With no mask or asker this flushes everything, including what the partial flushes
            // left waiting.
            physics.SyncTransforms();
            foreach (var c in colliders)
            {
                if (c.Owner is null)
                {
                    continue;
                }
                // Computed from the transform as it stands, while Shape is what the last sync
                // stored. The bounds are compared exactly, without tolerance, so even a small move
                // that was missed shows.
                c.ComputeShape(out var fresh);
                c.Shape.GetAabb(out var min, out var max);
                fresh.GetAabb(out var freshMin, out var freshMax);
                Assert.True(min == freshMin && max == freshMax, $"step {step}: {c.Name} is synced at {min}..{max}, its transform puts it at {freshMin}..{freshMax}");
            }
            Assert.Null(physics.ValidateTree());
        }
    }
}
