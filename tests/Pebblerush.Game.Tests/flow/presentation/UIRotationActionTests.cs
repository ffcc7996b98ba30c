/*
 * Checks three UI components against simulated time: a rotation that follows a curve, a tick
 * rotation that flips between two angles, and a scaling component that stretches an element to the
 * edge of a neighbour. The rotation tests share one card element, add and configure the component,
 * then play it and read the signed z angle through Z. The scaling tests build a small canvas and
 * compare sizes after one frame. Timings not set in a test come from the component defaults, so a
 * changed default shifts the expected angles.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow.Presentation;

[Collection(EngineCollection.Name)]
public sealed class UIRotationActionTests : GameTest
{
    private readonly SceneObject _element;

    public UIRotationActionTests()
    {
        _element = new SceneObject("card");
    }

    /// <summary>
    /// Maps angles above 180 to negative ones, for example 345 to -15, so tilts to either side can
    /// be compared directly.
    /// </summary>
    private static float Z(SceneObject obj)
    {
        var z = obj.Transform.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void RewindOnce_TiltsAtHalfTimeAndRestsAtTheEnd()
    {
        var action = _element.AddComponent<UIRotationAction>();
        action.m_playRewind = true;
        action.SetRotate(new Vector3(0f, 0f, 10f));
        EngineRuntime.Frame(0.1);

        action.PlayRotate();
        Assert.True(action.DoingRotate);
        // With rewind the curve goes out and back within one second: the full tilt comes at 0.5 s,
        // and the next six frames pass the end at 1.1 s.
        RunFrames(5, 0.1);
        Assert.Equal(10f, Z(_element), 2);

        RunFrames(6, 0.1);
        Assert.Equal(0f, Z(_element), 3);
        Assert.False(action.DoingRotate);
    }

    [Fact]
    public void Loop_RestartsEachCurveUntilStopped_StopRestoresAtOnce()
    {
        var action = _element.AddComponent<UIRotationAction>();
        action.m_loop = true;
        action.SetRotate(new Vector3(0f, 0f, 20f));
        EngineRuntime.Frame(0.1);

        action.PlayRotate();
        // Each new curve begins on the first frame past the old one's end: at 1.2 s and 2.3 s.
        RunFrames(25, 0.1);
        // The frame at 2.3 s already counts as 0.1 s of the third curve, so 2.5 s is 0.3 of the
        // way along a quarter sine: 20 * sin(27°), about 9.08.
        Assert.Equal(20f * MathF.Sin(0.3f * MathF.PI / 2f), Z(_element), 2);
        Assert.True(action.DoingRotate);

        action.StopRotate();
        Assert.Equal(0f, Z(_element), 3);
        Assert.False(action.DoingRotate);
        // Further frames show that no running loop turns the element again after the stop.
        RunFrames(3, 0.1);
        Assert.Equal(0f, Z(_element), 3);
    }

    [Fact]
    public void PlayOnEnable_KeepsTheElementsOwnRestingAngles()
    {
        // The element stays inactive during setup so that enabling it is what starts the rotation,
        // with the settings and the 5 degree resting angle in place.
        _element.SetActive(false);
        _element.Transform.EulerAngles = new Vector3(0f, 0f, 5f);
        var action = _element.AddComponent<UIRotationAction>();
        action.m_playOnEnable = true;
        action.m_loop = true;
        action.SetRotate(new Vector3(0f, 0f, 10f));

        _element.SetActive(true);
        RunFrames(3, 0.1);
        _element.SetActive(false);

        // The resting angle is taken from the element, so disabling returns it to 5 and not to 0.
        Assert.Equal(new Vector3(0f, 0f, 5f), action.originRotate);
        Assert.Equal(5f, Z(_element), 3);
        Assert.False(action.DoingRotate);
    }

    [Fact]
    public void Tick_AlternatesEveryDurationUntilStopped()
    {
        var tick = _element.AddComponent<UITickRotationAction>();
        tick.m_rotateValue = new Vector3(0f, 0f, 15f);
        EngineRuntime.Frame(0.1);

        tick.PlayRotate();
        // The first tilt is applied inside PlayRotate. The flip comes on the first frame past one
        // second, so 1.0 s still shows 15 and 1.1 s shows -15; eleven more frames flip it back.
        Assert.Equal(15f, Z(_element), 3);
        RunFrames(10, 0.1);
        Assert.Equal(15f, Z(_element), 3);
        EngineRuntime.Frame(0.1);
        Assert.Equal(-15f, Z(_element), 3);
        RunFrames(11, 0.1);
        Assert.Equal(15f, Z(_element), 3);

        tick.StopRotate();
        // 1.5 s would include another flip if the tick were still running.
        RunFrames(15, 0.1);
        Assert.Equal(0f, Z(_element), 3);
    }

    [Fact]
    public void TickTension_WobblesAndDecaysToTheTickAngle()
    {
        var tick = _element.AddComponent<UITickRotationAction>();
        tick.m_rotateValue = new Vector3(0f, 0f, 15f);
        tick.m_useTension = true;
        tick.m_tenstionDuration = 0.5f;
        tick.m_tensionValue = new Vector3(0f, 0f, 4f);
        EngineRuntime.Frame(0.1);
        tick.PlayRotate();

        // The eleventh frame flips to -15 and starts the wobble at its full 4 degrees, which gives
        // -11. The next 0.6 s outlasts the 0.5 s tension, leaving the plain tick angle.
        RunFrames(11, 0.1);
        Assert.Equal(-15f + (4f * 0.5f / 0.5f), Z(_element), 2);
        RunFrames(6, 0.1);

        Assert.Equal(-15f, Z(_element), 2);
        Assert.Null(tick.m_tensionCoroutine);
    }

    /// <summary>
    /// The target is 200 high and centred 200 away, so its near edge is at 100. The element grows
    /// evenly around its centre and needs twice that height, on either side.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f)]
    [InlineData(-200f, 100f)]
    public void AdjoinVertical_ReachesTheTargetsNearEdge(float targetY, float expectedHeight)
    {
        var canvas = UiTree.Canvas();
        var target = UiTree.Element("target", canvas, new Vector2(50f, 200f), new Vector2(0f, targetY));
        var own = UiTree.Element("own", canvas, new Vector2(30f, 10f));
        // Keeps the component from being enabled before its target and direction are set.
        own.SceneObject.SetActive(false);
        var adjoin = own.SceneObject.AddComponent<UIAdjoinScaling>();
        adjoin.m_adjoinTarget = target;
        adjoin.m_direction = ScalingDirection.Vertical;
        own.SceneObject.SetActive(true);

        EngineRuntime.Frame(0.1);

        Assert.Equal(new Vector2(30f, expectedHeight * 2f), own.SizeDelta);
    }

    [Fact]
    public void AdjoinHorizontal_ReachesTheLeftEdgeOfATargetOnTheRight()
    {
        var canvas = UiTree.Canvas();
        var target = UiTree.Element("target", canvas, new Vector2(100f, 50f), new Vector2(300f, 0f));
        var own = UiTree.Element("own", canvas, new Vector2(30f, 10f));
        var adjoin = own.SceneObject.AddComponent<UIAdjoinScaling>();
        adjoin.m_adjoinTarget = target;

        EngineRuntime.Frame(0.1);

        // The left edge lies at 300 - 50 = 250, doubled to 500 because growth is symmetric; the
        // height stays as it was.
        Assert.Equal(new Vector2(500f, 10f), own.SizeDelta);
    }
}
