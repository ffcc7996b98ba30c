/*
 * Drives touches through the test input over a canvas holding a selectable area and a plain image,
 * and checks how the finger filters treat UI under a finger. Each test begins, moves or ends
 * touches, runs a frame so that fingers, selection and sticks take in the new input, then reads
 * the results. Fingers and VirtualJoystick keep static state, so it is reset on both sides of each
 * test.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Touch;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Touch;

[Collection(EngineCollection.Name)]
public sealed class UiTouchTests : EngineTest
{
    private readonly Canvas _canvas;
    private readonly TouchSelectable _area;

    public UiTouchTests()
    {
        Fingers.Reset();
        VirtualJoystick.Reset();
        _canvas = UiTree.Canvas();
        // The two centres lie 800 units apart with half widths of 200 and 100, so no point is over
        // both elements.
        var image = UiTree.Image("CharacterArea", _canvas, new Vector2(400f, 400f), new Vector2(-400f, 0f));
        _area = image.SceneObject.AddComponent<TouchSelectable>();
        UiTree.Image("Button", _canvas, new Vector2(200f, 100f), new Vector2(400f, 0f));
    }

    public override void Dispose()
    {
        Fingers.Reset();
        VirtualJoystick.Reset();
        base.Dispose();
    }

    [Fact]
    public void FingerDownOverTheArea_SelectsIt_AndItsDragDeltasCount()
    {
        var start = UiDriver.ScreenCenter("CharacterArea");
        Input.BeginTouch(0, start);
        RunFrames(1, 0.1);
        Assert.True(_area.IsSelected);
        Input.MoveTouch(0, start + new Vector2(30f, 0f));
        RunFrames(1, 0.1);

        // The finger began over UI and is still over it, yet both filters let it through because
        // that UI is the element passed in.
        var fingers = Fingers.GetFingers(ignoreStartedOverGui: true, ignoreIsOverGui: true, 0, _area);

        Assert.Single(fingers);
        Assert.Equal(new Vector2(30f, 0f), Fingers.GetScreenDelta(fingers));
        Input.EndTouch(0);
        RunFrames(1, 0.1);
        Assert.False(_area.IsSelected);
    }

    [Fact]
    public void FingerOverAnotherElement_SelectsNothing_AndIsLeftOutByTheOverUiFilters()
    {
        Input.BeginTouch(0, UiDriver.ScreenCenter("Button"));
        // The second finger is placed clear of both images, so it shows what the filters keep.
        Input.BeginTouch(1, new Vector2(960f, 1000f));
        RunFrames(1, 0.1);

        var fingers = Fingers.All;
        Assert.True(fingers[0].StartedOverGui);
        Assert.False(fingers[1].IsOverGui);
        Assert.False(_area.IsSelected);
        Assert.Same(fingers[1], Assert.Single(Fingers.GetFingers(ignoreStartedOverGui: true, ignoreIsOverGui: false)));
        Assert.Equal(2, Fingers.GetFingers(ignoreStartedOverGui: false, ignoreIsOverGui: false).Count);
    }

    [Fact]
    public void FingerSlidingOffTheArea_StillSelectsIt_ButIsOverForeignUiWhenOnTheButton()
    {
        Input.BeginTouch(0, UiDriver.ScreenCenter("CharacterArea"));
        RunFrames(1, 0.1);
        Input.MoveTouch(0, UiDriver.ScreenCenter("Button"));
        RunFrames(1, 0.1);

        // Where the finger started decides here, and that was the area itself. The next call also
        // looks at where it is now, which is the button, so the finger drops out.
        Assert.Single(Fingers.GetFingers(ignoreStartedOverGui: true, ignoreIsOverGui: false, 0, _area));
        Assert.Empty(Fingers.GetFingers(ignoreStartedOverGui: true, ignoreIsOverGui: true, 0, _area));
    }

    [Fact]
    public void StickOnACanvas_IsPlacedByItsRect()
    {
        var stick = UiTree.Image("Movement", _canvas, new Vector2(200f, 200f), new Vector2(-700f, -300f)).SceneObject.AddComponent<VirtualJoystick>();
        stick.Radius = 100f;
        var center = UiDriver.ScreenCenter("Movement");
        // The touch lands 50 to the right of the centre; with a radius of 100 that is half
        // deflection, 0.5.
        Input.BeginTouch(0, center + new Vector2(50f, 0f));
        RunFrames(1, 0.1);

        Assert.True(stick.IsPressed);
        Assert.Equal(0.5f, stick.Horizontal, 4);
    }
}
