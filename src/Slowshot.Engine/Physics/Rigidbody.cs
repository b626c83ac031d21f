using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Makes an object fall, get pushed and bounce: velocity and spin integrated every physics step, with
/// contact response against solid colliders. The body collides through the solid colliders on its own
/// object; its mass is spread as the first of them suggests (box, sphere or capsule).
/// </summary>
/// <remarks>
/// Impulses and velocity changes act at once (the velocity reads back changed); forces and
/// accelerations act over the next physics step. A body that stays slow for a moment falls asleep and
/// costs nothing until something pushes it, moves it, or takes away what it rests on.
/// </remarks>
public class Rigidbody : Component, IPooledReset
{
    private const float SleepSpeedSquared = 0.01f;
    private const float SleepSpinSquared = 0.02f;
    private const float SleepDelay = 0.4f;

    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private Vector3 _acceleration;
    private Vector3 _angularAcceleration;
    private float _sleepTimer;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-7f, value);
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by the game, not by forces; others bounce off it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (!value)
            {
                WakeUp();
            }
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Air resistance: the share of speed lost per second (roughly).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>How much of an impact speed comes back as bounce, 0 to 1.</summary>
    public float Bounciness { get; set; } = 0.3f;

    /// <summary>Sliding friction against what it touches.</summary>
    public float Friction { get; set; } = 0.5f;

    public bool IsSleeping { get; private set; }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(LocalCenterOfMass());

    internal int SolverIndex { get; set; } = -1;

    internal PhysicsWorld? Owner { get; set; }

    public void Sleep()
    {
        if (IsSleeping)
        {
            return;
        }
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = _torque = _acceleration = _angularAcceleration = Vector3.Zero;
        Owner?.OnBodySleepChanged(true);
    }

    public void WakeUp()
    {
        _sleepTimer = 0f;
        if (!IsSleeping)
        {
            return;
        }
        IsSleeping = false;
        Owner?.OnBodySleepChanged(false);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            default:
                _velocity += force;
                break;
        }
    }

    /// <summary>A turning force about a world axis.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                _angularVelocity += ApplyInverseInertia(torque);
                break;
            default:
                _angularVelocity += torque;
                break;
        }
    }

    /// <summary>A force applied at a world point: it pushes, and spins the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away with a strength that falls
    /// off linearly to nothing at <paramref name="explosionRadius"/> (no fall-off for radius 0). The
    /// push acts at the body's nearest point, so it spins too; <paramref name="upwardsModifier"/> moves
    /// the blast's centre down that far, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var at = ClosestPointOfBody(explosionPosition);
        var distance = Vector3.Distance(at, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = at - centre;
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = WorldCenterOfMass - centre;
        }
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * falloff), at, mode);
    }

    protected override void OnEnable() => GameObject.World.Physics.Register(this);

    protected override void OnDisable() => GameObject.World.Physics.Unregister(this);

    // ---- Used by the physics step --------------------------------------------------------------

    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    internal bool IsDynamic => !_isKinematic;

    /// <summary>Gravity, forces and drag change the velocities.</summary>
    internal void IntegrateVelocity(float dt, Vector3 gravity)
    {
        var accel = _acceleration + (_force / _mass);
        if (UseGravity)
        {
            accel += gravity;
        }
        _velocity += accel * dt;
        _angularVelocity += (_angularAcceleration + ApplyInverseInertia(_torque)) * dt;
        _velocity *= 1f / (1f + (Drag * dt));
        _angularVelocity *= 1f / (1f + (AngularDrag * dt));
        _force = _torque = _acceleration = _angularAcceleration = Vector3.Zero;
    }

    /// <summary>Moves and turns the body about its centre of mass by its velocities.</summary>
    internal void IntegratePose(float dt, Vector3 motion)
    {
        var t = Transform;
        var com = WorldCenterOfMass;
        var pos = t.Position;
        var rot = t.Rotation;
        var spin = _angularVelocity.Length();
        if (spin > 1e-6f)
        {
            var dq = Quaternion.CreateFromAxisAngle(_angularVelocity / spin, spin * dt);
            rot = Quaternion.Normalize(dq * rot);
            pos = com + Vector3.Transform(pos - com, dq);
        }
        pos += motion;
        t.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Counts time spent slow; true once the body should fall asleep.</summary>
    internal bool UpdateSleep(float dt)
    {
        if (_velocity.LengthSquared() > SleepSpeedSquared || _angularVelocity.LengthSquared() > SleepSpinSquared)
        {
            _sleepTimer = 0f;
            return false;
        }
        _sleepTimer += dt;
        return _sleepTimer >= SleepDelay;
    }

    internal void ApplyImpulse(Vector3 impulse, Vector3 offsetFromCenter)
    {
        _velocity += impulse / _mass;
        _angularVelocity += ApplyInverseInertia(Vector3.Cross(offsetFromCenter, impulse));
    }

    internal void SetVelocitiesSilently(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    /// <summary>Turns a world torque or angular impulse into the spin it causes.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (_isKinematic)
        {
            return Vector3.Zero;
        }
        var rot = Transform.Rotation;
        var local = Vector3.Transform(worldTorque, Quaternion.Conjugate(rot));
        local *= InverseInertiaLocal();
        return Vector3.Transform(local, rot);
    }

    /// <summary>The first solid collider on this object: the body's shape for mass and sweeps.</summary>
    internal Collider? MainCollider()
    {
        var list = GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { IsTrigger: false, IsDestroyed: false, Owner: not null } c)
            {
                return c;
            }
        }
        return null;
    }

    private Vector3 LocalCenterOfMass() => MainCollider() switch
    {
        BoxCollider b => b.Center,
        SphereCollider s => s.Center,
        CapsuleCollider c => c.Center,
        _ => Vector3.Zero,
    };

    private Vector3 InverseInertiaLocal()
    {
        var c = MainCollider();
        Vector3 inertia;
        if (c is null)
        {
            inertia = new Vector3(0.4f * _mass * 0.25f);
        }
        else
        {
            ref readonly var s = ref c.Shape;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                {
                    var size = s.HalfExtents * 2f;
                    var sq = size * size;
                    inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (_mass / 12f);
                    break;
                }
                case ShapeKind.Sphere:
                    inertia = new Vector3(0.4f * _mass * s.Radius * s.Radius);
                    break;
                default:
                {
                    // A solid cylinder as long as the whole capsule, about its own axis.
                    var r2 = s.Radius * s.Radius;
                    var length = Vector3.Distance(s.P0, s.P1) + (2f * s.Radius);
                    var along = 0.5f * _mass * r2;
                    var across = _mass * ((3f * r2) + (length * length)) / 12f;
                    var axis = c is CapsuleCollider cap ? cap.Direction : 1;
                    inertia = Geometry.AxisVector(axis, along - across) + new Vector3(across);
                    break;
                }
            }
        }
        return new Vector3(1f / MathF.Max(inertia.X, 1e-6f), 1f / MathF.Max(inertia.Y, 1e-6f), 1f / MathF.Max(inertia.Z, 1e-6f));
    }

    private Vector3 ClosestPointOfBody(Vector3 point)
    {
        var c = MainCollider();
        return c is null ? Transform.Position : c.ClosestPoint(point);
    }

    internal override void ReserveRoomForPooledCopy() => GameObject.World.Physics.ReserveForBody();

    private (float Mass, bool Gravity, bool Kinematic, float Drag, float AngularDrag, float Bounciness, float Friction)? _built;

    protected override void Awake() => _built = (_mass, UseGravity, _isKinematic, Drag, AngularDrag, Bounciness, Friction);

    /// <summary>Still, awake and pushed by nothing, with the settings it was made with, as a new body.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        if (_built is { } b)
        {
            (_mass, UseGravity, _isKinematic, Drag, AngularDrag, Bounciness, Friction) = b;
        }
        _velocity = _angularVelocity = Vector3.Zero;
        _force = _torque = _acceleration = _angularAcceleration = Vector3.Zero;
        _sleepTimer = 0f;
        IsSleeping = false;
    }
}
