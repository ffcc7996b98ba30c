using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>
/// Builds one map scene under a single root carrying <see cref="MapMain"/>, so every anchor is a reference inside
/// one tree. Floors sit on "Floor" with their top at the given height, walls on "StaticCollisionObject"; scene
/// views take ids from 100 up in build order, the same on every client.
/// </summary>
public sealed class MapBuilder
{
    /// <summary>The first scene view id of a map; character views start at 1000.</summary>
    public const int FirstViewId = 100;

    private int _nextViewId = FirstViewId;

    public MapBuilder(string id)
    {
        Root = ObjectNode.Root(id);
        Main = Root.Add<MapMain>();
        Root.Add<NavSurface>(surface =>
        {
            surface.WalkableLayerNames = ["Floor"];
            surface.ObstacleLayerNames = ["StaticCollisionObject"];
        });
    }

    public ObjectNode Root { get; }

    public MapMain Main { get; }

    /// <summary>Gives <paramref name="node"/> a scene view with the next id.</summary>
    public ObjectNode View(ObjectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var id = _nextViewId++;
        node.Add<NetworkView>(view => view.ViewId = id);
        return node;
    }

    /// <summary>Gives every view below <paramref name="node"/> that has no id yet the next ids, in tree order.</summary>
    public ObjectNode NumberViews(ObjectNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var view in node.Object.GetComponentsInChildren<NetworkView>(includeInactive: true))
        {
            if (view.ViewId == 0)
            {
                view.ViewId = _nextViewId++;
            }
        }

        return node;
    }

    /// <summary>A floor slab of <paramref name="size"/> (x, thickness, z) whose top is at <paramref name="top"/>.y.</summary>
    public ObjectNode Floor(string name, Vector3 top, Vector3 size) => Block(name, top - new Vector3(0f, size.Y / 2f, 0f), size, LayerContent.Floor);

    /// <summary>A wall standing on the ground at <paramref name="foot"/>.</summary>
    public ObjectNode Wall(string name, Vector3 foot, Vector3 size) => Block(name, foot + new Vector3(0f, size.Y / 2f, 0f), size, LayerContent.StaticCollisionObject);

    /// <summary>The outer walls around a floor of half-sizes <paramref name="halfX"/> and <paramref name="halfZ"/> metres.</summary>
    public void Walls(float halfX, float halfZ)
    {
        Wall("Wall_N", new Vector3(0f, 0f, halfZ + 0.5f), new Vector3((halfX * 2f) + 2f, 3f, 1f));
        Wall("Wall_S", new Vector3(0f, 0f, -halfZ - 0.5f), new Vector3((halfX * 2f) + 2f, 3f, 1f));
        Wall("Wall_E", new Vector3(halfX + 0.5f, 0f, 0f), new Vector3(1f, 3f, halfZ * 2f));
        Wall("Wall_W", new Vector3(-halfX - 0.5f, 0f, 0f), new Vector3(1f, 3f, halfZ * 2f));
    }

    /// <summary>
    /// A raised floor with a jump link (area 2) both ways between the ground beside its edge toward
    /// <paramref name="edge"/> (a unit axis) and its top just inside that edge.
    /// </summary>
    public ObjectNode Raised(string name, Vector3 top, Vector3 size, Vector3 edge)
    {
        var raised = Floor(name, top, size);
        var half = (MathF.Abs(edge.X) * size.X / 2f) + (MathF.Abs(edge.Z) * size.Z / 2f);
        var ground = Root.Child(name + "_JumpFrom").At(new Vector3(top.X, 0f, top.Z) + (edge * (half + 1f)));
        var onTop = Root.Child(name + "_JumpTo").At(top + (edge * (half - 1f)));
        Root.Child(name + "_Jump").Add<NavLink>(link =>
        {
            link.Start = ground.Transform;
            link.End = onTop.Transform;
            link.Area = NavLink.JumpArea;
            link.Bidirectional = true;
        });
        return raised;
    }

    /// <summary>An empty anchor node at a pose.</summary>
    public Transform Point(string name, Vector3 position, float yaw = 0f) => Root.Child(name).At(position, new Vector3(0f, yaw, 0f)).Transform;

    /// <summary>Three spawn points for each team, facing each other across x = 0.</summary>
    public void TeamSpawns(float x, float spacing)
    {
        Main.SpawnATrs = [.. Enumerable.Range(0, 3).Select(i => Point("SpawnA_" + i, new Vector3(-x, 0f, (i - 1) * spacing), 90f))];
        Main.SpawnBTrs = [.. Enumerable.Range(0, 3).Select(i => Point("SpawnB_" + i, new Vector3(x, 0f, (i - 1) * spacing), 270f))];
    }

    /// <summary>Camera ranges: the following camera inside the arena, the dragged one a little wider.</summary>
    public void CameraLimits(float halfX, float halfZ)
    {
        Main.CameraLimitX = new Vector2(-halfX, halfX);
        Main.CameraLimitY = new Vector2(6f, 20f);
        Main.CameraLimitZ = new Vector2(-halfZ - 8f, halfZ - 4f);
        Main.ControlStateCameraLimitX = new Vector2(-halfX - 4f, halfX + 4f);
        Main.ControlStateCameraLimitY = new Vector2(6f, 24f);
        Main.ControlStateCameraLimitZ = new Vector2(-halfZ - 12f, halfZ);
    }

    /// <summary>A trigger sphere on the node.</summary>
    public static void Trigger(ObjectNode node, float radius) => node.Add<SphereCollider>(sphere =>
    {
        sphere.IsTrigger = true;
        sphere.Radius = radius;
    });

    /// <summary>A trigger box on the node.</summary>
    public static void TriggerBox(ObjectNode node, Vector3 size) => node.Add<BoxCollider>(box =>
    {
        box.IsTrigger = true;
        box.Size = size;
    });

    private ObjectNode Block(string name, Vector3 center, Vector3 size, int layer)
    {
        var block = Root.Child(name).At(center, scale: size).OnLayer(layer);
        block.Add<BoxCollider>();
        block.Add<MeshFilter>();
        block.Add<MeshRenderer>();
        return block;
    }
}
