using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>The map pieces that are not hazards: manholes and item spots.</summary>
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
