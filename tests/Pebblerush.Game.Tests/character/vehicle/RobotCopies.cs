using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content;
using Pebblerush.Content.Characters;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Game.Tests.Character.Vehicle;

/// <summary>
/// Each client's copy of the content's robot vehicle as a map holds it: its views numbered from 900 in tree order
/// (the same on every client) and the client's own layer throughout, as the character match gives its characters.
/// </summary>
public static class RobotCopies
{
    public const int FirstViewId = 900;

    /// <summary>The robot's template, built by the content.</summary>
    public static Template Template()
    {
        var root = ObjectNode.Root("Robot");
        RobotVehicleContent.Define(root);
        return Engine.Template.FromObject(root.Object);
    }

    /// <summary>One client's copy at <paramref name="at"/>; with <paramref name="animated"/> off the test plays the animation events itself.</summary>
    public static VehicleCore Instantiate(Template template, RealtimeClient client, int layer, Vector3 at, bool animated)
    {
        ArgumentNullException.ThrowIfNull(template);
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var robot = template.Instantiate(at, Quaternion.Identity, holder.Transform)!;
        var views = robot.GetComponentsInChildren<NetworkView>(includeInactive: true);
        for (var i = 0; i < views.Length; i++)
        {
            views[i].Client = client;
            views[i].ViewId = FirstViewId + i;
        }

        SetLayer(robot.Transform, layer);
        robot.GetComponentInChildren<Animator>(includeInactive: true)!.Enabled = animated;
        robot.Transform.SetParent(null);
        EngineObject.Destroy(holder);
        return robot.GetComponent<VehicleCore>()!;
    }

    private static void SetLayer(Transform tr, int layer)
    {
        tr.SceneObject.Layer = layer;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            SetLayer(tr.GetChild(i), layer);
        }
    }
}
