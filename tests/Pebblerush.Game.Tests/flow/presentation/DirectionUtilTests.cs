/*
 * Checks the animations of DirectionUtil: moves, waves, scales, fades, fills, size, rotation and
 * sprite switching. A test starts one routine on the row or the image, steps the engine by chosen
 * frame times, and compares the value reached with the expected curve. Finish counts completion
 * callbacks, which shows whether a routine ended, was replaced or was dropped. Since a wait of
 * zero still takes a frame, many tests step a frame of zero length before they measure.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow.Presentation;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters because the engine
/// and DirectionUtil.Instance are shared state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DirectionUtilTests : GameTest
{
    private readonly Transform _row;
    private readonly Image _image;
    private int _finished;

    public DirectionUtilTests()
    {
        // A plain transform without a rectangle, which the cast test at the end relies on. The
        // image is 100 by 20, and the size and pivot tests calculate with that width.
        _row = new SceneObject("row").Transform;
        _image = UiTree.Image("gauge", UiTree.Canvas(), new Vector2(100f, 20f));
    }

    private DirectionUtil Animator => DirectionUtil.Instance;

    private void Finish() => _finished++;

    /// <summary>
    /// Each name must have a case in Request. An unknown name would start nothing there, so a new
    /// routine has to be added in both places.
    /// </summary>
    public static TheoryData<string> Routines() =>
    [
        "color", "point", "wave", "normal", "diagonal", "simpleScale", "scale", "scaleTest", "size", "fill", "gauge", "rotation", "switch",
    ];

    /// <summary>
    /// Starts one routine by name with short times. Transform routines use the target and the
    /// others use the image, so the caller passes both.
    /// </summary>
    private void Request(string routine, Transform target, Image image)
    {
        var a = Animator;
        switch (routine)
        {
            case "color": a.PlayColorDirection(target, 0.2f, true, 0f, Finish, true); break;
            case "point": a.PlayPointMoveDirection(target, new Vector3(5f, 0f, 0f), 0f, 0.2f, null, Finish, true); break;
            case "wave": a.PlayWaveMoveDirection(target, eMoveDirection.eMD_Right, 0f, 0.3f, 300f, false, 3, null, Finish, true); break;
            case "normal": a.PlayNormalMoveDrection(target, eMoveDirection.eMD_Left, new Vector3(1f, 2f, 3f), 100f, 0f, 0.1f, 9f, false, null, Finish, true); break;
            case "diagonal": a.PlayDiagonalMoveDrection(target, eMoveDirection.eMD_RightDown, new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 0f), 0f, 0.1f, 0f, true, null, Finish, true); break;
            case "simpleScale": a.PlaySimpleScaleControl(target, 0.1f, 0f, Vector3.One * 2f, Finish, true); break;
            case "scale": a.PlayScaleControl(target, eScale.eScale_XY, 0.1f, 0f, 1f, 0.5f, false, Finish, true); break;
            case "scaleTest": a.PlayScaleControlTest(target, eScale.eScale_X, 0.1f, 0f, 1f, 0.5f, false, Finish, true); break;
            case "size": a.PlaySizeDeltaControl(image, eSizeDelta.eSizeDelta_X, 0.2f, 30f, 50f, Finish, true); break;
            case "fill": a.PlayFillAmountControl(image, 0.2f, 0.1f, false, Finish, true); break;
            case "gauge": a.PlayFillAmountGaugeControl(image, 0.2f, 0.3f, 1f, 0.2f, Finish, true); break;
            case "rotation": a.PlayRotationControl(target, 0.2f, new Vector3(0f, 0f, 90f), Finish, true); break;
            case "switch": a.PlayImageSwitchControl(image, null, Sprite.Create(new Texture()), 0.1f, false, Finish, true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Routines))]
    public void DestroyedTarget_EndsWithoutCallbackAndLeavesNoEntry(string routine)
    {
        // Gives the colour routine a graphic on the row to fade.
        _row.SceneObject.AddComponent<Text>();
        Request(routine, _row, _image);
        // One short frame gets the routine under way, so the targets disappear in the middle of it
        // and not before it starts.
        EngineRuntime.Frame(0.05);

        // Both objects go, because the routine under test may be running on either of them.
        EngineObject.Destroy(_row.SceneObject);
        EngineObject.Destroy(_image.SceneObject);
        RunFrames(10, 0.05);

        Assert.Equal(0, _finished);
        var a = Animator;
        // The routines are tracked in one collection per kind. An entry left behind would keep a
        // destroyed target registered.
        Assert.Empty(a._colorcoroutine);
        Assert.Empty(a._positioncoroutine);
        Assert.Empty(a._scalecoroutine);
        Assert.Empty(a._rotationcoroutine);
        Assert.Empty(a._masksizedeltacoroutine);
        Assert.Empty(a._fillamountcoroutine);
        Assert.Empty(a._imageswitchcoroutine);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ColorFadeIn_StartsTransparentAndEndsOpaqueWithItsColour()
    {
        // The label is a child of the image, so the fade has to reach children as well as the
        // target itself.
        var text = UiTree.Element("label", _image, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        Animator.PlayColorDirection(_image.Transform, 0.1f, true, 0f, Finish, true);
        // No frame has run yet: the call itself makes both transparent, so the old colour does not
        // show for a frame.
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(0f, _image.Color.A);

        // Even a zero wait lasts until the next frame.
        EngineRuntime.Frame(0.0);
        RunFrames(3, 0.05);
        // Only alpha is animated; red, green and blue must come back as they were set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), text.Color);
        Assert.Equal(1f, _image.Color.A);
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// The share of time passed goes through a quarter sine wave. Half of the length gives 10 *
    /// sin(45°), about 7.07, and 1.5 of 2 seconds gives 10 * sin(67.5°), about 9.24.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1.5f)]
    public void PointMove_EasesOnTheSineOfElapsedOverLength(float length, float elapsed)
    {
        Animator.PlayPointMoveDirection(_row, new Vector3(10f, 0f, 0f), 0f, length, null, Finish, true);
        // This empty frame uses up the zero wait, so the next frame's time counts wholly toward
        // the move.
        EngineRuntime.Frame(0.0);

        EngineRuntime.Frame(elapsed);

        Assert.Equal(10f * MathF.Sin(elapsed / length * MathF.PI / 2f), _row.LocalPosition.X, 3);
    }

    [Fact]
    public void PointMove_RunsOnStartWhenItsWaitEndsAndEndsOnTheTarget()
    {
        var started = 0;
        Animator.PlayPointMoveDirection(_row, new Vector3(5f, 6f, 7f), 0.1f, 0.3f, () => started++, Finish, true);
        Assert.Equal(0, started);

        // Two frames of 0.05 make up the wait of 0.1, and onStart runs at that point. The six
        // frames after it cover the length of 0.3.
        RunFrames(2, 0.05);
        Assert.Equal(1, started);
        RunFrames(6, 0.05);

        Assert.Equal(new Vector3(5f, 6f, 7f), _row.LocalPosition);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Wave_StartsDisplacedByTheGradientAndRestsAtItsOrigin()
    {
        _row.LocalPosition = new Vector3(4f, 0f, 0f);
        var started = 0;

        Animator.PlayWaveMoveDirection(_row, eMoveDirection.eMD_Right, 0f, 0.3f, 300f, false, 3, () => started++, Finish, true);
        // With a start time of zero, the wave calls onStart and displaces the row inside the call
        // itself: 4 + 300 = 304.
        Assert.Equal(1, started);
        Assert.Equal(304f, _row.LocalPosition.X, 3);

        RunFrames(8, 0.05);
        Assert.Equal(new Vector3(4f, 0f, 0f), _row.LocalPosition);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void SecondWave_StopsTheFirstAndStartsFromTheDisplacedPlace()
    {
        // Stopped after 0.1 of its 1 second, so this wave never reaches its callback, and the
        // final count of 1 belongs to the second wave.
        Animator.PlayWaveMoveDirection(_row, eMoveDirection.eMD_Up, 0f, 1f, 100f, false, 1, null, Finish, true);
        EngineRuntime.Frame(0.1);
        var displaced = _row.LocalPosition;

        Animator.PlayWaveMoveDirection(_row, eMoveDirection.eMD_Up, 0f, 0.2f, 10f, false, 1, null, Finish, true);
        RunFrames(10, 0.05);

        // The second wave takes the place where it found the row as its origin and comes to rest
        // there, not at the first wave's origin.
        Assert.Equal(displaced, _row.LocalPosition);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void WaveWithEqualStartAndEnd_StaysFinite()
    {
        // Start and end are both 0.1, so the span between them is zero, and dividing by it would
        // give NaN or infinity. The six frames reach 0.15 and so cover the time before and after
        // that point.
        Animator.PlayWaveMoveDirection(_row, eMoveDirection.eMD_Left, 0.1f, 0.1f, 50f, true, 2, null, Finish, true);

        for (var k = 0; k < 6; k++)
        {
            EngineRuntime.Frame(0.025);
            Assert.True(float.IsFinite(_row.LocalPosition.X));
        }

        Assert.Equal(Vector3.Zero, _row.LocalPosition);
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// Offsets count from endPos, whose x is 1: left gives 1 - 100 = -99 and right gives 101. The
    /// overturned row is read halfway through its time, where the offset is 100 * sin(45°), about
    /// 70.7.
    /// </summary>
    [Theory]
    [InlineData(eMoveDirection.eMD_Left, false, -99f, 0f)]
    [InlineData(eMoveDirection.eMD_Right, false, 101f, 0f)]
    [InlineData(eMoveDirection.eMD_Up, false, 1f, 100f)]
    [InlineData(eMoveDirection.eMD_Down, true, 1f, -100f * 0.70710677f)]
    public void NormalMove_StartsOffsetAlongItsAxisAndEndsOnEndPos(eMoveDirection direction, bool overturn, float x0, float y0)
    {
        var endPos = new Vector3(1f, 0f, 3f);
        Animator.PlayNormalMoveDrection(_row, direction, endPos, 100f, 0f, 0.2f, 5f, overturn, null, Finish, true);
        EngineRuntime.Frame(0.0);
        // An overturned move begins at endPos and travels away from it, so it needs 0.1 of its 0.2
        // seconds before there is an offset to measure.
        if (overturn)
        {
            EngineRuntime.Frame(0.1);
        }

        Assert.Equal(x0, _row.LocalPosition.X, 3);
        Assert.Equal(y0, _row.LocalPosition.Y, 3);

        RunFrames(6, 0.05);
        Assert.Equal(endPos, _row.LocalPosition);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void DiagonalMove_StartsAtTheCornerWithZOffsetAndEndsOnEndPos()
    {
        Animator.PlayDiagonalMoveDrection(_row, eMoveDirection.eMD_LeftUp, new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 5f), 0f, 0.1f, 0f, false, null, Finish, true);
        EngineRuntime.Frame(0.0);

        // Left subtracts and up adds, while z is added as it is: 1 - 10 = -9, 2 + 20 = 22 and 3 +
        // 5 = 8.
        Assert.Equal(new Vector3(-9f, 22f, 8f), _row.LocalPosition);
        RunFrames(4, 0.05);
        Assert.Equal(new Vector3(1f, 2f, 3f), _row.LocalPosition);
    }

    [Fact]
    public void SimpleScale_GrowsFromZeroAndIsExactlyTheGoalAfterItsTime()
    {
        // The growth starts from the current scale, so it is set to zero first. Half the time then
        // gives sin(45°), about 0.707 of the goal.
        _row.LocalScale = Vector3.Zero;
        Animator.PlaySimpleScaleControl(_row, 0.1f, 0f, Vector3.One, Finish, true);
        EngineRuntime.Frame(0.0);

        EngineRuntime.Frame(0.05);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), _row.LocalScale.X, 3);

        RunFrames(2, 0.05);
        Assert.Equal(Vector3.One, _row.LocalScale);
        Assert.Equal(1, _finished);
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 0f)]
    public void TwoPhaseScale_PeaksBetweenItsLegsAndReturnsToOrigin(bool overturn, float peak)
    {
        _row.LocalScale = new Vector3(2f, 2f, 2f);
        Animator.PlayScaleControlTest(_row, eScale.eScale_XY, 0.1f, 0f, 1f, 0.5f, overturn, Finish, true);
        EngineRuntime.Frame(0.0);

        // This frame lasts exactly the first leg of 0.1 seconds, so the scale is read at the
        // turning point between the legs.
        EngineRuntime.Frame(0.1);
        Assert.Equal(peak, _row.LocalScale.X, 3);
        // The XY mode must leave Z at its old value throughout.
        Assert.Equal(2f, _row.LocalScale.Z);

        RunFrames(4, 0.05);
        Assert.Equal(new Vector3(2f, 2f, 2f), _row.LocalScale);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void FillAmount_RisesBySpeedPerFrameAndEndsExactlyFull()
    {
        _image.FillAmount = 0f;
        Animator.PlayFillAmountControl(_image, 0.5f, 0.1f, false, Finish, true);
        // The first step of 0.1 is taken inside the call. Each frame then adds 0.1 whatever its
        // length, so four frames later the fill is 0.5.
        Assert.Equal(0.1f, _image.FillAmount, 4);

        RunFrames(4, 0.05);
        Assert.Equal(0.5f, _image.FillAmount, 4);
        RunFrames(8, 0.05);
        // Eight more steps would overshoot to 1.3, so the routine has to end on exactly 1.
        Assert.Equal(1f, _image.FillAmount);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void FillGauge_TopsUpThenFallsToItsGauge()
    {
        _image.FillAmount = 0.4f;
        Animator.PlayFillAmountGaugeControl(_image, 0.5f, 0.3f, 1f, 0.5f, Finish, true);

        // Ten frames of 0.05 fill the gauge in 0.5 seconds, and the eleventh leaves it full with
        // the fall about to begin.
        RunFrames(11, 0.05);
        Assert.Equal(1f, _image.FillAmount, 3);
        EngineRuntime.Frame(0.25);
        // Half of the fall's 0.5 seconds has passed. The drop from 1 to 0.3 is 0.7, so the fill is
        // 1 - 0.7 * 0.707, about 0.505.
        Assert.Equal(1f - (0.7f * MathF.Sin(MathF.PI / 4f)), _image.FillAmount, 3);
        RunFrames(4, 0.1);
        Assert.Equal(0.3f, _image.FillAmount);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void SizeDelta_GrowsTheSideAndRestoresItsSize()
    {
        Animator.PlaySizeDeltaControl(_image, eSizeDelta.eSizeDelta_X, 0.2f, 50f, 80f, Finish, true);
        // The width drops to 40 inside the call and grows back to 100 from there; the height of 20
        // is not touched in X mode.
        Assert.Equal(new Vector2(40f, 20f), _image.RectTransform!.SizeDelta);

        RunFrames(6, 0.05);
        Assert.Equal(new Vector2(100f, 20f), _image.RectTransform.SizeDelta);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Rotation_TurnsTowardTheAngleAndEndsBackAtItsStart()
    {
        Animator.PlayRotationControl(_row, 0.2f, new Vector3(0f, 0f, 90f), Finish, true);

        EngineRuntime.Frame(0.1);
        // Half the time gives 90 * sin(45°), about 63.6 degrees. The turn is a passing effect, so
        // the angle afterwards is back at 0 and not at 90.
        Assert.Equal(90f * MathF.Sin(MathF.PI / 4f), _row.EulerAngles.Z, 2);
        RunFrames(4, 0.05);

        Assert.Equal(0f, _row.EulerAngles.Z, 3);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void LoopingSpriteSwitch_AlternatesUntilRemoved()
    {
        var a = Sprite.Create(new Texture());
        var b = Sprite.Create(new Texture());
        Animator.PlayImageSwitchControl(_image, a, b, 0.1f, true, Finish, true);
        Assert.Same(a, _image.Sprite);

        // Each frame of 0.15 is longer than the interval of 0.1 but shorter than two of them, so
        // it causes one switch.
        EngineRuntime.Frame(0.15);
        Assert.Same(b, _image.Sprite);
        EngineRuntime.Frame(0.15);
        Assert.Same(a, _image.Sprite);

        // Removal stops the loop on the sprite shown at that moment and does not call Finish.
        Animator.RemoveSwitchControl(_image);
        RunFrames(4, 0.15);
        Assert.Same(a, _image.Sprite);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void AbsentTarget_DoesNothing()
    {
        // Destroyed at once, so the target is already gone when the call is made, unlike the test
        // that destroys it during a routine.
        EngineObject.DestroyImmediate(_row.SceneObject);

        // Finish is passed both as the start and as the end callback, so a count of zero proves
        // that neither ran.
        Animator.PlayPointMoveDirection(_row, Vector3.One, 0f, 0.1f, Finish, Finish, true);
        RunFrames(3, 0.1);

        Assert.Equal(0, _finished);
        Assert.Empty(Animator._positioncoroutine);
    }

    /// <summary>
    /// Scaling a width of 100 by 1.5 adds 50. With the pivot on the left edge it would all go to
    /// the right, so a shift of -25 keeps the middle in place; the right edge needs +25 and a
    /// central pivot none.
    /// </summary>
    [Theory]
    [InlineData(0f, -25f)]
    [InlineData(1f, 25f)]
    [InlineData(0.5f, 0f)]
    public void PivotScale_KeepsTheMiddleForEdgePivots(float pivotX, float x)
    {
        var rect = _image.RectTransform!;
        rect.Pivot = new Vector2(pivotX, 0.5f);

        Animator.PivotScale(rect.Transform, Vector3.Zero, 1.5f);

        Assert.Equal(1.5f, rect.LocalScale.X);
        Assert.Equal(x, rect.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// PivotScale needs a rectangle for its pivot and size and casts the transform to one, so
    /// callers must not pass a plain transform such as the row.
    /// </summary>
    [Fact]
    public void PivotScale_OnAPlainTransform_IsACastError() =>
        Assert.Throws<InvalidCastException>(() => Animator.PivotScale(_row, Vector3.Zero, 2f));
}
