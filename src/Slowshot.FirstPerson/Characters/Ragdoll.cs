using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// A body that falls as loose parts: at death every listed part (torso, head, limbs) leaves the
/// animated skeleton, gets a rigid body and tumbles, held to its neighbour at its joint so the body
/// stays in one piece. The killing blow throws the part it struck.
/// </summary>
public sealed class Ragdoll : Component, IPooledReset
{
    private readonly List<Piece> _pieces = new();
    private readonly List<Link> _links = new();

    /// <summary>Room now for what the fall needs: the pairs of parts that pass through each other, the links, the parts under the body.</summary>
    protected override void Awake()
    {
        Physics.ReserveIgnoredPairs(_pieces.Count * (_pieces.Count - 1) / 2);
        _links.EnsureCapacity(_pieces.Count);
        foreach (var piece in _pieces)
        {
            if (piece.ParentPart is not null)
            {
                piece.Link ??= new Link();
            }
        }
        Transform.EnsureChildCapacity(Transform.ChildCount + _pieces.Count);
    }

    /// <summary>Parts that become rigid bodies at death.</summary>
    public int PartCount => _pieces.Count;

    /// <summary>True once the body has fallen.</summary>
    public bool HasFallen { get; private set; }

    /// <summary>How hard the killing blow throws the part it struck, on top of the blow's own force.</summary>
    public float HitImpulse { get; set; } = 6f;

    /// <summary>The rigid bodies of the fallen parts (empty until the fall).</summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>
    /// Lists a part. <paramref name="joint"/> is where it hangs from <paramref name="parentPart"/> (a hip,
    /// a shoulder, the neck); the first part listed is the trunk and has no parent.
    /// </summary>
    public void AddPart(Transform part, float mass, Transform? parentPart = null, Transform? joint = null)
    {
        // Its rigid body is made now and kept disabled (it carries nothing) until the fall, so a death
        // in play makes nothing.
        var body = part.GameObject.GetComponent<Rigidbody>() ?? part.GameObject.AddComponent<Rigidbody>();
        body.Enabled = false;
        _pieces.Add(new Piece(part, mass, parentPart, joint) { Prepared = body });
    }

