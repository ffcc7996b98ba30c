using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Touch;

/// <summary>
/// One finger on the screen (or the mouse's left button, held), as the touch library sees it in this frame.
/// A finger lives from the frame it goes down to the frame after it is lifted; its object is reused afterwards.
/// </summary>
public sealed class Finger
{
    /// <summary>The finger id of the engine's touch; <see cref="Fingers.MouseIndex"/> for the mouse.</summary>
    public int Index { get; private set; }

    /// <summary>True in the frame the finger went down.</summary>
    public bool Down { get; private set; }

    /// <summary>True while the finger is on the screen (false in the frame it is lifted).</summary>
    public bool Set { get; private set; }

    /// <summary>True in the frame the finger was lifted.</summary>
    public bool Up { get; private set; }

    /// <summary>True when this finger is the mouse.</summary>
    public bool IsMouse => Index == Fingers.MouseIndex;

    /// <summary>Where the finger is, in screen pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Where the finger was in the previous frame.</summary>
    public Vector2 LastScreenPosition { get; private set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; private set; }

    /// <summary>The movement since the previous frame, in screen pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Seconds of real time since the finger went down.</summary>
    public float Age { get; private set; }

    /// <summary>The UI element under the finger when it went down; none when it started over no UI.</summary>
    public SceneObject? StartedOverUi { get; private set; }

    /// <summary>The UI element under the finger in this frame, or none.</summary>
    public SceneObject? OverUi { get; private set; }

    /// <summary>True when the finger went down over a UI element.</summary>
    public bool StartedOverGui => StartedOverUi.IsAlive();

    /// <summary>True when the finger is over a UI element in this frame.</summary>
    public bool IsOverGui => OverUi.IsAlive();

    /// <summary>The selectable this finger selected when it went down, until it is lifted.</summary>
    public TouchSelectable? Selected { get; internal set; }

    internal void Begin(int index, Vector2 position, SceneObject? overUi)
    {
        Index = index;
        Down = true;
        Set = true;
        Up = false;
        ScreenPosition = position;
        LastScreenPosition = position;
        StartScreenPosition = position;
        Age = 0f;
        StartedOverUi = overUi;
        OverUi = overUi;
        Selected = null;
    }

    internal void Track(Vector2 position, bool lifted, float deltaTime, SceneObject? overUi)
    {
        Down = false;
        LastScreenPosition = ScreenPosition;
        ScreenPosition = position;
        Age += deltaTime;
        OverUi = overUi;
        if (lifted)
        {
            Set = false;
            Up = true;
        }
    }
}
