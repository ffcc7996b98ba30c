using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Realtime;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Arena.Items;

/// <summary>
/// The game client of an in-process match with one character per bare peer (owned by that peer) and a bot owned by
/// the master, all listed in the participant table, plus builders of networked arena objects on scene views.
/// </summary>
public sealed class ArenaClaimRig : IDisposable
{
    public const int BotId = 19;

    /// <param name="peers">Bare peers besides the game client, each with a character.</param>
    /// <param name="clockOffset">Milliseconds the server's clock runs ahead of the world's.</param>
    public ArenaClaimRig(int peers = 2, long clockOffset = 0)
    {
        Match = new InProcessMatch(peers, clockOffset: clockOffset);
        Manager = CharacterTestSetup.Manager(Match.Game);
        for (var i = 0; i < peers; i++)
        {
            Add(Id(i), Match.Peers[i].ActorNumber, new Vector3(3f * i, 0f, 20f));
        }

        Add(BotId, 0, new Vector3(-3f, 0f, 20f));
    }

    public InProcessMatch Match { get; }

    public TestGameManager Manager { get; }

    /// <summary>The in-match id of peer <paramref name="peer"/>'s character.</summary>
    public static int Id(int peer) => 11 + peer;

    public PlayerManager Character(int id) => GameManagerBase.PlayerInfo_Dic[id].CharCore!;

    /// <summary>A component on a new object with a scene view of that id (owner 0: the room), built inactive and then switched on.</summary>
    public static T OnSceneView<T>(int viewId, Action<SceneObject, T>? configure = null, int owner = 0)
        where T : Behaviour, new()
    {
        var obj = new SceneObject(typeof(T).Name + viewId);
        obj.SetActive(false);
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = viewId;
        view.OwnerActorNumber = owner;
        var component = obj.AddComponent<T>();
        configure?.Invoke(obj, component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>A wide floor slab on layer 8 with its top at height 0, for the characters and bodies to stand on.</summary>
    public static SceneObject Floor()
    {
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        return floor;
    }

    public void Dispose() => Match.Dispose();

    private void Add(int id, int actor, Vector3 at)
    {
        var puppet = CharacterTestSetup.Puppet(id, actor, CharacterType.Ruv);
        GameManagerBase.PuppetList.Add(puppet);
        GameManagerBase.PlayerInfo_Dic[id] = puppet;
        Manager.CreateCharacter(puppet, at, Quaternion.Identity);
    }
}
