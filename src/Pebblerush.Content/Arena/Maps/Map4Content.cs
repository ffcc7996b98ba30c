using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>Map_4 (football): the ball on the centre spot, a goal at each end, item spots and crates.</summary>
public static class Map4Content
{
    public static MapBuilder Build(Template? ring = null)
    {
        var map = MapContent.Common(MapContent.Map4);
        map.Main.BallInitPos_Tr = map.Point("BallInitPos", new Vector3(0f, 0.5f, 0f));
        var ball = map.View(map.Root.Child("Ball").At(new Vector3(0f, 0.5f, 0f)));
        map.Main.Ball = ArenaPropContent.BuildFootball(ball, view: node => map.View(node));
        map.Main.Goalpost_A = Goal(map, "Goalpost_A", -MapContent.HalfX + 1f);
        map.Main.Goalpost_B = Goal(map, "Goalpost_B", MapContent.HalfX - 1f);

        // Spots on the halfway line either side of the kick-off, where the chase passes; crates in the corners, away from the goals.
        // No fence: the pitch stays open for the ball.
        MapContent.Props(
            map,
            ring,
            [new Vector3(0f, 0f, 3.5f), new Vector3(0f, 0f, -3.5f)],
            [new Vector3(-14f, 0f, 12.5f), new Vector3(14f, 0f, -12.5f)]);
        return map;
    }

    private static Goalpost Goal(MapBuilder map, string name, float x)
    {
        var goal = map.Root.Child(name).At(new Vector3(x, 0f, 0f));
        MapBuilder.TriggerBox(goal, new Vector3(1.5f, 2.5f, 5f));
        goal.Child("Vfx_Goal").Add<ParticleSystem>();
        return goal.Add<Goalpost>(post => post.Vfx_Goal = goal.Find("Vfx_Goal").SceneObject.GetComponent<ParticleSystem>());
    }
}
