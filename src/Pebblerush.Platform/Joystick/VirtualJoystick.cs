using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;

namespace Pebblerush.Platform.Joystick;

/// <summary>
/// An on-screen stick, found by its name ("Movement", "Skill"). A finger that goes down within <see cref="Radius"/>
/// of the stick's centre (its rect's centre on the screen when it sits on a canvas, else <see cref="ScreenCenter"/>)
/// takes the stick until it is lifted; the stick's position is the finger's offset from
/// the centre over the radius, at most 1 long. The host or a test can hold it with <see cref="Press"/> instead.
/// A disabled stick lets go and reads zero. Sticks update at the start of each frame, with the fingers.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    private static readonly List<VirtualJoystick> s_all = [];

    private Finger? _finger;
    private Vector2? _scripted;

    /// <summary>The stick's name, by which input sources find it.</summary>
    public string StickName = "Movement";

    /// <summary>Where the stick's base sits on the screen, in pixels, when it is not placed by a rect on a canvas.</summary>
    public Vector2 ScreenCenter;

    /// <summary>How far from the centre, in pixels, a finger pushes the stick all the way.</summary>
    public float Radius = 100f;

    /// <summary>Every stick that exists, enabled or not, in the order they were made.</summary>
    public static IReadOnlyList<VirtualJoystick> All => s_all;

    /// <summary>The stick's position: x to the right, y up, each in [-1, 1] and at most 1 long together.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The horizontal axis.</summary>
    public float Horizontal => Position.X;

    /// <summary>The vertical axis.</summary>
    public float Vertical => Position.Y;

    /// <summary>How far the stick is pushed, 0 to 1.</summary>
    public float Distance => Position.Length();

    /// <summary>True while a finger or the script holds the stick.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The first stick of that name that still exists, enabled or not; none when there is none.</summary>
    public static VirtualJoystick? Find(string stickName)
    {
        foreach (var stick in s_all)
        {
            if (stick.IsAlive() && stick.StickName == stickName)
            {
                return stick;
            }
        }

        return null;
    }

    /// <summary>Forgets every stick; used between tests and by the client sandbox.</summary>
    public static void Reset() => s_all.Clear();

    /// <summary>Lets the stick be used again.</summary>
    public void Enable() => Enabled = true;

    /// <summary>Lets go of the stick and ignores fingers until it is enabled again.</summary>
    public void Disable() => Enabled = false;

    /// <summary>Holds the stick at <paramref name="position"/> (shortened to length 1) from the next frame on, for the host's scripted input.</summary>
    public void Press(Vector2 position)
    {
        var length = position.Length();
        _scripted = !float.IsFinite(length) ? Vector2.Zero : length > 1f ? position / length : position;
    }

    /// <summary>Lets go of a scripted hold from the next frame on.</summary>
    public void Release() => _scripted = null;

    internal static void UpdateAll()
    {
        for (var i = s_all.Count - 1; i >= 0; i--)
        {
            if (!s_all[i].IsAlive())
            {
                s_all.RemoveAt(i);
            }
        }

        foreach (var stick in s_all)
        {
            stick.Step();
        }
    }

    protected override void OnCreate()
    {
        s_all.Add(this);
        Fingers.EnsureRunning();
    }

    protected override void OnDisabled()
    {
        _finger = null;
        _scripted = null;
        IsPressed = false;
        Position = Vector2.Zero;
    }

    protected override void OnDestroyed() => s_all.Remove(this);

    private void Step()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (_scripted is { } scripted)
        {
            _finger = null;
            IsPressed = true;
            Position = scripted;
            return;
        }

        if (_finger is not null && !_finger.Set)
        {
            _finger = null;
        }

        // A free stick with no finger down takes none: its centre (a search up to its canvas and a projection of its
        // corners) is then not needed, which is most frames.
        if (_finger is null && !AnyFingerDown())
        {
            IsPressed = false;
            Position = Vector2.Zero;
            return;
        }

        var center = Center();
        _finger ??= TakeFinger(center);
        IsPressed = _finger is not null;
        Position = _finger is null ? Vector2.Zero : Offset(_finger.ScreenPosition, center);
    }

    private Vector2 Center()
    {
        if (GetComponent<RectTransform>() is not { } rect || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return ScreenCenter;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        UiPointers.GetScreenCorners(rect, canvas, corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    private static bool AnyFingerDown()
    {
        var fingers = Fingers.All;
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Down)
            {
                return true;
            }
        }

        return false;
    }

    private Finger? TakeFinger(Vector2 center)
    {
        // By index: a loop over the list's interface would allocate its enumerator every frame a stick is free.
        var fingers = Fingers.All;
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            if (finger.Down && Vector2.Distance(finger.ScreenPosition, center) <= Radius && !IsTaken(finger))
            {
                return finger;
            }
        }

        return null;
    }

    private Vector2 Offset(Vector2 screenPosition, Vector2 center)
    {
        var offset = (screenPosition - center) / Math.Max(Radius, float.Epsilon);
        var length = offset.Length();
        return length > 1f ? offset / length : offset;
    }

    private static bool IsTaken(Finger finger)
    {
        foreach (var stick in s_all)
        {
            if (ReferenceEquals(stick._finger, finger))
            {
                return true;
            }
        }

        return false;
    }
}
