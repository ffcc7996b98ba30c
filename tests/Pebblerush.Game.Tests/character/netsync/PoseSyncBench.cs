using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Game.Tests.Character.Netsync;

/// <summary>
/// Six owned bodies and their six remote copies on one client's clock: one stream update each (the owner writes,
/// its copy reads), and one physics step each of cue replay and blend. Shared by the steady-state test and the bench.
/// </summary>
public sealed class PoseSyncBench
{
    public const int Count = 6;

    private readonly NetSyncController[] _owners = new NetSyncController[Count];
    private readonly NetSyncController[] _copies = new NetSyncController[Count];
    private readonly SerializationStream _stream = new();
    private readonly Action _cueHandler;
    private long _now = 100_000;
    private int _handled;

    public PoseSyncBench()
    {
        var client = new RealtimeClient { Clock = () => _now };
        for (var i = 0; i < Count; i++)
        {
            _owners[i] = Body("owner" + i, client);
            _copies[i] = Body("copy" + i, client);
        }

        _cueHandler = () => _handled++;
    }

    /// <summary>Cues replayed so far.</summary>
    public int Handled => _handled;

    /// <summary>One serialisation tick: every owner moves and writes, its copy reads the update.</summary>
    public void StreamUpdate()
    {
        _now += 100;
        for (var i = 0; i < Count; i++)
        {
            var owner = _owners[i];
            owner.Transform.Position += new Vector3(0.05f, 0f, 0.02f);
            _stream.BeginWrite();
            owner.OnStreamTick(_stream, default);
            _stream.BeginRead(_stream.Written);
            _copies[i].OnStreamTick(_stream, new MessageInfo(null, 2, (int)_now - 30, null));
        }
    }

    /// <summary>One physics step of every copy: a command arrives, due cues replay, the body blends toward the stream.</summary>
    public void ReplayStep()
    {
        _now += 20;
        for (var i = 0; i < Count; i++)
        {
            var copy = _copies[i];
            copy.Remote_Add_ActionConductCue(_cueHandler, new MessageInfo(null, 2, (int)_now - 30, null));
            copy.FixedUpdate_ProcessConductCue();
            var pos = copy.CurPos;
            var rot = copy.CurRot;
            copy.FixedUpdate_TargetPosAndRot(pos, rot, ref pos, ref rot);
            copy.SetPosAndRot(pos, rot, IsImmediately: true);
        }
    }

    private static NetSyncController Body(string name, RealtimeClient client)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<NetworkView>().Client = client;
        var sync = obj.AddComponent<NetSyncController>();
        sync.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleY);
        sync.InterpolationLerpRotFactor = 1f;
        return sync;
    }
}
