/*
 * Checks how a child model is drawn smoothly behind a body that moves in fixed steps. Each test
 * poses the child through Smooth, moves the body and advances engine frames of a chosen length,
 * then compares the child's world pose with the expected one. Frames shorter than the step expose
 * the blending, while full-step frames let it settle. The body and model are shared fields built
 * anew for each test.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Skills;

[Collection(EngineCollection.Name)]
public sealed class InterpolationToTransformTests : GameTest
{
    /// <summary>
    /// Length in seconds of one step; the slide test divides it by four to look inside a blend.
    /// </summary>
    private const double Step = 0.02;
    private readonly SceneObject _body;
    private readonly Transform _model;

    public InterpolationToTransformTests()
    {
        _body = new SceneObject("body");
        _model = new SceneObject("Model").Transform;
        _model.SetParent(_body.Transform);
    }

    /// <summary>
    /// Sets the local pose before adding the component, so the component starts with the offset and
    /// rotation under test.
    /// </summary>
    private InterpolationToTransform Smooth(Vector3 offset, Quaternion localRotation)
    {
        _model.LocalPosition = offset;
        _model.LocalRotation = localRotation;
        return _model.SceneObject.AddComponent<InterpolationToTransform>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Takes the absolute value because a quaternion and its negative describe the same rotation,
    /// with dot products of 1 and -1.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, was {actual}");

    [Fact]
    public void ResetAfterTeleport_DrawsTheChildOnTheBodyAtOnce()
    {
        var offset = new Vector3(0, 0.5f, 0);
        var smoothing = Smooth(offset, Quaternion.Identity);
        RunFrames(5, Step);

        _body.Transform.Position = new Vector3(30, 0, -8);
        // Comes after the move and before the next frame; without it the child would slide to the
        // new place, as the teleport test without a reset shows.
        smoothing.ResetValues();
        RunFrames(1, Step);

        AssertNear(new Vector3(30, 0.5f, -8), _model.Position);
    }

    [Theory]
    [InlineData(0.007)]
    [InlineData(0.016)]
    [InlineData(0.033)]
    public void StillBody_LeavesTheChildStillAtAnyFrameRate(double frame)
    {
        _body.Transform.SetPositionAndRotation(new Vector3(2, 0, 3), Rotations.Euler(0, 40, 0));
        Smooth(new Vector3(0, 1, 0), Quaternion.Identity);

        for (var i = 0; i < 20; i++)
        {
            RunFrames(1, frame);
            AssertNear(new Vector3(2, 1, 3), _model.Position);
            AssertNear(Rotations.Euler(0, 40, 0), _model.Rotation);
        }
    }

    [Fact]
    public void TeleportWithoutReset_SlidesOverOneStep()
    {
        Smooth(Vector3.Zero, Quaternion.Identity);
        RunFrames(3, Step);

        _body.Transform.Position = new Vector3(10, 0, 0);
        var drawn = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            // Four of these frames make one step, so each frame of the blend covers a quarter of
            // the 10 units, which is 2.5.
            RunFrames(1, Step / 4);
            drawn.Add(_model.Position.X);
        }

        // Until the next step the child stays on the old pose; from that step it blends over one step to the new one.
        float[] expected = [0, 0, 0, 0, 2.5f, 5, 7.5f, 10, 10];
        Assert.Equal(expected.Length, drawn.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - drawn[i]) < 1e-3f, string.Join(", ", drawn));
        }
    }

    [Fact]
    public void TurnedChild_MultipliesItsRotationOnTheLeftAndKeepsItsOffsetOnTheWorldAxes()
    {
        var local = Rotations.Euler(90, 0, 0);
        var offset = new Vector3(0, 0, 1);
        Smooth(offset, local);
        var body = Rotations.Euler(0, 90, 0);

        _body.Transform.SetPositionAndRotation(new Vector3(4, 0, 0), body);
        RunFrames(3, Step);

        AssertNear(local * body, _model.Rotation);
        // Both turns are 90 degrees about different axes, so the two orders give clearly different
        // rotations and this check can tell them apart.
        Assert.False(MathF.Abs(Quaternion.Dot(body * local, _model.Rotation)) > 0.9999f, "the other order");
        // The offset (0, 0, 1) is added unturned to (4, 0, 0). Turned with the body it would point
        // along the x axis, and the child would have z = 0.
        AssertNear(new Vector3(4, 0, 1), _model.Position);
    }

    [Fact]
    public void SteadyFollowing_AllocatesNothing()
    {
        Smooth(Vector3.UnitY, Quaternion.Identity);
        var x = 0f;

        Allocations.AssertSteadyState(() =>
        {
            // Moves the body before each frame so that the measured frames do real following work.
            x += 0.1f;
            _body.Transform.Position = new Vector3(x, 0, 0);
            EngineRuntime.Frame(0.016);
        });
    }

    [Fact]
    public void PooledBodyEnabledAgainAndAgain_AllocatesNothingAndFollowsAfterEachEnable()
    {
        var smooth = Smooth(Vector3.Zero, Quaternion.Identity);
        var x = 0f;
        Allocations.AssertSteadyState(() =>
        {
            smooth.Enabled = false;
            smooth.Enabled = true;
            x += 1f;
            _body.Transform.Position = new Vector3(x, 0, 0);
            // Two full steps after each enable let the blend reach the body's new place, which the
            // final position check relies on.
            EngineRuntime.Frame(Step);
            EngineRuntime.Frame(Step);
        }, warmup: 20, measured: 50);

        AssertNear(new Vector3(x, 0, 0), _model.Position);
    }
}
