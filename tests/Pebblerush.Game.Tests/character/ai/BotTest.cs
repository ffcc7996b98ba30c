using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Character.Ai;

/// <summary>An offline match with a registry, where bots (actor 0, owned here) are spawned and the enemies are actor 2's copies.</summary>
public abstract class BotTest : CharacterInputTest
{
    protected BotTest()
    {
        Match.PlayerTargetManager = Match.SceneObject.AddComponent<TargetManager>();
    }

    protected TargetManager Targets => Match.PlayerTargetManager!;

    /// <summary>Limits what the bots of <paramref name="type"/> may choose, with and without an enemy.</summary>
    protected static AICharacter Row(CharacterType type, AIAction[] noEnemy, AIAction[] withEnemy)
    {
        var row = TableManager.Instance.GetTableClass<AICharacterDataAsset>()!.GetAICharacterData(type)!;
        row.NoneEnemyAction = [.. noEnemy];
        row.SearchedEnemyState = [.. withEnemy];
        return row;
    }

    /// <summary>A bot of team 0 at a place, started and accepting input.</summary>
    protected PlayerManager Bot(Vector3 at, int inGameId = 1, CharacterType type = CharacterType.Ruv)
    {
        var bot = Match.CreateCharacter(Puppet(inGameId, 0, type), at, Quaternion.Identity)!;
        bot.CanInput = true;
        RunFrames(3, Step);
        return bot;
    }

    protected static AIController Brain(PlayerManager bot) => bot.GetComponent<AIController>()!;

    /// <summary>A working damage volume (a 1 m box) at a place, facing <paramref name="facing"/>, of <paramref name="owner"/>'s team.</summary>
    protected static HPAffector Volume(Vector3 at, Vector3 facing, PlayerManager? owner = null, bool affectAll = false)
    {
        var obj = new SceneObject("Volume");
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.Transform.LookAt(at + facing);
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        var volume = obj.AddComponent<HPAffector>();
        volume.IsAffectAll = affectAll;
        obj.SetActive(true);
        volume.Affector!.CharCore = owner;
        volume.SetIsWorking(true);
        return volume;
    }
}
