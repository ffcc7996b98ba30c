using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Items;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Props;

[Collection(EngineCollection.Name)]
public sealed class PropSteadyStateTests : GameTest
{
    private const int Props = 20;
    private const int Coins = 60;

    [Fact]
    public void PropsFollowingTheirOwnersStreams_AndIdleCoins_AllocateNothingPerStep()
    {
        // An offline room of actor 1: props owned by actor 2 are copies that follow the stream fed to them.
        RealtimeNetwork.OfflineMode = true;
        RealtimeNetwork.CreateRoom("steady");
        ArenaClaimRig.Floor();
        var ring = RingTemplate();
        var copies = new SceneProp[Props];
        var owners = new NetSyncController[Props];
        for (var i = 0; i < Props; i++)
        {
            copies[i] = PropRig.Prop(100 + i, new Vector3(i * 2f, 0.5f, 0f), (_, prop) => prop.CircularMark_Pref = ring, tag: "Untagged");
            copies[i].View!.OwnerActorNumber = 2;
            owners[i] = ArenaClaimRig.OnSceneView<NetSyncController>(300 + i, static (obj, _) => obj.Transform.Position = new Vector3(0f, 0.5f, 0f), owner: 1);
            owners[i].Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleAll);
        }

        for (var i = 0; i < Coins; i++)
        {
            ArenaClaimRig.OnSceneView<PUNGainableObject>(500 + i, (obj, coin) =>
            {
                obj.Transform.Position = new Vector3(i % 10 * 2f, 0.5f, 10f + (i / 10 * 2f));
                obj.AddComponent<SphereCollider>().IsTrigger = true;
                coin.Model_GO = new SceneObject("Model");
                coin.Model_GO.Transform.SetParent(obj.Transform, keepWorldPose: false);
            });
        }

        // Ten stream updates a second, as the serialisation rate sends them: each owner writes its moved pose and its
        // copy reads it, stamped 30 ms before now.
        var stream = new SerializationStream();
        var step = 0;
        Action frame = () =>
        {
            if (step++ % 5 == 0)
            {
                for (var i = 0; i < Props; i++)
                {
                    owners[i].Transform.Position = new Vector3(i * 2f, 0.5f, 2f * MathF.Sin(step * 0.05f));
                    stream.BeginWrite();
                    owners[i].OnStreamTick(stream, default);
                    if (stream.Written.IsEmpty)
                    {
                        continue;
                    }

                    stream.BeginRead(stream.Written);
                    copies[i].Motor!.NetSyncController!.OnStreamTick(stream, new MessageInfo(null, 2, RealtimeNetwork.ServerTimestamp - 30, null));
                }
            }

            EngineRuntime.Frame(0.02);
        };
        // Props sway over ground they have covered: the physics step allocates while bodies first reach new ground.
        Allocations.AssertSteadyState(frame, warmup: 100, measured: 200);

        // The copies followed: each is off its start and near its owner's pose.
        for (var i = 0; i < Props; i++)
        {
            Assert.InRange(Math.Abs(copies[i].Transform.Position.Z), 0.2f, 2f);
            Assert.InRange(Vector3.Distance(copies[i].Transform.Position, owners[i].Transform.Position), 0f, 1f);
        }
    }

    private static Template RingTemplate()
    {
        var ring = new SceneObject("Ring");
        ring.SetActive(false);
        var sprite = ring.AddComponent<SpriteRenderer>();
        ring.AddComponent<CircularMarkEffect>().CircularMark = sprite;
        return Template.FromObject(ring);
    }
}
