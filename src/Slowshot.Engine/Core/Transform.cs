using System.Numerics;

namespace Slowshot.Engine;

/// <summary>Whether a move or turn is measured in the object's own axes or in the world's.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// </summary>
/// <remarks>
/// Space is y up, +z forward, +x right, left-handed: a positive yaw turns +z towards +x, a positive
/// pitch tips the nose down. Euler angles are degrees applied roll (z), then pitch (x), then yaw (y),
/// and read back each in [0, 360). Matrices are System.Numerics row-vector matrices. Only the desktop
/// backend converts to the renderer's right-handed space. The world pose is cached and recomputed when it
/// is read after this transform or an ancestor has changed: a move walks nothing below it.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private int _ownVersion;

    /// <summary>The <see cref="Version"/> the cached world pose below was computed at; none at first.</summary>
    private int _computedVersion = -1;

    /// <summary>The world's count of pose changes when the cached world pose was last checked against its chain.</summary>
    private long _checkedAt = -1;

    /// <summary>
    /// The physics flush count when every collider of this subtree was last queued to be synced; never one
    /// at first. While physics has not flushed since, they are all still waiting, so a move here or below
    /// need not queue them again.
    /// </summary>
    private int _markedAt = -1;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    // Every registered collider in this subtree, in the order a walk from here meets them: a move queues
    // them from here, without a walk over every joint. Rebuilt after a collider or a child under here
    // comes or goes.
    private Collider[] _subtreeColliders = [];
    private int _subtreeColliderCount;
    private bool _subtreeCollidersValid;

    /// <summary>How many colliders have made room in this subtree's list so far: it holds them without growing in play.</summary>
    private int _subtreeColliderRoom;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        // The object is made in the world being built, and stays in it.
        _physics = World.Current.Physics;
    }

    /// <summary>The physics of this object's world, told of every move: kept here, so a move need not visit the object.</summary>
    private readonly PhysicsWorld _physics;

    public GameObject GameObject { get; }

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>
    /// Goes up every time the world pose of this transform changes (or its place in the hierarchy): its
    /// own count of changes plus its parent's version, so a move of an ancestor needs no walk to reach it.
    /// Reading it brings the world pose up to date, as it is most often read just before the pose is.
    /// </summary>
    public int Version => Refresh();

    /// <summary>Colliders of this object registered with physics; while there are any, moves are reported to it.</summary>
    internal List<Collider>? PhysicsColliders { get; set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for this many children, so parenting them later (in play) allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Same(value, _localPosition))
            {
                return;
            }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (Same(rotation, _localRotation))
            {
                return;
            }
            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale))
            {
                return;
            }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            _ = Refresh();
            return _position;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            _ = Refresh();
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            _ = Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathf.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotation * FromToRotation(Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction turned by this rotation, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector turned and scaled, not moved.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Mathf.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Mathf.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Orbits about a world point and axis by an angle in degrees, turning as it goes.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathf.AngleAxis(degrees, axis);
        var pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Moves this transform under a new parent (or to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept and the local pose recomputed.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
            return;
        }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var versionBefore = Version;
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        oldParent?.CollidersChanged();
        _parent = parent;
        parent?._children.Add(this);
        parent?.CollidersChanged();
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // The sum of counts up the new chain may be anything: restart this one's count from it so that
        // the version (and so every descendant's) still moves forward by one.
        _ownVersion = versionBefore - (parent?.Version ?? 0);
        MarkDirty();
        GameObject.OnParentChanged(oldParent);
    }

    internal List<Transform> ChildList => _children;

    /// <summary>Puts the children in a given order (the same children, as a pool's copy was built).</summary>
    internal void OrderChildren(Transform[] order)
    {
        if (order.Length != _children.Count)
        {
            return;
        }
        for (var i = 0; i < order.Length; i++)
        {
            _children[i] = order[i];
        }
        CollidersChanged();
    }

    internal void DetachFromParentSilently()
    {
        // The version stays, and so does the world pose as last worked out: none is worked out here.
        _ownVersion = ChainVersion();
        _parent?._children.Remove(this);
        _parent?.CollidersChanged();
        _parent = null;
    }

    /// <summary>The rotation that turns one direction onto another.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Mathf.NormalizedOrZero(from);
        var t = Mathf.NormalizedOrZero(to);
        var d = Vector3.Dot(f, t);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    // A write of the very value held (bit for bit) moves nothing: no version step, no collider queued.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Counts a change of this transform's pose or place. Nothing below needs a walk: a descendant's
    /// version adds this one's, and its world pose is recomputed when it is read at a newer version. The
    /// colliders of this subtree are queued for physics from its flat list, unless this transform or an
    /// ancestor queued them all since physics last flushed its queues.
    /// </summary>
    private void MarkDirty()
    {
        _ownVersion++;
        var physics = _physics;
        physics.PoseChanges++;
        var flushes = physics.Flushes;
        for (var t = this; t is not null; t = t._parent)
        {
            if (t._markedAt == flushes)
            {
                return;
            }
        }
        Requeue(physics, flushes);
    }

    /// <summary>Queues every collider of this subtree, in the order a walk down from here meets them.</summary>
    private void Requeue(PhysicsWorld physics, int flushes)
    {
        _markedAt = flushes;
        if (!_subtreeCollidersValid)
        {
            _subtreeColliderCount = 0;
            GatherColliders(this);
            _subtreeCollidersValid = true;
        }
        var list = _subtreeColliders;
        var count = _subtreeColliderCount;
        // Each collider is read to see whether it waits already: fetch them all before the first is read.
        for (var i = 0; i < count; i++)
        {
            Engine.Prefetch.Object(list[i]);
        }
        for (var i = 0; i < count; i++)
        {
            physics.QueueSync(list[i]);
        }
    }

    /// <summary>Starts fetching a transform about to be written into the processor's cache.</summary>
    internal static void Prefetch(Transform? t) => Engine.Prefetch.Object(t, 3);

    private void GatherColliders(Transform t)
    {
        if (t.PhysicsColliders is { } own)
        {
            for (var i = 0; i < own.Count; i++)
            {
                if (_subtreeColliderCount == _subtreeColliders.Length)
                {
                    Array.Resize(ref _subtreeColliders, Math.Max(4, _subtreeColliders.Length * 2));
                }
                _subtreeColliders[_subtreeColliderCount++] = own[i];
            }
        }
        for (var i = 0; i < t._children.Count; i++)
        {
            GatherColliders(t._children[i]);
        }
    }

    /// <summary>
    /// Makes room for one more collider (or one fewer) in the collider lists of this transform and its
    /// ancestors, when the collider registers or, for a pooled copy, while its level loads: the lists
    /// are then filled in play without growing. They never shrink, so a copy that comes back finds its room.
    /// </summary>
    internal void MakeRoomForSubtreeCollider(int change)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            // Only a count to size the lists by: a collider moved to another parent may take its room away from one that never gave it.
            t._subtreeColliderRoom = Math.Max(0, t._subtreeColliderRoom + change);
            if (t._subtreeColliders.Length < t._subtreeColliderRoom)
            {
                Array.Resize(ref t._subtreeColliders, Math.Max(4, Math.Max(t._subtreeColliderRoom, t._subtreeColliders.Length * 2)));
            }
        }
    }

    /// <summary>A collider or a child came or went here: this subtree's collider list and its ancestors' are out of date.</summary>
    internal void CollidersChanged()
    {
        for (var t = this; t is not null; t = t._parent)
        {
            // A collider that came here was not queued with the rest of the subtree.
            t._markedAt = -1;
            if (t._subtreeColliderCount > 0 || t._subtreeCollidersValid)
            {
                t._subtreeCollidersValid = false;
                t._subtreeColliderCount = 0;
                Array.Clear(t._subtreeColliders);
            }
        }
    }

    /// <summary>
    /// Brings the cached world pose up to date, the ancestors' first, and returns this transform's
    /// version. A pose is recomputed only when the version it was computed at is out of date: versions
    /// only go up, and every change of a pose or a parent up the chain moves them. Once checked, a pose
    /// needs no check until some transform of the world changes.
    /// </summary>
    private int Refresh()
    {
        var changes = _physics.PoseChanges;
        if (_checkedAt == changes)
        {
            return _computedVersion;
        }
        _checkedAt = changes;
        var parent = _parent;
        if (parent is null)
        {
            var own = _ownVersion;
            if (own != _computedVersion)
            {
                _localToWorld = LocalMatrix();
                _position = _localPosition;
                _rotation = _localRotation;
                _computedVersion = own;
            }
            return own;
        }
        var version = _ownVersion + parent.Refresh();
        if (version != _computedVersion)
        {
            var parentMatrix = parent._localToWorld;
            _localToWorld = LocalMatrix() * parentMatrix;
            _position = Vector3.Transform(_localPosition, parentMatrix);
            _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
            _computedVersion = version;
        }
        return version;
    }

    /// <summary>The version, added up the chain where it was not checked since the last change, without working out any pose.</summary>
    private int ChainVersion() => _checkedAt == _physics.PoseChanges ? _computedVersion
        : _parent is null ? _ownVersion : _ownVersion + _parent.ChainVersion();

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
}
