using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>The map pieces that are not hazards: manholes, item spots, bushes, tall grass and the stage dressing.</summary>
public static class StageNodes
{
    /// <summary>An entrance manhole at <paramref name="at"/> sending characters to exit-only manholes at <paramref name="exits"/>.</summary>
    public static Manhole Manholes(MapBuilder map, Vector3 at, params Vector3[] exits)
    {
        ArgumentNullException.ThrowIfNull(map);
        var outputs = exits.Select((exit, i) => Manhole(map, "ManholeExit_" + i, exit, canIn: false)).ToList();
        var entrance = Manhole(map, "Manhole", at, canIn: true);
        entrance.OutputManhole_List = outputs;
        return entrance;
    }

    /// <summary>An item spot offering one of its six items; the tutorial's spots wait for their cue.</summary>
    public static ItemSpawner ItemSpot(MapBuilder map, string name, Vector3 at, bool spawnOnStart)
    {
        ArgumentNullException.ThrowIfNull(map);
        var root = map.View(map.Root.Child(name).At(at));
        root.Child("VFX_Spawn").Add<ParticleSystem>();
        SceneItem Item(string itemName, ItemEnum item)
        {
            var node = map.View(root.Child(itemName).OnLayer(LayerContent.ItemBox));
            MapBuilder.Trigger(node, 0.6f);
            var model = node.Child("Model");
            model.Add<MeshFilter>();
            model.Add<MeshRenderer>();
            node.Child("VFX_Catch").Add<ParticleSystem>();
            return node.Add<SceneItem>(sceneItem =>
            {
                sceneItem.ItemEnum = item;
                sceneItem.Model = model.Object;
                sceneItem.m_collider = node.Object.GetComponent<SphereCollider>();
                sceneItem.VFX_Catch = node.Find("VFX_Catch").SceneObject.GetComponent<ParticleSystem>();
            });
        }

        var noDamage = Item("NoDamageItem", ItemEnum.Invincibility);
        var doubleDamage = Item("DoubleDamageItem", ItemEnum.PowerUp);
        var speedUp = Item("SpeedUpItem", ItemEnum.SpeedUp);
        var heal = Item("HealItem", ItemEnum.HpUp);
        var staminaFull = Item("StaminaFullItem", ItemEnum.MpFull);
        var chargingUp = Item("ChargingUpItem", ItemEnum.SteamPack);
        return root.Add<ItemSpawner>(spawner =>
        {
            spawner.IsOnStartSpawn = spawnOnStart;
            spawner.IsAutoRespawn = spawnOnStart;
            spawner.VFX_Spawn = root.Find("VFX_Spawn").SceneObject.GetComponent<ParticleSystem>();
            spawner.NoDamageItem = noDamage;
            spawner.DoubleDamageItem = doubleDamage;
            spawner.SpeedUpItem = speedUp;
            spawner.HealItem = heal;
            spawner.StaminaFullItem = staminaFull;
            spawner.ChargingUpItem = chargingUp;
        });
    }

    /// <summary>A bush that hides those inside and rustles with its "In" trigger.</summary>
    public static Plant Bush(MapBuilder map, string name, Vector3 at, float radius = 1.5f)
    {
        ArgumentNullException.ThrowIfNull(map);
        var node = map.Root.Child(name).At(at);
        MapBuilder.Trigger(node, radius);
        node.Child("Model").Add<Animator>(animator => animator.Controller = new AnimatorController().AddParameter("In", AnimatorParameterKind.Trigger));
        return node.Add<Plant>();
    }

    /// <summary>A patch of tall grass on its own view, whose id seeds its regrowth.</summary>
    public static GrassAnimation Grass(MapBuilder map, string name, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(map);
        var node = map.View(map.Root.Child(name).At(at));
        MapBuilder.Trigger(node, 1.2f);
        node.Child("Blades", blades =>
        {
            blades.Add<MeshFilter>();
            blades.Add<MeshRenderer>();
        });
        return node.Add<GrassAnimation>();
    }

    /// <summary>The stage's sway curves holder and a swivelling cannon.</summary>
    public static void Dressing(MapBuilder map, Vector3 cannonAt)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.Root.Child("StageProps").Add<StagePropsManager>();
        var cannon = map.Root.Child("Cannon").At(cannonAt);
        cannon.Child("Model", model =>
        {
            model.Add<MeshFilter>();
            model.Add<MeshRenderer>();
        });
        cannon.Add<CannonAnimation>(turn => turn.animCurve = new Curve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f)));
    }

    private static Manhole Manhole(MapBuilder map, string name, Vector3 at, bool canIn)
    {
        var node = map.View(map.Root.Child(name).At(at));
        if (canIn)
        {
            MapBuilder.Trigger(node, 1f);
        }

        node.Child("WaterLoop_Vfx").Add<ParticleSystem>();
        node.Child("WaterOut_Vfx").Add<ParticleSystem>();
        node.Child("Static_GO").Inactive().Add<MeshRenderer>();
        return node.Add<Manhole>(manhole =>
        {
            manhole.CanIn = canIn;
            manhole.WaterLoop_Vfx = node.Find("WaterLoop_Vfx").SceneObject.GetComponent<ParticleSystem>();
            manhole.WaterOut_Vfx = node.Find("WaterOut_Vfx").SceneObject.GetComponent<ParticleSystem>();
            manhole.Static_GO = node.Find("Static_GO").SceneObject;
        });
    }
}
