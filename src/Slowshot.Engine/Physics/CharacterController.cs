using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Walks a character through the level: an upright capsule moved by <see cref="Move"/>, which slides
/// along walls and floors instead of passing through them.
/// </summary>
/// <remarks>
/// The capsule always stands along world up, whatever the object's rotation (the player turns, the
/// capsule does not tip); its centre follows the transform. It is also a collider: ray casts report it
/// (bullets hit the player and the bots), rigid bodies land on it, and it counts as a body for trigger
/// contacts. Moving ignores triggers, colliders of this object and its children, and ignored pairs and
/// layers, and layers left out of <see cref="CollisionMask"/>. It does not push rigid bodies. A contact
/// counts as below when its surface faces up more than sideways (normal y above 0.3), above when it
/// faces down as much, and as a side otherwise; another character is always a side, never a floor.
/// </remarks>
public class CharacterController : Collider, IPooledReset
{
    private const float FloorNormalY = 0.3f;
    private const int MaxSubsteps = 64;
    private const int DepenetrationPasses = 4;
    private const int GatherCapacity = 64;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;
    // Working lists sized for a crowd: a character pressed among others gathers a few dozen solids, and
    // a list that grew in the middle of a fight would allocate then.
    private bool[] _settled = new bool[GatherCapacity];
    private bool[] _touching = new bool[GatherCapacity];

    // The solids near the capsule, gathered once for a whole move over a box with some room to spare,
    // and gathered again only when the capsule leaves that box.
    private Collider[] _gathered = new Collider[GatherCapacity];
    private int _gatheredCount;
    private bool _gatheredValid;
    private Vector3 _gatheredMin;
    private Vector3 _gatheredMax;

