/*
 * Tests the movement stream without a network: one synchronizer writes what changed on _owner, and
 * another turns the bytes into calls on _copy. Tick produces a record and Read delivers it, both
 * over the one shared stream, so the bytes are copied out between the two. A record opens with a
 * byte of flags naming the values that follow, and an empty record means there was nothing to
 * send. Some tests skip the bytes and call CheckAndSetSyncData to control the timestamp
 * themselves.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Debug;

/// <summary>The movement stream driven tick by tick: an owner's synchronizer writes, a copy's reads the bytes.</summary>
[Collection(EngineCollection.Name)]
public sealed class PUNMovementSynchronizerTests : GameTest
{
    /// <summary>
    /// Position is left out of this set, yet the writer adds its flag by itself when a velocity
    /// change carries a held-back position along.
    /// </summary>
    private const SyncDataFlag Everything = SyncDataFlag.EulerAngleXOfDir | SyncDataFlag.EulerAngleYOfDir | SyncDataFlag.EulerAngleZOfDir
        | SyncDataFlag.Velocity | SyncDataFlag.AngularVelocity;

    private readonly SerializationStream _stream = new();
    private readonly Mover _owner = new();
    private readonly Mover _copy = new();
    private readonly PUNMovementSynchronizer _writer;
    private readonly PUNMovementSynchronizer _reader;
    /// <summary>
    /// The send time of the last record, moved on by Read before each delivery.
    /// </summary>
    private int _sentAt = 1000;

    public PUNMovementSynchronizerTests()
    {
        _writer = Synchronizer(_owner, Everything);
        _reader = Synchronizer(_copy, Everything);
        // Only the writer is set to work; the reader gets no such call and still takes records.
        _writer.Work();
    }

    [Fact]
    public void Init_TakesTheViewsEmptySlot()
    {
        var view = new SceneObject("Moving").AddComponent<NetworkView>();
        var gone = new SceneObject("Gone").AddComponent<Camera>();
        // Destroying an observed component leaves its entry in the list as an empty slot. Init has
        // to fill that slot, so the list ends with one entry and not two.
        view.ObservedComponents.Add(gone);
        EngineObject.DestroyImmediate(gone);
        var synchronizer = view.SceneObject.AddComponent<PUNMovementSynchronizer>();

        synchronizer.Init(_owner, Everything);

        Assert.Equal([synchronizer], view.ObservedComponents);
    }

    [Fact]
    public void IdleTick_WritesNothing_SoTheLagGrows()
    {
        Assert.Empty(Tick());
        Assert.Empty(Tick());
    }

    [Fact]
    public void VelocityToZero_IsSentOnce()
    {
        _owner.SyncVelocity = new Vector3(1f, 0f, 0f);
        Assert.Equal((byte)SyncDataFlag.Velocity, Tick()[0]);

        // A stop is a change like any other and must reach the copy. The tick after it is empty
        // because zero has by then been sent.
        _owner.SyncVelocity = Vector3.Zero;
        var stopped = Tick();
        Assert.Equal((byte)SyncDataFlag.Velocity, stopped[0]);
        Read(stopped);
        Assert.Equal(Vector3.Zero, _copy.Received[^1].Velocity);

        Assert.Empty(Tick());
    }

    [Fact]
    public void PositionHeldBack_GoesOutWithTheNextVelocityChange()
    {
        _owner.SyncPos = new Vector3(3f, 0f, 0f);
        // A new position alone does not cause a record; it waits until the velocity changes and
        // then goes out in the same record.
        Assert.Empty(Tick());

        _owner.SyncVelocity = new Vector3(0f, 0f, 2f);
        var record = Tick();

        Assert.Equal((byte)(SyncDataFlag.Position | SyncDataFlag.Velocity), record[0]);
        Read(record);
        Assert.Equal((new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 2f)), (_copy.Received[^1].Pos, _copy.Received[^1].Velocity));
    }

    [Fact]
    public void OnlyTheYDirection_LeavesTheCopysOtherValuesItsOwn()
    {
        _copy.SyncPos = new Vector3(9f, 0f, 9f);
        _copy.SyncVelocity = new Vector3(0f, 1f, 0f);
        // Turning from the default forward (0, 0, 1) to (1, 0, 0) is a pure turn about Y, so the X
        // and Z angles do not change and their flags stay clear.
        _owner.SyncDirection = new Vector3(1f, 0f, 0f);

        var record = Tick();
        Read(record);

        Assert.Equal((byte)SyncDataFlag.EulerAngleYOfDir, record[0]);
        var (dir, pos, velocity) = _copy.Received[^1];
        // The direction is rebuilt from an angle, hence the small tolerance. Position and velocity
        // were not in the record, so the copy's own values are handed back and compare exactly.
        Assert.InRange(Vector3.Distance(new Vector3(1f, 0f, 0f), dir), 0f, 1e-5f);
        Assert.Equal((new Vector3(9f, 0f, 9f), new Vector3(0f, 1f, 0f)), (pos, velocity));
    }

    [Theory]
    [InlineData(-0.001, false)]
    [InlineData(0.0, true)]
    [InlineData(0.5, true)]
    public void Record_OlderThanTheLastIsDropped_AnEqualTimeIsTaken(double offset, bool taken)
    {
        // This sets the last time to 10.0. A second record at 9.999 is dropped, while one at 10.0
        // or 10.5 is taken, so only a strictly older time loses.
        _reader.CheckAndSetSyncData(Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.Zero, Vector3.Zero, 10.0, isForced: false);

        _reader.CheckAndSetSyncData(Vector3.Zero, new Vector3(2f), Vector3.Zero, Vector3.Zero, Vector3.Zero, 10.0 + offset, isForced: false);

        Assert.Equal(taken ? 2 : 1, _copy.Received.Count);
        Assert.Equal(taken ? new Vector3(2f) : Vector3.One, _reader.Remote_LastRecvSyncPos);
    }

    [Fact]
    public void ForcedRecord_IsTakenWhateverItsTime()
    {
        _reader.CheckAndSetSyncData(Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.Zero, Vector3.Zero, 10.0, isForced: false);

        _reader.CheckAndSetSyncData(Vector3.Zero, new Vector3(2f), Vector3.Zero, Vector3.Zero, Vector3.Zero, 1.0, isForced: true);

        // Forcing also moves the stored time back from 10.0 to 1.0, so later records are measured
        // against the forced one.
        Assert.Equal(1.0, _reader.Remote_LastRecvMsgTimestamp);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void RecordWithAValueThatIsNotFinite_IsDropped(float bad)
    {
        // The record is written by hand, flag byte first and then the value it announces, to put a
        // number on the wire without going through the owner.
        _stream.BeginWrite();
        _stream.Write((byte)SyncDataFlag.Velocity);
        _stream.Write(new Vector3(bad, 0f, 0f));

        // The stream refuses the value; the client drops the whole update as malformed and counts it.
        Assert.Throws<Pebblerush.Realtime.Wire.WireFormatException>(() => Read(_stream.Written.ToArray()));

        Assert.Empty(_copy.Received);
    }

    [Fact]
    public void Lag005AtTheStep002_CountsTwoSteps_AndPredictsTheirMotion()
    {
        _copy.ManualSpeed = 3f;
        _reader.CheckAndSetSyncData(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), Vector3.Zero, Vector3.Zero, RealtimeNetwork.Client.Time - 0.05, isForced: true);

        // A lag of 0.05 holds two whole steps of 0.02, the half step left over being ignored. That
        // half step also gives slack for time passing between the two clock reads.
        Assert.Equal(2, _reader.FixedUpdateCount);
        var predicted = _reader.Remote_PredictLocalSyncPos;
        // Two steps are 0.04 seconds. At a velocity of 1 plus the manual speed of 3, that is 0.04
        // × 4 = 0.16 along Z, added to the received position.
        Assert.InRange(Vector3.Distance(new Vector3(1f, 0f, 0.16f), predicted), 0f, 1e-4f);
    }

    [Fact]
    public void Stopped_WritesNothing_ButStillReads()
    {
        _writer.Stop();
        _owner.SyncVelocity = Vector3.One;
        Assert.Empty(Tick());

        // Stop affects only the writing side, so a stopped reader must still pass the record on.
        _reader.Stop();
        _stream.BeginWrite();
        _stream.Write((byte)SyncDataFlag.Velocity);
        _stream.Write(Vector3.One);
        Read(_stream.Written.ToArray());

        Assert.Single(_copy.Received);
    }

    private static PUNMovementSynchronizer Synchronizer(IPUNMovementSyncable syncable, SyncDataFlag flags)
    {
        var synchronizer = new SceneObject("Moving").AddComponent<PUNMovementSynchronizer>();
        synchronizer.Init(syncable, flags);
        return synchronizer;
    }

    private byte[] Tick()
    {
        // Each tick begins a fresh write, so the returned array holds this tick's bytes alone and
        // is empty when nothing was written.
        _stream.BeginWrite();
        _writer.OnStreamTick(_stream, default);
        return _stream.Written.ToArray();
    }

    private void Read(byte[] record)
    {
        // Advancing the time makes each record newer than the one before; otherwise the reader
        // could drop it as old.
        _sentAt += 100;
        _stream.BeginRead(record);
        _reader.OnStreamTick(_stream, new MessageInfo(null, 2, _sentAt, null));
    }

    private sealed class Mover : IPUNMovementSyncable
    {
        public Vector3 SyncDirection { get; set; } = Vector3.UnitZ;

        public Vector3 SyncPos { get; set; }

        public Vector3 SyncVelocity { get; set; }

        public Quaternion SyncRot { get; set; } = Quaternion.Identity;

        public Vector3 SyncAngularVelocity { get; set; }

        public float ManualSpeed { get; set; }

        public List<(Vector3 Dir, Vector3 Pos, Vector3 Velocity)> Received { get; } = [];

        /// <summary>
        /// The call is only recorded and does not change the Sync properties, so a test can still
        /// tell the copy's own values from the received ones. Rotation and angular velocity are not
        /// kept.
        /// </summary>
        public void Remote_OnSetSyncData(Vector3 dir, Vector3 syncPos, Vector3 velocity, Quaternion syncRot, Vector3 angularVelocity) =>
            Received.Add((dir, syncPos, velocity));
    }
}
