using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Characters;
using Pebblerush.Content.Core;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Realtime;

namespace Pebblerush.Bench;

/// <summary>
/// An offline room with the starter character templates written to a temporary data folder, a floor and a mode
/// manager numbering the views, for the benchmarks that run in-match characters.
/// </summary>
internal sealed class BenchMatch : IDisposable
{
    private readonly string _root;

    public BenchMatch()
    {
        GameStatics.Reset();
        EngineRuntime.Reset();
        RealtimeNetwork.Reset();
        _root = Path.Combine(Path.GetTempPath(), "pebblerush-bench", Guid.NewGuid().ToString("N"));
        ApplicationEnvironment.PersistentDataPath = Directory.CreateDirectory(Path.Combine(_root, "Persistent")).FullName;
        ApplicationEnvironment.DataPath = Directory.CreateDirectory(Path.Combine(_root, "Data")).FullName;
        ApplicationEnvironment.StreamingAssetsPath = Directory.CreateDirectory(Path.Combine(_root, "Data", "StreamingAssets")).FullName;
        var content = new ContentSet();
        CoreContent.Define(content);
        CharacterTemplates.Define(content);
        foreach (var bundle in content.Bundles)
        {
            bundle.WriteTo(Path.Combine(ApplicationEnvironment.PersistentDataPath, BundleArchive.FolderName));
        }

        content.Resources.WriteTo(ApplicationEnvironment.DataPath);
        var load = TableManager.Instance.Load();
        while (load.MoveNext())
        {
        }

        DataManager.Instance.SetUp();
        // The game's layer names and collision matrix, as the packaged settings give them at start-up.
        LayerContent.Settings().Apply();
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("bench");
        Manager = ManagerFor(client);
    }

    public GameManagerBase Manager { get; }

    /// <summary>A mode manager whose view belongs to <paramref name="client"/>, numbering that client's views.</summary>
    public static GameManagerBase ManagerFor(RealtimeClient client)
    {
        var managerObject = new SceneObject("GameManager");
        managerObject.SetActive(false);
        managerObject.AddComponent<NetworkView>().Client = client;
        var manager = managerObject.AddComponent<BenchGameManager>();
        managerObject.SetActive(true);
        manager.BeginViewIds();
        return manager;
    }

    public static VirtualJoystick Stick(string name)
    {
        var stick = new SceneObject(name).AddComponent<VirtualJoystick>();
        stick.StickName = name;
        return stick;
    }

    /// <summary>A character of the roster; actor 0 is a bot, another actor than the local 1 a remote copy.</summary>
    public PlayerManager Spawn(int id, int actor, CharacterType type, Vector3 at, bool isLocal) =>
        Spawn(Manager, id, actor, type, at, Quaternion.Identity, isLocal);

    /// <summary>A character of the roster spawned by <paramref name="manager"/>, facing <paramref name="facing"/>.</summary>
    public static PlayerManager Spawn(GameManagerBase manager, int id, int actor, CharacterType type, Vector3 at, Quaternion facing, bool isLocal) =>
        manager.CreateCharacter(
            new PlayerInfo
            {
                InGameID = id,
                ActorNr = actor,
                IsLocal = isLocal,
                Nickname = "p" + id,
                CharacterType = type,
                EquipInfo = new Tinderwick.Backend.ClientModels.CharacterEquipInfo { CharType = type },
            },
            at,
            facing)!;

    public void Dispose()
    {
        GameStatics.Reset();
        RealtimeNetwork.Reset();
        EngineRuntime.Reset();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temporary-folder cleanup.
        }
    }

    /// <summary>A mode manager with nothing of its own.</summary>
    private sealed class BenchGameManager : GameManagerBase
    {
    }
}
