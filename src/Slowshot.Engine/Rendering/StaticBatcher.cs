using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Merges a level's still geometry into a few large meshes when it loads: every solid renderer under a
/// root is baked into one mesh per material and per square of ground (so what is behind the camera is
/// still culled and each draw is lit by the lamps near it). The merged renderers stop drawing; their
/// objects, colliders and names stay as they were, so ray casts, footing and bullet impacts see no change.
/// </summary>
/// <remarks>
/// Only objects that cannot move are merged: a renderer is left alone when it, or any object between it
/// and the root, carries a component of a kind the caller did not list as still (a script, an animation,
/// a rigid body), or when its material is see-through (those are drawn one by one, far to near).
/// </remarks>
public static class StaticBatcher
{
    /// <summary>The side of the squares of ground merged together, in metres.</summary>
    public const float DefaultCellSize = 24f;

    /// <summary>What a merge did.</summary>
    public readonly record struct Result(int MergedRenderers, int Meshes, int Vertices);

    /// <summary>
    /// Merges the still renderers under <paramref name="root"/> into meshes hung under it. Components of
    /// the <paramref name="stillKinds"/> (and of their subclasses), colliders and mesh renderers count as still.
    /// </summary>
    public static Result Combine(Transform root, IReadOnlyCollection<Type>? stillKinds = null, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(root);
        cellSize = float.IsFinite(cellSize) && cellSize > 0f ? cellSize : DefaultCellSize;
        var renderers = root.GameObject.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<(Material Material, int X, int Z), List<MeshRenderer>>();
        var order = new List<(Material, int, int)>();
        var stillCache = new Dictionary<Transform, bool>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Material.IsTransparent || !IsStill(r.Transform, root, stillKinds, stillCache))
            {
                continue;
            }
            var (center, _) = r.GetWorldBounds();
            var key = (r.Material, (int)MathF.Floor(center.X / cellSize), (int)MathF.Floor(center.Z / cellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups.Add(key, list = new List<MeshRenderer>());
                order.Add(key);
            }
            list.Add(r);
        }

        var merged = 0;
        var meshes = 0;
        var vertices = 0;
        var builder = new MeshBuilder();
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2)
            {
                // Nothing to gain from a mesh of one.
                continue;
            }
            var part = 0;
            var sources = new List<MeshRenderer>();
            builder.Clear();
            foreach (var r in list)
            {
                var mesh = r.DrawnMesh;
                if (builder.VertexCount + mesh.VertexCount > Mesh.MaxVertices && builder.VertexCount > 0)
                {
                    vertices += Emit(root, builder, key, part++, sources);
                    meshes++;
                    builder.Clear();
                    sources = new List<MeshRenderer>();
                }
                builder.Add(mesh, r.Transform.LocalToWorldMatrix);
                r.Enabled = false;
                sources.Add(r);
                merged++;
            }
            vertices += Emit(root, builder, key, part, sources);
            meshes++;
        }
        return new Result(merged, meshes, vertices);
    }

    private static int Emit(Transform root, MeshBuilder builder, (Material Material, int X, int Z) key, int part, List<MeshRenderer> sources)
    {
        var name = $"Merged {key.Material.Name} {key.X},{key.Z}{(part > 0 ? $" #{part + 1}" : string.Empty)}";
        var go = new GameObject(name, root);
        // The vertices are baked in world space.
        go.Transform.Position = Vector3.Zero;
        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMesh = builder.Build(name);
        r.Material = key.Material;
        go.AddComponent<MergedGeometry>().Sources = sources;
        return builder.VertexCount;
    }

    private static bool IsStill(Transform t, Transform root, IReadOnlyCollection<Type>? stillKinds, Dictionary<Transform, bool> cache)
    {
        if (cache.TryGetValue(t, out var known))
        {
            return known;
        }
        var still = OnlyStillComponents(t.GameObject, stillKinds) && (t == root || t.Parent is not { } parent || IsStill(parent, root, stillKinds, cache));
        cache[t] = still;
        return still;
    }

    private static bool OnlyStillComponents(GameObject go, IReadOnlyCollection<Type>? stillKinds)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            if (c is MeshRenderer or Collider)
            {
                continue;
            }
            var allowed = false;
            if (stillKinds is not null)
            {
                foreach (var kind in stillKinds)
                {
                    if (kind.IsInstanceOfType(c))
                    {
                        allowed = true;
                        break;
                    }
                }
            }
            if (!allowed)
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>On a mesh <see cref="StaticBatcher"/> made: the renderers baked into it, which no longer draw themselves.</summary>
public sealed class MergedGeometry : Component
{
    public IReadOnlyList<MeshRenderer> Sources { get; internal set; } = [];
}
