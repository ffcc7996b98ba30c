using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content;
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
        Layers.SetName(8, "Floor");
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("bench");
        var managerObject = new SceneObject("GameManager");
        managerObject.SetActive(false);
        managerObject.AddComponent<NetworkView>().Client = client;
        Manager = managerObject.AddComponent<BenchGameManager>();
        managerObject.SetActive(true);
        Manager.BeginViewIds();
    }

    public GameManagerBase Manager { get; }

    public static VirtualJoystick Stick(string name)
    {
        var stick = new SceneObject(name).AddComponent<VirtualJoystick>();
        stick.StickName = name;
        return stick;
    }

    /// <summary>A character of the roster; actor 0 is a bot, another actor than the local 1 a remote copy.</summary>
    public PlayerManager Spawn(int id, int actor, CharacterType type, Vector3 at, bool isLocal) =>
        Manager.CreateCharacter(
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
            Quaternion.Identity)!;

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
