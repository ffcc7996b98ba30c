/*
 * Builds the colliders and bodies that the physics tests share, and drives the engine forward.
 * Each builder creates a new scene object, places it by its centre and returns the component a
 * test is likely to work on, from which the object and its transform can be reached. Nothing moves
 * until Steps runs frames.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Physics;

/// <summary>Small builders for physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Size is the full edge length, not half of it: a height of 1 centred at y = -0.5 spans -1 to
    /// 0.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 x 1 x 40 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(int layer = 0) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer);

    /// <summary>
    /// To rest on the floor at y = 0, the centre must be at y = radius.
    /// </summary>
    public static RigidBody Ball(Vector3 position, float radius = 0.5f, PhysicsMaterial? material = null)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Material = material;
        return obj.AddComponent<RigidBody>();
    }

    public static RigidBody Crate(Vector3 position, float size = 1f)
    {
        var box = Box("Crate", position, new Vector3(size));
        return box.SceneObject.AddComponent<RigidBody>();
    }

    public static SphereCollider Trigger(string name, Vector3 position, float radius)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return sphere;
    }

    /// <summary>Runs physics steps one frame each.</summary>
    public static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Each frame is given exactly one fixed step of time, so that count frames stand for
            // count physics steps.
            EngineRuntime.Frame(Time.FixedDeltaTime);
        }
    }
}
