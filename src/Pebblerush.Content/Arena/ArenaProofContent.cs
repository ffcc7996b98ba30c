using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Arena;

/// <summary>
/// A proof arena for the hit boxes: a floor; a hazard that strikes 2 s in every 5 over a dummy of 10 HP whose hits
/// travel through the server; a dummy that slides when pushed; a push box, a slowing zone and a gravity well, each
/// cycled by its own hazard controller; and a wind volume. Every view has a fixed id and belongs to the room, so
/// the master client decides for all of them.
/// </summary>
public static class ArenaProofContent
{
    public const string SceneBundle = "Arena/Proof";
    public const string SceneName = "ArenaProof";

    public const int HazardViewId = 900;
    public const int HazardBoxViewId = 901;
    public const int DummyViewId = 910;
    public const int ForceDummyViewId = 911;
    public const int PushCycleViewId = 920;
    public const int PushBoxViewId = 921;
    public const int SlowCycleViewId = 930;
    public const int SlowZoneViewId = 931;
    public const int WellCycleViewId = 940;
    public const int WellViewId = 941;

    public const int DummyHp = 10;
    public const int HazardDamage = 1;
    public const float HazardInterval = 0.5f;
    public const float HazardOnSeconds = 2f;
    public const float HazardOffSeconds = 3f;

    private static readonly Vector3 HazardSpot = new(-4f, 0f, 0f);

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddScene(SceneBundle, SceneName, Roots());
    }

    /// <summary>The scene's root objects, built fresh on each call.</summary>
    public static ObjectNode[] Roots() =>
    [
        Floor(),
        Hazard(),
        Dummy(),
        ForceDummy(),
        Cycled("PushCycle", PushCycleViewId, new Vector3(4f, 0f, 0f), 1f, 2f, box => box.Child("PushBox", node =>
        {
            View(node, PushBoxViewId);
            Trigger(node, 1f);
            node.Add<PushAffector>(push =>
            {
                push.Force = new Vector3(0f, 2f, 8f);
                push.Interval = 0.5f;
                push.Grade = 1;
            });
        })),
        Cycled("SlowCycle", SlowCycleViewId, new Vector3(0f, 0f, 4f), 4f, 1f, zone => zone.Child("SlowZone", node =>
        {
            View(node, SlowZoneViewId);
            Trigger(node, 2f);
            node.Add<SlowDownAffector>(slow => slow.Interval = 0.2f);
        })),
        Cycled("WellCycle", WellCycleViewId, new Vector3(0f, 0f, -4f), 3f, 3f, well => well.Child("GravityWell", node =>
        {
            View(node, WellViewId);
            Trigger(node, 2.5f);
            node.Add<GravitationAffector>(pull =>
            {
                pull.Force = new Vector3(0f, 0f, 20f);
                pull.RuvRadius = 2.5f;
                pull.Threshold = 0.3f;
                pull.Grade = 0;
            });
        })),
        Wind(),
    ];

    private static ObjectNode Floor()
    {
        var floor = ObjectNode.Root("Floor").At(new Vector3(0f, -0.5f, 0f), scale: new Vector3(20f, 1f, 20f)).OnLayer(LayerContent.Floor);
        floor.Add<BoxCollider>();
        floor.Add<MeshFilter>();
        floor.Add<MeshRenderer>();
        return floor;
    }

    // The damage box sits on its own view: its id is the attacker id and its confirmations travel on it.
    private static ObjectNode Hazard() => Cycled("Hazard", HazardViewId, HazardSpot, HazardOnSeconds, HazardOffSeconds, hazard => hazard.Child("HazardBox", node =>
    {
        View(node, HazardBoxViewId);
        Trigger(node, 1.5f);
        node.Add<HPAffector>(box =>
        {
            box.Grade = 1;
            box.Damage = HazardDamage;
            box.Interval = HazardInterval;
            box.IsAffectAll = true;
            box.EnableNetAffectCheck = true;
        });
    }));

    private static ObjectNode Dummy()
    {
        var dummy = ObjectNode.Root("Dummy").At(HazardSpot);
        View(dummy, DummyViewId);
        dummy.Add<CapsuleCollider>();
        dummy.Add<RigidBody>(body => body.IsKinematic = true);
        // The sender comes first: hit boxes offer the hit to the first damage entry of the object, and the HP takes none.
        var sender = dummy.Add<PUNDamageEventSender>(sender => sender.RpcTarget = CallTarget.AllViaServer);
        var hp = dummy.Add<HPBody>(body => body.HP = DummyHp);
        sender.OnDamageUnityEvent.Listeners.Add(new AuthoredListener { Target = hp, Method = nameof(HPBody.OnDamaged) });
        return dummy;
    }

    private static ObjectNode ForceDummy()
    {
        var dummy = ObjectNode.Root("ForceDummy").At(new Vector3(4f, 0.6f, 0f));
        View(dummy, ForceDummyViewId);
        dummy.Add<CharacterController>(controller =>
        {
            controller.Radius = 0.4f;
            controller.Height = 1.2f;
        });
        dummy.Add<ForceReceivableBody>(body =>
        {
            body.Mass = 2f;
            body.FrictionFactor = 2f;
            body.Threshold = 0.05f;
            body.AirDragFactor = 0.5f;
            body.AirDragThreshold = 0.01f;
            body.GroundBounceFactor = 0.3f;
            body.UseGravity = true;
            body.m_isWorking = true;
        });
        return dummy;
    }

    private static ObjectNode Wind()
    {
        var wind = ObjectNode.Root("Wind").At(new Vector3(6f, 0f, 6f)).OnLayer(LayerContent.WindObject);
        Trigger(wind, 2f);
        wind.Add<GrassWindAffector>(gust => gust.Interval = 1.5f);
        return wind;
    }

    /// <summary>A hazard controller on its own view, cycling the hit boxes that <paramref name="build"/> adds below it.</summary>
    private static ObjectNode Cycled(string name, int viewId, Vector3 position, float on, float off, Action<ObjectNode> build)
    {
        var root = ObjectNode.Root(name).At(position);
        View(root, viewId);
        build(root);
        var container = root.Add<AffectorContainer>();
        root.Add<AffectorIntervalController>(controller =>
        {
            controller.AffectTime = on;
            controller.WaitTime = off;
            controller.AffectorContainers = container;
        });
        return root;
    }

    private static void View(ObjectNode node, int viewId) => node.Add<NetworkView>(view => view.ViewId = viewId);

    private static void Trigger(ObjectNode node, float radius) => node.Add<SphereCollider>(sphere =>
    {
        sphere.IsTrigger = true;
        sphere.Radius = radius;
    });
}
