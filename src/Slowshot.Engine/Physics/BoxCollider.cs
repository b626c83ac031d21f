using System.Numerics;

namespace Slowshot.Engine;

/// <summary>A box, in the object's own axes.</summary>
public class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnShapeChanged();
        }
    }

    /// <summary>Size of the box in the object's local space (before scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            OnShapeChanged();
        }
    }

    internal override void ComputeShape(out ShapePose shape)
    {
        var t = Transform;
        shape = ShapePose.Box(t.TransformPoint(_center), t.Rotation, _size * AbsoluteScale * 0.5f);
    }
}
