using System.Numerics;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Keeps a networked moving object in step with its owner. The owner writes the pose components that changed
/// since the pose last marked as sent; each remote copy keeps a short buffer of received samples, newest first,
/// and once per physics step blends toward the newest one. The same component holds the queue of received
/// command cues, replayed at the start of the owner component's physics step.
/// </summary>
/// <remarks>
/// A sample buffer that is ordered by send time and trimmed to 16 makes late or repeated updates harmless: an
/// older pose goes behind the newer ones and never pulls the copy back. Samples and cues are pooled, so a
/// received update or command allocates nothing once the pools are warm.
/// </remarks>
public partial class NetSyncController : NetworkBehaviour
{
    /// <summary>A pose update with unknown components.</summary>
    public static readonly RefusalCause UnknownPoseComponents = new("pose update with unknown components");

    private const int StreamComponentCount = 6;
    private const NetSyncSerializationFlag KnownComponents = NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleAll;

    private Transform? _tr;
    private RigidBody? _rb;

    [NonSerialized]
    public List<MovementContext> MovementContext_List = new(16);

    private int _movementContextRuvNum = 16;
    private bool _samplesReserved;
    // Room for the cues a fight queues at once, each waiting out the loss buffer.
    private readonly Queue<ConductCue> _conductCue_Queue = new(16);
    private bool _isEnableInterpolation = true;

    public float InterpolationLerpPosFactor = 0.3f;
    public float InterpolationLerpRotFactor = 0.2f;

    private float _serializationDelay = 0.1f;
    private int _movementSerializationLossBufferDelayCount;
    private int _conductSerializationLossBufferDelayCount = 1;
    private MovementSyncExtrapolationFlag _extrapolationFlag;
    private NetSyncSerializationFlag _netSyncSerializationFlag;
    private Vector3 _lastSendPosition;
    private Vector3 _lastSendRotEulerAngles;

    public bool UseLateFixedUpdateAutoCorrection;

    private bool _subscribed;
    private Action? _lateFixedUpdate;

    /// <summary>The components this object serialises.</summary>
    public NetSyncSerializationFlag SerializationFlag => _netSyncSerializationFlag;

    public MovementSyncExtrapolationFlag ExtrapolationFlag => _extrapolationFlag;

    /// <summary>Cues waiting for their replay.</summary>
    public int ConductCueCount => _conductCue_Queue.Count;

    public Vector3 CurPos => _rb.IsAlive() ? _rb.Position : Tr.Position;

    public Quaternion CurRot => _rb.IsAlive() ? _rb.Rotation : Tr.Rotation;

    /// <summary>
    /// The shared network clock in seconds, on a timeline that does not wrap: the client's own clock plus its
    /// offset to the server's wrapping millisecond clock, so samples and cues stay ordered across the wrap.
    /// </summary>
    public double NetworkTime => NetworkTimeAt(Client, Client.LocalTime);

    /// <summary>When the message was sent, on the timeline of <see cref="NetworkTime"/> (a 32-bit difference of the wrapping clock).</summary>
    public double SentTimeOf(in MessageInfo info)
    {
        // One read of the clock for both terms.
        var client = Client;
        var local = client.LocalTime;
        return NetworkTimeAt(client, local) - (unchecked(client.ServerTimestampAt(local) - info.SentServerTimestamp) / 1000.0);
    }

    /// <summary>The time the pose target stands at: the network clock, less the movement loss buffer.</summary>
    public double CurrentTargetNetworkTime => TargetTimeAt(NetworkTime);

    private Transform Tr => _tr ??= Transform;

    /// <summary>The network time the copy is placed at when the network clock reads <paramref name="networkTime"/>.</summary>
    private double TargetTimeAt(double networkTime) => networkTime - (_serializationDelay * _movementSerializationLossBufferDelayCount);

    private static double NetworkTimeAt(RealtimeClient client, long local) => (local + (long)unchecked(client.ServerTimestampAt(local) - (int)local)) / 1000.0;

