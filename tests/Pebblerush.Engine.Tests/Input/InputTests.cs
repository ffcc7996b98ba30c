/*
 * Pins down how scripted input turns into what a frame shows. Calls such as PressKey, SetAxis and
 * BeginTouch only queue a change, and BeginFrame publishes it to the getters, so a test scripts
 * first, begins a frame and then asserts. Keys keep their edges even when several changes fall in
 * one frame, while a finger's touches are spread over successive frames. Misuse throws at the
 * scripting call itself. The tests drive Input directly, without running the engine loop.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Input;

using Input = Pebblerush.Engine.Input;

[Collection(EngineCollection.Name)]
public sealed class InputTests : IDisposable
{
    /// <summary>
    /// Input is static, so each test clears it on the way in, against leftovers from other tests,
    /// and again on the way out in Dispose.
    /// </summary>
    public InputTests() => Input.Reset();

    public void Dispose() => Input.Reset();

    // Script per frame ("P" press, "R" release, "." nothing) and what each frame shows:
    // H held, D went down, U went up, "." for each that is false.
    [Theory]
    [InlineData("hold", "P . R .", "HD. H.. ..U ...")]
    [InlineData("tap inside one frame", "PR .", ".DU ...")]
    [InlineData("release then press again inside one frame", "P RP .", "HD. HDU H..")]
    [InlineData("press while held", "P P .", "HD. H.. H..")]
    [InlineData("release while up", "R .", "... ...")]
    public void KeyScript_GivesTheFrameEdges(string label, string script, string expected)
    {
        // Each word of the script is one frame. In "P RP ." the second frame releases and presses
        // again, so the key ends held with both edges set, HDU, and the third frame shows only H.
        var frames = script.Split(' ');
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            foreach (var action in frame)
            {
                if (action == 'P')
                {
                    Input.PressKey(Key.LeftControl);
                }
                else if (action == 'R')
                {
                    Input.ReleaseKey(Key.LeftControl);
                }
            }

            // Begins the frame after the whole word is scripted, so its actions are all seen
            // together. For "PR" the key is already up again, yet both edges show: ".DU".
            Input.BeginFrame();
            seen.Add(string.Concat(
                Input.GetKey(Key.LeftControl) ? "H" : ".",
                Input.GetKeyDown(Key.LeftControl) ? "D" : ".",
                Input.GetKeyUp(Key.LeftControl) ? "U" : "."));
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void ScriptedChanges_ShowOnlyFromTheNextFrameStart()
    {
        Input.PressKey(Key.Escape);
        Input.SetAxis(Input.HorizontalAxis, 1f);
        Input.SetMousePosition(new Vector2(10, 20));
        Input.PressMouseButton(0);
        Input.BeginTouch(1, new Vector2(5, 5));

        // Nothing may leak out early: code reading input in the middle of a frame must not see a
        // value change under it.
        Assert.False(Input.GetKey(Key.Escape));
        Assert.Equal(0f, Input.GetAxis(Input.HorizontalAxis));
        Assert.Equal(Vector2.Zero, Input.MousePosition);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(0, Input.TouchCount);

        Input.BeginFrame();

        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.Equal(1f, Input.GetAxis(Input.HorizontalAxis));
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void KeysAndMouseButtons_AreIndependent()
    {
        Input.PressKey(Key.RightShift);
        Input.PressMouseButton(1);
        Input.BeginFrame();
        // The release comes after a frame that showed the press, so the next frame has the up edge
        // alone, while the shift key stays held without being scripted again.
        Input.ReleaseMouseButton(1);
        Input.BeginFrame();

        Assert.True(Input.GetKey(Key.RightShift));
        Assert.False(Input.GetKey(Key.Keypad0));
        // Asking about Key.None is allowed and answers false, although pressing it throws.
        Assert.False(Input.GetKey(Key.None));
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-5f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Axis_IsClampedToPlusMinusOne(float scripted, float expected)
    {
        // NaN compares false with both limits, so an ordinary clamp would pass it through; the
        // expected result is 0.
        Input.SetAxis(Input.VerticalAxis, scripted);
        Input.BeginFrame();

        Assert.Equal(expected, Input.GetAxis(Input.VerticalAxis));
        Assert.Equal(0f, Input.GetAxis(Input.HorizontalAxis));
    }

    [Fact]
    public void UnknownAxisOrButton_IsAProgrammerError()
    {
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Mouse X"));
        // Names are matched by case. Assert.Throws also wants the exact exception type, so the
        // more derived ArgumentOutOfRangeException would not do for these two axis checks.
        Assert.Throws<ArgumentException>(() => Input.SetAxis("horizontal", 1f));
        // Buttons 0 to 2 are accepted elsewhere in these tests, which makes 3 the first index out
        // of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.PressKey(Key.None));
    }

    [Fact]
    public void Touch_GoesThroughItsPhasesWithDeltas()
    {
        Input.BeginTouch(7, new Vector2(100, 100));
        Input.BeginFrame();
        Assert.Equal(new Touch(7, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero), Input.GetTouch(0));

        Input.BeginFrame();
        Assert.Equal(new Touch(7, TouchPhase.Stationary, new Vector2(100, 100), Vector2.Zero), Input.GetTouch(0));

        Input.MoveTouch(7, new Vector2(110, 100));
        // Two moves before one frame merge: the position is the last one, and the delta runs from
        // the last shown position, (115, 90) - (100, 100) = (15, -10).
        Input.MoveTouch(7, new Vector2(115, 90));
        Input.BeginFrame();
        Assert.Equal(new Touch(7, TouchPhase.Moved, new Vector2(115, 90), new Vector2(15, -10)), Input.GetTouch(0));

        Input.EndTouch(7);
        Input.BeginFrame();
        // An ended touch stays visible for one frame at its last position. Its delta is zero
        // because that movement was already reported in the frame before.
        Assert.Equal(new Touch(7, TouchPhase.Ended, new Vector2(115, 90), Vector2.Zero), Input.GetTouch(0));

        Input.BeginFrame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void FastScript_NeverHidesAPhase()
    {
        // Down, moved and lifted before one frame: each phase still gets its own frame.
        Input.BeginTouch(1, new Vector2(0, 0));
        Input.MoveTouch(1, new Vector2(4, 3));
        // The end takes up the move still waiting, so Ended carries the position (4, 3) and the
        // delta (4, 3) that no earlier frame has shown.
        Input.EndTouch(1);
        // And the same finger comes down again at once.
        Input.BeginTouch(1, new Vector2(50, 50));

        var phases = new List<(TouchPhase Phase, Vector2 Position, Vector2 Delta)>();
        for (var frame = 0; frame < 5; frame++)
        {
            Input.BeginFrame();
            // Exactly one touch per frame means the finger's second touch waits until the first
            // has shown its end, and the two never appear side by side.
            var touch = Assert.Single(Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch));
            phases.Add((touch.Phase, touch.Position, touch.Delta));
        }

        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(0, 0), Vector2.Zero),
                (TouchPhase.Ended, new Vector2(4, 3), new Vector2(4, 3)),
                (TouchPhase.Began, new Vector2(50, 50), Vector2.Zero),
                (TouchPhase.Stationary, new Vector2(50, 50), Vector2.Zero),
                (TouchPhase.Stationary, new Vector2(50, 50), Vector2.Zero),
            ],
            phases);
    }

    [Fact]
    public void SeveralFingers_KeepTheOrderTheyCameDown_AndACancelEndsOne()
    {
        Input.BeginTouch(3, new Vector2(1, 1));
        Input.BeginTouch(0, new Vector2(2, 2));
        Input.BeginFrame();
        Input.CancelTouch(3);
        Input.BeginTouch(5, new Vector2(3, 3));
        Input.BeginFrame();

        // The cancelled finger still holds index 0 for this frame, so the count is 3 and the new
        // finger 5 joins at the end.
        Assert.Equal(3, Input.TouchCount);
        Assert.Equal((3, TouchPhase.Canceled), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
        Assert.Equal((0, TouchPhase.Stationary), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));
        Assert.Equal((5, TouchPhase.Began), (Input.GetTouch(2).FingerId, Input.GetTouch(2).Phase));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(3));

        Input.BeginFrame();
        // Once the cancelled touch is dropped, the others move down an index but keep their order;
        // a finger must be followed by FingerId, not by index.
        Assert.Equal([0, 5], Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).FingerId));
    }

    [Fact]
    public void TouchScriptOfAFingerInTheWrongState_IsAProgrammerError()
    {
        Input.BeginTouch(1, Vector2.Zero);

        // No frame has begun yet, so the check goes by the scripted state of the finger and not by
        // what is shown.
        Assert.Throws<InvalidOperationException>(() => Input.BeginTouch(1, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => Input.MoveTouch(2, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => Input.EndTouch(2));
        Input.EndTouch(1);
        // The finger counts as up as soon as its end is scripted, even though no frame has shown
        // that end.
        Assert.Throws<InvalidOperationException>(() => Input.CancelTouch(1));
    }

    [Fact]
    public void Reset_ForgetsEverythingScriptedAndShown()
    {
        Input.PressKey(Key.LeftAlt);
        Input.SetAxis(Input.HorizontalAxis, -1f);
        Input.BeginTouch(1, Vector2.One);
        Input.SetMousePosition(Vector2.One);
        Input.PressMouseButton(2);
        Input.BeginFrame();
        // Left pending on purpose: if Reset kept queued changes, the next frame would show an up
        // edge for this key.
        Input.ReleaseKey(Key.LeftAlt);

        Input.Reset();
        Input.BeginFrame();

        Assert.False(Input.GetKey(Key.LeftAlt) || Input.GetKeyDown(Key.LeftAlt) || Input.GetKeyUp(Key.LeftAlt));
        Assert.Equal(0f, Input.GetAxis(Input.HorizontalAxis));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(Vector2.Zero, Input.MousePosition);
        Assert.False(Input.GetMouseButton(2));
        // Would throw if Reset had left finger 1 down.
        Input.BeginTouch(1, Vector2.Zero);
    }
}
