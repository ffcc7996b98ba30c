using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>A capsule: a cylinder with half-sphere ends, standing along one local axis (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private int _direction = 1;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>Full height, end to end, in local units; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>The local axis the capsule stands along: 0 = x, 1 = y (default), 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            _direction = value;
            MarkShapeChanged();
        }
    }

    internal override WorldShape ComputeShape() => CapsuleShape(Transform, _center, _radius, _height, _direction);

    internal static WorldShape CapsuleShape(Transform transform, Vector3 localCenter, float radius, float height, int direction)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var axisScale = ShapeMath.Component(scale, direction);
        var radiusScale = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        var worldRadius = radius * radiusScale;
        var half = MathF.Max(0f, (height * axisScale * 0.5f) - worldRadius);
        var axis = Vector3.Normalize(transform.TransformDirection(ShapeMath.WithComponent(Vector3.Zero, direction, 1f)));
        var center = WorldPoint(transform, localCenter);
        return WorldShape.Rounded(center - (axis * half), center + (axis * half), worldRadius);
    }
}
