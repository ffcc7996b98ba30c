/*
 * Works out where a sliding element goes when it is away from its rest position. GetTargetPosition
 * measures the target's rectangle and pivot on each call, then lets m_MoveFrom choose which
 * coordinates come from that measurement, which from the rest position and which are zero.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The move channel: slides the element between its rest position and a place beside its own rectangle.</summary>
public class MoveAniStruct : BaseAnimationStruct
{
    public enum MoveDirection
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
        TopLeft = 4,
        TopCenter = 5,
        TopRight = 6,
        MiddleLeft = 7,
        MiddleCenter = 8,
        MiddleRight = 9,
        BottomLeft = 10,
        BottomCenter = 11,
        BottomRight = 12,
        CustomPosition = 13,
    }

    /// <summary>
    /// Read on each GetTargetPosition call, so a change affects the next call; m_CustomPosition
    /// counts only with CustomPosition.
    /// </summary>
    public MoveDirection m_MoveFrom = MoveDirection.Left;
    public Vector3 m_CustomPosition;

    /// <summary>The off-rest position of the move channel for <paramref name="target"/> resting at <paramref name="startPosition"/>.</summary>
    public Vector3 GetTargetPosition(RectTransform target, Vector3 startPosition)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rect = target.Rect;
        // Half the size plus the pivot's share: width 200 with pivot 0.5 gives 100 + 100 = 200.
        var x = (rect.Width * 0.5f) + (rect.Width * target.Pivot.X);
        var y = (rect.Height * 0.5f) + (rect.Height * target.Pivot.Y);
        var z = startPosition.Z;
        // The result replaces the rest coordinate rather than adding to it: with x = 200 and a
        // rest of (50, 30, 0), Left gives (-200, 30, 0) and MiddleLeft (-200, 0, 0).
        // CustomPosition also brings its own z.
        return m_MoveFrom switch
        {
            MoveDirection.Left => new Vector3(-x, startPosition.Y, z),
            MoveDirection.Right => new Vector3(x, startPosition.Y, z),
            MoveDirection.Top => new Vector3(startPosition.X, y, z),
            MoveDirection.Bottom => new Vector3(startPosition.X, -y, z),
            MoveDirection.TopLeft => new Vector3(-x, y, z),
            MoveDirection.TopCenter => new Vector3(0f, y, z),
            MoveDirection.TopRight => new Vector3(x, y, z),
            MoveDirection.MiddleLeft => new Vector3(-x, 0f, z),
            MoveDirection.MiddleCenter => new Vector3(0f, 0f, z),
            MoveDirection.MiddleRight => new Vector3(x, 0f, z),
            MoveDirection.BottomLeft => new Vector3(-x, -y, z),
            MoveDirection.BottomCenter => new Vector3(0f, -y, z),
            MoveDirection.BottomRight => new Vector3(x, -y, z),
            MoveDirection.CustomPosition => m_CustomPosition,
            _ => Vector3.Zero,
        };
    }
}
