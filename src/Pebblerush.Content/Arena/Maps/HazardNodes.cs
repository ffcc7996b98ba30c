/*
 * Builds the moving and striking hazards of a map as node trees and returns the component that
 * drives each one, so the caller can list it on the map's main component. Car, Zone and Turret
 * hang their root below the map root and take view ids from the map builder as they run, which
 * makes the order of calls part of the result. Zone and Turret both get their moving parts from
 * Platform, which takes no view id. A turret is handed finished zones, so those have to be built
 * first.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>The map hazards as scene nodes: crossing cars, warning zones, turrets and moving platforms.</summary>
public static class HazardNodes
{
    /// <summary>A car crossing from <paramref name="from"/> to <paramref name="to"/>, with one model per colour.</summary>
    public static SceneCar Car(MapBuilder map, string name, Vector3 from, Vector3 to, params string[] models)
    {
        ArgumentNullException.ThrowIfNull(map);
        // The root takes its id before the push boxes, which follow in the order of the models: a
        // first car on a fresh map with two models uses 100, 101 and 102. Adding or reordering
        // models renumbers the views built later.
        var root = map.View(map.Root.Child(name));
        var start = root.Child("Start_Tr").At(from).Transform;
        var end = root.Child("End_Tr").At(to).Transform;
        // Only the turn about Y is kept, so a car stays level even if the ends differ in height. A
        // lane running along +X gives 90 degrees. The two ends must differ, as a zero vector has
        // no heading.
        var yaw = Rotations.ToEuler(Rotations.LookRotation(to - from, Vector3.UnitY)).Y;
        var modelObjects = new List<SceneObject>();
        foreach (var model in models)
        {
            // All models of a lane are stacked on the same start pose, so they begin inactive.
            var car = root.Child(model).At(from, new Vector3(0f, yaw, 0f)).OnLayer(LayerContent.DynamicObject).Inactive();
            car.Add<RigidBody>(body => body.IsKinematic = true);
            car.Add<BoxCollider>(box => box.Size = new Vector3(1.8f, 1.4f, 3.6f));
            car.Child("Model", node =>
            {
                node.Add<MeshFilter>();
                node.Add<MeshRenderer>();
                node.Add<InterpolationToTransform>();
            });
            car.Child("PushBox", node =>
            {
                map.View(node);
                // Larger than the solid box by 0.2 on each side and 0.1 above and below, so the
                // push trigger reaches past the body that would otherwise stop a character first.
                MapBuilder.TriggerBox(node, new Vector3(2.2f, 1.6f, 4f));
                node.Add<ForceAffector>(push =>
                {
                    push.IsAffectAll = true;
                    push.IsWorking = true;
                    push.Interval = 1f;
                    push.Grade = 1;
                    push.offset = new Vector3(0f, 1f, 0f);
                });
            });
            modelObjects.Add(car.Object);
        }

        return root.Add<SceneCar>(car =>
        {
            car.Start_Tr = start;
            car.End_Tr = end;
            car.ArriveTimeRange = new Vector2(2f, 4f);
            car.IntervalRange = new Vector2(3f, 6f);
            car.ForceRange = new Vector2(10f, 30f);
            car.CarModelGO_List = modelObjects;
        });
    }

    /// <summary>
    /// A warning zone at <paramref name="position"/>: a warning effect, a timed damage strike with its "Work" and
    /// "Default" animator, and a spike plate that rises once and stops.
    /// </summary>
    public static WarningGimmick Zone(MapBuilder map, string name, Vector3 position, float warning = 1.5f, float strike = 1f)
    {
        ArgumentNullException.ThrowIfNull(map);
        var root = map.View(map.Root.Child(name).At(position));
        var vfx = root.Child("Vfx_Warning").Add<ParticleSystem>();
        var strikeNode = root.Child("Strike");
        var animator = strikeNode.Add<Animator>();
        strikeNode.Child("HitBox", node =>
        {
            // The hit box has a view of its own, numbered right after the zone's root, so one zone
            // uses two ids.
            map.View(node);
            MapBuilder.TriggerBox(node, new Vector3(3f, 1.5f, 3f));
            node.Add<HPAffector>(box =>
            {
                box.Grade = 1;
                box.Damage = 1;
                box.Interval = 0.5f;
                box.IsAffectAll = true;
                box.EnableNetAffectCheck = true;
            });
        });
        var container = strikeNode.Add<AffectorContainer>();
        var gimmick = strikeNode.Add<AffectorGimmick>(g =>
        {
            g._affectTime = strike;
            g._affectorContainer = container;
            g._animator_List = [animator];
        });
        var plate = Platform(root, "Spikes", position - new Vector3(0f, 0.6f, 0f), position, returns: true, loop: false, moveTime: 0.3f);
        // Platform has no parameter for this flag, so it is set on the returned component; the
        // turret's guards leave it untouched.
        plate._useAutoStop = true;
        return root.Add<WarningGimmick>(zone =>
        {
            zone._warningWaitTime = warning;
            zone._restartDelay = new Vector2(2f, 4f);
            zone.Vfx_Warning_List = [vfx];
            zone._affectorGimmick_List = [gimmick];
            zone._movingPlatform_List = [plate];
        });
    }

    /// <summary>A turret sweeping two guard walls and firing <paramref name="zones"/>.</summary>
    public static TurretGimmick Turret(MapBuilder map, string name, Vector3 position, params WarningGimmick[] zones)
    {
        ArgumentNullException.ThrowIfNull(map);
        var root = map.View(map.Root.Child(name).At(position));
        // The guards run in opposite directions, left from z -1.5 to 1.5 and right from 1.5 to
        // -1.5. They share one move time so that neither drifts out of step; change both together.
        var left = Platform(root, "Guard_L", position + new Vector3(-3f, 0f, -1.5f), position + new Vector3(-3f, 0f, 1.5f), returns: true, loop: true, moveTime: 3f);
        var right = Platform(root, "Guard_R", position + new Vector3(3f, 0f, 1.5f), position + new Vector3(3f, 0f, -1.5f), returns: true, loop: true, moveTime: 3f);
        return root.Add<TurretGimmick>(turret =>
        {
            turret._startDelay = new Vector2(1f, 2f);
            turret._restartDelay = new Vector2(3f, 5f);
            turret._attackDelay = new Vector2(2f, 4f);
            turret._movingPlatforms = [left, right];
            // The array is copied but the zones are not: these are the same instances the caller
            // may also list on the map. With no zones given the list is empty.
            turret._warningGimmicks_List = [.. zones];
        });
    }

    /// <summary>A kinematic platform between two poses, with its drawn "Model" child.</summary>
    public static MovingPlatform Platform(ObjectNode parent, string name, Vector3 from, Vector3 to, bool returns, bool loop, float moveTime)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.Child(name).At(from).OnLayer(LayerContent.DynamicObject);
        // The end markers are siblings of the platform, not children, because a child would travel
        // along with the body it is meant to guide.
        var start = parent.Child(name + "_Start").At(from).Transform;
        var end = parent.Child(name + "_End").At(to).Transform;
        // Kinematic, so gravity and collisions do not shift the platform off its path.
        node.Add<RigidBody>(body => body.IsKinematic = true);
        node.Add<BoxCollider>(box => box.Size = new Vector3(1f, 1f, 1f));
        node.Child("Model", model =>
        {
            model.Add<MeshFilter>();
            model.Add<MeshRenderer>();
        });
        return node.Add<MovingPlatform>(platform =>
        {
            platform._startTr = start;
            platform._endTr = end;
            platform._moveTime = moveTime;
            platform._useAutoReturn = returns;
            platform._isAutoReturnLoop = loop;
        });
    }
}
