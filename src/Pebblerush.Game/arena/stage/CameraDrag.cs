using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Free camera control of a spectator: the world follows the dragging fingers. The camera rig switches it on and off.</summary>
public class CameraDrag : Behaviour
{
    public Camera? Camera;
    public bool IgnoreStartedOverGui = true;
    public bool IgnoreIsOverGui;
    public int RequiredFingerCount;
    public float Sensitivity = 1f;

    protected override void OnLateUpdate()
    {
        var fingers = Fingers.GetFingers(IgnoreStartedOverGui, IgnoreIsOverGui, RequiredFingerCount);
        if (fingers.Count == 0)
        {
            return;
        }

        var delta = Fingers.GetScreenDelta(fingers);
        Transform.Position -= new Vector3(delta.X, 0f, delta.Y) * Sensitivity;
    }
}