    /// <summary>Lets the body fall: animation stops, parts come loose, the blow throws them.</summary>
    public void Fall(in DamageInfo blow)
    {
        if (HasFallen)
        {
            return;
        }
        HasFallen = true;
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
        if (GetComponent<AimSolver>() is { } aim)
        {
            aim.Enabled = false;
        }
        // Remember every joint in world space before anything moves.
        foreach (var piece in _pieces)
        {
            piece.JointWorld = piece.Joint?.Position ?? piece.Part.Position;
        }
        foreach (var piece in _pieces)
        {
            piece.Part.SetParent(Transform, true);
            var body = piece.Prepared is { IsDestroyed: false } prepared ? prepared : piece.Part.GameObject.AddComponent<Rigidbody>();
            body.Enabled = true;
            body.Mass = piece.Mass;
            body.AngularDrag = 0.8f;
            body.Drag = 0.1f;
            piece.Body = body;
        }
        foreach (var piece in _pieces)
        {
            if (piece.ParentPart is null)
            {
                continue;
            }
            var parent = FindPiece(piece.ParentPart);
            if (parent?.Body is null || piece.Body is null)
            {
                continue;
            }
            var link = piece.Link ??= new Link();
            link.Set(piece.Body, parent.Body,
                piece.Part.InverseTransformPoint(piece.JointWorld),
                piece.ParentPart.InverseTransformPoint(piece.JointWorld));
            _links.Add(link);
        }
        // Neighbouring parts overlap at their joints; only the links hold them, they do not collide.
        for (var i = 0; i < _pieces.Count; i++)
        {
            for (var j = i + 1; j < _pieces.Count; j++)
            {
                if (_pieces[i].Part.GameObject.GetComponent<Collider>() is { } a && _pieces[j].Part.GameObject.GetComponent<Collider>() is { } b)
                {
                    Physics.IgnoreCollision(a, b);
                }
            }
        }
        var struck = NearestPiece(blow.Point);
        var push = blow.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(blow.Direction) : -Transform.Forward;
        // The blow throws the whole body, harder the harder it was, and the part it struck a little more;
        // both capped, so even a heavy round sends the body flying in one piece rather than tearing a limb off.
        var bodySpeed = MathF.Min(1.2f + (blow.Force * 0.02f), MaxBodyThrow);
        foreach (var piece in _pieces)
        {
            piece.Body?.AddForce(push * bodySpeed, ForceMode.VelocityChange);
        }
        if (struck?.Body is { } hitBody)
        {
            var kick = MathF.Min((HitImpulse + blow.Force) * 0.25f, MaxPartThrow);
            hitBody.AddForceAtPosition(push * kick * hitBody.Mass, blow.Point, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// Standing again: the parts are back on the skeleton (the pool put the tree back), their rigid
    /// bodies go, the parts collide with each other again and nothing holds them.
    /// </summary>
    void IPooledReset.OnReturnedToPool()
    {
        if (!HasFallen)
        {
            return;
        }
        HasFallen = false;
        _links.Clear();
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            if (piece.Body is { IsDestroyed: false } body && body != piece.Prepared)
            {
                DestroyImmediate(body);
            }
            if (piece.Prepared is { } prepared)
            {
                prepared.Enabled = false;
            }
            piece.Body = null;
            piece.JointWorld = Vector3.Zero;
            for (var j = i + 1; j < _pieces.Count; j++)
            {
                if (piece.Part.GameObject.GetComponent<Collider>() is { } a && _pieces[j].Part.GameObject.GetComponent<Collider>() is { } b)
                {
                    Physics.IgnoreCollision(a, b, ignore: false);
                }
            }
        }
    }

    /// <summary>Fastest the blow throws the whole body, in metres per second.</summary>
    public const float MaxBodyThrow = 4f;

    /// <summary>Fastest the blow throws the part it struck on top of the body's throw, in metres per second.</summary>
    public const float MaxPartThrow = 5f;

    protected override void LateUpdate()
    {
        // The physics of the frame may have pulled a part off its joint; put it back before it is drawn.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < _links.Count; i++)
            {
                _links[i].Hold(0f);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (_links.Count == 0)
        {
            return;
        }
        var dt = Time.DeltaTime;
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < _links.Count; i++)
            {
                _links[i].Hold(dt);
            }
        }
    }

    private Piece? FindPiece(Transform part)
    {
        foreach (var p in _pieces)
        {
            if (p.Part == part)
            {
                return p;
            }
        }
        return null;
    }

    private Piece? NearestPiece(Vector3 point)
    {
        Piece? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var p in _pieces)
        {
            var d = Vector3.DistanceSquared(p.Part.Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>One loose part of the body.</summary>
    public sealed class Piece
    {
        internal Piece(Transform part, float mass, Transform? parentPart, Transform? joint)
        {
            Part = part;
            Mass = mass;
            ParentPart = parentPart;
            Joint = joint;
        }

        public Transform Part { get; }

        public float Mass { get; }

        public Transform? ParentPart { get; }

        public Transform? Joint { get; }

        /// <summary>The part's rigid body once the body has fallen.</summary>
        public Rigidbody? Body { get; internal set; }

        /// <summary>The rigid body made for the part with it, disabled until the fall.</summary>
        internal Rigidbody? Prepared { get; init; }

        /// <summary>What holds the part to its parent part once fallen, made at the first fall and kept.</summary>
        internal Link? Link { get; set; }

        internal Vector3 JointWorld { get; set; }
    }

    /// <summary>Pulls two parts back together at their shared joint, sharing the correction by mass.</summary>
    internal sealed class Link
    {
        private Rigidbody _child = null!;
        private Rigidbody _parent = null!;
        private Vector3 _childAnchor;
        private Vector3 _parentAnchor;

        public void Set(Rigidbody childBody, Rigidbody parentBody, Vector3 childAt, Vector3 parentAt)
        {
            _child = childBody;
            _parent = parentBody;
            _childAnchor = childAt;
            _parentAnchor = parentAt;
        }

        public void Hold(float dt)
        {
            var a = _child.Transform.TransformPoint(_childAnchor);
            var b = _parent.Transform.TransformPoint(_parentAnchor);
            var gap = b - a;
            var length = gap.Length();
            if (length < 1e-4f)
            {
                return;
            }
            var wChild = 1f / _child.Mass;
            var wParent = 1f / _parent.Mass;
            var share = 1f / (wChild + wParent);
            var moveChild = gap * (wChild * share);
            var moveParent = -gap * (wParent * share);
            _child.Transform.Position += moveChild;
            _parent.Transform.Position += moveParent;
            if (dt > 0f)
            {
                // Take out the part of the relative motion that pulls the joint apart.
                var n = gap / length;
                var apart = Vector3.Dot(_child.Velocity - _parent.Velocity, n);
                if (apart < 0f)
                {
                    _child.Velocity -= n * (apart * wChild * share);
                    _parent.Velocity += n * (apart * wParent * share);
                }
            }
        }
    }
}
