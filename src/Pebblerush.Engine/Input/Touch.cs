using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>Where a finger is in its life, as seen by the frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame; its delta is zero.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away this frame; the touch is gone next frame.</summary>
    Canceled,
}

/// <summary>One finger on the screen this frame: its id, phase, screen position and movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);
