using System.Numerics;

namespace Slowshot.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The solid colliders on <paramref name="layerMask"/> over an area's ground plan, laid out on a grid
    /// of <paramref name="cellSize"/>-metre cells for many rays straight down and sphere checks while
    /// nothing moves (see <see cref="ColliderGrid"/>).
    /// </summary>
    public ColliderGrid GridOf(Bounds area, int layerMask, float cellSize = 1f)
    {
        SyncTransforms();
        var cell = cellSize > 0f ? cellSize : 1f;
        var width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        var originX = area.Min.X;
        var originZ = area.Min.Z;
        // Everything whose box reaches the cells (a cell's width past them, for rounding), at any height.
        var low = new Vector3(originX - cell, float.NegativeInfinity, originZ - cell);
        var high = new Vector3(originX + ((width + 1) * cell), float.PositiveInfinity, originZ + ((depth + 1) * cell));
        var gather = new GatherVisitor(layerMask);
        for (var trees = TreesIn(layerMask); trees != 0;)
        {
            gather.Tree = NextTree(ref trees);
            gather.Tree.Query(low, high, ref gather);
        }
        return new ColliderGrid(this, layerMask, originX, originZ, cell, width, depth, gather.Colliders, gather.Min, gather.Max);
    }

    /// <summary>What <see cref="CastAll"/> finds straight down, asked of the listed colliders only (with their tree boxes).</summary>
    internal static int RaycastDownAmong(Collider[] colliders, Vector3[] min, Vector3[] max, int[] entries, int from, int to, Vector3 origin, RaycastHit[] results, float maxDistance, int layerMask)
    {
        var dir = -Vector3.UnitY;
        if (!(maxDistance >= 0f) || results.Length == 0)
        {
            return 0;
        }
        var visitor = new AllVisitor(origin, dir, layerMask, triggers: false, results, grow: false);
        var ray = new AabbTree.BoxRay(origin, dir, 0f);
        for (var k = from; k < to; k++)
        {
            var i = entries[k];
            if (ray.Enters(min[i], max[i], maxDistance, out _))
            {
                maxDistance = visitor.Visit(colliders[i], maxDistance);
            }
        }
        return visitor.Count;
    }

    /// <summary>Collects the solid colliders of a mask with their tree boxes.</summary>
    private struct GatherVisitor : IBoxVisitor
    {
        private readonly int _mask;

        public GatherVisitor(int mask)
        {
            _mask = mask;
            Tree = null;
        }

        public AabbTree? Tree { get; set; }

        public List<Collider> Colliders { get; } = new();

        public List<Vector3> Min { get; } = new();

        public List<Vector3> Max { get; } = new();

        public void Visit(Collider collider)
        {
            if (!Accepts(collider, _mask, triggers: false))
            {
                return;
            }
            Tree!.GetFatBox(collider.ProxyId, out var min, out var max);
            Colliders.Add(collider);
            Min.Add(min);
            Max.Add(max);
        }
    }
}
