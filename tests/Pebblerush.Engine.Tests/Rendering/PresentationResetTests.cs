/*
 * Checks that one engine reset clears screen, cameras, audio, UI and debug GUI together. The test
 * first moves each of them away from its default, then resets, then reads each one back. A value
 * left at its default in the first part would prove nothing in the last.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class PresentationResetTests : EngineTest
{
    [Fact]
    public void EngineReset_LeavesNoPresentationStateBehind()
    {
        Screen.SetSize(640, 480);
        new SceneObject("Camera").AddComponent<Camera>().Tag = Camera.MainCameraTag;
        new SceneObject("Listener").AddComponent<AudioListener>();
        var source = new SceneObject("Source").AddComponent<AudioSource>();
        source.Clip = new AudioClip { Name = "bgm", Length = 10f };
        source.Play();
        AudioMixer.MasterVolume = 0.3f;
        var canvas = UiTree.Canvas();
        UiTree.Button("Button", canvas, new Vector2(100f, 100f), Vector2.Zero);
        // The press is held over the reset, at the middle of the 640 by 480 screen. The same point
        // is probed again afterwards, when nothing may be hit.
        UiPointers.Down(7, new Vector2(320f, 240f));
        UiPointers.DragThreshold = 50f;
        Engine.DebugGui.PressButton("Reset");

        EngineRuntime.Reset();

        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllEnabled);
        Assert.Null(AudioListener.Active);
        Assert.Empty(AudioMixer.Playing);
        Assert.Equal(1f, AudioMixer.MasterVolume);
        Assert.Empty(Canvas.AllEnabled);
        Assert.False(UiPointers.IsPressOverUi(7));
        Assert.Equal(10f, UiPointers.DragThreshold);
        Assert.Null(UiPointers.RaycastTop(new Vector2(320f, 240f)));
        Assert.Empty(Engine.DebugGui.Elements);
    }
}
