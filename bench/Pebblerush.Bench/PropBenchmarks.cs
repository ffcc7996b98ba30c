using System.Numerics;
using BenchmarkDotNet.Attributes;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Bench;

/// <summary>
/// An arena's networked props on a client that owns none of them: 20 crates (body, box, ground ring, motor) follow
/// their owners' pose streams at 10 Hz and 60 idle coins wait. One operation is one 0.02 s frame (one physics step);
/// every fifth feeds each crate its owner's next stream update. Goal: 0 bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class PropBenchmarks
{
    private const int Props = 20;
    private const int Coins = 60;

    private readonly NetSyncController[] _owners = new NetSyncController[Props];
    private readonly NetSyncController[] _copies = new NetSyncController[Props];
    private readonly SerializationStream _stream = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        RealtimeNetwork.Reset();
        RealtimeNetwork.OfflineMode = true;
        RealtimeNetwork.CreateRoom("bench");
        Layers.SetName(8, "Floor");
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var ring = Ring();
        for (var i = 0; i < Props; i++)
        {
            _copies[i] = Crate(100 + i, new Vector3(i * 2f, 0.5f, 0f), ring);
            var owner = OnView(300 + i, 1, Vector3.Zero);
            _owners[i] = owner.AddComponent<NetSyncController>();
            owner.SetActive(true);
            _owners[i].Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleAll);
        }

        for (var i = 0; i < Coins; i++)
        {
            var coin = OnView(500 + i, 0, new Vector3(i % 10 * 2f, 0.5f, 10f + (i / 10 * 2f)));
            coin.AddComponent<SphereCollider>().IsTrigger = true;
            var model = new SceneObject("Model");
            model.Transform.SetParent(coin.Transform, keepWorldPose: false);
            coin.AddComponent<PUNGainableObject>().Model_GO = model;
            coin.SetActive(true);
        }

        // Warm: the crates settle, sway over their ground once and fill their sample buffers and pools.
        for (var i = 0; i < 300; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RealtimeNetwork.Reset();
        EngineRuntime.Reset();
    }

    /// <summary>One physics step of the arena's props.</summary>
    [Benchmark]
    public void Step()
    {
        if (_step++ % 5 == 0)
        {
            var sent = RealtimeNetwork.ServerTimestamp - 30;
            for (var i = 0; i < Props; i++)
            {
                _owners[i].Transform.Position = new Vector3(i * 2f, 0.5f, 2f * MathF.Sin(_step * 0.05f));
                _stream.BeginWrite();
                _owners[i].OnStreamTick(_stream, default);
                if (!_stream.Written.IsEmpty)
                {
                    _stream.BeginRead(_stream.Written);
                    _copies[i].OnStreamTick(_stream, new MessageInfo(null, 2, sent, null));
                }
            }
        }

        EngineRuntime.Frame(0.02);
    }

    private static SceneObject OnView(int viewId, int owner, Vector3 at)
    {
        var obj = new SceneObject("View" + viewId);
        obj.SetActive(false);
        obj.Transform.Position = at;
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = viewId;
        view.OwnerActorNumber = owner;
        return obj;
    }

    // Owned by actor 2, so this client (actor 1) follows it.
    private static NetSyncController Crate(int viewId, Vector3 at, Template ring)
    {
        var obj = OnView(viewId, 2, at);
        obj.AddComponent<RigidBody>().Mass = 4f;
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        new SceneObject("Model").Transform.SetParent(obj.Transform, keepWorldPose: false);
        obj.AddComponent<PhysicalThing>();
        var prop = obj.AddComponent<SceneProp>();
        prop.CircularMark_Pref = ring;
        obj.SetActive(true);
        return prop.Motor!.NetSyncController!;
    }

    private static Template Ring()
    {
        var ring = new SceneObject("Ring");
        ring.SetActive(false);
        var sprite = ring.AddComponent<SpriteRenderer>();
        ring.AddComponent<CircularMarkEffect>().CircularMark = sprite;
        return Template.FromObject(ring);
    }
}
