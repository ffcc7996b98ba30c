using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Bench;

/// <summary>
/// Pose sync of six characters on one client's clock: per operation one copy's share of a serialisation tick (its
/// owner moves and writes, the copy reads the update into its buffer) or of a physics step (a command arrives, due
/// cues replay, the copy blends toward the buffer). Goal: 0 bytes allocated per update and per step.
/// </summary>
[MemoryDiagnoser]
public class PoseSyncBenchmarks
{
    private const int Count = 6;

    private readonly NetSyncController[] _owners = new NetSyncController[Count];
    private readonly NetSyncController[] _copies = new NetSyncController[Count];
    private readonly SerializationStream _stream = new();
    private Action _cueHandler = null!;
    private long _now = 100_000;
    private int _handled;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        var client = new RealtimeClient { Clock = () => _now };
        for (var i = 0; i < Count; i++)
        {
            _owners[i] = Body("owner" + i, client);
            _copies[i] = Body("copy" + i, client);
        }

        _cueHandler = () => _handled++;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    /// <summary>One serialisation tick of every character, per copy.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void StreamUpdatePerCopy()
    {
        _now += 100;
        for (var i = 0; i < Count; i++)
        {
            _owners[i].Transform.Position += new Vector3(0.05f, 0f, 0.02f);
            _stream.BeginWrite();
            _owners[i].OnStreamTick(_stream, default);
            _stream.BeginRead(_stream.Written);
            _copies[i].OnStreamTick(_stream, new MessageInfo(null, 2, (int)_now - 30, null));
        }
    }

    /// <summary>One physics step of every copy (a command queued, the due ones replayed, the blend), per copy.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void ReplayStepPerCopy()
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
