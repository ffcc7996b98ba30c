/*
 * Checks the buffer of pose samples that NetSyncController keeps for a remote body, and the target
 * pose it derives from them. Tests put samples in through Remote_Add_MovementContext, read
 * MovementContext_List for order, size and reuse, and call FixedUpdate_TargetPosAndRot to see
 * where the body should go. That call changes the pose passed by reference and leaves it alone
 * when there is too little data or interpolation is off. The clock is the _now field, so sample
 * ages depend only on the numbers in each test.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

[Collection(EngineCollection.Name)]
public sealed class NetSyncBufferTests : GameTest
{
    private long _now = 10_000;
    private readonly NetSyncController _sync;

    public NetSyncBufferTests()
    {
        var client = new RealtimeClient { Clock = () => _now };
        var obj = new SceneObject("body");
        obj.AddComponent<NetworkView>().Client = client;
        _sync = obj.AddComponent<NetSyncController>();
        _sync.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleY);
        // With both factors at 1 the target lands on the computed pose in one step, so tests can
        // compare exact positions; a smaller factor would cover only part of the way.
        _sync.InterpolationLerpPosFactor = 1f;
        _sync.InterpolationLerpRotFactor = 1f;
    }

    private void Add(double sent, float x) => _sync.Remote_Add_MovementContext(sent, new Vector3(x, 0f, 0f), Quaternion.Identity);

    private double[] SendTimes() => _sync.MovementContext_List.Select(sample => sample.SendTimestamp).ToArray();

    [Fact]
    public void BufferFillingOneSampleAtATime_AllocatesNothingFromItsFirstSample()
    {
        var sent = 1.0;

        // No warmup: even the first sample is measured, so the storage has to exist before
        // anything is added. The 40 samples also pass the point where old ones start to be reused.
        Allocations.AssertSteadyState(() => Add(sent += 0.1, 1f), warmup: 0, measured: 40);

        Assert.Equal(17, _sync.MovementContext_List.Count);
    }

    [Fact]
    public void Samples_StayNewestFirstAndOlderOrEqualOnesGoBehind()
    {
        Add(5.0, 1f);
        Add(6.0, 2f);
        Add(4.0, 0f);
        Add(6.0, 3f);

        // The second sample sent at 6.0 goes behind the first, so x = 2 keeps index 0 and x = 3
        // takes index 1.
        Assert.Equal([6.0, 6.0, 5.0, 4.0], SendTimes());
        Assert.Equal(2f, _sync.MovementContext_List[0].Pos.X);
        Assert.Equal(3f, _sync.MovementContext_List[1].Pos.X);
        Assert.Equal(10.0, _sync.MovementContext_List[0].ReceiveTimestamp);
    }

    [Fact]
    public void BufferOfSixteen_DropsTheOldestBeforeEachNewSample()
    {
        for (var i = 0; i < 16; i++)
        {
            Add(i, i);
        }

        // Trimming comes before the insert and only above sixteen: 16 samples grow to 17 here,
        // then the next call drops the one sent at 0 and adds its own, which gives 17 again with
        // 1.0 as the oldest.
        Add(16, 16f);
        Assert.Equal(17, _sync.MovementContext_List.Count);
        var oldest = _sync.MovementContext_List[^1];

        Add(17, 17f);

        Assert.Equal(17, _sync.MovementContext_List.Count);
        Assert.Equal(1.0, SendTimes()[^1]);

        // The dropped sample is the new one.
        Assert.Same(oldest, _sync.MovementContext_List[0]);
        Assert.Equal(17.0, oldest.SendTimestamp);
    }

    [Fact]
    public void Target_StaysWithOneSampleAndMovesToTheNewestWithTwo()
    {
        var pos = new Vector3(9f, 9f, 9f);
        var rot = Quaternion.Identity;
        // One sample gives no motion to work from, so the pose stays at 9, 9, 9 until the second
        // arrives.
        Add(9.9, 1f);
        _sync.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);
        Assert.Equal(new Vector3(9f, 9f, 9f), pos);

        Add(9.95, 2f);
        _sync.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);
        Assert.Equal(new Vector3(2f, 0f, 0f), pos);
    }

    [Fact]
    public void TwoSamplesOfOneSendTime_GiveTheNewerPoseNotNaN()
    {
        Add(9.9, 1f);
        Add(9.9, 4f);
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;

        _sync.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);

        // The later arrival sorts behind its equal, so the newest pose is x = 1. The two samples
        // span zero seconds, and dividing by that span would give NaN.
        Assert.Equal(new Vector3(1f, 0f, 0f), pos);
        Assert.False(float.IsNaN(rot.W));
    }

    [Fact]
    public void BlendFactorsAndExtrapolationMask_ShapeTheTarget()
    {
        _sync.InterpolationLerpPosFactor = 0.3f;
        _sync.SetMovementSyncExtrapolationFlag(MovementSyncExtrapolationFlag.PosY);
        Add(9.8, 0f);
        _sync.Remote_Add_MovementContext(9.9, new Vector3(10f, 10f, 0f), Quaternion.Identity);
        var pos = new Vector3(0f, 1f, 0f);
        var rot = Quaternion.Identity;

        _sync.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);

        // X covers 0.3 of the way from 0 to 10, which is 3. Y is masked and keeps the body's own
        // 1; unmasked it would have become 1 + 0.3 * 9 = 3.7.
        Assert.Equal(3f, pos.X, 4);
        Assert.Equal(1f, pos.Y);
    }

    [Fact]
    public void DisabledInterpolation_LeavesTheTarget()
    {
        Add(9.8, 0f);
        Add(9.9, 5f);
        _sync.SetEnableInterpolation(false);
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;

        _sync.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);

        Assert.Equal(Vector3.Zero, pos);
    }

    [Fact]
    public void SamplesAcrossTheWrapOfTheMillisecondClock_StayInSendOrder()
    {
        // This is 96 ms before 2^32. The two message stamps become -146 and 54 as 32-bit integers,
        // and SentTimeOf must still place them 0.2 s apart with the later one ahead.
        _now = 4_294_967_200;
        var view = _sync.GetComponent<NetworkView>()!;
        var before = _sync.SentTimeOf(new MessageInfo(null, 2, unchecked((int)(_now - 50)), view));
        _now += 200;
        var after = _sync.SentTimeOf(new MessageInfo(null, 2, unchecked((int)(_now - 50)), view));

        _sync.Remote_Add_MovementContext(before, Vector3.Zero, Quaternion.Identity);
        _sync.Remote_Add_MovementContext(after, Vector3.One, Quaternion.Identity);

        Assert.Equal(0.2, after - before, 6);
        Assert.Equal(Vector3.One, _sync.MovementContext_List[0].Pos);
    }
}
