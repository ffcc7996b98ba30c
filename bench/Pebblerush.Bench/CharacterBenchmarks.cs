using System.Numerics;
using BenchmarkDotNet.Attributes;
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
/// Six in-match characters of the starter templates in an offline room: the local player runs in circles with a
/// charge held, two bots stand, three remote copies follow their (silent) pose buffers. One engine frame of 0.02 s
/// (one physics step, the frame and after-frame steps of all six). Goal: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    private const int LapFrames = 60;

    private string _root = string.Empty;
    private VirtualJoystick _moveStick = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Com.Quillhaven.Pebblerush.GameStatics.Reset();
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
        _moveStick = Stick(InputSource.MoveStickName);
        var skillStick = Stick(InputSource.SkillStickName);

        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("bench");
        var managerObject = new SceneObject("GameManager");
        managerObject.SetActive(false);
        managerObject.AddComponent<NetworkView>().Client = client;
        var manager = managerObject.AddComponent<BenchGameManager>();
        managerObject.SetActive(true);
        manager.BeginViewIds();
        var player = Spawn(manager, 11, 1, CharacterType.Ruv, Vector3.Zero, isLocal: true);
        Spawn(manager, 12, 0, CharacterType.Vova, new Vector3(3f, 0f, 0f), isLocal: false);
        Spawn(manager, 13, 0, CharacterType.Topo, new Vector3(-3f, 0f, 0f), isLocal: false);
        Spawn(manager, 21, 2, CharacterType.Diro, new Vector3(0f, 0f, 6f), isLocal: false);
        Spawn(manager, 22, 2, CharacterType.Shadow, new Vector3(3f, 0f, 6f), isLocal: false);
        Spawn(manager, 23, 2, CharacterType.Choi, new Vector3(-3f, 0f, 6f), isLocal: false);
        var options = GameOptionManager.Instance;
        options.SkillSensitivity = 0.8f;
        options.SkillAutoTargeting = true;
        options.SkillAutoLength = 10f;
        options.SkillAutoAngle = 140f;
        for (var i = 0; i < 3; i++)
        {
            EngineRuntime.Frame(Time.FixedDeltaTime);
        }

        player.CanInput = true;
        player.MpUpSpeed = 0f;
        skillStick.Press(new Vector2(0f, 1f));
        for (var i = 0; i < LapFrames * 3; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Com.Quillhaven.Pebblerush.GameStatics.Reset();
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

    /// <summary>One frame of the six characters, the runner's stick turned a step along its lap.</summary>
    [Benchmark]
    public void Frame()
    {
        var angle = MathF.Tau * (_frame++ % LapFrames) / LapFrames;
        _moveStick.Press(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        EngineRuntime.Frame(Time.FixedDeltaTime);
    }

    private static PlayerManager Spawn(GameManagerBase manager, int id, int actor, CharacterType type, Vector3 at, bool isLocal) =>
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
            Quaternion.Identity)!;

    private static VirtualJoystick Stick(string name)
    {
        var stick = new SceneObject(name).AddComponent<VirtualJoystick>();
        stick.StickName = name;
        return stick;
    }

    /// <summary>A mode manager with nothing of its own.</summary>
    private sealed class BenchGameManager : GameManagerBase
    {
    }
}
