namespace Slowshot.Engine;

/// <remarks>
/// Trigger contacts: a trigger and another collider touch when their shapes overlap, they may collide
/// (layers, ignored pairs), they are on different objects and at least one side moves as a body (a
/// rigid body or a character controller). Enter is raised once when a contact starts and exit once
/// when it ends; both objects hear it, each told about the other's collider. When one side is disabled
/// or destroyed the contact ends at once and the side that remains hears the exit; the side that left
/// hears nothing more.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerContact> _contacts = new();
    private readonly Dictionary<long, int> _contactIndex = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<TriggerEvent> _endedByLeaving = new();
    private Collider[] _candidates = new Collider[32];
    private int _contactStamp;

    /// <summary>Trigger contacts going on now, for diagnostics and tests.</summary>
    internal int TriggerContactCount => _contacts.Count;

    private void UpdateTriggers()
    {
        _contactStamp++;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var count = GatherCandidates(trigger);
            for (var k = 0; k < count; k++)
            {
                var other = _candidates[k];
                _candidates[k] = null!;
                if (other == trigger || other.GameObject == trigger.GameObject || !TriggerCanTouch(trigger, other))
                {
                    continue;
                }
                if (!Geometry.Overlap(trigger.Shape, other.Shape))
                {
                    continue;
                }
                var key = PairKey(trigger.Id, other.Id);
                if (_contactIndex.TryGetValue(key, out var index))
                {
                    var contact = _contacts[index];
                    contact.Stamp = _contactStamp;
                    _contacts[index] = contact;
                    continue;
                }
                _contactIndex[key] = _contacts.Count;
                _contacts.Add(new TriggerContact { A = trigger, B = other, Key = key, Stamp = _contactStamp });
                _events.Add(new TriggerEvent { A = trigger, B = other, Key = key, Enter = true });
            }
        }
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.Stamp != _contactStamp)
            {
                _events.Add(new TriggerEvent { A = contact.A, B = contact.B, Key = contact.Key, Enter = false });
                RemoveContactAt(i);
            }
        }
        // Handlers may disable colliders: an enter whose contact has already ended is not raised.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Enter && !_contactIndex.ContainsKey(e.Key))
            {
                continue;
            }
            Notify(e.A, e.B, e.Enter);
            Notify(e.B, e.A, e.Enter);
        }
        _events.Clear();
    }

    private bool TriggerCanTouch(Collider trigger, Collider other)
    {
        if (!trigger.HasBody && !other.HasBody)
        {
            return false;
        }
        var body = trigger.AttachedRigidbody;
        if (body is not null && body == other.AttachedRigidbody)
        {
            return false;
        }
        return CanCollide(trigger, other);
    }

    private int GatherCandidates(Collider c)
    {
        c.Shape.GetAabb(out var min, out var max);
        var visitor = new CandidateVisitor(_candidates);
        // Only the layers this one's layer collides with can touch it.
        for (var trees = TreesIn(_layerCollides[c.GameObject.Layer]); trees != 0;)
        {
            NextTree(ref trees).Query(min, max, ref visitor);
        }
        _candidates = visitor.Buffer;
        return visitor.Count;
    }

    /// <summary>Ends every trigger contact of a collider that is leaving the physics.</summary>
    private void EndContactsOf(Collider c)
    {
        var start = _endedByLeaving.Count;
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.A == (object)c || contact.B == (object)c)
            {
                var other = contact.A == (object)c ? contact.B : contact.A;
                _endedByLeaving.Add(new TriggerEvent { A = other, B = c, Key = contact.Key });
                RemoveContactAt(i);
            }
        }
        var end = _endedByLeaving.Count;
        for (var i = start; i < end; i++)
        {
            var e = _endedByLeaving[i];
            if (EngineObject.IsAlive(e.A) && !e.A.GameObject.IsDestroyed)
            {
                Notify(e.A, e.B, enter: false);
            }
        }
        _endedByLeaving.RemoveRange(start, end - start);
    }

    private void RemoveContactAt(int index)
    {
        var removed = _contacts[index];
        _contactIndex.Remove(removed.Key);
        var lastIndex = _contacts.Count - 1;
        if (index != lastIndex)
        {
            var last = _contacts[lastIndex];
            _contacts[index] = last;
            _contactIndex[last.Key] = index;
        }
        _contacts.RemoveAt(lastIndex);
    }

    /// <summary>Tells every component of <paramref name="self"/>'s object about <paramref name="other"/>.</summary>
    private static void Notify(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        if (go.IsDestroyed)
        {
            return;
        }
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || (c.Steps & StepFlags.Triggers) == 0)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{go.Name} ({c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}) failed: {ex}");
            }
        }
    }

    private struct TriggerContact
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int Stamp;
    }

    private struct TriggerEvent
    {
        public Collider A;
        public Collider B;
        public long Key;
        public bool Enter;
    }

    /// <summary>
    /// Collects colliders whose tree boxes overlap a box, in the order of their layers and, on a layer,
    /// of their numbers: the same whatever shape the trees have grown into, so what is done with them in
    /// turn (a character pushed out of one neighbour after another) does not hang on the trees' history.
    /// </summary>
    private struct CandidateVisitor : IBoxVisitor
    {
        public CandidateVisitor(Collider[] buffer)
        {
            Buffer = buffer;
            Count = 0;
        }

        public Collider[] Buffer { get; private set; }

        public int Count { get; private set; }

        public void Visit(Collider c)
        {
            var buffer = Buffer;
            if (Count == buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
                Buffer = buffer;
            }
            Count = InsertInOrder(buffer, Count, c);
        }
    }

    /// <summary>The order queries report colliders in, whatever the trees: by layer, then by number.</summary>
    internal static long QueryOrder(Collider c) => ((long)c.TreeLayer << 32) | (uint)c.Id;

    /// <summary>Puts <paramref name="c"/> into the first <paramref name="count"/> of <paramref name="buffer"/> (in query order, with room for one more) where it belongs; returns the new count.</summary>
    private static int InsertInOrder(Collider[] buffer, int count, Collider c)
    {
        var key = QueryOrder(c);
        var i = count;
        while (i > 0 && QueryOrder(buffer[i - 1]) > key)
        {
            buffer[i] = buffer[i - 1];
            i--;
        }
        buffer[i] = c;
        return count + 1;
    }
}
