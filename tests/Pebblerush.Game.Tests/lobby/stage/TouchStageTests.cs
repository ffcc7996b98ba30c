/*
 * Covers the touch chain of the lobby stage in pieces: the filter that separates taps from drags,
 * the smooth rotation, and the relay that hands finger movement to attached records. Filter tests
 * call Drag and OnDeselect by hand or let a lifted finger do it, and collect the outcome in the
 * two shared lists. Relay tests attach records over MessageBus and then move simulated fingers. A
 * touch change becomes visible only after a frame has run, so each move is followed by one.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;

namespace Pebblerush.Game.Tests.Lobby.Stage;

public sealed class TouchStageTests : GameTest
{
    private readonly List<Vector2> _deltas = [];
    private readonly List<string> _events = [];

    /// <summary>
    /// Builds the filter next to a TouchSelectable and writes each delta and each ending into the
    /// shared lists, so a test can check what came through and in which order.
    /// </summary>
    private CharacterTouchActionAndRotate Filter()
    {
        var obj = new SceneObject("Touch");
        obj.AddComponent<TouchSelectable>();
        var filter = obj.AddComponent<CharacterTouchActionAndRotate>();
        filter.OnSetDelta.AddListener(_deltas.Add);
        filter.OnClick.AddListener(() => _events.Add("click"));
        filter.OnEndDrag.AddListener(() => _events.Add("end"));
        return filter;
    }

    [Fact]
    public void TouchMoving30_IsATapEveryTime()
    {
        var filter = Filter();

        // A single move of 30 is not enough for a drag. OnDeselect must also reset the sum, or the
        // second 30 would bring it to 60 and count as a drag.
        filter.Drag(new Vector2(30f, 0f));
        filter.OnDeselect();
        filter.Drag(new Vector2(0f, 30f));
        filter.OnDeselect();

        Assert.Empty(_deltas);
        Assert.Equal(["click", "click"], _events);
    }

    [Fact]
    public void TouchMoving30Then30_PassesOnlyTheSecondDelta_EndsAsADrag()
    {
        var filter = Filter();

        filter.Drag(new Vector2(30f, 0f));
        // The limit works on distance travelled, not on net offset: 30 right and 30 left sum to 60
        // although the finger is back where it began. The first delta is used up in reaching the
        // limit and is not passed on later.
        filter.Drag(new Vector2(-30f, 0f));
        filter.OnDeselect();

        Assert.Equal([new Vector2(-30f, 0f)], _deltas);
        Assert.Equal(["end"], _events);
        // Both fields must be back at their start values, or the next touch would begin as a drag.
        Assert.Equal(0f, filter._deltaSum);
        Assert.False(filter._isDrag);
    }

    [Fact]
    public void FingerLifted_EndsTheTouchThroughTheSelectable()
    {
        var filter = Filter();
        var finger = FingerDown(0, new Vector2(100f, 100f));
        // Only the selectable is told about the finger; the filter learns of the lift through it,
        // and a touch without movement ends as a click.
        filter.SceneObject.GetComponent<TouchSelectable>()!.Select(finger);

        Input.EndTouch(0);
        RunFrames(1, 0.02);

        Assert.Equal(["click"], _events);
    }

    [Fact]
    public void SmoothRotation_AppliesTheDragOverFramesNotAtOnce()
    {
        var obj = new SceneObject("Model");
        var rotate = obj.AddComponent<ManualRotate2DSmooth>();
        rotate.Multiplier = 1f;

        rotate.Rotate(new Vector2(90f, 0f));
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);

        RunFrames(1, 1.0 / 60.0);
        var yaw = obj.Transform.LocalEulerAngles.Y;
        // One frame applies roughly a seventh of the 90 degrees, and the remainder follows over
        // the next two seconds.
        Assert.InRange(yaw, 12f, 15f);

        RunFrames(120, 1.0 / 60.0);
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Y, 1);

        rotate.Rotate(new Vector2(30f, 0f));
        // ClearDelta drops the 30 degrees still waiting, so the model stays at 90 instead of
        // turning on to 120.
        rotate.ClearDelta();
        RunFrames(10, 1.0 / 60.0);
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void AttachingTheSameRecordTwice_KeepsOne_RemoveDropsIt()
    {
        var relay = new SceneObject("TouchSetup").AddComponent<LeanMultiSet>();
        var record = new LeanMultiSet.ListenerStruct(new SceneObject("Card").AddComponent<TouchSelectable>(), _deltas.Add);

        MessageBus.Send(new Attach_LeanTouchMsg(record));
        // Attaching is idempotent for the same record, so one remove is enough to empty the list
        // again.
        MessageBus.Send(new Attach_LeanTouchMsg(record));
        Assert.Single(relay.Listeners);

        MessageBus.Send(new Remove_LeanTouchMsg(record));
        Assert.Empty(relay.Listeners);
    }

    [Fact]
    public void RecordWhoseSelectableWasDestroyed_LeavesTheListOnTheNextFrame()
    {
        var relay = new SceneObject("TouchSetup").AddComponent<LeanMultiSet>();
        var selectable = new SceneObject("Card").AddComponent<TouchSelectable>();
        MessageBus.Send(new Attach_LeanTouchMsg(new LeanMultiSet.ListenerStruct(selectable, _deltas.Add)));

        EngineObject.DestroyImmediate(selectable.SceneObject);
        // The relay clears out records with a destroyed selectable while frames run, so one step
        // is needed before the list is read.
        RunFrames(1, 0.02);

        Assert.Empty(relay.Listeners);
    }

    [Fact]
    public void MovingFingers_FeedTheirRecord_AStillFirstRecordHoldsBackTheSecond()
    {
        var relay = new SceneObject("TouchSetup").AddComponent<LeanMultiSet>();
        var centres = new List<Vector2>();
        relay.OnSetCenter.AddListener(centres.Add);
        var first = new SceneObject("First").AddComponent<TouchSelectable>();
        var second = new SceneObject("Second").AddComponent<TouchSelectable>();
        var firstDeltas = new List<Vector2>();
        MessageBus.Send(new Attach_LeanTouchMsg(new LeanMultiSet.ListenerStruct(first, firstDeltas.Add)));
        MessageBus.Send(new Attach_LeanTouchMsg(new LeanMultiSet.ListenerStruct(second, _deltas.Add)));
        first.Select(FingerDown(0, new Vector2(100f, 100f)));
        second.Select(FingerDown(1, new Vector2(500f, 100f)));

        Input.MoveTouch(1, new Vector2(520f, 100f));
        RunFrames(1, 0.02);
        // The second finger moved by 20, but the first record's finger stood still, so nothing
        // reaches the second record in this frame.
        Assert.Empty(_deltas);

        Input.MoveTouch(0, new Vector2(110f, 100f));
        Input.MoveTouch(1, new Vector2(540f, 100f));
        RunFrames(1, 0.02);

        Assert.Equal([new Vector2(10f, 0f)], firstDeltas);
        // The delta is 540 - 520 = 20, not 40: the movement held back in the frame before is lost,
        // not saved up.
        Assert.Equal([new Vector2(20f, 0f)], _deltas);
        // Centres come in the order of the records, and the two entries show that the held-back
        // frame raised none.
        Assert.Equal([new Vector2(110f, 100f), new Vector2(540f, 100f)], centres);
    }

    private static Finger FingerDown(int id, Vector2 at)
    {
        Input.BeginTouch(id, at);
        // The finger list picks up a new touch only when a frame runs; without this step First
        // would find nothing and throw.
        RunFrames(1, 0.02);
        return Fingers.All.First(finger => finger.Index == id);
    }
}
