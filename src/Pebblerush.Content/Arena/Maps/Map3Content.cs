using System.Numerics;
using Pebblerush.Content.Characters;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>Map_3 (team and gold): two car lanes across the north, a warning zone, and a moving and a turning floor that play switches on, tall grass, the robot vehicle, item spots, crates and two wire fences.</summary>
public static class Map3Content
{
    /// <summary>Where the robot vehicle waits: on open floor between the west spawns and the centre, clear of the lanes, the zone and the deck's jump.</summary>
    public static readonly Vector3 RobotPosition = new(-6f, 0f, -3f);

    public static MapBuilder Build(Template? ring = null)
    {
        var map = MapContent.Common(MapContent.Map3);
        MapContent.BattleRoyaleSpawns(map);
        MapContent.BombSpots(map);
        map.Main.SceneCar_List =
        [
            HazardNodes.Car(map, "Car_East", new Vector3(1f - MapContent.HalfX, 0.7f, 11f), new Vector3(MapContent.HalfX - 1f, 0.7f, 11f), "Car_Red", "Car_Blue"),
            HazardNodes.Car(map, "Car_West", new Vector3(MapContent.HalfX - 1f, 0.7f, 8f), new Vector3(1f - MapContent.HalfX, 0.7f, 8f), "Truck_Green", "Truck_Yellow"),
        ];
        map.Main._warningGimmick_List = [HazardNodes.Zone(map, "WarningZone", new Vector3(0f, 0f, 3f))];

        var mover = map.Root.Child("MovingFloor").At(new Vector3(-14f, -0.25f, -4f), scale: new Vector3(3f, 0.5f, 3f)).OnLayer(LayerContent.DynamicObject);
        mover.Add<RigidBody>(body => body.IsKinematic = true);
        mover.Add<BoxCollider>();
        var kinematicMover = mover.Add<KinematicMover>(m =>
        {
            m.Travel = new Vector3(0f, 0f, 8f);
            m.Duration = 4f;
            m.Enabled = false;
        });
        var rotator = map.Root.Child("TurningFloor").At(new Vector3(14f, -0.25f, -4f), scale: new Vector3(4f, 0.5f, 4f)).OnLayer(LayerContent.DynamicObject);
        rotator.Add<RigidBody>(body => body.IsKinematic = true);
        rotator.Add<BoxCollider>();
        var kinematicRotator = rotator.Add<KinematicRotator>(r =>
        {
            r.DegreesPerSecond = 30f;
            r.Enabled = false;
        });
        StageNodes.Grass(map, "Grass_0", new Vector3(-8f, 0f, -9f));
        StageNodes.Grass(map, "Grass_1", new Vector3(8f, 0f, -9f));
        map.Root.Child("StageProps").Add<Com.Quillhaven.Pebblerush.TechArt.StagePropsManager>();
        var robot = map.Root.Child("RobotVehicle").At(RobotPosition, new Vector3(0f, 90f, 0f));
        RobotVehicleContent.Define(robot);
        map.NumberViews(robot);
        map.Main._kinematicMove_List = [kinematicMover];
        map.Main._kinematicRotate_List = [kinematicRotator];

        // Spots between the zone and the deck and on the way from each side's spawns; crates in the south corners; fences keep the
        // middle of the near lane's edge.
        MapContent.Props(
            map,
            ring,
            [new Vector3(0f, 0f, -5f), new Vector3(-7f, 0f, 1f), new Vector3(7f, 0f, 1f)],
            [new Vector3(-16.5f, 0f, -12.5f), new Vector3(16.5f, 0f, -12.5f)],
            (new Vector3(-5f, 0f, 6f), 0f),
            (new Vector3(5f, 0f, 6f), 0f));
        return map;
    }
}
