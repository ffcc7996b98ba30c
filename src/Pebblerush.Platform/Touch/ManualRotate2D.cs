using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Touch;

/// <summary>In which frame of reference <see cref="ManualRotate2D"/> turns its object.</summary>
public enum RotationSpace
{
    /// <summary>About the axis as the object itself sees it.</summary>
    Self,
    /// <summary>About the axis in world coordinates.</summary>
    World,
}

/// <summary>
/// Turns its object by a two-dimensional drag: <see cref="Multiplier"/> degrees per unit of the drag's horizontal
/// movement, about <see cref="Axis"/> in <see cref="Space"/>. The drag's vertical movement does not turn it.
/// </summary>
public class ManualRotate2D : Behaviour
{
    /// <summary>The axis turned about; a zero axis turns nothing.</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>The frame of reference of <see cref="Axis"/>.</summary>
    public RotationSpace Space = RotationSpace.Self;

    /// <summary>Degrees per unit of horizontal movement; negative turns the other way.</summary>
    public float Multiplier = 1f;

    /// <summary>Turns the object for the drag movement <paramref name="delta"/>.</summary>
    public virtual void Rotate(Vector2 delta)
    {
        if (Axis.LengthSquared() == 0f || !float.IsFinite(delta.X))
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), delta.X * Multiplier * MathF.PI / 180f);
        if (Space == RotationSpace.Self)
        {
            Transform.LocalRotation *= turn;
        }
        else
        {
            Transform.Rotation = turn * Transform.Rotation;
        }
    }
}
