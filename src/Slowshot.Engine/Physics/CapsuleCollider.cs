using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// A capsule: a cylinder with hemispherical ends along one of the object's axes (0 = x, 1 = y, 2 = z).
/// The height counts the ends; the radius scales with the larger of the two other axes.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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
            _radius = MathF.Max(0f, value);
            OnShapeChanged();
        }
    }

    /// <summary>Full height from end to end, the rounded ends included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            OnShapeChanged();
        }
    }

    /// <summary>The axis the capsule lies along: 0 = x, 1 = y (the default), 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            OnShapeChanged();
        }
    }

    internal override void ComputeShape(out ShapePose shape) =>
        shape = Place(Transform, _center, _radius, _height, _direction, AbsoluteScale);

    internal static ShapePose Place(Transform t, Vector3 center, float radius, float height, int direction, Vector3 scale)
    {
        var axisScale = Geometry.Component(scale, direction);
        var radialScale = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        var r = radius * radialScale;
        var halfSegment = MathF.Max(0f, (height * axisScale * 0.5f) - r);
        var c = t.TransformPoint(center);
        var axis = Vector3.Transform(Geometry.AxisVector(direction, 1f), t.Rotation);
        return ShapePose.Capsule(c - (axis * halfSegment), c + (axis * halfSegment), r);
    }
}
