/*
 * Guards the shape of the game's message classes by reflection and by building a few of them. The
 * reflection tests work on one shared list of concrete message types and check naming, sealing,
 * namespaces and the pairing of backend requests with responses. The other tests fix what
 * constructors and field initializers leave in a message when the sender passes little or nothing.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Messages;

[Collection(EngineCollection.Name)]
public sealed class MessageClassesTests : GameTest
{
    /// <summary>
    /// Abstract bases are filtered out, so the counts below cover just the messages that can be
    /// sent.
    /// </summary>
    private static readonly Type[] MessageTypes = typeof(BackendRequestMsg).Assembly.GetTypes()
        .Where(type => type.IsSubclassOf(typeof(BusMessage)) && !type.IsAbstract)
        .ToArray();

    [Fact]
    public void EveryMessage_IsAPlainSealedClassNamedMsgInItsNamespace()
    {
        // The total equals the three namespace counts further down, 185 + 2 + 2. Adding or
        // removing a message class means changing this number and its namespace's number together.
        Assert.Equal(189, MessageTypes.Length);
        Assert.All(MessageTypes, type =>
        {
            Assert.EndsWith("Msg", type.Name, StringComparison.Ordinal);
            Assert.True(type.IsSealed);
            // Property accessors count as methods in reflection, so a message that declares a
            // public property of its own fails here, as does one that overrides a public method.
            // Data goes into fields, and shared members belong on a base class.
            Assert.Empty(type.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance));
        });
        // Names are sorted because reflection promises no order; the expected lists below must be
        // alphabetical too.
        var byNamespace = MessageTypes.GroupBy(type => type.Namespace).ToDictionary(group => group.Key!, group => group.Select(type => type.Name).Order().ToArray());
        Assert.Equal(185, byNamespace["Com.Quillhaven.Pebblerush.Event"].Length);
        Assert.Equal(["EnterContentMsg", "ExitContentMsg"], byNamespace["Com.Quillhaven.Pebblerush.Contents.Event"]);
        Assert.Equal(["HideDialogMsg", "ShowDialogMsg"], byNamespace["Com.Quillhaven.Pebblerush.UI.Event"]);
    }

    [Fact]
    public void BackendMessages_FormTwentyTwoPairsOnTheirBases()
    {
        var requests = MessageTypes.Where(type => type.IsSubclassOf(typeof(BackendRequestMsg))).Select(type => type.Name).ToArray();
        var responses = MessageTypes.Where(type => type.IsSubclassOf(typeof(BackendResponseMsg))).Select(type => type.Name).ToHashSet();

        Assert.Equal(22, requests.Length);
        Assert.Equal(22, responses.Count);
        Assert.All(requests, name =>
        {
            // The partner's name is derived from the request's: LoginRequestMsg must have a
            // LoginResponseMsg. With equal counts on both sides, a response without a request
            // shows up as well.
            Assert.EndsWith("RequestMsg", name, StringComparison.Ordinal);
            Assert.Contains(name.Replace("RequestMsg", "ResponseMsg", StringComparison.Ordinal), responses);
        });
    }

    [Fact]
    public void ConstructorDefaults_LeaveUnpassedFieldsEmpty()
    {
        Assert.Equal(string.Empty, new PlayButtonSoundMsg().soundName);
        Assert.Equal("play", new PlayButtonSoundMsg("play").soundName);
        Assert.Equal(0, new SetGoldMsg().gold);

        // The first call passes neither detail mode nor fee, the second passes the fee alone, so
        // the fee must not be taken for the mode.
        var mode = new ChangeModeUIMsg(GameModeGroupEnum.GoldBattle);
        Assert.Equal((GameModeEnum.None, 0), (mode.ditailmode, mode.goldFee));
        var fee = new ChangeModeUIMsg(GameModeGroupEnum.GoldBattle, 300);
        Assert.Equal((GameModeEnum.None, 300), (fee.ditailmode, fee.goldFee));

        Assert.Equal(0f, new VisibleRevivalTimerUIMsg(true).revivaltime);
        var goal = new ShowNotice_GoalMsg("kim", CharacterType.Topo, TeamType.blue);
        // The third argument lands in LoseTeamType, and both assist fields stay empty when no
        // assisting player is passed.
        Assert.Equal((string.Empty, CharacterType.None, TeamType.blue), (goal.AssistPlayer, goal.AssistCharacterType, goal.LoseTeamType));
    }

    [Fact]
    public void DeclaredInitialValues_HoldUntilTheSenderChangesThem()
    {
        // These two fields start with a real mode and not with None, so a sender that sets nothing
        // still names one.
        Assert.Equal(GameModeEnum.TeamBattle, new OnClickTeamMatchModeMsg().modedetail);
        Assert.Equal(GameModeEnum.GoldBattle, new OnClickBattleRoyaleMsg().modedetail);
        Assert.True(new GetContentDownloadUrlRequestMsg().ThruCDN);
        Assert.Equal(0, new LoginRequestMsg()._retryCount);
        Assert.Equal(string.Empty, new LoginResponseMsg().DisplayName);
    }

    [Fact]
    public void ShowCharTap_TakesTheCharacterBeforeTheList()
    {
        // The list holds a different character from the one passed, so charType can be seen to
        // come from the argument. The list itself is kept by reference, so later changes to it
        // show in the message.
        var sorted = new List<CharacterData> { new() { CharacterType = CharacterType.Diro } };

        var message = new ShowCharTapMsg(CharacterType.Ruv, sorted);

        Assert.Equal(CharacterType.Ruv, message.charType);
        Assert.Same(sorted, message.sortedCharData);
    }

    /// <summary>
    /// The first two rows give the same red team and differ in mode alone, which shows that the
    /// gold battle is what turns it into none. The tutorial row shows that another mode and team
    /// pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(GameModeGroupEnum.GoldBattle, TeamType.red, TeamType.none)]
    [InlineData(GameModeGroupEnum.TeamBattle, TeamType.red, TeamType.red)]
    [InlineData(GameModeGroupEnum.Tutorial, TeamType.blue, TeamType.blue)]
    public void CreateUserStatus_DropsTheTeamInTheGoldBattle(GameModeGroupEnum mode, TeamType given, TeamType expected)
    {
        var character = new SceneObject("character").Transform;

        var message = new CreateUserStatusMsg(12, character, CharacterType.Vova, "lee", given, true, mode);

        Assert.Equal(expected, message.teamType);
        Assert.Equal(mode, message.gameMode);
        Assert.Same(character, message.chaPosition);
    }
}
