/*
 * Checks the pose stream between an owned body and its copy on another client: which components
 * are written, when, and how the copy reads them. The constructor registers view 501 on both
 * clients of a CharacterMatch, with the owner's NetSyncController writing through PoseForwarder
 * and a RawPoseReader on the copy recording the flag byte and codes. A test moves the owner, runs
 * the match and inspects what arrived. Tests of the receiving side swap the raw reader for a real
 * controller, and two of them also swap the owner's writer for ForgedPose to send malformed
 * updates.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Netsync;

/// <summary>Forwards the view's stream to the controller beside it, as a character does.</summary>
public sealed class PoseForwarder : Behaviour, IStreamObserver
{
    public void OnStreamTick(SerializationStream stream, MessageInfo info) => GetComponent<NetSyncController>()!.OnStreamTick(stream, info);
}

/// <summary>Reads each received update as it travels: the flag byte, then the 16-bit codes.</summary>
public sealed class RawPoseReader : Behaviour, IStreamObserver
{
    public List<(byte Flag, ushort[] Codes)> Updates { get; } = [];

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        var flag = stream.ReadByte();
        var codes = new List<ushort>();
        // The update carries no count of its codes, so reading goes on to the end; this shows
        // surplus or missing codes that a reader led by the flags would hide.
        while (stream.HasMore)
        {
            codes.Add(unchecked((ushort)stream.ReadShort()));
        }

        Updates.Add((flag, [.. codes]));
    }
}

[Collection(EngineCollection.Name)]
public sealed class PoseStreamTests : GameTest
{
    private readonly CharacterMatch _room;
    private readonly NetSyncController _owner;
    private readonly RawPoseReader _raw;

    public PoseStreamTests()
    {
        _room = new CharacterMatch(2, LinkConditions.Perfect);
        var owner = new SceneObject("owned");
        var view = owner.AddComponent<NetworkView>();
        view.Client = _room.Clients[0];
        // Both views share this id and owner number, which is what pairs the writer on the first
        // client with the reader on the second.
        view.ViewId = 501;
        view.OwnerActorNumber = 1;
        view.Register();
        _owner = owner.AddComponent<NetSyncController>();
        _owner.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleY);
        view.ObservedComponents.Add(owner.AddComponent<PoseForwarder>());

        var copy = new SceneObject("copy");
        var copyView = copy.AddComponent<NetworkView>();
        copyView.Client = _room.Clients[1];
        copyView.ViewId = 501;
        copyView.OwnerActorNumber = 1;
        copyView.Register();
        _raw = copy.AddComponent<RawPoseReader>();
        copyView.ObservedComponents.Add(_raw);
    }

    private void MoveTo(Vector3 position, float yaw = 0f) => _owner.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));

    /// <summary>
    /// Returns the one update that arrives within 150 ms. Assert.Single fails on none and on two,
    /// so the owner must have changed enough beforehand and no earlier change may still be on its
    /// way.
    /// </summary>
    private (byte Flag, ushort[] Codes) NextUpdate()
    {
        var before = _raw.Updates.Count;
        _room.Run(150);
        return Assert.Single(_raw.Updates.Skip(before));
    }

    [Fact]
    public void FirstTick_SendsEveryComponentAwayFromZero_ThenNothingAtRest()
    {
        MoveTo(new Vector3(1f, 0f, 2f), yaw: 90f);

        var first = NextUpdate();
        _room.Run(500);

        // Bits 1, 4 and 16 stand for x, z and yaw. Y is 0 and so leaves out bit 2 and its code,
        // and the codes that remain follow the order of the bits.
        Assert.Equal(1 | 4 | 16, first.Flag);
        Assert.Equal([Util.CompressCoordinate(1f), Util.CompressCoordinate(2f), Util.CompressRotationEulerAngle(90f)], first.Codes);
        Assert.Single(_raw.Updates);
    }

    [Theory]
    [InlineData(0.011f, 0f, 0f, 1)]
    [InlineData(0f, 0.5f, 0f, 2)]
    [InlineData(0f, 0f, -0.02f, 4)]
    [InlineData(0.2f, 0.2f, 0f, 3)]
    public void MoveOfAtLeastAHundredth_SendsOnlyTheChangedAxes(float dx, float dy, float dz, byte flag)
    {
        MoveTo(new Vector3(1f, 1f, 1f));
        // Sends the base pose first, so the move below is measured from 1, 1, 1 and not from zero.
        NextUpdate();

        MoveTo(new Vector3(1f + dx, 1f + dy, 1f + dz));
        var update = NextUpdate();

        Assert.Equal(flag, update.Flag);
        // One 16-bit code travels per set bit: flag 3 means x and y, hence two codes.
        Assert.Equal(System.Numerics.BitOperations.PopCount(flag), update.Codes.Length);
    }

    [Fact]
    public void WrittenUpdate_MarksTheWholePose_SoSmallChangesAddUpFromThere()
    {
        MoveTo(new Vector3(1f, 1f, 1f));
        NextUpdate();

        // x changes enough, z only a little: z is marked with x, so a second small step is measured from it.
        MoveTo(new Vector3(1.5f, 1f, 1.006f));
        var moved = NextUpdate();
        // Z is now 0.012 from the first pose but only 0.006 from the 1.006 marked by the last
        // update, so nothing is sent. At 1.017 the distance is 0.011 and z goes out alone.
        MoveTo(new Vector3(1.5f, 1f, 1.012f));
        _room.Run(300);
        MoveTo(new Vector3(1.5f, 1f, 1.017f));
        var added = NextUpdate();

        Assert.Equal(1, moved.Flag);
        // NextUpdate counts from its own start and would miss an update sent during the 300 ms
        // before it; the total of three rules that out.
        Assert.Equal(3, _raw.Updates.Count);
        Assert.Equal(4, added.Flag);
    }

    [Fact]
    public void YawAcrossZero_CountsAsChanged()
    {
        MoveTo(new Vector3(1f, 1f, 1f), yaw: 359.995f);
        NextUpdate();

        // The body turns by only 0.006 degrees, but the yaw value drops from almost 360 to almost
        // 0, and that is expected to be sent.
        MoveTo(new Vector3(1f, 1f, 1f), yaw: 0.001f);

        Assert.Equal(16, NextUpdate().Flag);
    }

    [Fact]
    public void YOnlyUpdate_TakesTheOtherComponentsFromTheNewestSample()
    {
        var copy = _raw.SceneObject;
        copy.GetComponent<NetworkView>()!.ObservedComponents.Clear();
        var sync = copy.AddComponent<NetSyncController>();
        sync.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleY);
        copy.GetComponent<NetworkView>()!.ObservedComponents.Add(copy.AddComponent<PoseForwarder>());
        MoveTo(new Vector3(1f, 1f, 1f));
        // Marks the current pose as already sent, so the owner does not stream x and z as well and
        // overwrite the values stored in the copy.
        _owner.Local_Mark_SendMovementContext(_owner.CurPos, _owner.CurRot);
        var stored = Rotations.Euler(0f, 45f, 0f);
        // Stored with the client's present time, so the update sent afterwards sorts ahead of it
        // and becomes index 0.
        sync.Remote_Add_MovementContext(_room.Clients[1].Time, new Vector3(5f, 0f, 5f), stored);

        MoveTo(new Vector3(1f, 3f, 1f));
        _room.Run(150);

        var newest = sync.MovementContext_List[0];
        Assert.Equal(2, sync.MovementContext_List.Count);
        Assert.Equal(5f, newest.Pos.X);
        // Y went through a 16-bit code and is compared to two decimals; x and z come straight from
        // the stored sample and match exactly.
        Assert.Equal(3f, newest.Pos.Y, 2);
        Assert.Equal(5f, newest.Pos.Z);
        Assert.True(Rotations.Angle(stored, newest.Rot) < 0.1f);
    }

    [Fact]
    public void UpdateWithUnknownComponentBits_IsRefused()
    {
        var copy = _raw.SceneObject;
        var sync = copy.AddComponent<NetSyncController>();
        sync.Init(NetSyncSerializationFlag.PosAll);
        var view = copy.GetComponent<NetworkView>()!;
        view.ObservedComponents.Clear();
        view.ObservedComponents.Add(copy.AddComponent<PoseForwarder>());
        var owner = _owner.GetComponent<NetworkView>()!;
        owner.ObservedComponents.Clear();
        owner.ObservedComponents.Add(_owner.SceneObject.AddComponent<ForgedPose>());

        _room.Run(300);

        Assert.Empty(sync.MovementContext_List);
        Assert.True(_room.Clients[1].Refusals.CountOf(NetSyncController.UnknownPoseComponents) > 0);
    }

    [Fact]
    public void UpdateShorterThanItsFlags_IsDroppedAndCounted()
    {
        var copy = _raw.SceneObject;
        var sync = copy.AddComponent<NetSyncController>();
        sync.Init(NetSyncSerializationFlag.PosAll);
        var view = copy.GetComponent<NetworkView>()!;
        view.ObservedComponents.Clear();
        view.ObservedComponents.Add(copy.AddComponent<PoseForwarder>());
        var owner = _owner.GetComponent<NetworkView>()!;
        owner.ObservedComponents.Clear();
        // Flag 3 promises two codes while ForgedPose writes one, so the read runs out of data
        // halfway.
        owner.ObservedComponents.Add(_owner.SceneObject.AddComponent<ForgedPose>().With(flag: 3));

        _room.Run(300);

        Assert.Empty(sync.MovementContext_List);
        // More than one update is refused within the 300 ms, yet only one warning is logged: the
        // counter rises with the refusals, the log does not.
        Assert.True(_room.Clients[1].Refusals.CountOf(RealtimeClient.MalformedStreamUpdate) > 1);
        Assert.Single(Logs.Of(LogType.Warning), line => line.Contains("stream update of view 501 dropped", StringComparison.Ordinal));
    }

    /// <summary>Writes a flag byte (by default one with a bit no pose component has) and a single code.</summary>
    public sealed class ForgedPose : Behaviour, IStreamObserver
    {
        private byte _flag = 0x41;

        /// <summary>
        /// Returns the component itself so it can be set up inside the expression that adds it to
        /// the observers.
        /// </summary>
        public ForgedPose With(byte flag)
        {
            _flag = flag;
            return this;
        }

        public void OnStreamTick(SerializationStream stream, MessageInfo info)
        {
            if (stream.IsWriting)
            {
                stream.Write(_flag);
                stream.Write((short)1);
            }
        }
    }
}
