using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Arena;

/// <summary>
/// Templates of the arena's props that the maps place: the ground ring, the six pick-up items and their spot, a
/// breakable crate, the football and its goal, the gold battle's coin and the wire fence. A map gives each placed
/// networked template its scene view ids.
/// </summary>
public static class ArenaPropContent
{
    public const string Bundle = "Arena/Props";
    public const string CircularMark = "CircularMark_Pref";
    public const string ItemSpawnerName = "ItemSpawner";
    public const string Crate = "Crate";
    public const string Football = "Football";
    public const string GoalpostName = "Goalpost";
    public const string Coin = "Coin";
    public const string WireMeshName = "WireMesh";

    public const int CrateHp = 3;
    public const float CrateRespawnSeconds = 10f;
    public const float ItemRespawnSeconds = 15f;
    public const float BallRadius = 0.4f;

    /// <summary>The football's grab trigger: a few running steps wider than its solid sphere.</summary>
    public const float BallGrabRadius = 0.65f;

    /// <summary>The items in slot order (effect numbers 2 to 7).</summary>
    public static readonly ItemEnum[] SlotItems = [ItemEnum.Invincibility, ItemEnum.PowerUp, ItemEnum.SpeedUp, ItemEnum.HpUp, ItemEnum.MpFull, ItemEnum.SteamPack];

    /// <summary>Adds the templates; returns the ground ring, which the character templates use too.</summary>
    public static Template Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var ring = content.AddTemplate(Bundle, CircularMark, Ring());
        foreach (var item in SlotItems)
        {
            content.AddTemplate(Bundle, ItemName(item), Item(ObjectNode.Root(ItemName(item)), item).Node);
        }

