using System.Numerics;

namespace Slowshot.Engine;

/// <summary>A shape that rays hit and triggers feel; attached to a scene object.</summary>
/// <remarks>
/// A collider is in its world's physics while it is active and enabled: it joins in OnEnable and
/// leaves in OnDisable (deactivation and destruction disable it first). Subclasses that override
/// OnEnable or OnDisable call the base. The shape follows the transform's position, rotation and
/// lossy scale.
/// </remarks>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _isTrigger;
    private Rigidbody? _attachedBody;
    private int _attachedEpoch = -1;
    private int _attachedVersion = -1;

    protected Collider()
        : this(isCharacter: false)
    {
    }

    private protected Collider(bool isCharacter)
    {
        Id = Interlocked.Increment(ref _nextId);
        IsCharacter = isCharacter;
    }

    /// <summary>A trigger reports contacts and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            Owner?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The world box around the shape, as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var shape);
            shape.GetAabb(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var epoch = GameObject.World.Physics.BodyEpoch;
            var version = Transform.Version;
            if (epoch != _attachedEpoch || version != _attachedVersion)
            {
                _attachedEpoch = epoch;
                _attachedVersion = version;
                _attachedBody = FindBody();
            }
            return _attachedBody is { IsDestroyed: false } ? _attachedBody : null;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ComputeShape(out var shape);
        return Geometry.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider alone, triggers included.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        ComputeShape(out var shape);
        if (ray.Direction == Vector3.Zero || !Geometry.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out var t, out var n))
        {
            return false;
        }
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    // ---- Physics bookkeeping -------------------------------------------------------------------

    /// <summary>Unique for the life of the process; keys contact and ignore pairs.</summary>
    internal int Id { get; private set; }

    /// <summary>
    /// A pooled copy taken for a new life is numbered as a fresh collider would be, so that what is
    /// settled by the order colliders were made (two capsules on one spot part by it) comes out as
    /// for a new character. Only while unregistered: no pair is keyed by the old number then.
    /// </summary>
    internal override void ReserveRoomForPooledCopy() => GameObject.World.Physics.ReserveFor(this);

    internal override void RenumberForNewLife()
    {
        if (Owner is null)
        {
            Id = Interlocked.Increment(ref _nextId);
        }
    }

    /// <summary>How many ignored pairs name this collider: with none, no pair of it needs looking up.</summary>
    internal int IgnoredPairs { get; set; }

    /// <summary>The shape as of the last sync, used by every query.</summary>
    internal ShapePose Shape;

    internal int ProxyId { get; set; } = -1;

    /// <summary>The layer whose broad-phase tree holds <see cref="ProxyId"/>.</summary>
    internal int TreeLayer { get; set; }

    internal int SyncedVersion { get; set; }

    internal bool ShapeDirty { get; set; }

    internal bool SyncQueued { get; set; }

    /// <summary>The layer whose sync queue holds this collider while <see cref="SyncQueued"/>, and its place in the order of all queued.</summary>
    internal int QueuedLayer { get; set; }

    internal long QueueOrder { get; set; }

    /// <summary>Whether this collider has made room for itself in its ancestors' collider lists.</summary>
    internal bool HasSubtreeRoom { get; set; }

    internal int ListIndex { get; set; } = -1;

    internal int TriggerListIndex { get; set; } = -1;

    /// <summary>The physics this collider is registered with, or null.</summary>
    internal PhysicsWorld? Owner { get; set; }

    /// <summary>A collider that moves on its own and counts as a body for trigger contacts (read in every push-out step: kept, not asked of the type).</summary>
    internal bool IsCharacter { get; }

    /// <summary>The shape placed in the world from the transform as it stands now.</summary>
    internal abstract void ComputeShape(out ShapePose shape);

    /// <summary>Moves a body or character: true when this collider carries a rigid body or is a character.</summary>
    internal bool HasBody => IsCharacter || AttachedRigidbody is not null;

    protected override void OnEnable() => GameObject.World.Physics.Register(this);

    protected override void OnDisable() => GameObject.World.Physics.Unregister(this);

    /// <summary>Call when a shape setting (centre, size, radius…) changes.</summary>
    protected void OnShapeChanged()
    {
        ShapeDirty = true;
        Owner?.QueueSync(this);
    }

    /// <summary>Lossy scale without sign: mirrored objects keep their size.</summary>
    protected Vector3 AbsoluteScale => Vector3.Abs(Transform.LossyScale);

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                // A disabled body is not simulated and carries nothing (a ragdoll's parts keep theirs
                // disabled until the fall).
                if (list[i] is Rigidbody { IsDestroyed: false, Enabled: true } body)
                {
                    return body;
                }
            }
        }
        return null;
    }
}
