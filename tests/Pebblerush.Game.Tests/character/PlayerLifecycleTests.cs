/*
 * Checks what a player gets from its id and what a character has after creation and after its
 * first frame. The id tests work on puppets alone, without a manager. The others let a manager
 * create characters from puppets and then read the views, registries, input sources and clamped
 * values that result. Creation and the first frame are separate steps: views, model and target
 * entry exist at once, while input and AI are checked after a frame has run.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class PlayerLifecycleTests : CharacterTest
{
    /// <summary>
    /// The tens digit of the id gives the team and the units digit the uniform: 23 is team 2, blue,
    /// number 3, and 7 is team 0, none, number 7.
    /// </summary>
    [Theory]
    [InlineData(23, 2, TeamType.blue, 3)]
    [InlineData(7, 0, TeamType.none, 7)]
    [InlineData(12, 1, TeamType.red, 2)]
    public void InGameId_GivesTeamAndUniform(int id, int team, TeamType teamEnum, int uniform)
    {
        var puppet = Puppet(id, 1, CharacterType.Ruv);

        Assert.Equal(team, puppet.TeamNr);
        Assert.Equal(teamEnum, puppet.TeamEnum);
        Assert.Equal(uniform, puppet.UniformNr);
    }

    [Fact]
    public void Find_AnswersNullForAnIdNoOneHas()
    {
        var puppet = Puppet(12, 1, CharacterType.Diro);
        // The puppet is put straight into the static dictionary that Find reads, under its own id.
        GameManagerBase.PlayerInfo_Dic[12] = puppet;

        Assert.Same(puppet, PlayerInfo.Find(12));
        Assert.Null(PlayerInfo.Find(99));
    }

    /// <summary>
    /// View ids run on from one character to the next: the first takes the six from 1001 to 1006,
    /// so the second begins at 1007.
    /// </summary>
    [Fact]
    public void CreateCharacter_NumbersEveryViewInTheMastersBlockAndSetsUp()
    {
        var client = OfflineClient();
        var manager = Manager(client);
        var human = Puppet(12, 1, CharacterType.Diro, isLocal: true);
        var bot = Puppet(13, 0, CharacterType.TutorialRobot);

        var first = manager.CreateCharacter(human, new Vector3(1f, 0f, 2f), Quaternion.Identity)!;
        var second = manager.CreateCharacter(bot, Vector3.Zero, Quaternion.Identity)!;

        Assert.Equal("[12] p12", first.SceneObject.Name);
        Assert.Equal(6, human.NetworkViews.Length);
        Assert.Equal([1001, 1002, 1003, 1004, 1005, 1006], human.NetworkViews.Select(v => v.ViewId));
        Assert.Equal(1007, bot.NetworkViews[0].ViewId);
        // The bot was made with actor number 0, yet its views belong to actor 1, the local client.
        Assert.All(bot.NetworkViews, v => Assert.Equal(1, v.OwnerActorNumber));
        // The lowest view id leads to the object that carries the PlayerManager, so a view found
        // by number gives access to the character.
        Assert.Same(first, client.FindView(1001)!.GetComponent<PlayerManager>());
        Assert.Same(first, human.CharCore);
        Assert.Same(second, manager.CharCoreDic[13]);
        Assert.Contains(first, manager.PlayerTargetManager!.PlayerTargets);
        Assert.NotNull(first.CharacterModel);
        Assert.NotNull(second.CharacterModel);
        Assert.Equal(CharacterBasicStateEnum.Move, first.CharBasicStateEnum);
        Assert.Equal(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleY, first.NetSyncController!.SerializationFlag);
        Assert.True(first.Hp > 0);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// Three kinds of player are told apart: the local human gets user input, the human of actor 2
    /// gets no input source here, and the bot gets an AI source with its controller.
    /// </summary>
    [Fact]
    public void FirstFrame_GivesTheLocalPlayerInputAndEveryBotABrain()
    {
        var client = OfflineClient();
        var manager = Manager(client);
        var human = manager.CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;
        var remote = manager.CreateCharacter(Puppet(12, 2, CharacterType.Vova), new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        var bot = manager.CreateCharacter(Puppet(13, 0, CharacterType.Topo), new Vector3(6f, 0f, 0f), Quaternion.Identity)!;

        // Input sources are looked at after this frame because creation alone is not claimed to
        // provide them.
        RunFrames(1, 0.02);

        Assert.True(human.InputSource!.IsLocalUserInput);
        Assert.Null(remote.InputSource);
        Assert.IsType<InputSourceAI>(bot.InputSource);
        Assert.NotNull(bot.GetComponent<AIController>());
    }

    [Fact]
    public void HpAndMp_AreClampedAndReadTruncated()
    {
        var client = OfflineClient();
        var character = Manager(client).CreateCharacter(Puppet(11, 1, CharacterType.Ruv, isLocal: true), Vector3.Zero, Quaternion.Identity)!;

        // Values outside the range are pulled to its ends: -5 becomes 0 and 1000 becomes the
        // character type's own maximum, HpRuv, with MpRuv for Mp.
        character.Hp = -5;
        Assert.Equal(0, character.Hp);
        character.Hp = 1000;
        Assert.Equal(character.HpRuv, character.Hp);
        character.Mp = 1000;
        Assert.Equal(character.MpRuv, character.Mp);
    }
}
