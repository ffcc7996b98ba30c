using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>Map_2 (team, gold and the tutorial): a turret firing two warning zones in the north half, a manhole with two exits, bushes, tall grass, a cannon, the tutorial's spots, item spots, crates and two wire fences.</summary>
public static class Map2Content
{
    public static MapBuilder Build(Template? ring = null)
    {
        var map = MapContent.Common(MapContent.Map2);
        MapContent.BattleRoyaleSpawns(map);
        MapContent.BombSpots(map);
        var west = HazardNodes.Zone(map, "WarningZone_W", new Vector3(-6f, 0f, 9f));
        var east = HazardNodes.Zone(map, "WarningZone_E", new Vector3(6f, 0f, 9f));
        map.Main._warningGimmick_List = [west, east];
        map.Main._turretGimmick_List = [HazardNodes.Turret(map, "Turret", new Vector3(0f, 0f, 11f), west, east)];
        map.Main.TutorialLocalPuppetSpawnTr = map.Point("TutorialPlayerSpawn", new Vector3(-8f, 0f, -4f), 90f);
        map.Main.TutorialRobotPuppetSpawnTrList = [.. Enumerable.Range(0, 3).Select(i => map.Point("TutorialRobotSpawn_" + i, new Vector3(4f, 0f, (i - 1) * 4f), 270f))];
        map.Main.ItemSpawnerList = [.. Enumerable.Range(0, 4).Select(i => StageNodes.ItemSpot(map, "TutorialItemSpot_" + i, new Vector3(-6f + (4f * i), 0f, -5f), spawnOnStart: false))];
        StageNodes.Manholes(map, new Vector3(-14f, 0f, 9f), new Vector3(14f, 0f, 10f), new Vector3(-14f, 0f, -10f));
        StageNodes.Bush(map, "Bush_0", new Vector3(-10f, 0f, -9f));
        StageNodes.Bush(map, "Bush_1", new Vector3(-9f, 0f, -10.5f));
        StageNodes.Grass(map, "Grass_0", new Vector3(10f, 0f, -9f));
        StageNodes.Grass(map, "Grass_1", new Vector3(8.5f, 0f, -10.5f));
        StageNodes.Dressing(map, new Vector3(16f, 0f, 12f));

        // Spots on the way from each side's spawns to the middle, and beside the bushes; crates by the side walls, clear of the
        // spawns; fences screen the zones' flanks.
        MapContent.Props(
            map,
            ring,
            [new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(-7f, 0f, -8f)],
            [new Vector3(-16f, 0f, 5f), new Vector3(16f, 0f, -5f)],
            (new Vector3(-10f, 0f, 6f), 0f),
            (new Vector3(10f, 0f, 6f), 0f));
        return map;
    }
}
