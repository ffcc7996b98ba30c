using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Tinderwick.Backend.PUN;

/// <summary>
/// A general movement stream for any object that exposes its motion through <see cref="IPUNMovementSyncable"/>:
/// per serialisation tick the owner writes one record of only the parts that changed (a header byte of
/// <see cref="SyncDataFlag"/> bits, then their values); the others take the latest values, the message's lag and
/// a predicted position from it. Nothing in the game uses it; the characters have their own pose stream.
/// </summary>
public class PUNMovementSynchronizer : NetworkBehaviour, IStreamObserver
{
    private const SyncDataFlag DirectionBits = SyncDataFlag.EulerAngleXOfDir | SyncDataFlag.EulerAngleYOfDir | SyncDataFlag.EulerAngleZOfDir;

    public bool IsWorking;

    public Vector3 Local_LastSendDirEulerAngles;
    public Vector3 Local_LastSendSyncPos;
    public Vector3 Local_LastSendVelocity;
    public Vector3 Local_LastSendSyncRotEulerAngles;
    public Vector3 Local_LastSendAngularVelocity;

    public double Remote_LastRecvMsgTimestamp;
    public Vector3 Remote_LastRecvDirEulerAngles;
    public Vector3 Remote_LastRecvSyncPos;
    public Vector3 Remote_LastRecvVelocity;
    public Vector3 Remote_LastRecvSyncRotEulerAngles;
    public Vector3 Remote_LastRecvAngularVelocity;

    private IPUNMovementSyncable? _iSyncable;
    private SyncDataFlag _syncDataFlagToUse;

    /// <summary>Seconds since the send time of the last accepted record, on the network clock; never negative.</summary>
    public float Lag => (float)Math.Clamp(Client.Time - Remote_LastRecvMsgTimestamp, 0.0, float.MaxValue);

    /// <summary>Whole physics steps in <see cref="Lag"/>.</summary>
    public int FixedUpdateCount => (int)(Lag / Time.FixedDeltaTime);

    /// <summary>The last received direction.</summary>
    public Vector3 Remote_LastRecvDir
    {
        get => DirectionOf(Remote_LastRecvDirEulerAngles);
        set => Remote_LastRecvDirEulerAngles = AnglesOf(value);
    }

    /// <summary>The last received rotation.</summary>
    public Quaternion Remote_LastRecvSyncRot
    {
        get => Rotations.Euler(Remote_LastRecvSyncRotEulerAngles);
        set => Remote_LastRecvSyncRotEulerAngles = Rotations.ToEuler(value);
    }

    /// <summary>The last received position moved on by the steered and the received velocity over the lag's whole steps.</summary>
    public Vector3 Remote_PredictLocalSyncPos =>
        Remote_LastRecvSyncPos + ((Remote_LastRecvDir * (_iSyncable?.ManualSpeed ?? 0f)) + Remote_LastRecvVelocity) * (FixedUpdateCount * Time.FixedDeltaTime);

    /// <summary>Binds the object and the parts it may send, and joins the view's observed components in place of one empty entry.</summary>
    public void Init(IPUNMovementSyncable iSyncable, SyncDataFlag syncDataFlagToUse)
    {
        _iSyncable = iSyncable;
        _syncDataFlagToUse = syncDataFlagToUse;
        if (View is { } view)
        {
            var empty = view.ObservedComponents.FindIndex(static component => !component.IsAlive());
            if (empty >= 0)
            {
                view.ObservedComponents.RemoveAt(empty);
            }

            view.ObservedComponents.Add(this);
        }
    }

