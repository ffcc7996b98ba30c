/*
 * Checks the party room, where an owner gathers members before a search, from both sides: the game
 * as owner with a bare member, and the game as member of a bare owner's party. OwnerWithMember and
 * MemberOfPeersParty set up these two sides and return once the joins have settled. Members ask
 * and the owner answers through calls on the room manager's scene view, and the game changes state
 * only on the answer. The other tests cover the move into a match room, the chat, the party number
 * and the equipment a player publishes.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;
using State = Com.Quillhaven.Pebblerush.PUNMyRoomManager.MyRoomStateEnum;

namespace Pebblerush.Game.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class RoomManagerPartyTests : RoomManagerTest
{
    private const int View = PUNMyRoomManager.SceneViewId;

    [Fact]
    public void Owner_SeesPlayAlone_WaitForAnUnreadyMember_AndPlayOnceItIsReady()
    {
        var member = OwnerWithMember();
        // The play button shows while the owner is alone, and the member's arrival turns it to
        // waiting because a new member is not ready.
        Assert.Equal(["play", "wait"], Buttons);
        Assert.Equal("nick-member", RoomManager.FriendUIInfo_List[0].NicknameLabel!.Value);
        Assert.True(RoomManager.FriendUIInfo_List[0].UI_Go!.ActiveSelf);

        member.Call(View, PUNMyRoomManager.OnRequest_ReadyCall, CallTarget.MasterClient);
        Run(300);

        Assert.Equal("play", Buttons[^1]);
        Assert.True(RoomManager.FriendUIInfo_List[0].IsReady);
        // The answer carries the actor number of the member it is about, so that each client
        // receiving it can tell whom it concerns.
        Assert.Equal([member.ActorNumber], Assert.Single(member.CallsOf(View, PUNMyRoomManager.OnResponse_ReadyCall)).Arguments);

        member.Call(View, PUNMyRoomManager.OnRequest_CancelCall, CallTarget.MasterClient);
        Run(300);
        Assert.Equal("wait", Buttons[^1]);
        Assert.False(RoomManager.FriendUIInfo_List[0].IsReady);
    }

    [Fact]
    public void Member_AsksTheOwner_AndItsAnswersSwitchReadyAndCancel()
    {
        var (owner, _) = MemberOfPeersParty();
        Assert.Equal(State.Guest, RoomManager.State);
        Assert.Equal("ready", Buttons[^1]);
        Assert.Equal("nick-owner", RoomManager.FriendUIInfo_List[0].NicknameLabel!.Value);

        Press<OnClick_ReadyMsg>();
        Run(300);
        // The press only asks. The bare owner does not answer by itself, so the test sends the
        // answer, and the game is ready only after that.
        Assert.Single(owner.CallsOf(View, PUNMyRoomManager.OnRequest_ReadyCall));

        owner.Call(View, PUNMyRoomManager.OnResponse_ReadyCall, CallTarget.All, Game.LocalPlayer.ActorNumber);
        Run(300);
        Assert.True(RoomManager.ImReady);
        Assert.Equal("cancel", Buttons[^1]);

        owner.Call(View, PUNMyRoomManager.OnResponse_CancelCall, CallTarget.All, Game.LocalPlayer.ActorNumber);
        Run(300);
        Assert.False(RoomManager.ImReady);
        Assert.Equal("ready", Buttons[^1]);
    }

    [Fact]
    public void OwnersCalls_FromAnotherMemberOrForAStranger_AreRefused()
    {
        var (owner, other) = MemberOfPeersParty();
        var me = Game.LocalPlayer.ActorNumber;

        other.Call(View, PUNMyRoomManager.OnResponse_ReadyCall, CallTarget.All, me);
        // Comes from the right sender but names actor 99, who is not in the room. The other three
        // calls come from a member who is not the owner.
        owner.Call(View, PUNMyRoomManager.OnResponse_ReadyCall, CallTarget.All, 99);
        other.CallTo(View, PUNMyRoomManager.OnKickedOutCall, me);
        other.Call(View, PUNMyRoomManager.OnHost_GoToFindRoomCall, CallTarget.AllViaServer);
        Run(500);

        Assert.False(RoomManager.ImReady);
        Assert.Equal((State.Guest, true), (RoomManager.State, Game.InRoom));
        // Only the call about actor 99 is refused for the missing player; the total of four shows
        // that each bad call was counted once.
        Assert.Equal(1, Game.Refusals.CountOf(PUNMyRoomManager.OnResponse_ReadyCall, PUNMyRoomManager.PlayerNotInRoom));
        Assert.Equal(4, Game.Refusals.Total);
    }

    [Fact]
    public void OwnersKick_DisconnectsTheMember()
    {
        var (owner, _) = MemberOfPeersParty();

        owner.CallTo(View, PUNMyRoomManager.OnKickedOutCall, Game.LocalPlayer.ActorNumber);
        Run(300);

        Assert.Equal((State.None, ClientState.Disconnected), (RoomManager.State, Game.State));
        // Being kicked also empties the friend slots, so the lobby keeps no one from the old
        // party.
        Assert.All(RoomManager.FriendUIInfo_List, static slot => Assert.Null(slot.Player));
    }

    [Fact]
    public void Member_FollowsTheOwnerIntoItsMatchRoom()
    {
        var (owner, _) = MemberOfPeersParty();
        // Collected while the owner is still in the party room; once it leaves, the list no longer
        // holds the members.
        var members = owner.Client.PlayerList.Select(static p => p.UserId!).ToArray();

        owner.Call(View, PUNMyRoomManager.OnHost_GoToFindRoomCall, CallTarget.AllViaServer);
        // The order matters: the game must have left the party room and be looking for its leader
        // before the owner moves on.
        RunUntil(() => RoomManager.State == State.Guest_FindLeader && !Game.InRoom);
        owner.Client.LeaveRoom(false);
        RunUntil(() => owner.Client.State == ClientState.OnMaster);
        // Names the members as expected users, which reserves their seats, and the game finds its
        // leader's new room.
        owner.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 6, PublishUserId = true, CustomProperties = TeamRoom() }, PUNMyRoomManager.typedLobbyTeamMatch, members);
        RunUntil(() => owner.Client.InRoom);

        RunUntil(() => RoomManager.State == State.InMatchRoom, 5000);
        Assert.Equal(owner.Client.CurrentRoom!.Name, Game.CurrentRoom!.Name);
    }

    /// <summary>
    /// With one member the party is a pair and marks its room with flag 1; with two it is a trio,
    /// flag 0, which takes any room.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void PartysSearch_APairAvoidsRoomsOfOtherPairs_AndMarksItsOwnRoom_ATrioJoinsAnyRoom(int members, int flag)
    {
        var first = OwnerWithMember();
        // The order counts, since it is compared below: the owner first, then the members as they
        // joined.
        var party = new List<string> { Game.LocalPlayer.UserId!, first.Client.LocalPlayer.UserId! };
        if (members == 2)
        {
            var second = Peer("second");
            second.Client.JoinRoom(Game.CurrentRoom!.Name);
            RunUntil(() => Game.PlayerList.Length == 3);
            party.Add(second.Client.LocalPlayer.UserId!);
        }

        // A waiting room of another pair with enough free seats for either party, so that only the
        // flag decides whether it is joined.
        var pair = PeerWithTeamRoom("pair", 6, new MatchRoomProperties { PartyFlag = 1 }.ToTable());

        Press<OnClick_PlayMsg>();
        RunUntil(() => RoomManager.State == State.InMatchRoom);

        var room = Game.CurrentRoom!;
        Assert.Equal(party, RoomManager.PartyUserIds);
        if (flag == 1)
        {
            Assert.NotEqual(pair.Client.CurrentRoom!.Name, room.Name);
            Assert.Equal(1, room.CustomProperties["C0"]);
            Assert.Equal(["C0", "gmg"], room.PropertiesListedInLobby);
            // The whole party is expected in the new room, which holds a seat for the member until
            // it follows.
            Assert.Equal(party, room.ExpectedUsers);
        }
        else
        {
            Assert.Equal(pair.Client.CurrentRoom!.Name, room.Name);
        }
    }

    [Fact]
    public void Chat_ShowsEveryLineUnderItsSendersNickname_TheSendersOwnToo()
    {
        var member = OwnerWithMember();

        member.Call(PUNRoomChatMain.SceneViewId, PUNRoomChatMain.SetMsgCall, CallTarget.All, "hi");
        Run(300);
        Chat.OnTextValueChanged("yo");
        Chat.OnClick_Send();
        Run(300);

        Assert.Equal("nick-member : hi\nnick-game : yo\n", Chat.Lines);
        // Only the text is sent. The nickname in front is added by the receiver from the sender,
        // so a peer cannot write under another name.
        Assert.Equal(["yo"], Assert.Single(member.CallsOf(PUNRoomChatMain.SceneViewId, PUNRoomChatMain.SetMsgCall)).Arguments);
        // Sending has emptied the input, so a second click sends nothing and the member still has
        // one call.
        Chat.OnClick_Send();
        Run(300);
        Assert.Single(member.CallsOf(PUNRoomChatMain.SceneViewId, PUNRoomChatMain.SetMsgCall));
    }

    [Fact]
    public void ChatLineLongerThanALine_IsCutWhenSent_AndRefusedWhenReceived()
    {
        var member = OwnerWithMember();

        // One character over the limit: the line is dropped whole and not cut, so nothing of it
        // appears in the chat.
        member.Call(PUNRoomChatMain.SceneViewId, PUNRoomChatMain.SetMsgCall, CallTarget.All, new string('x', PUNRoomChatMain.MaxLineLength + 1));
        Run(300);
        // The game's own line is cut to the limit before it is sent, so the member and the game's
        // own chat get the same text.
        Chat.OnTextValueChanged(new string('y', 5000));
        Chat.OnClick_Send();
        Run(300);

        Assert.Equal("nick-game : " + new string('y', PUNRoomChatMain.MaxLineLength) + "\n", Chat.Lines);
        Assert.Equal([new string('y', PUNRoomChatMain.MaxLineLength)], Assert.Single(member.CallsOf(PUNRoomChatMain.SceneViewId, PUNRoomChatMain.SetMsgCall)).Arguments);
    }

    [Fact]
    public void Owner_ReusesItsLastPartyNumber_OrDrawsAFreshOneWhileItIsTaken()
    {
        var member = OwnerWithMember();
        var name = Game.CurrentRoom!.Name;
        Assert.Matches("^[0-9]{6}$", name);

        // The member keeps the old room alive: the number is taken.
        Press<OnClick_CancelMatchMsg>();
        Run(200);
        Press<OnClick_CreateRoomMsg>();
        RunUntil(() => Game.InRoom);
        Assert.NotEqual(name, Game.CurrentRoom!.Name);
        Assert.Matches("^[0-9]{6}$", Game.CurrentRoom!.Name);

        // Only the game was in this second room, so it ends when the game leaves and its number
        // can be used again.
        var second = Game.CurrentRoom!.Name;
        member.Client.Disconnect();
        Press<OnClick_CancelMatchMsg>();
        Run(200);
        Press<OnClick_CreateRoomMsg>();
        RunUntil(() => Game.InRoom);
        Assert.Equal(second, Game.CurrentRoom!.Name);
    }

    /// <summary>The game owns a party room that a bare member joined.</summary>
    [Fact]
    public void CharacterChangedInThePartyRoom_PublishesItsEquipmentWithItsOwnStatLevels()
    {
        var member = OwnerWithMember();
        var user = UserManager.Instance;
        user.CharacterInfo_Dic[CharacterType.Choi] = new Com.Quillhaven.Pebblerush.CharacterInfo
        {
            IsAcquired = true,
            SelectEquipInfo = new Tinderwick.Backend.ClientModels.CharacterEquipInfo { CharType = CharacterType.Choi },
            CharStatInfo = new CharacterStatInfo { MpStatLevel = 2 },
        };
        user.SetCharacter(CharacterType.Choi);

        Press<OnClick_CharSelectMsg>();
        Run(300);

        // Read from the member's copy of the player, which shows that the change was sent and not
        // just kept locally.
        var seen = member.Client.PlayerList.Single(p => p.ActorNumber == Game.LocalPlayer.ActorNumber).CustomProperties;
        Assert.Equal(("9_0_0_0", "0_2_0"), ((string?)seen["ce"], (string?)seen["cs"]));
    }

    private BarePeer OwnerWithMember()
    {
        Press<OnClick_CreateRoomMsg>();
        // Waits for the host state as well as the room, so that the member arrives when the game
        // already acts as owner.
        RunUntil(() => Game.InRoom && RoomManager.State == State.Host);
        var member = Peer("member");
        member.Client.JoinRoom(Game.CurrentRoom!.Name);
        RunUntil(() => member.Client.InRoom && Game.PlayerList.Length == 2);
        Run(100);
        return member;
    }

    /// <summary>The game has joined a party room that a bare owner created, with another bare member.</summary>
    private (BarePeer Owner, BarePeer Other) MemberOfPeersParty()
    {
        var owner = Peer("owner");
        // A bare peer has to write what a party room needs by itself. User ids are published
        // because the follow test reads them from the player list.
        owner.Client.CreateRoom("424242", new RoomOptions { MaxPlayers = 3, IsVisible = false, PublishUserId = true, CustomProperties = new PropertyTable { ["rs"] = 1, ["gmg"] = 1 } });
        RunUntil(() => owner.Client.InRoom);
        // Joins before the game, so the owner is actor 1, the other member 2 and the game 3.
        var other = JoinPeer("other", owner);
        Press<OnClick_JoinOtherRoomMsg>();
        RoomManager.OnClickPopup_EnterRoom("424242");
        RunUntil(() => Game.InRoom && RoomManager.State == State.Guest);
        Run(100);
        return (owner, other);
    }
}
