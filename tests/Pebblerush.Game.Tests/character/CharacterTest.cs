using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content;
using Pebblerush.Content.Characters;
using Pebblerush.Content.Core;
using Pebblerush.Engine;
using Pebblerush.Platform.Joystick;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

/// <summary>A skill that works from <see cref="Use"/> until it is stopped or <see cref="Finish"/>ed, counting its uses.</summary>
public sealed class TestSkill : Behaviour, ISkill
{
    public event OnSkillEndUse? OnEndSkillUseCall;

    public bool IsWorking { get; private set; }

    public bool CanBeSkipped => true;

    public bool CanBeMoveSkipped => true;

    public int UseCount { get; private set; }

    public List<string> AnimEvents { get; } = [];

    public void Use()
    {
        UseCount++;
        IsWorking = true;
    }

    public void Stop()
    {
        if (IsWorking)
        {
            Finish();
        }
    }

    /// <summary>Ends the action as its animation would.</summary>
    public void Finish()
    {
        IsWorking = false;
        OnEndSkillUseCall?.Invoke();
    }

    public void OnAnimEvent(string str) => AnimEvents.Add(str);
}

/// <summary>
/// A mode manager with nothing of its own; it records the hooks it hears, and its first frame neither spawns nor
/// starts the handshake: the test spawns and drives the characters itself.
/// </summary>
public sealed class TestGameManager : GameManagerBase
{
    public List<string> Hooks { get; } = [];

    /// <summary>Off, the hooks are heard but not written down (an allocation guard measures the character alone).</summary>
    public bool RecordsHooks { get; set; } = true;

    protected override void OnStart() => BeginViewIds();

    public override void OnPlayerDead(PlayerManager charCore)
    {
        if (RecordsHooks)
        {
            Hooks.Add("dead " + charCore.PuppetId);
        }
    }

    public override void OnPlayerRevived(PlayerManager charCore)
    {
        if (RecordsHooks)
        {
            Hooks.Add("revived " + charCore.PuppetId);
        }
    }

    public override void OnChangeCharState(PlayerManager charCore)
    {
        if (RecordsHooks)
        {
            Hooks.Add(charCore.PuppetId + " " + charCore.CharStateEnum);
        }
    }

    /// <summary>What the start routine does first.</summary>
    public void MarkAllReadyToInteract() => IsAllReadyToInteract = true;
}

/// <summary>Builders of participant records and managers for character tests.</summary>
public static class CharacterTestSetup
{
    /// <summary>A participant record; actor 0 is a bot.</summary>
    public static PlayerInfo Puppet(int inGameId, int actor, CharacterType type, bool isLocal = false) => new()
    {
        InGameID = inGameId,
        ActorNr = actor,
        IsLocal = isLocal,
        Nickname = "p" + inGameId,
        CharacterType = type,
        EquipInfo = new Tinderwick.Backend.ClientModels.CharacterEquipInfo { CharType = type },
    };

    /// <summary>A mode manager whose view belongs to <paramref name="client"/>, with its view-id counter started.</summary>
    public static TestGameManager Manager(RealtimeClient client)
    {
        var obj = new SceneObject("GameManager");
        obj.SetActive(false);
        obj.AddComponent<NetworkView>().Client = client;
        var manager = obj.AddComponent<TestGameManager>();
        obj.SetActive(true);
        manager.BeginViewIds();
        return manager;
    }
}

/// <summary>
/// Engine test with the tables and the character templates built from the starter content into the test's own
/// folders (every template given a <see cref="TestSkill"/> in the slots Skill_0, Skill_1 and Skill_2).
/// </summary>
public abstract class CharacterTest : GameTest
{
    private readonly AssetFolders _folders;

    protected CharacterTest()
        : this(withSkills: false)
    {
    }

    /// <summary>With <paramref name="withSkills"/> the templates carry their content's own skills instead of test skills.</summary>
    protected CharacterTest(bool withSkills)
    {
        // After the engine reset: the templates go to this test's own data folder, never beside the test assembly,
        // so no test finds templates another one left behind.
        _folders = new AssetFolders();
        var content = new ContentSet();
        CoreContent.Define(content);
        CharacterTemplates.Define(content, withSkills ? null : static (_, root) => AddTestSkills(root), withSkills);
        foreach (var bundle in content.Bundles)
        {
            bundle.WriteTo(_folders.BundleFolder);
        }

        content.Resources.WriteTo(ApplicationEnvironment.DataPath);
        var load = TableManager.Instance.Load();
        while (load.MoveNext())
        {
        }

        DataManager.Instance.SetUp();
    }

    protected static PlayerInfo Puppet(int inGameId, int actor, CharacterType type, bool isLocal = false) =>
        CharacterTestSetup.Puppet(inGameId, actor, type, isLocal);

    protected static TestGameManager Manager(RealtimeClient client) => CharacterTestSetup.Manager(client);

    /// <summary>An offline client in its own room: the local player (actor 1) is the master and owns what it spawns.</summary>
    protected static RealtimeClient OfflineClient()
    {
        var client = new RealtimeClient { OfflineMode = true };
        client.CreateRoom("Test");
        return client;
    }

    /// <summary>An on-screen stick of that name, as the HUD would place it.</summary>
    protected static VirtualJoystick Stick(string name)
    {
        var stick = new SceneObject(name).AddComponent<VirtualJoystick>();
        stick.StickName = name;
        return stick;
    }

    protected static TestSkill SkillOf(PlayerManager character, string slot) =>
        character.SceneObject.Transform.Find(slot)!.SceneObject.GetComponent<TestSkill>()!;

    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void AddTestSkills(ObjectNode root)
    {
        var character = root.Object.GetComponent<PlayerManager>()!;
        character.Skill_0 = root.Child("Skill_0").With<TestSkill>().Object;
        character.Skill_1 = root.Child("Skill_1").With<TestSkill>().Object;
        character.Skill_2 = root.Child("Skill_2").With<TestSkill>().Object;
        root.Child("HitBox").With<HPAffector>(hitBox => hitBox.Damage = 2);
    }
}
