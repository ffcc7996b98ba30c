using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// The client's input: the axes "Horizontal" and "Vertical", keys, touches and the mouse. Nothing reads a
/// device; tests and the host script every change, and scripted changes take effect at the next frame
/// start (<see cref="BeginFrame"/>), as device input would, so a whole frame sees one consistent picture.
/// </summary>
public static class Input
{
    /// <summary>Name of the horizontal movement axis.</summary>
    public const string HorizontalAxis = "Horizontal";

    /// <summary>Name of the vertical movement axis.</summary>
    public const string VerticalAxis = "Vertical";

    /// <summary>Number of mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public const int MouseButtonCount = 3;

    private static readonly ButtonSet s_keys = new(Enum.GetValues<Key>().Length);
    private static readonly ButtonSet s_mouseButtons = new(MouseButtonCount);
    private static readonly TouchTracker s_touches = new();
    private static Vector2 s_scriptedAxes;
    private static Vector2 s_axes;
    private static Vector2 s_scriptedMousePosition;

    /// <summary>The value of an axis this frame, in [-1, 1].</summary>
    public static float GetAxis(string axisName) => IsHorizontal(axisName) ? s_axes.X : s_axes.Y;

    /// <summary>True while <paramref name="key"/> is held this frame.</summary>
    public static bool GetKey(Key key) => s_keys.IsHeld(KeyIndex(key));

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => s_keys.WentDown(KeyIndex(key));

    /// <summary>True in the frame in which <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(Key key) => s_keys.WentUp(KeyIndex(key));

    /// <summary>Number of touches this frame.</summary>
    public static int TouchCount => s_touches.Count;

    /// <summary>The touch at <paramref name="index"/> this frame, in the order the fingers came down.</summary>
    public static Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, s_touches.Count);
        return s_touches.Get(index);
    }

    /// <summary>The mouse's screen position this frame.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>True while mouse <paramref name="button"/> is held this frame.</summary>
    public static bool GetMouseButton(int button) => s_mouseButtons.IsHeld(MouseIndex(button));

    /// <summary>True in the frame in which mouse <paramref name="button"/> went down.</summary>
    public static bool GetMouseButtonDown(int button) => s_mouseButtons.WentDown(MouseIndex(button));

    /// <summary>True in the frame in which mouse <paramref name="button"/> was released.</summary>
    public static bool GetMouseButtonUp(int button) => s_mouseButtons.WentUp(MouseIndex(button));

    /// <summary>Sets an axis, clamped to [-1, 1], from the next frame on.</summary>
    public static void SetAxis(string axisName, float value)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        if (IsHorizontal(axisName))
        {
            s_scriptedAxes.X = value;
        }
        else
        {
            s_scriptedAxes.Y = value;
        }
    }

    /// <summary>Presses <paramref name="key"/>; pressing a held key does nothing.</summary>
    public static void PressKey(Key key) => s_keys.Press(ScriptedKeyIndex(key));

    /// <summary>Releases <paramref name="key"/>; releasing a key that is up does nothing.</summary>
    public static void ReleaseKey(Key key) => s_keys.Release(ScriptedKeyIndex(key));

    /// <summary>Puts finger <paramref name="fingerId"/> down at <paramref name="position"/>; the finger must be up.</summary>
    public static void BeginTouch(int fingerId, Vector2 position) => s_touches.Begin(fingerId, position);

    /// <summary>Moves finger <paramref name="fingerId"/> to <paramref name="position"/>; the finger must be down.</summary>
    public static void MoveTouch(int fingerId, Vector2 position) => s_touches.Move(fingerId, position);

    /// <summary>Lifts finger <paramref name="fingerId"/>; the finger must be down.</summary>
    public static void EndTouch(int fingerId) => s_touches.End(fingerId, canceled: false);

    /// <summary>Takes finger <paramref name="fingerId"/>'s touch away as the system would; the finger must be down.</summary>
    public static void CancelTouch(int fingerId) => s_touches.End(fingerId, canceled: true);

    /// <summary>Moves the mouse to <paramref name="position"/>.</summary>
    public static void SetMousePosition(Vector2 position) => s_scriptedMousePosition = position;

    /// <summary>Presses mouse <paramref name="button"/>; pressing a held button does nothing.</summary>
    public static void PressMouseButton(int button) => s_mouseButtons.Press(MouseIndex(button));

    /// <summary>Releases mouse <paramref name="button"/>; releasing a button that is up does nothing.</summary>
    public static void ReleaseMouseButton(int button) => s_mouseButtons.Release(MouseIndex(button));

    /// <summary>Starts a frame: what was scripted since the last frame start becomes this frame's input.</summary>
    public static void BeginFrame()
    {
        s_axes = s_scriptedAxes;
        MousePosition = s_scriptedMousePosition;
        s_keys.BeginFrame();
        s_mouseButtons.BeginFrame();
        s_touches.BeginFrame();
    }

    /// <summary>Nothing pressed, no touches, axes at 0, mouse at the origin.</summary>
    public static void Reset()
    {
        s_scriptedAxes = Vector2.Zero;
        s_axes = Vector2.Zero;
        s_scriptedMousePosition = Vector2.Zero;
        MousePosition = Vector2.Zero;
        s_keys.Reset();
        s_mouseButtons.Reset();
        s_touches.Reset();
    }

    private static bool IsHorizontal(string axisName) => axisName switch
    {
        HorizontalAxis => true,
        VerticalAxis => false,
        _ => throw new ArgumentException("Unknown input axis \"" + axisName + "\".", nameof(axisName)),
    };

    // Key.None reads as never pressed.
    private static int KeyIndex(Key key)
    {
        if (key < Key.None || key > Key.F12)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        }

        return (int)key;
    }

    private static int ScriptedKeyIndex(Key key)
    {
        if (key == Key.None)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Key.None cannot be pressed.");
        }

        return KeyIndex(key);
    }

    private static int MouseIndex(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, MouseButtonCount);
        return button;
    }
}
