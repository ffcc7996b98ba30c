/*
 * Runs poses through real messages and a motor teleport while the server clock starts at different
 * offsets, then compares the send times of the resulting samples with the controller's
 * NetworkTime. Each test builds its own ArenaClaimRig from the offset it receives, and Dispose
 * takes it down before the base class cleans up.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Game.Tests.Arena.Props;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

/// <summary>
/// Every pose sample of a copy sits on its controller's one timeline, whatever the server's clock reads: a sample
/// stamped on another timeline would sort ahead of (or behind) all others and pull the copy off its owner's path.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PoseTimelineTests : CharacterTest
{
    private const int PropViewId = 71;

    private ArenaClaimRig? _rig;

    public override void Dispose()
    {
        _rig?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Three starting points for the 32-bit millisecond clock: zero, a value already past the
    /// signed limit, and one 300 ms short of the unsigned limit, so that the wrap falls early in
    /// the run.
    /// </summary>
    public static TheoryData<long> Offsets() => new() { 0L, int.MaxValue + 10_000L, uint.MaxValue - 300L };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void MoveAndJumpPoses_LandOnTheControllersTimeline_NewestLast(long offset)
    {
        _rig = new ArenaClaimRig(peers: 1, clockOffset: offset);
        var owner = _rig.Match.Peers[0];
        var copy = _rig.Character(ArenaClaimRig.Id(0));
        var sync = copy.NetSyncController!;
        _rig.Match.Run(100);
        var sent = _rig.Match.Game.ServerTimestamp;

        owner.Call(copy.BasicMoveState!.View!.ViewId, "SetState_RPC", CallTarget.Others, (byte)BasicMoveState.StateEnum.Move, Pose(new Vector3(1f, 0f, 20f)));
        _rig.Match.Run(200);
        owner.Call(copy.JumpState!.View!.ViewId, "SetState_RPC", CallTarget.Others, (byte)JumpState.JumpStateEnum.Air_Down, Pose(new Vector3(2f, 0f, 20f)));
        // Waits for the jump pose to arrive, as the message needs time to travel; the assertions
        // then need both samples in the list.
        _rig.Match.RunUntil(() => sync.MovementContext_List.Exists(static sample => Near(sample.Pos.X, 2f)));

        var (newest, older) = (sync.MovementContext_List[0], sync.MovementContext_List.Find(static sample => Near(sample.Pos.X, 1f))!);
        Assert.Equal(2f, newest.Pos.X, 2);
        Assert.InRange(sync.NetworkTime - newest.SendTimestamp, 0.0, 0.5);
        // The calls are 200 ms apart, so the samples must be too, within some slack for frames and
        // delivery.
        Assert.InRange(newest.SendTimestamp - older.SendTimestamp, 0.15, 0.4);
        // The unchecked subtraction gives the elapsed time even when the timestamp wrapped between
        // the two readings.
        Assert.InRange(unchecked(_rig.Match.Game.ServerTimestamp - sent), 200, 2_000);
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void ResetAllVelocity_PutsTheRestSampleNowOnTheControllersTimeline(long offset)
    {
        _rig = new ArenaClaimRig(peers: 1, clockOffset: offset);
        var prop = PropRig.Prop(PropViewId, new Vector3(0f, 1f, 0f));
        _rig.Match.Run(100);
        var motor = prop.Motor!;
        var sync = motor.NetSyncController!;

        motor.TeleportAndResetAllVelocity(new Vector3(3f, 1f, 0f), Quaternion.Identity);

        var rest = sync.MovementContext_List[0];
        Assert.Equal(new Vector3(3f, 1f, 0f), rest.Pos);
        // The absolute difference is used so that a stamp slightly ahead of NetworkTime passes
        // too, but no more than 50 ms either way.
        Assert.InRange(Math.Abs(sync.NetworkTime - rest.SendTimestamp), 0.0, 0.05);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    /// <summary>
    /// Position and rotation are squeezed into 64 bits, less than three floats take, so coordinates
    /// come back rounded; Near therefore allows 0.01.
    /// </summary>
    private static long Pose(Vector3 at) => Util.ConvertStandUpMovementToLongBytePack(at, Quaternion.Identity);
}
