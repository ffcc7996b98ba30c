/*
 * Covers the layer that turns touches and the mouse into fingers, and the components built on it.
 * Input is queued, a frame is run, and the finger's Down, Set and Up flags, its movement and its
 * age are read. Later tests check averages over several fingers, the selecting of objects by
 * finger, and rotation by dragging. Fingers is static, so it is reset before and after each test.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Touch;

[Collection(EngineCollection.Name)]
public sealed class FingersTests : EngineTest
{
    public FingersTests()
    {
        Fingers.Reset();
        // The list is thrown away; the property is read only so that Fingers is in use before a
        // test's first frame.
        _ = Fingers.All;
    }

    public override void Dispose()
    {
        Fingers.Reset();
        base.Dispose();
    }

    [Fact]
    public void Touch_BecomesAFinger_DownSetUpWithPositionsDeltaAndAge()
    {
        Input.BeginTouch(3, new Vector2(100f, 200f));
        RunFrames(1, 0.1);
        // The same Finger object is updated from frame to frame, so this one reference serves for
        // the whole test.
        var finger = Assert.Single(Fingers.All);
        Assert.Equal((3, true, true, false), (finger.Index, finger.Down, finger.Set, finger.Up));
        Assert.Equal(Vector2.Zero, finger.ScreenDelta);

        Input.MoveTouch(3, new Vector2(130f, 190f));
        RunFrames(1, 0.1);
        Assert.False(finger.Down);
        // The delta covers the last frame only, from (100, 200) to (130, 190), while the start
        // position stays where the finger went down.
        Assert.Equal(new Vector2(30f, -10f), finger.ScreenDelta);
        Assert.Equal(new Vector2(100f, 200f), finger.StartScreenPosition);
        // Two frames have run, but the age is 0.1: it starts at zero in the frame in which the
        // finger goes down.
        Assert.Equal(0.1f, finger.Age, 4);

        Input.EndTouch(3);
        RunFrames(1, 0.1);
        // A lifted finger stays listed for one frame with Up set, so that listeners can notice it,
        // and is dropped in the next.
        Assert.Equal((false, true), (finger.Set, finger.Up));
        RunFrames(1, 0.1);
        Assert.Empty(Fingers.All);
    }

    [Fact]
    public void MouseButton_ActsAsAFinger_UnlessTurnedOff()
    {
        Input.SetMousePosition(new Vector2(5f, 5f));
        Input.PressMouseButton(0);
        RunFrames(1, 0.1);
        Assert.True(Assert.Single(Fingers.All).IsMouse);

        Input.ReleaseMouseButton(0);
        // The first frame reports the mouse finger as up and the second removes it, so the list is
        // empty before the mouse is turned off.
        RunFrames(2, 0.1);
        Fingers.UseMouse = false;
        Input.PressMouseButton(0);
        RunFrames(1, 0.1);

        Assert.Empty(Fingers.All);
    }

    [Fact]
    public void FingerSet_DeltaAndCentre_AreTheAverages()
    {
        Input.BeginTouch(0, new Vector2(0f, 0f));
        Input.BeginTouch(1, new Vector2(100f, 0f));
        RunFrames(1, 0.1);
        Input.MoveTouch(0, new Vector2(10f, 0f));
        Input.MoveTouch(1, new Vector2(130f, 20f));
        RunFrames(1, 0.1);

        var fingers = Fingers.GetFingers(ignoreStartedOverGui: true, ignoreIsOverGui: false);

        Assert.Equal(2, fingers.Count);
        // The fingers moved by (10, 0) and (30, 20), which averages to (20, 10). Their positions
        // (10, 0) and (130, 20) average to (70, 10).
        Assert.Equal(new Vector2(20f, 10f), Fingers.GetScreenDelta(fingers));
        Assert.Equal(new Vector2(70f, 10f), Fingers.GetScreenCenter(fingers));
    }

    /// <summary>
    /// Two fingers are down. Zero means no requirement; any other number must match exactly, so
    /// asking for 1 gives an empty list and not the first finger.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    public void RequiredFingerCount_GivesAllOrNone(int required, int expected)
    {
        Input.BeginTouch(0, Vector2.Zero);
        Input.BeginTouch(1, Vector2.One);
        RunFrames(1, 0.1);

        Assert.Equal(expected, Fingers.GetFingers(false, false, required).Count);
    }

    /// <summary>
    /// The reference density is 200, so a screen of 400 gives 200 / 400 = 0.5. A density of zero
    /// gives 1 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(200f, 1f)]
    [InlineData(400f, 0.5f)]
    [InlineData(0f, 1f)]
    public void ScalingFactor_IsTheReferenceDensityOverTheScreens(float dpi, float expected)
    {
        Fingers.ScreenDpi = dpi;

        Assert.Equal(expected, Fingers.ScalingFactor);
    }

    [Fact]
    public void SelectedFinger_CountsForItsSelectable_UntilLifted()
    {
        var area = new SceneObject("area");
        var selectable = area.AddComponent<TouchSelectable>();
        var watcher = area.AddComponent<Watcher>();
        // Subscribed before the touches begin, because the event is raised in the frame in which
        // they are taken in. Only finger 0 is selected, so finger 1 must not count for the
        // selectable.
        Fingers.FingerDown += finger =>
        {
            if (finger.Index == 0)
            {
                selectable.Select(finger);
            }
        };
        Input.BeginTouch(0, Vector2.Zero);
        Input.BeginTouch(1, Vector2.One);
        RunFrames(1, 0.1);

        Assert.Single(Fingers.GetFingers(false, false, 0, selectable));
        Assert.Equal(["selected 0"], watcher.Calls);

        Input.EndTouch(0);
        RunFrames(1, 0.1);

        // Finger 1 is still down, but it was never selected, so the selectable is left with no
        // fingers.
        Assert.Empty(Fingers.GetFingers(false, false, 0, selectable));
        Assert.False(selectable.IsSelected);
        Assert.Equal(["selected 0", "deselected"], watcher.Calls);
    }

    [Fact]
    public void DisabledSelectable_DropsItsFingers()
    {
        var selectable = new SceneObject("area").AddComponent<TouchSelectable>();
        Fingers.FingerDown += selectable.Select;
        Input.BeginTouch(0, Vector2.Zero);
        RunFrames(1, 0.1);

        selectable.Enabled = false;

        Assert.False(selectable.IsSelected);
        // The finger is still down and listed; only its link to the selectable has been cleared,
        // without waiting for a frame.
        Assert.Null(Fingers.All[0].Selected);
    }

    [Fact]
    public void ManualRotate2D_TurnsByTheHorizontalMovement()
    {
        var rotate = new SceneObject("model").AddComponent<ManualRotate2D>();
        rotate.Multiplier = 0.5f;

        rotate.Rotate(new Vector2(60f, 500f));

        // The horizontal 60 times the multiplier 0.5 gives 30 degrees about y. The vertical 500
        // has no effect.
        Assert.Equal(new Vector3(0f, 30f, 0f), Round(rotate.Transform.LocalEulerAngles));
    }

    [Fact]
    public void ManualRotate2D_WorldSpace_UsesTheWorldAxis()
    {
        var parent = new SceneObject("parent");
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var rotate = new SceneObject("model").AddComponent<ManualRotate2D>();
        // Without keeping its world pose the child takes on the parent's quarter turn, which makes
        // its own y axis differ from the world's.
        rotate.Transform.SetParent(parent.Transform, keepWorldPose: false);
        rotate.Space = RotationSpace.World;

        rotate.Rotate(new Vector2(90f, 0f));

        // The child's x axis points up the world's y, so a turn about the world's y leaves it; about its own y it would not.
        Assert.Equal(new Vector3(0f, 1f, 0f), Round(rotate.Transform.TransformDirection(Vector3.UnitX)));
        // The parent's turn about z leaves the child's z axis alone, so 90 degrees about the
        // world's y carries it onto x.
        Assert.Equal(new Vector3(1f, 0f, 0f), Round(rotate.Transform.TransformDirection(Vector3.UnitZ)));
    }

    /// <summary>
    /// Rounds away float error from the rotations; adding 0f turns a negative zero into a plain
    /// zero.
    /// </summary>
    private static Vector3 Round(Vector3 value) => new(MathF.Round(value.X, 2) + 0f, MathF.Round(value.Y, 2) + 0f, MathF.Round(value.Z, 2) + 0f);

    /// <summary>
    /// Sits on the same scene object as the selectable and records its notifications in order.
    /// </summary>
    private sealed class Watcher : TouchSelectableBehaviour
    {
        public List<string> Calls { get; } = [];

        protected override void OnSelected(Finger finger) => Calls.Add("selected " + finger.Index.ToString(System.Globalization.CultureInfo.InvariantCulture));

        protected override void OnDeselected() => Calls.Add("deselected");
    }
}