    /// <summary>Starts sending from the object's current motion, which also becomes the last received.</summary>
    public void Work()
    {
        IsWorking = true;
        if (_iSyncable is { } syncable)
        {
            Local_LastSendDirEulerAngles = Remote_LastRecvDirEulerAngles = AnglesOf(syncable.SyncDirection);
            Local_LastSendSyncPos = Remote_LastRecvSyncPos = syncable.SyncPos;
            Local_LastSendVelocity = Remote_LastRecvVelocity = syncable.SyncVelocity;
            Local_LastSendSyncRotEulerAngles = Remote_LastRecvSyncRotEulerAngles = Rotations.ToEuler(syncable.SyncRot);
            Local_LastSendAngularVelocity = Remote_LastRecvAngularVelocity = syncable.SyncAngularVelocity;
        }

        Remote_LastRecvMsgTimestamp = Client.Time;
    }

    public void Stop() => IsWorking = false;

    /// <summary>Takes a record unless it is older than the last one taken (an equal time is taken) or <paramref name="isForced"/>.</summary>
    public void CheckAndSetSyncData(Vector3 dirEulerAngles, Vector3 syncPos, Vector3 velocity, Vector3 syncRotEulerAngles, Vector3 angularVelocity, double timestamp, bool isForced)
    {
        if (!isForced && timestamp < Remote_LastRecvMsgTimestamp)
        {
            return;
        }

        Remote_LastRecvMsgTimestamp = timestamp;
        Remote_LastRecvDirEulerAngles = dirEulerAngles;
        Remote_LastRecvSyncPos = syncPos;
        Remote_LastRecvVelocity = velocity;
        Remote_LastRecvSyncRotEulerAngles = syncRotEulerAngles;
        Remote_LastRecvAngularVelocity = angularVelocity;
        _iSyncable?.Remote_OnSetSyncData(Remote_LastRecvDir, syncPos, velocity, Remote_LastRecvSyncRot, angularVelocity);
    }

    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (_iSyncable is not { } syncable)
        {
            return;
        }

