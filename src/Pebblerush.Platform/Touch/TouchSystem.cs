using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;

namespace Pebblerush.Platform.Touch;

/// <summary>Updates the fingers and then the on-screen sticks at the start of every frame, before any behaviour runs.</summary>
internal sealed class TouchSystem : EngineSystem
{
    public static readonly TouchSystem Instance = new();

    // After the UI has placed its canvases for the frame, so hit tests see this frame's layout.
    public override int Order => 10;

    public override void OnFrameStart()
    {
        Fingers.Update();
        VirtualJoystick.UpdateAll();
    }
}
