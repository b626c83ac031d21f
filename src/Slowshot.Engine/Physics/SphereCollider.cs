using System.Numerics;

namespace Slowshot.Engine;

/// <summary>A sphere; under uneven scale it takes the largest axis.</summary>
public class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnShapeChanged();
        }
    }

    /// <summary>Radius in the object's local space (before scale).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            OnShapeChanged();
        }
    }

    internal override void ComputeShape(out ShapePose shape)
    {
        var t = Transform;
        var s = AbsoluteScale;
        shape = ShapePose.Sphere(t.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
