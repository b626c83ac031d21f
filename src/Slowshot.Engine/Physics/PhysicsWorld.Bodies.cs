/*
 * Keeps the list of registered rigid bodies and advances them by one time step. StepBodies runs
 * separate passes over the list for velocities, contacts, poses and sleep, and syncs colliders
 * between them because each pass reads what the one before moved. In the contact pass
 * SolveContacts takes one body at a time: it gathers contacts into a shared buffer, iterates
 * impulses over them, pushes overlap apart and clears the buffer. That buffer and the candidate
 * arrays are reused from call to call, so this code must not run on two threads or re-enter
 * itself. A body's SolverIndex is both its place in the list and the rule for which side solves a
 * pair.
 */
using System.Numerics;

namespace Slowshot.Engine;

/// <remarks>
/// Rigid bodies, each physics step: gravity and forces change velocities; contacts with solid
/// colliders are found at the current pose and solved as impulses (no sinking, bounce above an impact
/// speed, friction along the surface); the pose moves by the velocity, with a swept check for fast
/// bodies so a grenade cannot pass through a wall in one step; remaining overlap is pushed out.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Fixing one contact disturbs the others on the same body, so the whole set is gone over
    /// several times to let the impulses settle.
    /// </summary>
    private const int SolverIterations = 8;
    /// <summary>
    /// Overlap that is left alone, so resting bodies stay in touch and their contacts do not come
    /// and go between steps.
    /// </summary>
    private const float PenetrationSlop = 0.005f;
    /// <summary>
    /// Approach speed up to which a contact does not bounce; without it, the little speed gravity
    /// adds each step would keep resting bodies hopping.
    /// </summary>
    private const float BounceThreshold = 1f;

    /// <summary>
    /// The order is not stable, because Unregister fills a gap with the last body. Each body's
    /// SolverIndex must equal its position here.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();
    private BodyContact[] _bodyContacts = new BodyContact[32];
    private int _bodyContactCount;
    // Sized for a crowd: a hit box that moves among a few figures meets dozens of boxes, some still
    // waiting to be synced, and a list that grew in the middle of a fight would allocate then.
    private Collider[] _wakeCandidates = new Collider[64];
    /// <summary>
    /// Number of registered bodies that are asleep. At zero, WakeSleepersAround skips its tree
    /// queries, so a wrong count would cost time or leave sleepers unwoken.
    /// </summary>
    private int _sleepingCount;

    /// <summary>Rigid bodies taking part in physics now.</summary>
    public int BodyCount => _bodies.Count;

    internal void Register(Rigidbody body)
    {
        // A body that has an owner is left as it is, even if that owner is another world; it must
        // be unregistered there first.
        if (body.Owner is not null)
        {
            return;
        }
        body.Owner = this;
        body.SolverIndex = _bodies.Count;
        _bodies.Add(body);
        if (body.IsSleeping)
        {
            _sleepingCount++;
        }
        BodyEpoch++;
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.Owner != this)
        {
            return;
        }
        // Removes without shifting the list: the last body moves into the gap and takes over its
        // index. With five bodies, removing index 1 puts the body from index 4 there.
        var last = _bodies[^1];
        _bodies[body.SolverIndex] = last;
        last.SolverIndex = body.SolverIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        // Has to follow the index hand-over above: when the body is itself the last one, that step
        // writes its old index back to it.
        body.SolverIndex = -1;
        if (body.IsSleeping)
        {
            _sleepingCount--;
        }
        body.Owner = null;
        BodyEpoch++;
    }

    /// <summary>
    /// Expects one call per real change of a registered body; Register and Unregister account for
    /// bodies that arrive or leave asleep.
    /// </summary>
    internal void OnBodySleepChanged(bool asleep) => _sleepingCount += asleep ? 1 : -1;

    /// <summary>Wakes sleeping bodies near a collider that moved or left (and its own body if it sleeps).</summary>
    private void WakeSleepersAround(Collider c, Rigidbody? own)
    {
        if (_sleepingCount == 0)
        {
            return;
        }
        if (own is { IsSleeping: true })
        {
            own.WakeUp();
        }
        c.Shape.GetAabb(out var min, out var max);
        var visitor = new CandidateVisitor(_wakeCandidates);
        // NextTree moves the trees value on by reference until it is zero. The box is widened by
        // 0.05 on each side so that bodies resting against the collider with a small gap are found
        // too.
        for (var trees = TreesIn(Physics.AllLayers); trees != 0;)
        {
            NextTree(ref trees).Query(min - new Vector3(0.05f), max + new Vector3(0.05f), ref visitor);
        }
        // Takes the array back from the visitor, which may hold a larger one than it was given,
        // before the results are read.
        _wakeCandidates = visitor.Buffer;
        for (var i = 0; i < visitor.Count; i++)
        {
            var body = _wakeCandidates[i].AttachedRigidbody;
            // Emptied so that the reused array does not keep a removed collider alive.
            _wakeCandidates[i] = null!;
            if (body is { IsSleeping: true } && body != own)
            {
                body.WakeUp();
            }
        }
    }

    private void StepBodies(float dt)
    {
        if (_bodies.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDynamic && !b.IsSleeping)
            {
                b.IntegrateVelocity(dt, Gravity);
            }
        }
        // Contacts are found from collider shapes, so these must match the transforms first.
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDynamic && !b.IsSleeping)
            {
                SolveContacts(b);
            }
        }
        // SolveContacts may have pushed bodies apart by moving their transforms; the sweeps below
        // need the colliders at the new places.
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDynamic && !b.IsSleeping)
            {
                // Only this step's displacement is shortened by the sweep; SweptMotion leaves the
                // velocity itself alone.
                b.IntegratePose(dt, SweptMotion(b, b.Velocity * dt));
            }
        }
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDynamic && !b.IsSleeping && b.UpdateSleep(dt))
            {
                b.Sleep();
            }
        }
    }

    /// <summary>Shortens a fast body's move so its core does not pass through a solid collider.</summary>
    private Vector3 SweptMotion(Rigidbody b, Vector3 motion)
    {
        var main = b.MainCollider();
        if (main is null)
        {
            return motion;
        }
        var core = InnerRadius(main.Shape);
        var length = motion.Length();
        // A move of up to half the core radius is short enough to go unswept: with a core of 0.1,
        // anything up to 0.05. This also returns on zero motion, before the division by length.
        if (core <= 0f || length <= core * 0.5f)
        {
            return motion;
        }
        var dir = motion / length;
        // The swept sphere is a tenth thinner than the core, so a surface the body merely rests on
        // or slides along is less likely to stop it.
        if (SweepSolid(main, b.WorldCenterOfMass, dir, core * 0.9f, length, out var hit))
        {
            return dir * hit.Distance;
        }
        return motion;
    }

    /// <summary>
    /// Radius of the largest sphere that fits inside the shape: a box with half extents 0.5, 0.1
    /// and 0.3 gives 0.1.
    /// </summary>
    private static float InnerRadius(in ShapePose s) => s.Kind switch
    {
        ShapeKind.Box => MathF.Min(s.HalfExtents.X, MathF.Min(s.HalfExtents.Y, s.HalfExtents.Z)),
        _ => s.Radius,
    };

    private void SolveContacts(Rigidbody b)
    {
        _bodyContactCount = 0;
        var list = b.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { IsTrigger: false } c && c.Owner == this)
            {
                GatherBodyContacts(b, c);
            }
        }
        if (_bodyContactCount == 0)
        {
            return;
        }
        var comA = b.WorldCenterOfMass;
        var invMassA = b.InverseMass;
        for (var i = 0; i < _bodyContactCount; i++)
        {
            ref var k = ref _bodyContacts[i];
            // Lever arms run from each centre of mass to the contact. A null other body acts as an
            // immovable obstacle.
            k.RA = k.Point - comA;
            var other = k.OtherBody;
            k.RB = other is null ? Vector3.Zero : k.Point - other.WorldCenterOfMass;
            var n = k.Normal;
            Tangents(n, out k.T1, out k.T2);
            // EffectiveMass returns an inverse, so this is the impulse per unit of speed change. A
            // body of mass 2 hit through its centre gives 1 / 0.5 = 2.
            k.NormalMass = 1f / EffectiveMass(b, invMassA, other, k.RA, k.RB, n);
            k.TangentMass1 = 1f / EffectiveMass(b, invMassA, other, k.RA, k.RB, k.T1);
            k.TangentMass2 = 1f / EffectiveMass(b, invMassA, other, k.RA, k.RB, k.T2);
            var vn = Vector3.Dot(RelativeVelocity(b, other, k.RA, k.RB), n);
            var bounce = other is null ? b.Bounciness : (b.Bounciness + other.Bounciness) * 0.5f;
            // The normal points towards this body, so a negative vn means approach. At vn = -4 and
            // bounce 0.5 the target is 2 away from the surface; at vn = -0.8 it is 0. It is fixed
            // before any impulse changes vn.
            k.TargetSpeed = vn < -BounceThreshold ? -bounce * vn : 0f;
            // The geometric mean gives no friction if either side has none; 0.4 and 0.9 give 0.6.
            k.Friction = other is null ? b.Friction : MathF.Sqrt(b.Friction * other.Friction);
            k.AccumulatedNormal = 0f;
            k.AccumulatedT1 = 0f;
            k.AccumulatedT2 = 0f;
        }
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            for (var i = 0; i < _bodyContactCount; i++)
            {
                ref var k = ref _bodyContacts[i];
                var other = k.OtherBody;
                var vn = Vector3.Dot(RelativeVelocity(b, other, k.RA, k.RB), k.Normal);
                // The running total is clamped, not the single change, so a later pass can take
                // back an earlier push but the contact cannot pull. With a total of 5 and a
                // correction of -7 the new total is 0, and -5 is applied.
                var newNormal = MathF.Max(0f, k.AccumulatedNormal + ((k.TargetSpeed - vn) * k.NormalMass));
                ApplyPair(b, other, k.Normal * (newNormal - k.AccumulatedNormal), k.RA, k.RB);
                k.AccumulatedNormal = newNormal;
                // Friction is bounded by the normal impulse just updated: friction 0.6 and a total
                // of 10 allow -6 to 6 along each tangent. Velocity is read again after each
                // impulse because that impulse changed it.
                var limit = k.Friction * k.AccumulatedNormal;
                var v = RelativeVelocity(b, other, k.RA, k.RB);
                var new1 = Mathf.Clamp(k.AccumulatedT1 - (Vector3.Dot(v, k.T1) * k.TangentMass1), -limit, limit);
                ApplyPair(b, other, k.T1 * (new1 - k.AccumulatedT1), k.RA, k.RB);
                k.AccumulatedT1 = new1;
                v = RelativeVelocity(b, other, k.RA, k.RB);
                var new2 = Mathf.Clamp(k.AccumulatedT2 - (Vector3.Dot(v, k.T2) * k.TangentMass2), -limit, limit);
                ApplyPair(b, other, k.T2 * (new2 - k.AccumulatedT2), k.RA, k.RB);
                k.AccumulatedT2 = new2;
            }
        }
        // Push out what still overlaps; contacts sharing a direction share the push.
        var pushed = Vector3.Zero;
        for (var i = 0; i < _bodyContactCount; i++)
        {
            ref var k = ref _bodyContacts[i];
            // Takes off what earlier contacts already pushed along this normal. For two floor
            // contacts 0.03 deep, the first leaves 0.025 and pushes 0.02; the second then leaves
            // 0.005 and pushes 0.004.
            var remaining = k.Depth - Vector3.Dot(pushed, k.Normal) - PenetrationSlop;
            if (remaining <= 0f)
            {
                continue;
            }
            var push = k.Normal * (remaining * 0.8f);
            var other = k.OtherBody;
            if (other is not null && other.Owner is not null)
            {
                // The lighter body moves further. With inverse masses 1 and 0.25 the share is 0.8,
                // so this body takes 80% of the push and the other goes 20% the opposite way.
                var share = invMassA / (invMassA + other.InverseMass);
                other.Transform.Position -= push * (1f - share);
                push *= share;
            }
            pushed += push;
        }
        if (pushed != Vector3.Zero)
        {
            b.Transform.Position += pushed;
        }
        for (var i = 0; i < _bodyContactCount; i++)
        {
            _bodyContacts[i].Other = null!;
            _bodyContacts[i].OtherBody = null;
        }
    }

    private void GatherBodyContacts(Rigidbody b, Collider c)
    {
        var count = GatherCandidates(c);
        for (var i = 0; i < count; i++)
        {
            var o = _candidates[i];
            _candidates[i] = null!;
            // Drops the collider itself, triggers, colliders on the same object and pairs that may
            // not collide; the slot was emptied first, so skipping leaves no reference behind.
            if (ReferenceEquals(o, c) || o.IsTrigger || o.GameObject == b.GameObject || !CanCollide(c, o))
            {
                continue;
            }
            var ob = o.AttachedRigidbody;
            if (ob == b)
            {
                continue;
            }
            // With awake bodies 2 and 5, body 2 solves the pair and body 5 skips it. A sleeping or
            // non-dynamic body runs no solve of its own, so it is not skipped whatever its index.
            if (ob is not null && ob.IsDynamic && !ob.IsSleeping && ob.SolverIndex < b.SolverIndex)
            {
                // The pair was solved from the other body's side already.
                continue;
            }
            var start = _bodyContactCount;
            AddShapeContacts(c.Shape, o.Shape);
            for (var k = start; k < _bodyContactCount; k++)
            {
                _bodyContacts[k].Other = o;
                _bodyContacts[k].OtherBody = ob is not null && ob.IsDynamic && !ob.IsSleeping ? ob : null;
            }
            // A sleeper wakes if it is approached faster than 0.2 along the first contact's
            // normal; a gentle touch lets it sleep on. Its contacts were already stored without a
            // body, so it stays immovable for this solve.
            if (ob is { IsSleeping: true } && _bodyContactCount > start)
            {
                var vn = Vector3.Dot(b.Velocity, _bodyContacts[start].Normal);
                if (vn < -0.2f)
                {
                    ob.WakeUp();
                }
            }
        }
    }

    /// <summary>Contacts of a body's shape against an obstacle's, normals pointing out of the obstacle.</summary>
    private void AddShapeContacts(in ShapePose body, in ShapePose other)
    {
        switch (body.Kind)
        {
            case ShapeKind.Sphere:
                if (Geometry.SphereContact(other, body.Center, body.Radius, out var sc))
                {
                    AddContact(sc);
                }
                break;
            case ShapeKind.Capsule:
            {
                var before = _bodyContactCount;
                if (other.Kind == ShapeKind.Box)
                {
                    // Both ends, so a lying barrel rests on two points and does not rock.
                    if (Geometry.SphereContact(other, body.P0, body.Radius, out var c0))
                    {
                        AddContact(c0);
                    }
                    if (Geometry.SphereContact(other, body.P1, body.Radius, out var c1))
                    {
                        AddContact(c1);
                    }
                }
                // Falls back to the whole capsule when neither end touched, as when its middle
                // lies across a narrow box.
                if (_bodyContactCount == before && Geometry.CapsuleContact(other, body.P0, body.P1, body.Radius, out var cc))
                {
                    AddContact(cc);
                }
                break;
            }
            default:
                AddBoxContacts(body, other);
                break;
        }
    }

    private void AddBoxContacts(in ShapePose box, in ShapePose other)
    {
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
                // The box is passed as the obstacle here, so the normal comes back pointing out of
                // the body and has to be reversed.
                if (Geometry.SphereContact(box, other.Center, other.Radius, out var sc))
                {
                    AddReversed(sc);
                }
                return;
            case ShapeKind.Capsule:
                if (Geometry.CapsuleContact(box, other.P0, other.P1, other.Radius, out var cc))
                {
                    AddReversed(cc);
                }
                return;
        }
        // Box on box: corners of each inside the other.
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(box, corners);
        for (var i = 0; i < 8; i++)
        {
            // Radius 0 turns the sphere test into a point test of the corner, and the corner
            // itself becomes the point where impulses act.
            if (Geometry.SphereContact(other, corners[i], 0f, out var k))
            {
                k.Point = corners[i];
                AddContact(k);
            }
        }
        // The second direction catches a small obstacle under a large face, where none of the
        // body's own corners is inside it.
        BoxCorners(other, corners);
        for (var i = 0; i < 8; i++)
        {
            if (Geometry.SphereContact(box, corners[i], 0f, out var k))
            {
                k.Point = corners[i];
                AddReversed(k);
            }
        }
    }

    private static void BoxCorners(in ShapePose box, Span<Vector3> corners)
    {
        var h = box.HalfExtents;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs of X, Y and Z: i = 5 (binary 101) gives +X,
            // -Y, +Z.
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = box.Center + Vector3.Transform(local, box.Rotation);
        }
    }

    private void AddReversed(ContactPoint k)
    {
        k.Normal = -k.Normal;
        AddContact(k);
    }

    private void AddContact(in ContactPoint k)
    {
        if (_bodyContactCount == _bodyContacts.Length)
        {
            Array.Resize(ref _bodyContacts, _bodyContacts.Length * 2);
        }
        // Slots are reused and just three fields are set here. GatherBodyContacts must fill in the
        // obstacle and SolveContacts the rest, or values from an earlier solve would remain.
        ref var slot = ref _bodyContacts[_bodyContactCount++];
        slot.Point = k.Point;
        slot.Normal = k.Normal;
        slot.Depth = k.Depth;
    }

    /// <summary>
    /// Velocity of a's contact point as seen from b, with spin included; along the normal, a
    /// positive value means the two are parting.
    /// </summary>
    private static Vector3 RelativeVelocity(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb)
    {
        var v = a.Velocity + Vector3.Cross(a.AngularVelocity, ra);
        if (b is not null)
        {
            v -= b.Velocity + Vector3.Cross(b.AngularVelocity, rb);
        }
        return v;
    }

    /// <summary>
    /// Gives the speed change along dir per unit of impulse, the inverse of a mass: each body's
    /// inverse mass plus the part its rotation adds. Callers divide 1 by it, and the small floor
    /// keeps that finite.
    /// </summary>
    private static float EffectiveMass(Rigidbody a, float invMassA, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var k = invMassA + Vector3.Dot(dir, Vector3.Cross(a.ApplyInverseInertia(Vector3.Cross(ra, dir)), ra));
        if (b is not null)
        {
            k += b.InverseMass + Vector3.Dot(dir, Vector3.Cross(b.ApplyInverseInertia(Vector3.Cross(rb, dir)), rb));
        }
        return MathF.Max(k, 1e-9f);
    }

    private static void ApplyPair(Rigidbody a, Rigidbody? b, Vector3 impulse, Vector3 ra, Vector3 rb)
    {
        a.ApplyImpulse(impulse, ra);
        b?.ApplyImpulse(-impulse, rb);
    }

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // Crosses n with an axis it is not close to. If |X| is at least 0.57, the cross product
        // with Y is at least that long too, so Normalize does not get a near-zero vector.
        t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>
    /// Work through a ref to the array slot: this is a struct, and totals added to a copy would be
    /// lost.
    /// </summary>
    private struct BodyContact
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Depth;
        public Collider Other;
        public Rigidbody? OtherBody;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 T1;
        public Vector3 T2;
        public float NormalMass;
        public float TangentMass1;
        public float TangentMass2;
        public float TargetSpeed;
        public float Friction;
        public float AccumulatedNormal;
        public float AccumulatedT1;
        public float AccumulatedT2;
    }
}