    public void Init(NetSyncSerializationFlag netSyncSerializationFlag)
    {
        _netSyncSerializationFlag = netSyncSerializationFlag;
        _tr = Transform;
        _rb = GetComponent<RigidBody>();
        _serializationDelay = 1f / Client.SerializationRate;
        _movementSerializationLossBufferDelayCount = 0;
        _conductSerializationLossBufferDelayCount = 1;
        _movementContextRuvNum = 16;
        MovementContext_List = new List<MovementContext>(_movementContextRuvNum + 1);

        // The buffer's samples come with it: an owner's thrown body adds one a throw, so without them a buffer
        // would still be filling, allocating, deep into a match.
        if (!_samplesReserved)
        {
            _samplesReserved = true;
            ObjectPool<MovementContext>.Reserve(_movementContextRuvNum + 1);
        }
    }

    public void SetMovementSyncExtrapolationFlag(MovementSyncExtrapolationFlag flag) => _extrapolationFlag = flag;

    public void SetEnableInterpolation(bool isEnable) => _isEnableInterpolation = isEnable;

    /// <summary>Records the pose as the last one sent, so the stream carries only later changes.</summary>
    public void Local_Mark_SendMovementContext(Vector3 pos, Quaternion rot)
    {
        _lastSendPosition = pos;
        _lastSendRotEulerAngles = Rotations.ToEuler(rot);
    }