        if (stream.IsWriting)
        {
            if (IsWorking)
            {
                Write(stream, syncable);
            }
        }
        else
        {
            Read(stream, syncable, info);
        }
    }

    /// <summary>The Euler angles of the rotation that looks along <paramref name="direction"/>.</summary>
    public static Vector3 AnglesOf(Vector3 direction) => Rotations.ToEuler(Rotations.LookRotation(direction, Vector3.UnitY));

    /// <summary>The forward axis turned by the rotation of <paramref name="angles"/>.</summary>
    public static Vector3 DirectionOf(Vector3 angles) => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(angles));

    private void Write(SerializationStream stream, IPUNMovementSyncable syncable)
    {
        var dir = AnglesOf(syncable.SyncDirection);
        var pos = syncable.SyncPos;
        var velocity = syncable.SyncVelocity;
        var rot = Rotations.ToEuler(syncable.SyncRot);
        var angularVelocity = syncable.SyncAngularVelocity;
        var positionChanged = Changed(pos, Local_LastSendSyncPos);
        var flags = SyncDataFlag.None;
        flags |= DirectionBit(SyncDataFlag.EulerAngleXOfDir, dir.X, Local_LastSendDirEulerAngles.X);
        flags |= DirectionBit(SyncDataFlag.EulerAngleYOfDir, dir.Y, Local_LastSendDirEulerAngles.Y);
        flags |= DirectionBit(SyncDataFlag.EulerAngleZOfDir, dir.Z, Local_LastSendDirEulerAngles.Z);
        if ((flags & DirectionBits) != 0 && positionChanged)
        {
            flags |= SyncDataFlag.Position;
        }

        if (Uses(SyncDataFlag.Velocity) && (Changed(velocity, Local_LastSendVelocity) || (velocity == Vector3.Zero && Local_LastSendVelocity != Vector3.Zero)))
        {
            flags |= SyncDataFlag.Velocity | (positionChanged ? SyncDataFlag.Position : SyncDataFlag.None);
        }

        if (Uses(SyncDataFlag.AngularVelocity)
            && (Changed(angularVelocity, Local_LastSendAngularVelocity) || (angularVelocity == Vector3.Zero && Local_LastSendAngularVelocity != Vector3.Zero)))
        {
            flags |= SyncDataFlag.AngularVelocity | (Changed(rot, Local_LastSendSyncRotEulerAngles) ? SyncDataFlag.EulerAnglesOfRot : SyncDataFlag.None);
        }

        if (flags == SyncDataFlag.None)
        {
            return;
        }

        // Only what goes out becomes the last sent: a change held back (a position without a direction or velocity
        // change) is still a change against it on the next tick, and goes out with the next record.
        stream.Write((byte)flags);
        if (Has(flags, SyncDataFlag.EulerAngleXOfDir))
        {
            stream.Write(dir.X);
            Local_LastSendDirEulerAngles.X = dir.X;
        }

        if (Has(flags, SyncDataFlag.EulerAngleYOfDir))
        {
            stream.Write(dir.Y);
            Local_LastSendDirEulerAngles.Y = dir.Y;
        }

        if (Has(flags, SyncDataFlag.EulerAngleZOfDir))
        {
            stream.Write(dir.Z);
            Local_LastSendDirEulerAngles.Z = dir.Z;
        }

        if (Has(flags, SyncDataFlag.Position))
        {
            stream.Write(pos);
            Local_LastSendSyncPos = pos;
        }

        if (Has(flags, SyncDataFlag.Velocity))
        {
            stream.Write(velocity);
            Local_LastSendVelocity = velocity;
        }

        if (Has(flags, SyncDataFlag.EulerAnglesOfRot))
        {
            stream.Write(rot);
            Local_LastSendSyncRotEulerAngles = rot;
        }

        if (Has(flags, SyncDataFlag.AngularVelocity))
        {
            stream.Write(angularVelocity);
            Local_LastSendAngularVelocity = angularVelocity;
        }
    }

    private void Read(SerializationStream stream, IPUNMovementSyncable syncable, in MessageInfo info)
    {
        var flags = (SyncDataFlag)stream.ReadByte();
        var dir = AnglesOf(syncable.SyncDirection);
        var pos = syncable.SyncPos;
        var velocity = syncable.SyncVelocity;
        var rot = Rotations.ToEuler(syncable.SyncRot);
        var angularVelocity = syncable.SyncAngularVelocity;
        if (Has(flags, SyncDataFlag.EulerAngleXOfDir))
        {
            dir.X = stream.ReadFloat();
        }

        if (Has(flags, SyncDataFlag.EulerAngleYOfDir))
        {
            dir.Y = stream.ReadFloat();
        }

        if (Has(flags, SyncDataFlag.EulerAngleZOfDir))
        {
            dir.Z = stream.ReadFloat();
        }

        if (Has(flags, SyncDataFlag.Position))
        {
            pos = stream.ReadVector3();
        }

        if (Has(flags, SyncDataFlag.Velocity))
        {
            velocity = stream.ReadVector3();
        }

        if (Has(flags, SyncDataFlag.EulerAnglesOfRot))
        {
            rot = stream.ReadVector3();
        }

        if (Has(flags, SyncDataFlag.AngularVelocity))
        {
            angularVelocity = stream.ReadVector3();
        }

        CheckAndSetSyncData(dir, pos, velocity, rot, angularVelocity, info.SentTime, isForced: false);
    }

    private SyncDataFlag DirectionBit(SyncDataFlag bit, float angle, float lastSent) =>
        Uses(bit) && MathF.Abs(angle - lastSent) > Client.FloatPrecision ? bit : SyncDataFlag.None;

    private bool Uses(SyncDataFlag bit) => (_syncDataFlagToUse & bit) != 0;

    private bool Changed(Vector3 value, Vector3 lastSent) => Vector3.Distance(value, lastSent) > Client.VectorPrecision;

    private static bool Has(SyncDataFlag flags, SyncDataFlag bit) => (flags & bit) != 0;
}
