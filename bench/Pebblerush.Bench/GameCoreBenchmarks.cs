/*
 * Measures the time and allocation of three bit-packing paths and one message-bus send. Setup
 * registers the listeners and packs the pose that UnpackPose later reads, so it has to run first.
 * The bus is static, so it is reset before and after to keep listeners from piling up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Pebblerush.Bench;

/// <summary>
/// The game core's per-message work: packing and unpacking a pose, and the bus send of the status message that
/// every character sends each frame from one kept object. The goal is 0 bytes allocated per operation.
/// </summary>
[MemoryDiagnoser]
public class GameCoreBenchmarks
{
    private const int ListenerCount = 10;

    private readonly UpdateStatusMsg _kept = new(3, 100, 50, true);
    private Vector3 _position = new(12.5f, 0.75f, -33.25f);
    private Quaternion _rotation = Rotations.Euler(0f, 135f, 0f);
    private long _pack;
    private long _total;

    [GlobalSetup]
    public void Setup()
    {
        MessageBus.Reset();
        for (var i = 0; i < ListenerCount; i++)
        {
            // Ten separate objects share this owner, so a send that reaches them all with hp 99
            // adds 990 to _total.
            MessageBus.AddListener<UpdateStatusMsg>(new StatusListener(this).OnStatus);
        }

        _pack = Util.ConvertStandUpMovementToLongBytePack(_position, _rotation);
    }

    [GlobalCleanup]
    public void Cleanup() => MessageBus.Reset();

    [Benchmark]
    public long PackPose() => Util.ConvertStandUpMovementToLongBytePack(_position, _rotation);

    [Benchmark]
    public float UnpackPose()
    {
        var position = Util.UnpackStandUpMovementToPos(_pack);
        var rotation = Util.UnpackStandUpMovementToRot(_pack);
        // Uses a part of both results, so neither unpacking can be dropped as dead code.
        return position.X + rotation.Y;
    }

    [Benchmark]
    public int PackDamage()
    {
        // The casts choose the overload, and each call passes on the previous pack to keep its
        // earlier values. Reading back gives 35 + 1001 = 1036.
        var pack = Util.PackToInt(0, 0, (sbyte)2);
        pack = Util.PackToInt(pack, 1, (sbyte)35);
        pack = Util.PackToInt(pack, 2, (short)1001);
        return Util.UnpackToSByte(pack, 1) + Util.UnpackToShort(pack, 2);
    }

    [Benchmark]
    public void SendKeptStatusToTenListeners()
    {
        // Changes the kept object in place instead of building a new message, which would allocate
        // on each send.
        _kept.hp--;
        MessageBus.Send(_kept);
    }

    private sealed class StatusListener(GameCoreBenchmarks owner)
    {
        public void OnStatus(UpdateStatusMsg message) => owner._total += message.hp;
    }
}
