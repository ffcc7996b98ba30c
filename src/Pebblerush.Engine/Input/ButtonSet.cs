namespace Pebblerush.Engine;

/// <summary>
/// Held, went-down and went-up states of a set of buttons (keys, mouse buttons). Presses and releases are
/// scripted between frames and become visible together at the next frame start, so a press and release
/// inside one frame still shows as down and up in that frame.
/// </summary>
internal sealed class ButtonSet(int count)
{
    private readonly bool[] _scripted = new bool[count];
    private readonly bool[] _pressedSince = new bool[count];
    private readonly bool[] _releasedSince = new bool[count];
    private readonly bool[] _held = new bool[count];
    private readonly bool[] _down = new bool[count];
    private readonly bool[] _up = new bool[count];

    public bool IsHeld(int button) => _held[button];

    public bool WentDown(int button) => _down[button];

    public bool WentUp(int button) => _up[button];

    /// <summary>Presses a button; pressing one that is already down does nothing.</summary>
    public void Press(int button)
    {
        if (!_scripted[button])
        {
            _scripted[button] = true;
            _pressedSince[button] = true;
        }
    }

    /// <summary>Releases a button; releasing one that is up does nothing.</summary>
    public void Release(int button)
    {
        if (_scripted[button])
        {
            _scripted[button] = false;
            _releasedSince[button] = true;
        }
    }

    public void BeginFrame()
    {
        Array.Copy(_scripted, _held, _held.Length);
        Array.Copy(_pressedSince, _down, _down.Length);
        Array.Copy(_releasedSince, _up, _up.Length);
        Array.Clear(_pressedSince);
        Array.Clear(_releasedSince);
    }

    public void Reset()
    {
        Array.Clear(_scripted);
        Array.Clear(_pressedSince);
        Array.Clear(_releasedSince);
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
    }
}
