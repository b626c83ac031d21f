namespace Slowshot.Engine;

public sealed partial class PhysicsWorld
{
    private int _reservedColliders;
    private int _reservedBodies;
    private int _reservedPairs;
    private int _pairsRoom;
    private int _touchRoom;

    /// <summary>Room for a rigid body of a pooled copy (a ragdoll's part) and for the contacts it may make.</summary>
    internal void ReserveForBody()
    {
        _bodies.EnsureCapacity(_bodies.Count + ++_reservedBodies);
        var contacts = 32 + (8 * _reservedBodies);
        if (_bodyContacts.Length < contacts)
        {
            // Doubling, so that reserving body after body stays cheap.
            Array.Resize(ref _bodyContacts, Math.Max(contacts, _bodyContacts.Length * 2));
        }
        // A falling part may also pass through a trigger or two on its way down.
        var touches = 16 + (2 * _reservedBodies);
        if (_touchRoom < touches)
        {
            _touchRoom = Math.Max(touches, _touchRoom * 2);
            _contacts.EnsureCapacity(_touchRoom);
            _contactIndex.EnsureCapacity(_touchRoom);
            _events.EnsureCapacity(_touchRoom);
            _endedByLeaving.EnsureCapacity(_touchRoom);
        }
        // A trigger (or a body) may gather the parts of every fallen body at once: room to list them.
        var candidates = 32 + (2 * _reservedBodies);
        if (_candidates.Length < candidates)
        {
            Array.Resize(ref _candidates, Math.Max(candidates, _candidates.Length * 2));
        }
    }

    /// <summary>Room for pairs of colliders told to pass through each other (a ragdoll's parts, at its fall).</summary>
    public void ReserveIgnoredPairs(int pairs)
    {
        var want = _ignoredPairs.Count + (_reservedPairs += Math.Max(0, pairs));
        if (want > _pairsRoom)
        {
            // Doubling, so that reserving ragdoll after ragdoll stays cheap.
            _pairsRoom = _ignoredPairs.EnsureCapacity(Math.Max(want, _pairsRoom * 2));
        }
    }

    /// <summary>
    /// Makes room for a collider of a pooled copy before it first registers (the copy waits inactive
    /// while its level loads): the collider list, the sync queue, its layer's tree and its object's
    /// list of colliders and the collider lists up its hierarchy are grown now, so the copy's first
    /// activation in play allocates nothing.
    /// </summary>
    internal void ReserveFor(Collider c)
    {
        _colliders.EnsureCapacity(_colliders.Count + ++_reservedColliders);
        // A spawn moves its copy's colliders right after they register: the sync queue takes them all.
        var layer = c.GameObject.Layer;
        (_trees[layer] ??= new AabbTree()).Reserve(1);
        KeepQueueRoom(layer);
        var own = 0;
        var comps = c.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider)
            {
                own++;
            }
        }
        var list = c.Transform.PhysicsColliders ??= new List<Collider>(own);
        list.EnsureCapacity(own);
        MakeSubtreeRoom(c);
    }
}