        content.AddTemplate(Bundle, ItemSpawnerName, BuildItemSpot(ObjectNode.Root(ItemSpawnerName)).Node);
        content.AddTemplate(Bundle, Crate, BuildCrate(ObjectNode.Root(Crate), ring));
        var football = ObjectNode.Root(Football);
        football.Add<NetworkView>();
        BuildFootball(football, ring);
        content.AddTemplate(Bundle, Football, football);
        content.AddTemplate(Bundle, GoalpostName, Goal(ObjectNode.Root(GoalpostName)).Node);
        content.AddTemplate(Bundle, Coin, CoinNode());
        content.AddTemplate(Bundle, WireMeshName, BuildFence(ObjectNode.Root(WireMeshName)));
        return ring;
    }

    public static string ItemName(ItemEnum item) => "Item_" + item;

    /// <summary>
    /// Makes <paramref name="ball"/> the football: tagged "Ball", no damage, the motor, triggers, shot trail and the
    /// kick box of a throw. The kick box confirms its pushes on a view of its own, which <paramref name="view"/> adds
    /// (a map's next scene id); without it the view is left for whoever places the template to number.
    /// </summary>
    public static SceneProp BuildFootball(ObjectNode ball, Template? ring = null, Action<ObjectNode>? view = null)
    {
        ArgumentNullException.ThrowIfNull(ball);
        ball.Tagged(Com.Quillhaven.Pebblerush.Define.Ball_Tag).OnLayer(LayerContent.DynamicObject);
        ball.Add<RigidBody>(body => body.Mass = 0.5f);
        ball.Add<SphereCollider>(sphere => sphere.Radius = BallRadius);

        // A character's body only shoves the ball away; this shell meets it first, so the character claims the
        // ball while it is still slow enough to take. It sits on the ball's own object, where the claim looks.
        ball.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = BallGrabRadius;
        });
        var model = ball.Child("Model");
        model.Add<Animator>();
        var pivot = ball.Child("Pivot").At(new Vector3(0f, 0.4f, 0f));
        var trail = ball.Child("ShootTrail").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        var kick = ball.Child("Kick_Vfx").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        var shoot = ball.Child("Shoot_Vfx").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        ball.Add<PhysicalThing>();
        ball.Add<Ownership>();
        var velocity = ball.Add<VelocityEffect>(effect =>
        {
            effect.ParticleSystem_List = [trail];
            effect.VelocitySqrThreshold = 4f;
            effect.IsUseAnimTrg = true;
        });
        var throwNode = ball.Child("ThrowHitBoxes");
        var container = throwNode.Add<AffectorContainer>();
        // Without a view of its own the box confirms no push, so no throw would ever end.
        var box = throwNode.Child("KickBox");
        if (view is null)
        {
            box.Add<NetworkView>();
        }
        else
        {
            view(box);
        }

        box.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.6f;
        });
        box.Add<PushAffector>(push =>
        {
            push.Force = new Vector3(0f, 2f, 6f);
            push.Grade = 1;
            push.Interval = 0.5f;
        });
        return ball.Add<SceneProp>(prop =>
        {
            prop.IsNoDamage = true;
            prop.ShootVelocityEffect = velocity;
            prop.ThrowAffectorContainer = container;
            prop.Kick_Vfx = kick;
            prop.Shoot_Vfx = shoot;
            prop.Pivot_Tr = pivot.Transform;
            prop.CircularMark_Pref = ring;
        });
    }

    private static ObjectNode Ring()
    {
        var ring = ObjectNode.Root(CircularMark);
        var sprite = ring.Add<SpriteRenderer>();
        ring.Add<CircularMarkEffect>(mark => mark.CircularMark = sprite);
        return ring;
    }

    private static (ObjectNode Node, SceneItem Item) Item(ObjectNode node, ItemEnum kind)
    {
        // A digging character passes under items: its layer ignores "ItemBox".
        node.OnLayer(LayerContent.ItemBox);
        node.Add<NetworkView>();
        node.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.6f;
        });
        var model = node.Child("Model");
        model.Add<MeshRenderer>();
        var catchVfx = node.Child("VFX_Catch").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        var item = node.Add<SceneItem>(i =>
        {
            i.ItemEnum = kind;
            i.Model = model.Object;
            i.VFX_Catch = catchVfx;
        });
        return (node, item);
    }

    // Each slot holds the item whose effect its name gives; the items start hidden until the spot offers one.
    private static SceneItem[] Slots(ObjectNode owner) =>
        [.. SlotItems.Select(kind => Item(owner.Child(ItemName(kind)).Inactive(), kind).Item)];

    /// <summary>
    /// Makes <paramref name="spot"/> an item spot offering the six items in its own sequence; a spot that does not
    /// <paramref name="spawnOnStart"/> waits for its cue (the tutorial's) and offers nothing after a pick-up.
    /// </summary>
    public static (ObjectNode Node, ItemSpawner Spawner) BuildItemSpot(ObjectNode spot, bool spawnOnStart = true)
    {
        ArgumentNullException.ThrowIfNull(spot);
        spot.Add<NetworkView>();
        var vfx = spot.Child("VFX_Spawn").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        var items = Slots(spot);
        var spawner = spot.Add<ItemSpawner>(spawner =>
        {
            spawner.IsOnStartSpawn = spawnOnStart;
            spawner.IsAutoRespawn = spawnOnStart;
            spawner.RespawnInterval = ItemRespawnSeconds;
            spawner.VFX_Spawn = vfx;
            (spawner.NoDamageItem, spawner.DoubleDamageItem, spawner.SpeedUpItem, spawner.HealItem, spawner.StaminaFullItem, spawner.ChargingUpItem) =
                (items[0], items[1], items[2], items[3], items[4], items[5]);
        });
        return (spot, spawner);
    }

    /// <summary>Makes <paramref name="crate"/> a breakable crate that drops one of the six items and comes back.</summary>
    public static ObjectNode BuildCrate(ObjectNode crate, Template? ring)
    {
        ArgumentNullException.ThrowIfNull(crate);
        crate.OnLayer(LayerContent.DynamicObject);
        crate.Add<NetworkView>();
        crate.Add<RigidBody>(body => body.Mass = 4f);
        crate.Add<BoxCollider>(box => box.Size = Vector3.One);
        var model = crate.Child("Model");
        model.Add<MeshRenderer>();
        var hit = crate.Child("VFX_Hit").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        var broken = crate.Child("VFX_Break").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        crate.Add<PhysicalThing>();
        var models = crate.Add<GameObjActiveChanger>(changer => changer.GameObjects = [model.Object]);
        // Remote calls reach only the components beside their view, so the receiver carries its own for "OnDamaged".
        var receiver = crate.Child("DamageReceiver");
        receiver.Add<NetworkView>();
        receiver.Add<BoxCollider>(box =>
        {
            box.IsTrigger = true;
            box.Size = new Vector3(1.1f, 1.1f, 1.1f);
        });
        var sender = receiver.Add<PUNDamageEventSender>(s => s.RpcTarget = CallTarget.AllViaServer);
        var items = Slots(crate);
        var prop = crate.Add<SceneProp>(p =>
        {
            p.HP = CrateHp;
            p.RespawnInterval = CrateRespawnSeconds;
            p.IsSpawnItem = true;
            p.VFX_Hit = hit;
            p.VFX_Break = broken;
            p.GameObjActiveChanger = models;
            p.CircularMark_Pref = ring;
            (p.NoDamageItem, p.DoubleDamageItem, p.SpeedUpItem, p.HealItem, p.StaminaFullItem, p.ChargingUpItem) =
                (items[0], items[1], items[2], items[3], items[4], items[5]);
        });
        sender.OnDamageUnityEvent.Listeners.Add(new AuthoredListener { Target = prop, Method = nameof(SceneProp.OnDamageUnityEvent) });
        return crate;
    }

    /// <summary>A goal trigger with its effect.</summary>
    public static (ObjectNode Node, Goalpost Goal) Goal(ObjectNode goal)
    {
        ArgumentNullException.ThrowIfNull(goal);
        goal.Add<BoxCollider>(box =>
        {
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 2.5f, 5f);
        });
        var vfx = goal.Child("Vfx_Goal").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        return (goal, goal.Add<Goalpost>(post => post.Vfx_Goal = vfx));
    }

    private static ObjectNode CoinNode()
    {
        var coin = ObjectNode.Root(Coin);
        BuildCoin(coin);
        return coin;
    }

    /// <summary>Makes <paramref name="coin"/> a coin: its view (scene id <paramref name="viewId"/>, 0 for none), trigger, model and effects.</summary>
    public static PUNGainableObject BuildCoin(ObjectNode coin, int viewId = 0)
    {
        ArgumentNullException.ThrowIfNull(coin);
        coin.Add<NetworkView>(view => view.ViewId = viewId);
        coin.Add<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Radius = 0.5f;
        });
        var model = coin.Child("Model");
        model.Add<MeshRenderer>();
        var appear = coin.Child("VFX_Appear").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        var gain = coin.Child("VFX_Gain").Add<ParticleSystem>(p => p.PlayOnAwake = false);
        return coin.Add<PUNGainableObject>(c =>
        {
            c.FollowDuration = 0.5f;
            c.FollowYHeight = 1.5f;
            c.FollowYCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
            c.Model_GO = model.Object;
            c.VFX_Appear = appear;
            c.VFX_Gain = gain;
        });
    }

    /// <summary>Makes <paramref name="fence"/> a wire fence, 4 m wide along its x and 2 m high about its centre.</summary>
    public static ObjectNode BuildFence(ObjectNode fence)
    {
        ArgumentNullException.ThrowIfNull(fence);
        fence.OnLayer(LayerContent.StaticCollisionObject);
        fence.Add<BoxCollider>(box => box.Size = new Vector3(4f, 2f, 0.2f));
        fence.Child("Model").Add<Animator>();
        fence.Add<WireMesh>(wire =>
        {
            wire.PunchDuration = 0.3f;
            wire.BigImpactThreshold = 5f;
        });
        return fence;
    }
}
