/*
 * Checks how NetSyncController queues remote cues and replays them against a clock that the tests
 * set by hand. The constructor builds one body whose client reads _now; a test then queues cues,
 * moves _now forward and calls FixedUpdate_ProcessConductCue, which runs what is due. RecordingCue
 * writes its name to the shared _ran list, so that list shows both which cues ran and in what
 * order. The last two tests leave the queue aside and check that several send-now calls in a frame
 * cost one flush and no further allocation.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

[Collection(EngineCollection.Name)]
public sealed class ConductCueTests : GameTest
{
    /// <summary>
    /// Milliseconds, read through the client's Clock lambda on each call, so raising this field
    /// moves the controller's time; 10,000 shows up as 10.0 s in a cue's timestamps.
    /// </summary>
    private long _now = 10_000;
    private readonly NetSyncController _sync;
    private readonly List<string> _ran = [];

    public ConductCueTests()
    {
        var client = new RealtimeClient { Clock = () => _now };
        var obj = new SceneObject("body");
        obj.AddComponent<NetworkView>().Client = client;
        _sync = obj.AddComponent<NetSyncController>();
        _sync.Init(NetSyncSerializationFlag.PosAll);
    }

    private static MessageInfo Sent(int timestamp) => new(null, 2, timestamp, null);

    /// <summary>
    /// Takes the cue from the pool because Conduct gives it back there. The message is stamped 50
    /// ms before _now, so a cue queued at 10,000 was sent at 9.95 s and received at 10.0 s.
    /// </summary>
    private RecordingCue Queue(string name, bool immediate, Vector3? snap = null)
    {
        var cue = ObjectPool<RecordingCue>.GetObject();
        cue.Name = name;
        cue.Ran = _ran;
        cue.IsImmediately = immediate;
        if (snap is { } pose)
        {
            cue.SetPosAndRot(pose, Quaternion.Identity);
        }

        _sync.Remote_Add_ConductCue(cue, Sent((int)_now - 50));
        return cue;
    }

    [Fact]
    public void DelayedHead_WaitsOneIntervalAndHoldsBackAnImmediateCueBehindIt()
    {
        Queue("delayed", immediate: false);
        Queue("immediate", immediate: true);

        // At 10,100 the head has waited exactly 100 ms and is still held. One millisecond more
        // releases it, and the immediate cue behind it follows in the same call.
        _now += 100;
        _sync.FixedUpdate_ProcessConductCue();
        Assert.Empty(_ran);

        _now += 1;
        _sync.FixedUpdate_ProcessConductCue();
        Assert.Equal(["delayed", "immediate"], _ran);
    }

    [Fact]
    public void ImmediateHead_RunsAtTheFirstReplayAfterSnappingToItsPose()
    {
        var cue = Queue("hit", immediate: true, snap: new Vector3(3f, 0f, 4f));

        _sync.FixedUpdate_ProcessConductCue();

        Assert.Equal(["hit at <3, 0, 4>"], _ran.Select(name => name + " at " + _sync.Transform.Position.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(10.0, cue.ReceiveTimestamp);
        Assert.Equal(9.95, cue.SendTimestamp, 6);
    }

    [Fact]
    public void CueTakenFromThePoolAfterAnImmediateOne_IsNotImmediate()
    {
        var first = Queue("skill", immediate: true, snap: Vector3.One);
        first.ExtrapolationFlag = MovementSyncExtrapolationFlag.Rot;
        _sync.FixedUpdate_ProcessConductCue();

        // Conduct has already returned the cue during the replay, so the pool hands out the same
        // object; settings that survived would leak into the next cue.
        var reused = ObjectPool<RecordingCue>.GetObject();

        Assert.Same(first, reused);
        Assert.False(reused.IsImmediately);
        Assert.False(reused.IsSetPosAndRot);
        Assert.Equal(MovementSyncExtrapolationFlag.None, reused.ExtrapolationFlag);
    }

    [Fact]
    public void ImmediateCueWithAMask_HandsItToTheController_AndADelayedOneClearsIt()
    {
        var cue = Queue("leap", immediate: true);
        // The queue holds this same instance, so a mask set after queueing still counts at the
        // replay.
        cue.ExtrapolationFlag = MovementSyncExtrapolationFlag.PosY;
        _sync.FixedUpdate_ProcessConductCue();
        Assert.Equal(MovementSyncExtrapolationFlag.PosY, _sync.ExtrapolationFlag);

        Queue("land", immediate: false);
        _now += 200;
        _sync.FixedUpdate_ProcessConductCue();

        Assert.Equal(MovementSyncExtrapolationFlag.None, _sync.ExtrapolationFlag);
    }

    [Fact]
    public void ActionCue_RunsItsHandlerAndReturnsToItsPool()
    {
        _sync.Remote_Add_ActionConductCue(() => _ran.Add("stop"), Sent((int)_now));
        _now += 200;

        _sync.FixedUpdate_ProcessConductCue();

        Assert.Equal(["stop"], _ran);
        // The pool is static, so the exact count relies on no earlier cue of this type resting in
        // it.
        Assert.Equal(1, ObjectPool<NetSyncController.ActionConductCue>.Count);
    }

    [Fact]
    public void SeveralSendNowCalls_InOneFrame_FlushOnce()
    {
        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("Test");
        var view = new SceneObject("o").AddComponent<NetworkView>();
        view.Client = client;
        var before = NetworkManager.Instance.FlushCount;

        view.RPC_Now("Nothing", CallTarget.Others);
        view.RPC_Now("Nothing", CallTarget.Others);
        view.RPC_Now("Nothing", CallTarget.Others);
        RunFrames(1, 0.02);
        // A second frame would expose a flush left over from the first.
        RunFrames(1, 0.02);

        Assert.Equal(before + 1, NetworkManager.Instance.FlushCount);
    }

    [Fact]
    public void SendNowCallsAfterTheFirstInAFrame_AllocateNothing()
    {
        // The first frame with two such calls comes deep in a match (a hit and its state change together).
        var client = new RealtimeClient { OfflineMode = true };
        // This first call stays outside the measurement, so with no warmup the measured one is the
        // repeat.
        NetworkManager.Instance.SendAllInLateUpdate(client);

        Allocations.AssertSteadyState(() => NetworkManager.Instance.SendAllInLateUpdate(client), warmup: 0, measured: 1);
    }

    public sealed class RecordingCue : ConductCue
    {
        public string Name = "";
        public List<string>? Ran;

        public override void Conduct()
        {
            // The name is recorded before the return, since from then on the pool may hand this
            // instance out again.
            Ran?.Add(Name);
            ObjectPool<RecordingCue>.ReturnObject(this);
        }
    }
}
