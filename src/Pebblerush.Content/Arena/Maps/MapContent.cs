using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;

namespace Pebblerush.Content.Arena.Maps;

/// <summary>
/// The three match maps as engine scenes, each in its bundle "EngineScenes/" + id and preloaded with the lobby, so
/// the match root only switches to them. The ids are those of the map table.
/// </summary>
public static class MapContent
{
    public const string Map2 = "Map_2";
    public const string Map3 = "Map_3";
    public const string Map4 = "Map_4";

    /// <summary>Half the size of each arena's floor in x and z; everything stays well inside the pose codec's ±50 m.</summary>
    public const float HalfX = 18f;
    public const float HalfZ = 14f;

    public static readonly string[] Ids = [Map2, Map3, Map4];

    public static string BundleOf(string id) => EngineScenes.BundlePrefix + id;

    /// <summary>The map bundles, in table order, as the loading content preloads them.</summary>
    public static IEnumerable<LoadingList> Preloads() =>
        Ids.Select(static id => new LoadingList { BundleName = BundleOf(id), DisplayName = "맵 " + id[^1] });

    /// <param name="content">Receives the map scenes.</param>
    /// <param name="ring">The props' ground ring template (<see cref="ArenaPropContent.Define"/>).</param>
    public static void Define(ContentSet content, Template? ring = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddScene(BundleOf(Map2), Map2, Map2Content.Build(ring).Root);
        content.AddScene(BundleOf(Map3), Map3, Map3Content.Build(ring).Root);
        content.AddScene(BundleOf(Map4), Map4, Map4Content.Build(ring).Root);
    }

    /// <summary>What every map has: the floor, the outer walls, a raised deck reached by jumping, the team spawns, camera limits and look-at targets.</summary>
    internal static MapBuilder Common(string id)
    {
        var map = new MapBuilder(id);
        map.Floor("Floor", Vector3.Zero, new Vector3(HalfX * 2f, 1f, HalfZ * 2f));
        map.Walls(HalfX, HalfZ);
        map.Raised("Deck", new Vector3(0f, 1.2f, -10f), new Vector3(8f, 1.2f, 4f), Vector3.UnitZ);
        map.TeamSpawns(x: 12f, spacing: 3f);
        map.CameraLimits(HalfX, HalfZ);
        map.Main.StaticLookAtObject = [map.Point("LookAt_A", new Vector3(-HalfX, 1f, 0f)), map.Point("LookAt_B", new Vector3(HalfX, 1f, 0f))];
        return map;
    }

    /// <summary>
    /// The pick-ups of a map: item spots that offer from the start and crates that drop an item when broken, both
    /// coming back after a while, and wire fences (4 m along x, turned by their yaw). They go last, after every
    /// other scene view, so placing them numbers no older view anew.
    /// </summary>
    internal static void Props(MapBuilder map, Template? ring, Vector3[] spots, Vector3[] crates, params (Vector3 At, float Yaw)[] fences)
    {
        for (var i = 0; i < spots.Length; i++)
        {
            StageNodes.ItemSpot(map, "ItemSpot_" + i, spots[i], spawnOnStart: true);
        }

        for (var i = 0; i < crates.Length; i++)
        {
            StageNodes.Crate(map, "Crate_" + i, crates[i], ring);
        }

        for (var i = 0; i < fences.Length; i++)
        {
            StageNodes.Fence(map, "WireMesh_" + i, fences[i].At, fences[i].Yaw);
        }
    }

    /// <summary>Six gold-battle spawn points on a circle.</summary>
    internal static void BattleRoyaleSpawns(MapBuilder map)
    {
        map.Main.BattleRoyaleSpawnTrs = [.. Enumerable.Range(0, 6).Select(i =>
        {
            var angle = i * MathF.Tau / 6f;
            return map.Point("BattleRoyaleSpawn_" + i, new Vector3(10f * MathF.Cos(angle), 0f, 7f * MathF.Sin(angle)), 270f - (angle * 180f / MathF.PI));
        })];
    }

    /// <summary>Bomb spots on a grid over the open floor.</summary>
    internal static void BombSpots(MapBuilder map)
    {
        var spots = new List<Pebblerush.Engine.Transform>();
        for (var x = -12; x <= 12; x += 6)
        {
            for (var z = -6; z <= 6; z += 6)
            {
                spots.Add(map.Point("BombPos_" + spots.Count, new Vector3(x, 0f, z)));
            }
        }

        map.Main.BombPos_Trs = [.. spots];
    }
}
