using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>The match of the launching-skill scenarios: a shooter, a mate and an enemy on a floor, over a jittery link.</summary>
internal static class LaunchScenario
{
    public const int Player = 11;
    public const int Mate = 12;
    public const int Enemy = 21;

    /// <summary>Names the layers the cores and skills look for and lays a floor.</summary>
    public static void Arena()
    {
        Layers.SetName(LayerContent.Floor, "Floor");
        Layers.SetName(LayerContent.StaticCollisionObject, "StaticCollisionObject");
        Layers.SetName(LayerContent.DynamicObject, "DynamicObject");
        Layers.SetName(LayerContent.GhostCharacter, "GhostCharacter");
        Layers.SetName(LayerContent.AnotherCharacter, "AnotherCharacter");
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>The shooter (actor 1) of <paramref name="type"/> at the origin, a mate, and an enemy on another client.</summary>
    public static CharacterMatch Match(int clients, CharacterType type, Vector3 enemyAt, Vector3 mateAt)
    {
        var match = new CharacterMatch(clients, new LinkConditions(LatencyMs: 30, JitterMs: 12, LossRate: 0), seed: 5);
        match.Spawn(
            (Player, 1, type, Vector3.Zero),
            (Mate, clients == 3 ? 3 : 2, CharacterType.Diro, mateAt),
            (Enemy, 2, CharacterType.Indian, enemyAt));
        OnClientLayers(match);
        match.Run(500);
        return match;
    }

    /// <summary>
    /// The fixture's clients share one physics world, each on a layer of its own that passes the others'. A core
    /// and its hit box go on their client's layer too, so a core of one client never touches another's characters.
    /// </summary>
    public static void OnClientLayers(CharacterMatch match)
    {
        foreach (var (_, characters) in match.Copies)
        {
            foreach (var character in characters.Values)
            {
                foreach (var core in character.SceneObject.GetComponentsInChildren<LaunchedCore>(includeInactive: true))
                {
                    SetLayer(core.Transform, character.SceneObject.Layer);
                }
            }
        }
    }

    public static List<PlayerManager> Copies(CharacterMatch match, int id) => match.Copies.Select(copy => copy.Characters[id]).ToList();

    /// <summary>Each copy's cores, taken while they all sit in their pools (flying cores leave the character).</summary>
    public static Dictionary<PlayerManager, LaunchedCore[]> CoresOf(IEnumerable<PlayerManager> copies) =>
        copies.ToDictionary(copy => copy, copy => copy.SceneObject.GetComponentsInChildren<LaunchedCore>(includeInactive: true));

    /// <summary>The view ids of the cores that work, in order.</summary>
    public static int[] Flying(IEnumerable<LaunchedCore> cores) => cores.Where(core => core.IsWorking).Select(core => core.View!.ViewId).Order().ToArray();

    /// <summary>The shot skill in <paramref name="slot"/> of each copy.</summary>
    public static Dictionary<PlayerManager, ShotSkill> ShotSkills(IEnumerable<PlayerManager> copies, CharacterStateEnum slot) =>
        copies.ToDictionary(copy => copy, copy => (ShotSkill)copy.GetSkill(slot)!);

    private static void SetLayer(Transform tr, int layer)
    {
        tr.SceneObject.Layer = layer;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            SetLayer(tr.GetChild(i), layer);
        }
    }
}
