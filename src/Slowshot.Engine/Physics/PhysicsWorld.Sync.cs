using System.Numerics;

namespace Slowshot.Engine;

public sealed partial class PhysicsWorld
{
    // The moved colliders waiting to be synced: one queue per layer (the layer whose tree holds the
    // collider), each in the order they came, every entry with its place in the order of all of them.
    // A query flushes only the queues of its layers, so hit boxes waiting for a ray cost a walk nothing;
    // a full flush takes the queues together in the order everything came, as one queue would.
    private readonly LayerQueue?[] _queues = new LayerQueue?[32];
    private int _queuedLayers;
    private long _queueOrder;

    private sealed class LayerQueue
    {
        public Entry[] Items = new Entry[16];
        public int Count;
        public int Next;
    }

    private struct Entry
    {
        public Collider Collider;
        public long Order;
    }

    /// <summary>Brings every moved collider's shape and tree box up to date.</summary>
    public void SyncTransforms() => SyncTransforms(~0, null);

    internal void QueueSync(Collider c)
    {
        if (!c.SyncQueued)
        {
            c.SyncQueued = true;
            c.QueuedLayer = c.TreeLayer;
            c.QueueOrder = _queueOrder++;
            Append(c.TreeLayer, c, c.QueueOrder);
        }
    }

    /// <summary>A queued collider moved to another layer's tree: it waits in that layer's queue now, in its place in the order.</summary>
    private void MoveQueued(Collider c)
    {
        if (!c.SyncQueued || c.QueuedLayer == c.TreeLayer)
        {
            return;
        }
        // The entry left behind no longer counts (its layer is not the collider's queue any more).
        c.QueuedLayer = c.TreeLayer;
        var q = Append(c.TreeLayer, c, c.QueueOrder);
        for (var i = q.Count - 1; i > q.Next && q.Items[i - 1].Order > c.QueueOrder; i--)
        {
            (q.Items[i], q.Items[i - 1]) = (q.Items[i - 1], q.Items[i]);
        }
    }

    private LayerQueue Append(int layer, Collider c, long order)
    {
        var q = _queues[layer] ??= new LayerQueue();
        if (q.Count == q.Items.Length)
        {
            Array.Resize(ref q.Items, q.Items.Length * 2);
        }
        q.Items[q.Count++] = new Entry { Collider = c, Order = order };
        _queuedLayers |= 1 << layer;
        return q;
    }

    /// <summary>Room in a layer's queue for every collider its tree has room for, and as many again, so that it never grows in play.</summary>
    private void KeepQueueRoom(int layer)
    {
        // A tree keeps room for two nodes a collider: as many entries are one for each and one to spare.
        var room = _trees[layer]?.NodeCapacity ?? 0;
        var q = _queues[layer] ??= new LayerQueue();
        if (q.Items.Length < room)
        {
            Array.Resize(ref q.Items, room);
        }
    }

    /// <summary>
    /// Brings up to date the moved colliders a query can meet: those on the layers in
    /// <paramref name="layerMask"/> that are not on <paramref name="ignoredRoot"/> or under it. The others
    /// stay queued, in order, for a later flush. A character's hit boxes, moved by its pose and again by
    /// its walk, are then synced once, not after each move, when the walk's own queries cannot meet them.
    /// </summary>
    internal void SyncTransforms(int layerMask, Transform? ignoredRoot)
    {
        if (_queuedLayers == 0)
        {
            return;
        }
        if (_sleepingCount > 0)
        {
            // A moved collider wakes the bodies asleep where it passes, at every flush: nothing waits then.
            layerMask = ~0;
            ignoredRoot = null;
        }
        var left = false;
        if (ignoredRoot is null && (layerMask & _queuedLayers) == _queuedLayers)
        {
            left = FlushAll();
        }
        else
        {
            for (var layers = layerMask & _queuedLayers; layers != 0; layers &= layers - 1)
            {
                left |= FlushLayer(BitOperations.TrailingZeroCount(layers), ignoredRoot);
            }
        }
        if (left)
        {
            // Some left the queue: a transform marked before now may need its colliders queued again.
            Flushes++;
        }
    }

    /// <summary>Every queue, in the order everything came (what a sync queues comes after it, and is taken too).</summary>
    private bool FlushAll()
    {
        var left = false;
        while (true)
        {
            LayerQueue? first = null;
            var firstLayer = -1;
            for (var layers = _queuedLayers; layers != 0; layers &= layers - 1)
            {
                var layer = BitOperations.TrailingZeroCount(layers);
                var q = _queues[layer]!;
                if (q.Next < q.Count && (first is null || q.Items[q.Next].Order < first.Items[first.Next].Order))
                {
                    first = q;
                    firstLayer = layer;
                }
            }
            if (first is null)
            {
                break;
            }
            FetchAhead(first.Items, first.Next, first.Count);
            var c = first.Items[first.Next++].Collider;
            left = true;
            if (c.QueuedLayer == firstLayer && c.SyncQueued)
            {
                c.SyncQueued = false;
                Sync(c);
            }
        }
        for (var layers = _queuedLayers; layers != 0; layers &= layers - 1)
        {
            var q = _queues[BitOperations.TrailingZeroCount(layers)]!;
            Array.Clear(q.Items, 0, q.Count);
            q.Count = 0;
            q.Next = 0;
        }
        _queuedLayers = 0;
        return left;
    }

    /// <summary>One layer's queue, in order, but for what lies on or under <paramref name="ignoredRoot"/>, which waits.</summary>
    private bool FlushLayer(int layer, Transform? ignoredRoot)
    {
        var q = _queues[layer]!;
        var kept = 0;
        for (var i = 0; i < q.Count; i++)
        {
            FetchAhead(q.Items, i, q.Count);
            var entry = q.Items[i];
            var c = entry.Collider;
            if (c.QueuedLayer != layer || !c.SyncQueued)
            {
                continue;
            }
            if (ignoredRoot is not null && c.Owner == this && c.Transform.IsChildOf(ignoredRoot))
            {
                q.Items[kept++] = entry;
                continue;
            }
            c.SyncQueued = false;
            Sync(c);
        }
        var left = kept < q.Count;
        Array.Clear(q.Items, kept, q.Count - kept);
        q.Count = kept;
        q.Next = 0;
        if (kept == 0)
        {
            _queuedLayers &= ~(1 << layer);
        }
        return left;
    }

    /// <summary>
    /// Starts fetching what the sync of the entries a little further on reads: a crowd's colliders and
    /// joints are not in the cache any more by the time their queue is flushed.
    /// </summary>
    private static void FetchAhead(Entry[] items, int i, int count)
    {
        if (i + 4 < count)
        {
            Prefetch.Object(items[i + 4].Collider);
        }
        if (i + 2 < count)
        {
            Transform.Prefetch(items[i + 2].Collider.TransformOrNull);
        }
    }

    private void Sync(Collider c)
    {
        if (c.Owner != this)
        {
            return;
        }
        // A version adds up the counts along the parent chain: read it once.
        var version = c.Transform.Version;
        if (c.SyncedVersion == version && !c.ShapeDirty)
        {
            return;
        }
        c.SyncedVersion = version;
        c.ShapeDirty = false;
        c.ComputeShape(out c.Shape);
        c.Shape.GetAabb(out var min, out var max);
        _trees[c.TreeLayer]!.MoveProxy(c.ProxyId, min, max, min - new Vector3(FatMargin), max + new Vector3(FatMargin));
        if (_sleepingCount > 0)
        {
            WakeSleepersAround(c, c.AttachedRigidbody);
        }
    }
}
