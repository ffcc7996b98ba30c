/*
 * Tests a card strip that keeps one card in focus at the centre and shrinks the others with
 * distance. Lay adds fresh cards and has the strip arrange them; the tests then step, drag or
 * rebuild it and run frames to let the moves play out. Positions are read from the cards'
 * transforms, where the card in focus stands at 0. Cards must be added with AddContent before
 * SetContent, and ReleaseContent comes before a rebuild.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using static Com.Quillhaven.Pebblerush.UI.UIAccordionSlide;

namespace Pebblerush.Game.Tests.Lobby.Rank;

/// <summary>A horizontal strip 400 per card with cards half-size half a strip away; each card can tilt.</summary>
public sealed class UIAccordionSlideTests : GameTest
{
    private readonly UIAccordionSlide _strip;

    public UIAccordionSlideTests()
    {
        var root = new SceneObject("Strip");
        root.AddComponent<RectTransform>();
        _strip = root.AddComponent<UIAccordionSlide>();
        _strip.m_contentsParent = root.Transform;
        _strip.m_minSize = 0.5f;
    }

    /// <summary>
    /// Adds count cards and lays them out, returning them in strip order. Every card gets a
    /// rotation action, which is what the strip tilts when a card comes into focus.
    /// </summary>
    private List<RectTransform> Lay(int count)
    {
        var cards = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            var card = new SceneObject("Card" + i);
            card.AddComponent<UIRotationAction>().m_duration = 0.3f;
            cards.Add(card.AddComponent<RectTransform>());
            _strip.AddContent(cards[i]);
        }

        _strip.SetContent();
        return cards;
    }

    /// <summary>
    /// Rounds to three decimals so that small float errors from the moves do not fail the
    /// comparisons.
    /// </summary>
    private static float[] Xs(List<RectTransform> cards) => [.. cards.Select(card => MathF.Round(card.Transform.LocalPosition.X, 3))];

    [Fact]
    public void ThreeCards_StandAt0_300_600_ScaledByDistance_TheFirstInFocusOnTop()
    {
        var cards = Lay(3);

        // Three cards at 400 give 1200. Half of that, 600, spans two gaps, so slots are 300 apart.
        // Five slots are needed for three cards so that each card can reach the centre while its
        // neighbours still have a place. The scale drops from 1 to the minimum of 0.5 at 600,
        // which leaves 0.75 at 300.
        Assert.Equal(1200f, _strip.m_accordionTotalRange);
        Assert.Equal(300f, _strip.m_focusPositionTurm);
        Assert.Equal([-600f, -300f, 0f, 300f, 600f], _strip.m_contentPositions.Select(slot => slot.X));
        Assert.Equal([0f, 300f, 600f], Xs(cards));
        Assert.Equal([1f, 0.75f, 0.5f], cards.Select(card => card.Transform.LocalScale.X));
        Assert.Same(cards[0], _strip.m_currentFocusContent);
        // The highest sibling index puts the focused card last among the three, and so on top.
        Assert.Equal(2, cards[0].Transform.GetSiblingIndex());
        Assert.Equal(1200f, _strip.m_myRectTransform!.Size.X);
    }

    [Fact]
    public void Next_MovesOneSlotWithinTheMoveTime_TiltsTheNewFocus_UntilTheLastCard_PrevAtTheStartDoesNothing()
    {
        var cards = Lay(3);
        _strip.MoveOneStep(FocusDirection.Prev);
        Assert.False(_strip.IsMoving);

        _strip.MoveOneStep(FocusDirection.Next);
        // Eleven frames are 0.22 seconds, enough for one step to end.
        RunFrames(11, 0.02);

        Assert.False(_strip.IsMoving);
        Assert.Equal([-300f, 0f, 300f], Xs(cards));
        Assert.Same(cards[1], _strip.m_currentFocusContent);
        var tilt = cards[1].GetComponent<UIRotationAction>()!;
        // The tilt's sign follows the direction: -10 after Next, and +10 after Prev further down.
        Assert.Equal(new Vector3(0f, 0f, -10f), tilt.m_rotateValue);
        Assert.True(tilt.DoingRotate);

        _strip.MoveOneStep(FocusDirection.Next);
        RunFrames(11, 0.02);
        Assert.Same(cards[2], _strip.m_currentFocusContent);
        _strip.MoveOneStep(FocusDirection.Next);
        Assert.False(_strip.IsMoving);
        Assert.Equal([-600f, -300f, 0f], Xs(cards));

        _strip.MoveOneStep(FocusDirection.Prev);
        RunFrames(11, 0.02);
        Assert.Same(cards[1], _strip.m_currentFocusContent);
        Assert.Equal(new Vector3(0f, 0f, 10f), cards[1].GetComponent<UIRotationAction>()!.m_rotateValue);
    }

    [Fact]
    public void OneCard_OneSlotAtTheCentre_ADragEndSnapsInTheReleaseTime()
    {
        var cards = Lay(1);

        Assert.Equal([0f], _strip.m_contentPositions.Select(slot => slot.X));
        Assert.Equal(0f, _strip.m_focusPositionTurm);
        // With a single card there is no other slot to go to, so the snap only brings it back to
        // 0. It is still running after 45 frames (0.9 seconds) and over after 55 (1.1 seconds),
        // much longer than a step.
        _strip.RecvDrag(new Vector2(-0.5f, 0f));
        _strip.RecvClick();
        RunFrames(45, 0.02);
        Assert.True(_strip.IsMoving);
        RunFrames(10, 0.02);
        Assert.False(_strip.IsMoving);
        Assert.Equal([0f], Xs(cards));
    }

    [Fact]
    public void DragPastAnEnd_IsHeldWithinTheAddedRange_DragBetweenSnapsToTheNearestSlots()
    {
        var cards = Lay(3);

        // However far the drag goes, the strip stops 1 past its end slot: the first card at 1 on
        // one side, the last at -1 on the other.
        _strip.RecvDrag(new Vector2(500f, 0f));
        Assert.Equal([1f, 301f, 601f], Xs(cards));
        _strip.RecvDrag(new Vector2(-2000f, 0f));
        Assert.Equal([-601f, -301f, -1f], Xs(cards));
        Assert.Equal(FocusDirection.Next, _strip.m_movedDirecton);

        // From -601 a drag of 421 leads to -180, 120 and 420. The nearest slots are -300, 0 and
        // 300, which are indexes 1, 2 and 3 of the five. They are already chosen during the drag;
        // RecvClick then starts the snap to them.
        _strip.RecvDrag(new Vector2(421f, 0f));
        Assert.Equal([-180f, 120f, 420f], Xs(cards));
        Assert.Equal([1, 2, 3], _strip.m_contentPositionIndex);
        _strip.RecvClick();
        RunFrames(30, 0.02);

        Assert.Equal([-300f, 0f, 300f], Xs(cards));
        Assert.Same(cards[1], _strip.m_currentFocusContent);
    }

    [Fact]
    public void RebuildDuringAMove_StopsTheMove_TheNewCardsStayLaidOut()
    {
        Lay(2);
        _strip.MoveOneStep(FocusDirection.Next);
        // Two frames leave the step unfinished, so ReleaseContent has a running move to stop.
        // Otherwise the frame after the rebuild could shift the new cards.
        RunFrames(2, 0.02);
        _strip.ReleaseContent();

        var fresh = Lay(3);
        RunFrames(1, 0.02);

        Assert.False(_strip.IsMoving);
        Assert.Equal([0f, 300f, 600f], Xs(fresh));
    }

    [Fact]
    public void Rebuild_KeepsTheFocusCard_ADestroyedFocusPlaysNoTilt()
    {
        var cards = Lay(2);
        foreach (var card in cards)
        {
            // Destroyed before the release, so the strip still refers to dead cards, the focused
            // one included, when it is rebuilt.
            EngineObject.DestroyImmediate(card.SceneObject);
        }

        _strip.ReleaseContent();
        var fresh = Lay(2);

        Assert.Same(fresh[0], _strip.m_currentFocusContent);
        Assert.False(fresh[0].GetComponent<UIRotationAction>()!.DoingRotate);
    }
}