    /// <summary>The owner writes its changed components; a remote copy reads them into a new sample.</summary>
    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.IsWriting)
        {
            WritePose(stream);
        }
        else
        {
            ReadPose(stream, info);
        }
    }

    /// <summary>Stores one received pose sample, keeping the buffer newest first and at most 16 long before the insertion.</summary>
    public void Remote_Add_MovementContext(double timestamp, Vector3 pos, Quaternion rot)
    {
        // The last sample trimmed off a full buffer is the new one, rather than going back to the pool for another.
        MovementContext? sample = null;
        while (MovementContext_List.Count > _movementContextRuvNum)
        {
            var last = MovementContext_List.Count - 1;
            if (sample is not null)
            {
                ObjectPool<MovementContext>.ReturnObject(sample);
            }

            sample = MovementContext_List[last];
            MovementContext_List.RemoveAt(last);
        }

        if (sample is null)
        {
            sample = ObjectPool<MovementContext>.GetObject();
        }
        else
        {
            sample.Reset();
        }

        sample.SendTimestamp = timestamp;
        sample.ReceiveTimestamp = NetworkTime;
        sample.Pos = pos;
        sample.Rot = rot;
        for (var i = 0; i < MovementContext_List.Count; i++)
        {
            if (MovementContext_List[i].SendTimestamp < timestamp)
            {
                MovementContext_List.Insert(i, sample);
                return;
            }
        }

        MovementContext_List.Add(sample);
    }

    /// <summary>Forgets every received sample: a reused body starts its new life without its old poses.</summary>
    public void ClearMovementContexts()
    {
        foreach (var sample in MovementContext_List)
        {
            ObjectPool<MovementContext>.ReturnObject(sample);
        }

        MovementContext_List.Clear();
    }

    /// <summary>Blends the pose interpolated from the buffer into the origin and writes it to the target, axis by axis.</summary>
    public void FixedUpdate_TargetPosAndRot(Vector3 originPos, Quaternion originRot, ref Vector3 targetPos, ref Quaternion targetRot)
    {
        var count = MovementContext_List.Count;
        if (!_isEnableInterpolation || count < 2)
        {
            return;
        }

        var t = CurrentTargetNetworkTime;
        var k = count - 1;
        for (var i = 0; i <= count - 2; i++)
        {
            if (MovementContext_List[i].ReceiveTimestamp < t)
            {
                k = i;
                break;
            }
        }

        var newer = MovementContext_List[k == 0 ? 0 : k - 1];
        var older = MovementContext_List[k == 0 ? 1 : k];
        var span = newer.SendTimestamp - older.SendTimestamp;

        // Two samples of one send time (a pose-carrying call and a stream update of the same frame) would
        // divide 0 by 0; the newer sample is the answer then.
        var a = span > 0 ? Math.Clamp((t - older.SendTimestamp) / span, 0, 1) : 1;
        var interpolatedPos = Vector3.Lerp(older.Pos, newer.Pos, (float)a);
        var interpolatedRot = Quaternion.Slerp(older.Rot, newer.Rot, (float)a);
        var blendedPos = Vector3.Lerp(originPos, interpolatedPos, InterpolationLerpPosFactor);
        var blendedRot = Quaternion.Slerp(originRot, interpolatedRot, InterpolationLerpRotFactor);

        var flag = _extrapolationFlag;
        if ((flag & MovementSyncExtrapolationFlag.PosX) == 0)
        {
            targetPos.X = blendedPos.X;
        }

        if ((flag & MovementSyncExtrapolationFlag.PosY) == 0)
        {
            targetPos.Y = blendedPos.Y;
        }

        if ((flag & MovementSyncExtrapolationFlag.PosZ) == 0)
        {
            targetPos.Z = blendedPos.Z;
        }

        if ((flag & MovementSyncExtrapolationFlag.Rot) == 0)
        {
            targetRot = blendedRot;
        }
    }

    /// <summary>Places the object: on the transform when asked or without a rigid body, else on the rigid body.</summary>
    public void SetPosAndRot(Vector3 pos, Quaternion rot, bool IsImmediately)
    {
        if (IsImmediately || !_rb.IsAlive())
        {
            Tr.SetPositionAndRotation(pos, rot);
        }
        else
        {
            _rb.Position = pos;
            _rb.Rotation = rot;
        }
    }

    protected override void OnEnabled()
    {
        if (!_subscribed)
        {
            FrameUpdateManager.Instance._onLateFixedUpdateCall += _lateFixedUpdate ??= LateFixedUpdate;
            _subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        if (_subscribed && FrameUpdateManager.instance.IsAlive())
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _lateFixedUpdate;
        }

        _subscribed = false;
    }

    private void LateFixedUpdate()
    {
        if (!UseLateFixedUpdateAutoCorrection)
        {
            return;
        }

        var pos = CurPos;
        var rot = CurRot;
        FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);
        SetPosAndRot(pos, rot, IsImmediately: true);
    }

    private void WritePose(SerializationStream stream)
    {
        var p = CurPos;
        var rot = CurRot;
        var e = Rotations.ToEuler(rot);
        var precision = Client.FloatPrecision;
        Span<float> current = [p.X, p.Y, p.Z, e.X, e.Y, e.Z];
        Span<float> last = [_lastSendPosition.X, _lastSendPosition.Y, _lastSendPosition.Z, _lastSendRotEulerAngles.X, _lastSendRotEulerAngles.Y, _lastSendRotEulerAngles.Z];
        var changed = NetSyncSerializationFlag.None;
        for (var i = 0; i < StreamComponentCount; i++)
        {
            var bit = (NetSyncSerializationFlag)(1 << i);
            if ((_netSyncSerializationFlag & bit) != 0 && !(MathF.Abs(last[i] - current[i]) < precision))
            {
                changed |= bit;
            }
        }

        if (changed == NetSyncSerializationFlag.None)
        {
            return;
        }

        stream.Write((byte)changed);
        for (var i = 0; i < StreamComponentCount; i++)
        {
            if ((changed & (NetSyncSerializationFlag)(1 << i)) != 0)
            {
                var code = i < 3 ? Util.CompressCoordinate(current[i]) : Util.CompressRotationEulerAngle(current[i]);
                stream.Write(unchecked((short)code));
            }
        }

        // The whole pose counts as sent, the unwritten components too.
        Local_Mark_SendMovementContext(p, rot);
    }

    private void ReadPose(SerializationStream stream, MessageInfo info)
    {
        Vector3 basePos;
        Vector3 baseEuler;
        if (MovementContext_List.Count > 0)
        {
            basePos = MovementContext_List[0].Pos;
            baseEuler = Rotations.ToEuler(MovementContext_List[0].Rot);
        }
        else
        {
            basePos = CurPos;
            baseEuler = Rotations.ToEuler(CurRot);
        }

        var flag = (NetSyncSerializationFlag)stream.ReadByte();
        if ((flag & ~KnownComponents) != 0)
        {
            Client.Refusals.Count(UnknownPoseComponents);
            return;
        }

        Span<float> values = [basePos.X, basePos.Y, basePos.Z, baseEuler.X, baseEuler.Y, baseEuler.Z];
        for (var i = 0; i < StreamComponentCount; i++)
        {
            if ((flag & (NetSyncSerializationFlag)(1 << i)) != 0)
            {
                var code = unchecked((ushort)stream.ReadShort());
                values[i] = i < 3 ? Util.DecompressCoordinate(code) : Util.DecompressRotationEulerAngle(code);
            }
        }

        var pos = new Vector3(values[0], values[1], values[2]);
        var rot = Rotations.Euler(values[3], values[4], values[5]);
        Remote_Add_MovementContext(SentTimeOf(info), pos, rot);
    }
}
