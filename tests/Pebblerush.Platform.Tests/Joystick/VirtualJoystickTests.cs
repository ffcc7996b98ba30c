/*
 * Drives two on-screen sticks with simulated touches and scripted presses. A test queues touch
 * input, runs a frame so that the fingers and sticks take it in, then reads IsPressed and the
 * position. Positions are offsets from the stick's centre divided by its radius, so they lie
 * between 0 and 1 in length. Fingers and VirtualJoystick keep static state, which is why it is
 * cleared around each test.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Touch;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Joystick;

[Collection(EngineCollection.Name)]
public sealed class VirtualJoystickTests : EngineTest
{
    private readonly VirtualJoystick _movement;
    private readonly VirtualJoystick _skill;

    public VirtualJoystickTests()
    {
        // Clear what an earlier test left behind before the sticks are created, since Find looks
        // sticks up in static state.
        Fingers.Reset();
        VirtualJoystick.Reset();
        var root = new SceneObject("JoyStick");
        _movement = Stick(root, "Movement", new Vector2(200f, 200f));
        _skill = Stick(root, "Skill", new Vector2(1700f, 200f));
    }

    public override void Dispose()
    {
        Fingers.Reset();
        VirtualJoystick.Reset();
        base.Dispose();
    }

    [Fact]
    public void FingerOnTheStick_PressesIt_AndItsOffsetIsThePosition()
    {
        Input.BeginTouch(0, new Vector2(200f, 200f));
        RunFrames(1, 0.1);
        Assert.True(_movement.IsPressed);
        Assert.Equal(0f, _movement.Distance);

        Input.MoveTouch(0, new Vector2(230f, 160f));
        RunFrames(1, 0.1);

        // The offset is (30, -40) against a radius of 100, giving (0.3, -0.4) and a distance of
        // 0.5.
        Assert.Equal(new Vector2(0.3f, -0.4f), Round(_movement.Position));
        Assert.Equal(0.5f, _movement.Distance, 4);
        Assert.False(_skill.IsPressed);
    }

    [Fact]
    public void DragBeyondTheRadius_StopsAtFullDistance()
    {
        Input.BeginTouch(0, new Vector2(200f, 200f));
        RunFrames(1, 0.1);
        Input.MoveTouch(0, new Vector2(200f, 600f));
        RunFrames(1, 0.1);

        // The finger is 400 above the centre, which would be 4 radii; the position is cut back to
        // length 1.
        Assert.Equal(new Vector2(0f, 1f), _movement.Position);
        Assert.Equal(1f, _movement.Vertical);
    }

    [Fact]
    public void Lift_ReleasesTheStick()
    {
        Input.BeginTouch(0, new Vector2(250f, 200f));
        RunFrames(1, 0.1);
        Input.EndTouch(0);
        RunFrames(1, 0.1);

        Assert.False(_movement.IsPressed);
        Assert.Equal(Vector2.Zero, _movement.Position);
    }

    [Fact]
    public void FingerDownOutsideTheRadius_OrSlidingOntoIt_DoesNotPress()
    {
        // This touch lands 150 from the centre, outside the radius of 100. Pressing is decided
        // where a finger goes down, so sliding to the centre afterwards changes nothing.
        Input.BeginTouch(0, new Vector2(200f, 350f));
        RunFrames(1, 0.1);
        Input.MoveTouch(0, new Vector2(200f, 200f));
        RunFrames(1, 0.1);

        Assert.False(_movement.IsPressed);
    }

    [Fact]
    public void TwoFingers_DriveTwoSticks()
    {
        Input.BeginTouch(0, new Vector2(200f, 200f));
        Input.BeginTouch(1, new Vector2(1700f, 250f));
        RunFrames(1, 0.1);

        Assert.True(_movement.IsPressed);
        Assert.True(_skill.IsPressed);
        Assert.Equal(new Vector2(0f, 0.5f), _skill.Position);
    }

    [Fact]
    public void DisabledStick_LetsGo_IgnoresFingers_AndWorksAgainWhenEnabled()
    {
        Input.BeginTouch(0, new Vector2(250f, 200f));
        RunFrames(1, 0.1);

        _movement.Disable();
        // No frame runs between disabling and this check, so the release has to happen inside
        // Disable.
        Assert.False(_movement.IsPressed);
        Assert.Equal(0f, _movement.Distance);
        Input.EndTouch(0);
        RunFrames(1, 0.1);
        Input.BeginTouch(0, new Vector2(250f, 200f));
        RunFrames(1, 0.1);
        Assert.False(_movement.IsPressed);

        _movement.Enable();
        // The touch begun while the stick was disabled is still down. It is lifted first so that
        // the next one counts as a new finger.
        Input.EndTouch(0);
        RunFrames(1, 0.1);
        Input.BeginTouch(0, new Vector2(200f, 250f));
        RunFrames(1, 0.1);
        Assert.True(_movement.IsPressed);
        Assert.Equal(0.5f, _movement.Vertical, 4);
    }

    [Fact]
    public void ScriptedPress_HoldsTheStickUntilReleased()
    {
        // The vector (3, 4) has length 5 and is shortened to length 1, giving (0.6, 0.8). The
        // press outlasts a frame in which no finger touches the stick.
        _skill.Press(new Vector2(3f, 4f));
        RunFrames(1, 0.1);
        Assert.True(_skill.IsPressed);
        Assert.Equal(new Vector2(0.6f, 0.8f), Round(_skill.Position));

        _skill.Release();
        RunFrames(1, 0.1);

        Assert.False(_skill.IsPressed);
        Assert.Equal(0f, _skill.Distance);
    }

    [Fact]
    public void Find_ByName_IncludesDisabledSticks_ButNotDestroyedOnes()
    {
        _skill.Disable();

        Assert.Same(_movement, VirtualJoystick.Find("Movement"));
        Assert.Same(_skill, VirtualJoystick.Find("Skill"));
        Assert.Null(VirtualJoystick.Find("Jump"));
        EngineObject.DestroyImmediate(_skill.SceneObject);
        Assert.Null(VirtualJoystick.Find("Skill"));
    }

    private static VirtualJoystick Stick(SceneObject root, string name, Vector2 center)
    {
        var stickObject = new SceneObject(name);
        stickObject.Transform.SetParent(root.Transform);
        var stick = stickObject.AddComponent<VirtualJoystick>();
        stick.StickName = name;
        stick.ScreenCenter = center;
        stick.Radius = 100f;
        return stick;
    }

    /// <summary>
    /// Removes the small float error left by the division, so that vectors can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 value) => new(MathF.Round(value.X, 4), MathF.Round(value.Y, 4));
}
