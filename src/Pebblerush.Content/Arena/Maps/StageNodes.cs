using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>The map pieces that are not hazards: manholes, item spots, crates, fences, bushes, tall grass and the stage dressing.</summary>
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
        var node = map.Root.Child(name).At(at);
        var spawner = ArenaPropContent.BuildItemSpot(node, spawnOnStart).Spawner;
        map.NumberViews(node);
        return spawner;
    }

    /// <summary>A breakable crate resting on the floor at <paramref name="at"/>, dropping an item when broken.</summary>
    public static SceneProp Crate(MapBuilder map, string name, Vector3 at, Template? ring)
    {
        ArgumentNullException.ThrowIfNull(map);
        var node = map.Root.Child(name).At(at + new Vector3(0f, 0.5f, 0f));
        ArenaPropContent.BuildCrate(node, ring);
        map.NumberViews(node);
        return node.Object.GetComponent<SceneProp>()!;
    }

    /// <summary>A wire fence standing on the floor at <paramref name="at"/>, turned <paramref name="yaw"/> degrees from lying along x.</summary>
    public static WireMesh Fence(MapBuilder map, string name, Vector3 at, float yaw = 0f)
    {
        ArgumentNullException.ThrowIfNull(map);
        var node = map.Root.Child(name).At(at + new Vector3(0f, 1f, 0f), new Vector3(0f, yaw, 0f));
        ArenaPropContent.BuildFence(node);
        return node.Object.GetComponent<WireMesh>()!;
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