    /// <summary>
    /// How far past the capsule a move's gathering reaches, so that a short move gathers once: a little
    /// more than the usual step height, which the try at stepping up rises by. Whatever lies further off
    /// could not be touched before the capsule leaves the gathered box (and gathers again), so the room
    /// changes only how many of the gathered are tested for nothing, never what the move does; in a
    /// packed crowd more room is mostly neighbours out of reach.
    /// </summary>
    private const float GatherRoom = 0.35f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0.001f, value);
            OnShapeChanged();
        }
    }

    /// <summary>Full height of the capsule, the rounded ends included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            OnShapeChanged();
        }
    }

    /// <summary>Steepest slope in degrees the character walks up; steeper ones stop it like walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge in metres the character steps onto without jumping.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>
    /// The layers whose colliders stop the capsule (all by default). A character leaves out the layer of
    /// body-part hit boxes, so the fallen are stepped over instead of walled against.
    /// </summary>
    public int CollisionMask { get; set; } = ~0;

    /// <summary>How close a surface must come to count as touched.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move: the distance actually covered over the frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    public CharacterController()
        : base(isCharacter: true)
    {
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> metres, sliding along what it meets; returns what it touched.
    /// Gravity is the caller's business.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = GameObject.World.Physics;
        // Only what the capsule can bump into needs to be where it stands now.
        physics.SyncTransforms(CollisionMask, null);
        _gatheredValid = false;
        var start = Transform.Position;
        var capsule = MeasureCapsule(start);
        var flags = CollisionFlags.None;
        var pos = Walk(physics, capsule, start, motion, 0f, ref flags);
        var horizontal = new Vector2(motion.X, motion.Z);
        if (IsGrounded && StepOffset > 0f && motion.Y <= 0f && horizontal.LengthSquared() > 1e-12f)
        {
            // Try the same move raised by the step height: a low ledge is walked onto. Keep it only
            // when it gets further and ends standing.
            var stepFlags = CollisionFlags.None;
            var stepped = Walk(physics, capsule, start, motion, StepOffset, ref stepFlags);
            var plain = new Vector2(pos.X - start.X, pos.Z - start.Z).Length();
            var raised = new Vector2(stepped.X - start.X, stepped.Z - start.Z).Length();
            if ((stepFlags & CollisionFlags.Below) != 0 && raised > plain + 1e-4f)
            {
                pos = stepped;
                flags = stepFlags;
            }
        }
        if (pos != start)
        {
            Transform.Position = pos;
        }
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>
    /// Puts the feet at <paramref name="position"/> at once, without sweeping the way there, and forgets
    /// any fall: for a character sent back into the level.
    /// </summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        _fallSpeed = 0f;
        Velocity = Vector3.Zero;
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> m/s over the ground, falling under gravity when nothing is
    /// below; returns whether it stands on something. Vertical speed in <paramref name="speed"/> is
    /// ignored.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        _fallSpeed += GameObject.World.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded)
        {
            _fallSpeed = 0f;
        }
        return IsGrounded;
    }

    /// <summary>Rises by <paramref name="lift"/>, moves across, then down by the fall plus the lift.</summary>
    private Vector3 Walk(PhysicsWorld physics, in Measures capsule, Vector3 start, Vector3 motion, float lift, ref CollisionFlags flags)
    {
        var pos = start;
        var raisedBy = 0f;
        if (lift > 0f)
        {
            var ignored = CollisionFlags.None;
            pos = Slide(physics, capsule, pos, new Vector3(0f, lift, 0f), ref ignored, horizontalPhase: false);
            raisedBy = pos.Y - start.Y;
        }
        pos = Slide(physics, capsule, pos, new Vector3(motion.X, 0f, motion.Z), ref flags, horizontalPhase: true);
        return Slide(physics, capsule, pos, new Vector3(0f, motion.Y - raisedBy, 0f), ref flags, horizontalPhase: false);
    }

    internal override void ComputeShape(out ShapePose shape)
    {
        Segment(Transform.TransformPoint(_center), out var p0, out var p1, out var r);
        shape = ShapePose.Capsule(p0, p1, r);
    }

    private void Segment(Vector3 worldCenter, out Vector3 p0, out Vector3 p1, out float radius)
    {
        radius = ScaledRadius(out var half);
        p0 = worldCenter - new Vector3(0f, half, 0f);
        p1 = worldCenter + new Vector3(0f, half, 0f);
    }

    /// <summary>The radius with the object's scale, and half the length of the segment between the rounded ends.</summary>
    private float ScaledRadius(out float half)
    {
        var s = AbsoluteScale;
        var radius = _radius * MathF.Max(s.X, s.Z);
        half = MathF.Max(0f, (_height * s.Y * 0.5f) - radius);
        return radius;
    }

    /// <summary>
    /// The capsule's measures for one move: the transform neither moves nor scales until the move is done,
    /// so they are worked out once at its start, as each step would work them out.
    /// </summary>
    private readonly struct Measures(Vector3 centerOffset, float radius, float half)
    {
        /// <summary>From the feet (the transform's position) to the capsule's centre.</summary>
        public readonly Vector3 CenterOffset = centerOffset;
        public readonly float Radius = radius;
        public readonly float Half = half;
    }

    private Measures MeasureCapsule(Vector3 position)
    {
        var radius = ScaledRadius(out var half);
        return new Measures(Transform.TransformPoint(_center) - position, radius, half);
    }

    private Vector3 Slide(PhysicsWorld physics, in Measures capsule, Vector3 pos, Vector3 motion, ref CollisionFlags flags, bool horizontalPhase)
    {
        var length = motion.Length();
        if (length < 1e-7f)
        {
            return pos;
        }
        var steps = Math.Clamp((int)MathF.Ceiling(length / (capsule.Radius * 0.5f)), 1, MaxSubsteps);
        var step = motion / steps;
        var walkable = MathF.Cos(SlopeLimit * Mathf.Deg2Rad);
        for (var i = 0; i < steps && step.LengthSquared() > 1e-14f; i++)
        {
            pos += step;
            for (var pass = 0; pass < DepenetrationPasses; pass++)
            {
                if (!PushOut(physics, capsule, ref pos, ref step, ref flags, horizontalPhase, walkable))
                {
                    break;
                }
            }
        }
        return pos;
    }

    /// <summary>
    /// Pushes the capsule out of everything it overlaps, floors first (so standing settles the height
    /// before walls and shoulders push sideways), and bends the rest of the move along each surface.
    /// Another character pushes only sideways: nobody stands on someone's head or is pressed into the floor.
    /// </summary>
    private bool PushOut(PhysicsWorld physics, in Measures capsule, ref Vector3 pos, ref Vector3 step, ref CollisionFlags flags, bool horizontalPhase, float walkable)
    {
        var centre = pos + capsule.CenterOffset;
        var radius = capsule.Radius;
        var p0 = centre - new Vector3(0f, capsule.Half, 0f);
        var p1 = centre + new Vector3(0f, capsule.Half, 0f);
        var reach = radius + SkinWidth;
        var min = Vector3.Min(p0, p1) - new Vector3(reach);
        var max = Vector3.Max(p0, p1) + new Vector3(reach);
        var count = Nearby(physics, min, max);
        var moved = false;
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < count; i++)
            {
                if (_settled[i] || (round == 1 && !_touching[i] && !moved))
                {
                    continue;
                }
                var other = _gathered[i];
                // The layer its tree holds it on: the object's own layer, without a visit to the object.
                if ((CollisionMask & (1 << other.TreeLayer)) == 0)
                {
                    _settled[i] = true;
                    _touching[i] = false;
                    continue;
                }
                var character = other.IsCharacter;
                if (round == 0 && character)
                {
                    // Characters push only in the second round: tested there (a test here would only tell
                    // that one to skip whom it would find untouched, nothing having moved since).
                    _touching[i] = true;
                    continue;
                }
                var touching = Geometry.CapsuleContact(other.Shape, p0, p1, reach, out var contact);
                if (round == 0)
                {
                    _touching[i] = touching;
                }
                if (!touching)
                {
                    continue;
                }
                var n = contact.Normal;
                if (round == 0 && (character || n.Y <= FloorNormalY))
                {
                    continue;
                }
                _settled[i] = true;
                var depth = contact.Depth - SkinWidth;
                Vector3 blockNormal;
                if (character)
                {
                    flags |= CollisionFlags.Sides;
                    var flat = new Vector3(n.X, 0f, n.Z);
                    var length = flat.Length();
                    if (length < 1e-3f)
                    {
                        // Stood exactly in line: step off the way the centres part, or along x.
                        var apart = pos - other.Transform.Position;
                        flat = new Vector3(apart.X, 0f, apart.Z);
                        length = flat.Length();
                        if (length < 1e-3f)
                        {
                            flat = Id < other.Id ? Vector3.UnitX : -Vector3.UnitX;
                            length = 1f;
                        }
                    }
                    n = flat / length;
                    depth = MathF.Min(depth / MathF.Max(length, 0.25f), 2f * reach);
                    blockNormal = n;
                }
                else
                {
                    if (n.Y > FloorNormalY)
                    {
                        flags |= CollisionFlags.Below;
                    }
                    else if (n.Y < -FloorNormalY)
                    {
                        flags |= CollisionFlags.Above;
                    }
                    else
                    {
                        flags |= CollisionFlags.Sides;
                    }
                    // Too steep to walk up: on the level part of the move it blocks like a wall.
                    blockNormal = n;
                    if (horizontalPhase && n.Y > 0f && n.Y < walkable)
                    {
                        blockNormal = Mathf.NormalizedOrZero(new Vector3(n.X, 0f, n.Z));
                    }
                }
                var into = Vector3.Dot(step, blockNormal);
                if (into < 0f)
                {
                    step -= blockNormal * into;
                }
                if (depth > 1e-5f)
                {
                    var push = n * depth;
                    pos += push;
                    p0 += push;
                    p1 += push;
                    moved = true;
                }
            }
        }
        return moved;
    }

    /// <summary>
    /// The solids that may touch a capsule inside the box, none of them settled yet: what this move already
    /// gathered while the box stays inside it, else gathered afresh with room around it.
    /// </summary>
    private int Nearby(PhysicsWorld physics, Vector3 min, Vector3 max)
    {
        if (!_gatheredValid || Vector3.Min(min, _gatheredMin) != _gatheredMin || Vector3.Max(max, _gatheredMax) != _gatheredMax)
        {
            for (var i = 0; i < _gatheredCount; i++)
            {
                _gathered[i] = null!;
            }
            _gatheredMin = min - new Vector3(GatherRoom);
            _gatheredMax = max + new Vector3(GatherRoom);
            _gatheredCount = physics.GatherSolidsNear(this, _gatheredMin, _gatheredMax, ref _gathered, CollisionMask);
            _gatheredValid = true;
        }
        if (_settled.Length < _gatheredCount)
        {
            _settled = new bool[_gathered.Length];
            _touching = new bool[_gathered.Length];
        }
        // Flags, not the references cleared one by one: a store of a reference into an array is checked, a flag is not.
        Array.Clear(_settled, 0, _gatheredCount);
        return _gatheredCount;
    }

    /// <summary>No fall, no motion and nothing gathered: as a new capsule stands.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        _fallSpeed = 0f;
        Velocity = Vector3.Zero;
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
        // The next move gathers afresh; the solids of this life are let go of now.
        Array.Clear(_gathered, 0, _gatheredCount);
        _gatheredCount = 0;
        _gatheredValid = false;
        _gatheredMin = Vector3.Zero;
        _gatheredMax = Vector3.Zero;
    }
}
