/*
 * Tests how IDialogAnimation runs its in and out sets of move, scale and fade channels, and in
 * which order it raises its start and finish events. Build creates a configured panel and records
 * each event in _events, which the tests compare as a whole list, so a missing, repeated or
 * misplaced event fails. Time advances in 0.05 s frames, and a set lasts as long as its longest
 * channel including the delay. GetTargetPosition is also tested alone, since it decides where a
 * move begins.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class DialogAnimationTests : FlowTest
{
    private readonly List<string> _events = [];

    /// <summary>
    /// Returns an active panel of 400 by 200 whose animation was configured before it was first
    /// enabled.
    /// </summary>
    private IDialogAnimation Build(Action<IDialogAnimation>? configure = null, Vector3 restPosition = default)
    {
        var obj = new SceneObject("Panel");
        // While inactive, the component can be added and configured without being enabled on
        // half-finished settings or before the rest position is set.
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 200f);
        rect.AnchoredPosition3D = restPosition;
        var animation = obj.AddComponent<IDialogAnimation>();
        configure?.Invoke(animation);
        obj.SetActive(true);
        // Listeners are added after activation, so the list holds only what the test itself
        // triggers.
        animation.OnInAnimationsStart.AddListener(() => _events.Add("inStart"));
        animation.OnInAnimationsFinish.AddListener(() => _events.Add("inFinish"));
        animation.OnOutAnimationsStart.AddListener(() => _events.Add("outStart"));
        animation.OnOutAnimationsFinish.AddListener(() => _events.Add("outFinish"));
        return animation;
    }

    [Fact]
    public void InSetUnused_StartsAndFinishesInTheSameCall()
    {
        // Only the move channel is switched on, not the in set as a whole, so nothing may play and
        // both events come at once.
        var animation = Build(a => a.m_InAnimation.m_MoveAni.m_useAnimation = true);

        animation.PlayInAnimation();

        Assert.Equal(["inStart", "inFinish"], _events);
        Assert.Equal(Vector3.Zero, animation.GetComponent<RectTransform>()!.AnchoredPosition3D);
    }

    [Fact]
    public void InSet_FinishesInTheFirstFrameAtItsLongestChannel()
    {
        var animation = Build(a =>
        {
            a.m_useInAnimation = true;
            // The move needs 0.1 + 0.3 = 0.4 s and the fade only 0.2 s, so the set ends with the
            // move: seven frames reach 0.35 s, the eighth 0.4 s.
            a.m_InAnimation.m_MoveAni = new MoveAniStruct { m_useAnimation = true, m_StartDelay = 0.1f, m_Duration = 0.3f };
            a.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_EndAlpha = 1f };
        });

        animation.PlayInAnimation();
        RunFrames(7, 0.05);
        Assert.Equal(["inStart"], _events);
        RunFrames(1, 0.05);

        Assert.Equal(["inStart", "inFinish"], _events);
        Assert.False(animation.IsDoingInAnimation);
        Assert.Equal(1f, animation.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// Plain sides replace one coordinate and keep the other: Left gives x = -400 and keeps y = 30,
    /// Top gives y = 200 and keeps x = 10. Corner and centre directions set both, and an undefined
    /// value such as 99 ends at the origin.
    /// </summary>
    [Theory]
    [InlineData(MoveAniStruct.MoveDirection.Left, -400f, 30f)]
    [InlineData(MoveAniStruct.MoveDirection.Right, 400f, 30f)]
    [InlineData(MoveAniStruct.MoveDirection.Top, 10f, 200f)]
    [InlineData(MoveAniStruct.MoveDirection.TopCenter, 0f, 200f)]
    [InlineData(MoveAniStruct.MoveDirection.BottomRight, 400f, -200f)]
    [InlineData(MoveAniStruct.MoveDirection.MiddleCenter, 0f, 0f)]
    [InlineData((MoveAniStruct.MoveDirection)99, 0f, 0f)]
    public void GetTargetPosition_PlacesBesideTheRectangle(MoveAniStruct.MoveDirection from, float x, float y)
    {
        var rect = new SceneObject("R").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 200f);
        var move = new MoveAniStruct { m_MoveFrom = from };

        var target = move.GetTargetPosition(rect, new Vector3(10f, 30f, (int)from == 99 ? 0f : 5f));

        Assert.Equal(new Vector3(x, y, (int)from == 99 ? 0f : 5f), target);
    }

    [Fact]
    public void MoveIn_StartsBesideTheEdgeAfterItsDelay()
    {
        var animation = Build(a =>
        {
            a.m_useInAnimation = true;
            a.m_InAnimation.m_MoveAni = new MoveAniStruct { m_useAnimation = true, m_StartDelay = 0.1f, m_Duration = 0.2f };
            a.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_StartDelay = 0.1f, m_Duration = 0.2f, m_StartAlpha = 0.25f, m_EndAlpha = 1f };
        }, new Vector3(0f, 30f, 0f));
        var rect = animation.GetComponent<RectTransform>()!;

        animation.PlayInAnimation();
        RunFrames(1, 0.05);

        // During the delay the element stays where it is, but the fade already shows its start value.
        AssertNear(new Vector3(0f, 30f, 0f), rect.AnchoredPosition3D);
        Assert.Equal(0.25f, animation.GetComponent<CanvasGroup>()!.Alpha);
        // At 0.15 s the delay is over and the element has jumped one full width to the left, where
        // the move back to its rest position begins.
        RunFrames(2, 0.05);
        AssertNear(new Vector3(-400f, 30f, 0f), rect.AnchoredPosition3D);
        // 0.35 s is past delay plus duration, so the element must be back at its rest position.
        RunFrames(4, 0.05);
        AssertNear(new Vector3(0f, 30f, 0f), rect.AnchoredPosition3D);
    }

    /// <summary>
    /// Interpolated positions carry rounding error, so they are compared by distance rather than
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, "expected " + expected + ", was " + actual);

    [Fact]
    public void PlayInWhileOutPending_FinishesTheOutFirst()
    {
        var animation = Build(a =>
        {
            a.m_useOutAnimation = true;
            a.m_OutAnimation.m_ScaleAni = new ScaleAniStruct { m_useAnimation = true, m_Duration = 1f, m_Scale = Vector3.Zero };
        });
        animation.PlayOutAnimation();
        // Only 0.1 s of the 1 s out animation has run, so it is still pending when the in
        // animation is requested.
        RunFrames(2, 0.05);

        animation.PlayInAnimation();

        // The pending out set is finished inside the PlayInAnimation call, so listeners hear
        // outFinish before inStart. The in set is unused and therefore ends at once.
        Assert.Equal(["outStart", "outFinish", "inStart", "inFinish"], _events);
        Assert.False(animation.IsDoingOutAnimation);
    }

    [Fact]
    public void InactiveElement_StartsNoChannelAndFinishesOnceActiveAgain()
    {
        var animation = Build(a =>
        {
            a.m_useOutAnimation = true;
            a.m_OutAnimation.m_ScaleAni = new ScaleAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_Scale = Vector3.Zero };
        });
        animation.SceneObject.SetActive(false);

        animation.PlayOutAnimation();
        // 0.3 s is longer than the 0.2 s channel, yet the finish event is held back while the
        // element is inactive.
        RunFrames(6, 0.05);
        Assert.Equal(["outStart"], _events);
        animation.SceneObject.SetActive(true);
        RunFrames(1, 0.05);

        Assert.Equal(["outStart", "outFinish"], _events);
        // The scale was never touched, because no channel started on the inactive element.
        Assert.Equal(Vector3.One, animation.Transform.LocalScale);
        Logs.AssertNoErrors();
    }
}
