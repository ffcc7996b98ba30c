namespace Pebblerush.Engine;

/// <summary>
/// The UI's part of the frame: at frame start, after input took this frame's changes, it places the root
/// canvases for the current screen and turns touches and the left mouse button into pointer events.
/// </summary>
internal sealed class UiSystem : EngineSystem
{
    private const int MousePointerId = -1;
    private static readonly UiSystem s_instance = new();

    public static void EnsureRegistered() => EngineRuntime.AddSystem(s_instance);

    public override void OnFrameStart()
    {
        UiPointers.UpdateCanvases();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    UiPointers.Down(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                    UiPointers.Move(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    UiPointers.Up(touch.FingerId, touch.Position);
                    break;
            }
        }

        if (Input.GetMouseButtonDown(0))
        {
            UiPointers.Down(MousePointerId, Input.MousePosition);
        }
        else if (Input.GetMouseButton(0))
        {
            UiPointers.Move(MousePointerId, Input.MousePosition);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            UiPointers.Up(MousePointerId, Input.MousePosition);
        }
    }
}
