/*
 * Drives the camera rig frame by frame and checks its placement, clamping, shake, glides and
 * allocations. Rig builds the objects and Map registers the limits that the clamping tests need; a
 * test then picks a state or starts a motion and runs frames, because the transforms are read only
 * after a frame has applied it. The small frame times turn frame counts into seconds, so 25 frames
 * of 0.02 are half a second.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Match.Camera;

[Collection(EngineCollection.Name)]
public sealed class GameCameraTests : GameTest
{
    /// <summary>The rig's three objects (root, pivot, carrier with the camera and the drag component below the root).</summary>
    public static GameCamera Rig()
    {
        var root = new SceneObject("GameCamera");
        var pivot = new SceneObject("AnglePivot");
        pivot.Transform.SetParent(root.Transform);
        var carrier = new SceneObject("Camera");
        carrier.Transform.SetParent(pivot.Transform);
        carrier.AddComponent<Pebblerush.Engine.Camera>();
        // The drag component is there before the camera and starts disabled; the state changes are
        // what switch it on and off.
        root.AddComponent<CameraDrag>().Enabled = false;
        return root.AddComponent<GameCamera>();
    }

    /// <summary>
    /// Registers a map with two boxes: a narrow one for following a target and a wider one for the
    /// free state. The differing numbers let a test tell which box was applied, since X stops at 10
    /// in one and at 30 in the other.
    /// </summary>
    private static MapMain Map()
    {
        var map = new SceneObject("Map").AddComponent<MapMain>();
        MapMain.Instance = map;
        map.CameraLimitX = new Vector2(-10f, 10f);
        map.CameraLimitY = new Vector2(0f, 5f);
        map.CameraLimitZ = new Vector2(-20f, 0f);
        map.ControlStateCameraLimitX = new Vector2(-30f, 30f);
        map.ControlStateCameraLimitY = new Vector2(0f, 8f);
        map.ControlStateCameraLimitZ = new Vector2(-40f, 10f);
        return map;
    }

    /// <summary>
    /// Relies on the hierarchy Rig builds, where the pivot is the root's first child and the
    /// carrier is the pivot's first child.
    /// </summary>
    private static Transform Pivot(GameCamera rig) => rig.Transform.GetChild(0);

    private static Transform Carrier(GameCamera rig) => Pivot(rig).GetChild(0);

    [Fact]
    public void Defaults_PlaceTheCamera38BehindAPivotPitched40_And60InTheFreeState()
    {
        Map();
        var rig = Rig();
        var target = new SceneObject("Target").Transform;
        rig.ChangeStateToFollowTarget(target);
        RunFrames(1, 0.02);

        Assert.Equal(new Vector3(0f, 0f, -38f), Carrier(rig).LocalPosition);
        Assert.Equal(40f, Pivot(rig).LocalEulerAngles.X, 0.01f);
        Assert.False(rig.SceneObject.GetComponent<CameraDrag>()!.Enabled);

        rig.ChangeStateToControl();
        RunFrames(1, 0.02);

        Assert.Equal(new Vector3(0f, 0f, -60f), Carrier(rig).LocalPosition);
        Assert.True(rig.SceneObject.GetComponent<CameraDrag>()!.Enabled);
        Assert.True(rig.IsDrag);

        // Going back to following must undo both effects of the free state, the distance of 60 and
        // the enabled drag.
        rig.ChangeStateToFollowTarget(target);
        RunFrames(1, 0.02);
        Assert.Equal(-38f, Carrier(rig).LocalPosition.Z, 0.01f);
        Assert.False(rig.SceneObject.GetComponent<CameraDrag>()!.Enabled);
    }

    /// <summary>
    /// Each axis is clamped by itself: in the second row -50 stops at -10, 9 at 5 and 30 at 0,
    /// while the first row changes X alone.
    /// </summary>
    [Theory]
    [InlineData(50f, 2f, -5f, 10f, 2f, -5f)]
    [InlineData(-50f, 9f, 30f, -10f, 5f, 0f)]
    [InlineData(3f, -4f, -99f, 3f, 0f, -20f)]
    public void TargetOutsideTheMapsBox_StopsTheRootAtTheEdgeOfEachAxis(float x, float y, float z, float ex, float ey, float ez)
    {
        Map();
        var rig = Rig();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(x, y, z);
        rig.ChangeStateToFollowTarget(target);

        RunFrames(1, 0.02);

        Assert.Equal(new Vector3(ex, ey, ez), rig.Transform.Position);

        // With clamping off, the same target outside the box is reached exactly, so the stop above
        // came from the limits.
        rig.UseClampPos = false;
        RunFrames(1, 0.02);
        Assert.Equal(new Vector3(x, y, z), rig.Transform.Position);
    }

    [Fact]
    public void FreeState_KeepsTheDraggedRootInTheWiderBox()
    {
        Map();
        var rig = Rig();
        rig.ChangeStateToControl();
        // X 100 stops at 30 and Z -100 at -40, while Y 1 already lies within 0 to 8 and must stay
        // as it is.
        rig.Transform.Position = new Vector3(100f, 1f, -100f);

        RunFrames(1, 0.02);

        Assert.Equal(new Vector3(30f, 1f, -40f), rig.Transform.Position);
    }

    [Fact]
    public void StandardShake_StaysWithinItsPower_PeaksAt058OfTheAmplitudeAt009_AndEndsAtRest()
    {
        var rig = Rig();
        RunFrames(1, 0.01);
        rig.CameraShake();
        // Read before any frame runs, as the drawn amplitude is the scale for the peak measured
        // below.
        var amplitude = rig._shakePower;
        Assert.InRange(MathF.Abs(amplitude.X), 0f, 0.8f);
        Assert.InRange(MathF.Abs(amplitude.Y), 0f, 0.8f);

        var largest = 0f;
        var largestAt = 0f;
        // Steps of 5 ms sample the curve finely enough to hit the peak at 0.09. The strict
        // comparison keeps the first frame that reaches the largest excursion.
        while (rig.shake)
        {
            RunFrames(1, 0.005);
            var excursion = MathF.Abs(Pivot(rig).LocalPosition.X);
            if (excursion > largest)
            {
                largest = excursion;
                largestAt = rig.shakeDuration;
            }
        }

        // The peak scales with the draw: an amplitude of 0.5 would give 0.29.
        Assert.Equal(0.58f * MathF.Abs(amplitude.X), largest, 0.001f);
        Assert.Equal(0.09f, largestAt, 0.001f);
        Assert.Equal(Vector3.Zero, Pivot(rig).LocalPosition);
    }

    [Fact]
    public void SecondToMoveDuringAGlide_GoesOnFromWhereTheFirstStopped()
    {
        var rig = Rig();
        RunFrames(1, 0.02);
        rig.ToMove(10f, 10f, 1f);
        // Half of the one-second glide from 38 to 10 has passed, so the distance must lie strictly
        // between the two ends.
        RunFrames(25, 0.02);
        var halfway = rig.distance;
        Assert.InRange(halfway, 10.5f, 37.5f);

        rig.ToMove(0.38f, 5.1f, 0.4f);
        RunFrames(1, 0.02);
        // One frame into the second glide the distance may only have shrunk from the halfway
        // value; a restart from 38 would exceed the upper bound.
        Assert.InRange(rig.distance, 5.1f, halfway);
        // Together with the frame before, this is 0.82 s, well past the glide's 0.4 s.
        RunFrames(40, 0.02);

        Assert.Equal(5.1f, rig.distance, 0.001f);
        Assert.Equal(0.38f, rig.angle, 0.001f);

        // A duration of zero has to bring back the defaults of 38 and 40 without dividing the
        // glide into steps.
        rig.ToOriginal(0f);
        RunFrames(2, 0.02);
        Assert.Equal(38f, rig.distance, 0.001f);
        Assert.Equal(40f, rig.angle, 0.001f);
    }

    [Fact]
    public void FollowingAndShaking_AllocateNothingPerFrame()
    {
        Map();
        var rig = Rig();
        var target = new SceneObject("Target").Transform;
        rig.ChangeStateToFollowTarget(target);
        RunFrames(2, 0.02);

        Allocations.AssertSteadyState(() =>
        {
            // Starts a new shake as soon as one ends, so that the measured frames cover shaking as
            // well as following.
            if (!rig.shake)
            {
                rig.CameraShake();
            }

            target.Position += new Vector3(0.1f, 0f, 0f);
            RunFrames(1, 0.02);
        });
    }
}
