using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Touch;

/// <summary>
/// The touch library: turns the engine's touches (and the mouse's left button) into fingers at the start of every
/// frame, lets a finger that goes down select the <see cref="TouchSelectable"/> under it until it is lifted, and
/// answers which fingers count for a gesture and how far they moved together.
/// </summary>
/// <remarks>
/// The fingers are updated before any behaviour runs, so every behaviour of a frame sees the same fingers.
/// Finger objects and the list that <see cref="GetFingers"/> returns are reused: nothing is allocated per frame.
/// </remarks>
public static class Fingers
{
    /// <summary>The <see cref="Finger.Index"/> of the mouse.</summary>
    public const int MouseIndex = -1;

    /// <summary>The screen density that scaled deltas are expressed in.</summary>
    public const float ReferenceDpi = 200f;

    private static readonly List<Finger> s_fingers = [];
    private static readonly Stack<Finger> s_spare = new();
    private static readonly List<Finger> s_filtered = [];
    private static readonly List<bool> s_seen = [];
    private static float s_screenDpi = ReferenceDpi;

    private static Action<Finger>? s_fingerDown;

    /// <summary>Raised when a finger goes down, after it selected what is under it. A listener starts the library.</summary>
    public static event Action<Finger>? FingerDown
    {
        add
        {
            EnsureRunning();
            s_fingerDown += value;
        }

        remove => s_fingerDown -= value;
    }

    /// <summary>Every finger of this frame, in the order they went down (lifted ones for the frame they were lifted).</summary>
    public static IReadOnlyList<Finger> All
    {
        get
        {
            EnsureRunning();
            return s_fingers;
        }
    }

    /// <summary>True when the mouse's left button acts as a finger; on by default.</summary>
    public static bool UseMouse { get; set; } = true;

    /// <summary>The screen's density in dots per inch; the host sets the device's.</summary>
    public static float ScreenDpi
    {
        get => s_screenDpi;
        set => s_screenDpi = value > 0f && float.IsFinite(value) ? value : ReferenceDpi;
    }

    /// <summary>What turns screen pixels into scaled units: the reference density over the screen's.</summary>
    public static float ScalingFactor => ReferenceDpi / ScreenDpi;

    /// <summary>
    /// The fingers on the screen that count for a gesture: those selecting <paramref name="requiredSelectable"/>
    /// when one is given, else all. A finger over UI (or that went down over UI) is left out when asked, unless that
    /// UI element belongs to the required selectable. With a required count above 0, any other count gives none.
    /// The list is reused by the next call.
    /// </summary>
    public static IReadOnlyList<Finger> GetFingers(bool ignoreStartedOverGui, bool ignoreIsOverGui, int requiredFingerCount = 0, TouchSelectable? requiredSelectable = null)
    {
        EnsureRunning();
        s_filtered.Clear();
        foreach (var finger in s_fingers)
        {
            if (!finger.Set
                || (requiredSelectable is not null && !ReferenceEquals(finger.Selected, requiredSelectable))
                || (ignoreStartedOverGui && IsForeignUi(finger.StartedOverUi, requiredSelectable))
                || (ignoreIsOverGui && IsForeignUi(finger.OverUi, requiredSelectable)))
            {
                continue;
            }

            s_filtered.Add(finger);
        }

        if (requiredFingerCount > 0 && s_filtered.Count != requiredFingerCount)
        {
            s_filtered.Clear();
        }

        return s_filtered;
    }

    /// <summary>The fingers' average movement in this frame, in screen pixels; zero for no fingers.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        var sum = Vector2.Zero;
        for (var i = 0; i < fingers.Count; i++)
        {
            sum += fingers[i].ScreenDelta;
        }

        return fingers.Count == 0 ? Vector2.Zero : sum / fingers.Count;
    }

    /// <summary>The fingers' centre on the screen; zero for no fingers.</summary>
    public static Vector2 GetScreenCenter(IReadOnlyList<Finger> fingers)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        var sum = Vector2.Zero;
        for (var i = 0; i < fingers.Count; i++)
        {
            sum += fingers[i].ScreenPosition;
        }

        return fingers.Count == 0 ? Vector2.Zero : sum / fingers.Count;
    }

    /// <summary>No fingers, no listeners, mouse on, the reference density.</summary>
    public static void Reset()
    {
        s_fingers.Clear();
        s_spare.Clear();
        s_filtered.Clear();
        s_seen.Clear();
        s_fingerDown = null;
        UseMouse = true;
        s_screenDpi = ReferenceDpi;
    }

    /// <summary>Makes sure the fingers are updated every frame; idempotent, and again after an engine reset.</summary>
    internal static void EnsureRunning() => EngineRuntime.AddSystem(TouchSystem.Instance);

    internal static void Update()
    {
        DropLifted();
        s_seen.Clear();
        for (var i = 0; i < s_fingers.Count; i++)
        {
            s_seen.Add(false);
        }

        var deltaTime = Time.UnscaledDeltaTime;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            Track(touch.FingerId, touch.Position, touch.Phase is TouchPhase.Ended or TouchPhase.Canceled, deltaTime);
        }

        if (UseMouse && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || IndexOf(MouseIndex) >= 0))
        {
            Track(MouseIndex, Input.MousePosition, !Input.GetMouseButton(0), deltaTime);
        }

        // A finger whose touch vanished without being lifted (the input was reset) is lifted now.
        for (var i = 0; i < s_seen.Count; i++)
        {
            if (!s_seen[i] && s_fingers[i].Set)
            {
                s_fingers[i].Track(s_fingers[i].ScreenPosition, lifted: true, deltaTime, null);
            }
        }

        foreach (var finger in s_fingers)
        {
            if (finger.Down)
            {
                TouchSelectable.SelectUnder(finger);
                s_fingerDown?.Invoke(finger);
            }

            if (finger.Up)
            {
                finger.Selected?.Deselect(finger);
            }
        }
    }

    private static void Track(int index, Vector2 position, bool lifted, float deltaTime)
    {
        var at = IndexOf(index);
        if (at < 0)
        {
            if (lifted)
            {
                return;
            }

            var finger = s_spare.Count > 0 ? s_spare.Pop() : new Finger();
            finger.Begin(index, position, UiUnder(position));
            s_fingers.Add(finger);
            s_seen.Add(true);
            return;
        }

        s_seen[at] = true;
        s_fingers[at].Track(position, lifted, deltaTime, UiUnder(position));
    }

    private static void DropLifted()
    {
        for (var i = s_fingers.Count - 1; i >= 0; i--)
        {
            if (s_fingers[i].Up)
            {
                s_spare.Push(s_fingers[i]);
                s_fingers.RemoveAt(i);
            }
        }
    }

    private static int IndexOf(int index)
    {
        for (var i = 0; i < s_fingers.Count; i++)
        {
            if (s_fingers[i].Index == index && !s_fingers[i].Up)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsForeignUi(SceneObject? overUi, TouchSelectable? selectable) =>
        overUi.IsAlive() && (selectable is null || !overUi.Transform.IsChildOf(selectable.Transform));

    private static SceneObject? UiUnder(Vector2 position) => TouchSelectable.UiUnder(position);
}
