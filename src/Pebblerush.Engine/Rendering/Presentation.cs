namespace Pebblerush.Engine;

/// <summary>Clears the statics of the presentation stand-ins (animation, effects, cameras, audio, UI, debug GUI) with the engine.</summary>
internal static class Presentation
{
    public static void Reset()
    {
        AnimatorSystem.Reset();
        EffectSystem.Reset();
        Camera.ResetRegistry();
        Screen.Reset();
        AudioListener.ResetRegistry();
        AudioMixer.Reset();
        Canvas.ResetRegistry();
        Graphic.ResetRegistry();
        UiPointers.Reset();
        DebugGui.Reset();
    }
}
