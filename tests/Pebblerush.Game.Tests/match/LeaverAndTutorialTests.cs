/*
 * Checks how a match's roster reacts when a player drops out, and how the offline tutorial room is
 * set up from the lobby. The leaver tests start from ClosedMatchOfThree, which seats a host, the
 * game and a member and returns once GameManagerBase holds their three records. They then
 * disconnect a peer, run the world until the game's own player list has shrunk, and read the
 * static roster. The tutorial tests go through LobbyManager or the development keys, and look at
 * the room, roster and scene that result.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;
using State = Com.Quillhaven.Pebblerush.PUNMyRoomManager.MyRoomStateEnum;

namespace Pebblerush.Game.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class LeaverAndTutorialTests : RoomManagerTest
{
    [Fact]
    public void PlayerLeavingAfterTheClose_BecomesABot_AndALiveCharacterGetsABotsInput()
    {
        var (host, member) = ClosedMatchOfThree();
        // Record 22 is the member's: host, game and member join as actors 1, 2 and 3 and take the
        // ids 20, 21 and 22 in that order.
        var record = GameManagerBase.PlayerInfo_Dic[22];
        var character = Manager(Game).CreateCharacter(record, Vector3.Zero, Quaternion.Identity)!;
        Run(100);
        // Checked before the member leaves, so that the bot input found later can only come from
        // the leaving and not from the spawn.
        Assert.IsNotType<InputSourceAI>(character.InputSource);

        member.Client.Disconnect();
        RunUntil(() => Game.PlayerList.Length == 2);

        // The leaver's record keeps its place in the list; only its actor number drops to 0, the
        // number bots have.
        Assert.Equal([host.ActorNumber, Game.LocalPlayer.ActorNumber, 0], GameManagerBase.PuppetList.Select(static r => r.ActorNr));
        Assert.IsType<InputSourceAI>(character.InputSource);
    }

    /// <summary>
    /// Here no character is created first, so the change must cope with a record whose CharCore is
    /// null and must not spawn one.
    /// </summary>
    [Fact]
    public void LeaverNotYetSpawned_OnlyBecomesABot()
    {
        var (_, member) = ClosedMatchOfThree();

        member.Client.Disconnect();
        RunUntil(() => Game.PlayerList.Length == 2);

        Assert.True(GameManagerBase.PlayerInfo_Dic[22].IsAI);
        Assert.Null(GameManagerBase.PlayerInfo_Dic[22].CharCore);
    }

    [Fact]
    public void AfterTheMatchRoom_AReusedActorNumberLeavingChangesNoRecord()
    {
        ClosedMatchOfThree();
        // Disconnecting ends the watch on the match room but leaves the static roster in place, so
        // record 21 still holds actor number 2.
        Game.Disconnect();
        Assert.Null(GameRoomManager.Instance.WatchedRoom);

        Game.Connect();
        RunUntil(() => Game.State == ClientState.OnMaster);
        Game.CreateRoom("later", new RoomOptions { MaxPlayers = 3 });
        RunUntil(() => Game.InRoom);
        var stranger = Peer("stranger");
        stranger.Client.JoinRoom("later");
        RunUntil(() => Game.PlayerList.Length == 2);
        // The test rests on this number: the stranger gets 2, as the game had in the match.
        // Looking leavers up by actor number alone would turn record 21 into a bot.
        Assert.Equal(2, stranger.ActorNumber);

        stranger.Client.Disconnect();
        RunUntil(() => Game.PlayerList.Length == 1);

        Assert.Equal(2, GameManagerBase.PlayerInfo_Dic[21].ActorNr);
    }

    [Fact]
    public void TutorialRoom_IsAnOfflineRoomOfOne_WithThePlayerAgainstThreeRobots()
    {
        // An online match's master, still on record from the match before.
        GameManagerBase.RosterMasterActorNr = 7;
        LobbyManager.Instance.LaunchEnterTutorialRoom();
        Run(100);

        var room = Game.CurrentRoom!;
        Assert.True(Game.OfflineMode);
        // The room has a single seat although the roster gets four records, so the three robots do
        // not stand for free seats as the bots of an online match do.
        Assert.Equal(("Tutorial", 1, 4, "Map_2", float.MaxValue), (room.Name, room.MaxPlayers, room.CustomProperties["gm"], room.CustomProperties["m"], room.GetGameTime()));
        Assert.Equal([20, 10, 11, 12], GameManagerBase.PuppetList.Select(static r => r.InGameID));
        Assert.Equal([20, 10, 11, 12], GameManagerBase.PlayerInfo_Dic.Keys);
        var local = GameManagerBase.LocalPlayerInfo!;
        Assert.Same(GameManagerBase.PuppetList[0], local);
        Assert.Equal((CharacterType.Ruv, 1, "nick-game", 0), (local.CharacterType, local.ActorNr, local.Nickname, local.Gold));
        Assert.All(GameManagerBase.PuppetList.Skip(1), static r => Assert.Equal((CharacterType.TutorialRobot, 0, ""), (r.CharacterType, r.ActorNr, r.Nickname)));
        Assert.Equal(GameModeEnum.Tutorial, DataManager.Instance.CurGameModeData!.GameModeEnum);
        // The 7 written at the start must be gone, or the tutorial would go by a master that is
        // not in its room.
        Assert.Equal(room.MasterClientId, GameManagerBase.RosterMasterActorNr);
        Assert.Equal(SceneName.InGame, SceneManager.Instance.nowScene);
        Assert.Equal([true], Camera);
        Assert.Equal(State.None, RoomManager.State);
    }

    [Fact]
    public void DevelopmentKeys_TStartsTheTutorialOnlyWithALobbyManager_UCancelsAndQChoosesFootball()
    {
        Release(Key.T);
        Assert.False(Game.OfflineMode);

        // Read only for its effect: before this line the T key does nothing, afterwards it starts
        // the tutorial.
        _ = LobbyManager.Instance;
        Release(Key.Q);
        Assert.Equal(GameModeEnum.TeamBattle_Football, GameOptionManager.Instance.GameModeEnum);
        Press<OnClick_PlayMsg>();
        Run(100);
        Release(Key.U);
        Assert.Equal((State.None, ClientState.Disconnected), (RoomManager.State, Game.State));

        Release(Key.T);
        Run(100);
        Assert.Equal("Tutorial", Game.CurrentRoom?.Name);
    }

    /// <summary>
    /// Steps once with the key down and once after letting go, so that the press and the release
    /// fall into different frames.
    /// </summary>
    private void Release(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>A host peer's team room of three with the game and a member, closed by the host: the game built its roster.</summary>
    private (BarePeer Host, BarePeer Member) ClosedMatchOfThree()
    {
        var host = PeerWithTeamRoom("host", 3);
        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);
        // Joins only after the game is in the room, which fixes the actor numbers: host 1, game 2,
        // member 3.
        var member = JoinPeer("member", host);
        host.Client.CurrentRoom!.IsOpen = false;
        RunUntil(() => GameManagerBase.PuppetList.Count == 3);
        return (host, member);
    }
}
