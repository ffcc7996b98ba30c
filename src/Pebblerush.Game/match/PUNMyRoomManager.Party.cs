/*
 * Gathers a party in a private room and moves it into a team search, with State telling owner
 * (Host) from member (Guest). A member's ready or cancel click goes to the master as a request;
 * the master answers to all, and only that answer changes the slots and buttons, so the clients
 * show the same marks. When the owner presses play, OnHost_GoToFindRoom reaches everyone in the
 * room: the owner leaves to search with seats reserved, while members leave and look up the
 * owner's room through the friend list until they can join it. The target of that lookup, the
 * typed room number and the expected users live in _route.
 */
using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The party side: friends gather in a private room named by a six-digit number, get ready, and the owner takes them
/// into a team-battle search. The owner is the room's master; its answers are taken only from the master, and only
/// for players of the room.
/// </summary>
public sealed partial class PUNMyRoomManager
{
    /// <summary>A ready answer about a player who is not in the room.</summary>
    public static readonly RefusalCause PlayerNotInRoom = new("for a player not in the room");

    public const int PartyRoomSize = MatchRoomRules.MaxPartySize;
    public const string EnterRoomNameTerm = "Popup/EnterRoomName";
    public const string RoomNrPlaceholderTerm = "Popup/RoomNrPlaceholder";
    public const string KickedTerm = "Popup/Kicked";
    public const string KickPlayerTerm = "Popup/KickPlayer";
    public const string RoomNameTerm = "UI/RoomName";
    public const string InviteTerm = "UI/Invite_Desc";
    public const string TeamMatchTerm = "UI/GameMode_TeamMatch";
    public const string BattleRoyaleTerm = "UI/GameMode_BattleRoyale";

    /// <summary>
    /// Each of these strings is the name of a [RemoteCall] method below and is what View.Call is
    /// given, so a method and its string have to be renamed together.
    /// </summary>
    public const string OnRequest_ReadyCall = "OnRequest_Ready";
    public const string OnResponse_ReadyCall = "OnResponse_Ready";
    public const string OnRequest_CancelCall = "OnRequest_Cancel";
    public const string OnResponse_CancelCall = "OnResponse_Cancel";
    public const string OnKickedOutCall = "OnKickedOut";
    public const string OnHost_GoToFindRoomCall = "OnHost_GoToFindRoom";

    /// <summary>
    /// State becomes Host before anything else, so the rest of the flow treats this client as the
    /// owner whether the room is created now or after connecting. Passing false lets the room reuse
    /// the number stored from the last party.
    /// </summary>
    public void OnClick_CreateRoom(OnClick_CreateRoomMsg msg)
    {
        State = MyRoomStateEnum.Host;
        if (Client.IsConnectedAndReady)
        {
            CreateTeamLobbyRoom(false);
        }
        else
        {
            CheckAndConnect();
        }

        MessageBus.Send(new SetGameModeBlockMsg(true));
    }

    /// <summary>
    /// State is already Guest while the popup is open, so backing out has to go through
    /// OnClickPopup_Cancel, which returns it to None. The field is prefilled with the number
    /// entered last time.
    /// </summary>
    public void OnClick_JoinOtherRoom(OnClick_JoinOtherRoomMsg msg)
    {
        State = MyRoomStateEnum.Guest;
        IDialog.RequestDialogExit<LobbyMyRoom_SelectOptionDialog>(true);
        GlobalContent.ShowPopup_Input(
            Localizer.GetTranslation(EnterRoomNameTerm),
            SettingsStore.GetString(joinRoomNameKey),
            Localizer.GetTranslation(RoomNrPlaceholderTerm),
            OnClickPopup_EnterRoom,
            OnClickPopup_Cancel);
    }

    public void OnClick_Ready(OnClick_ReadyMsg msg) => Request_Ready();

    public void OnClick_Cancel(OnClick_CancelMsg msg) => Request_Cancel();

    /// <summary>
    /// Hides the dialog that belongs to the current state while the character is being changed;
    /// OnClick_CharSelect brings it back. In the search states neither method touches a dialog.
    /// </summary>
    public void OnEnterCharacterChange(EnterCharacterChangeMsg msg)
    {
        if (State == MyRoomStateEnum.None)
        {
            IDialog.RequestDialogExit<LobbyMyRoom_SelectOptionDialog>(true);
        }
        else if (State is MyRoomStateEnum.Host or MyRoomStateEnum.Guest)
        {
            IDialog.RequestDialogExit<LobbyMyRoom_InRoom>(true);
        }
    }

    public void OnClick_CharSelect(OnClick_CharSelectMsg msg)
    {
        if (State == MyRoomStateEnum.None)
        {
            ChosenModeUI.ShowTeamOptions(GameOptionManager.Instance.GameModeGroupEnum);
        }
        else if (State is MyRoomStateEnum.Host or MyRoomStateEnum.Guest)
        {
            IDialog.RequestDialogEnter<LobbyMyRoom_InRoom>(true);
        }

        // The stat code goes with the character: another character's levels would play with the new one, and the
        // room server drops a stat code the new character does not have.
        PreparePlayerProp();
        PrepareStatProp();
    }

    public void OnClickPopup_EnterRoom(string roomname)
    {
        // The text is stored before it is checked, so confirming an empty field also clears the
        // number offered next time. When the client is not ready yet, the number stays in _route
        // while the connection is made.
        _route.JoinRoomName = roomname;
        SettingsStore.SetString(joinRoomNameKey, _route.JoinRoomName);
        SettingsStore.Save();
        if (_route.JoinRoomName.Length == 0)
        {
            // Nothing to join: back to the idle lobby as a cancel would.
            OnClickPopup_Cancel();
            return;
        }

        if (Client.IsConnectedAndReady)
        {
            Client.JoinRoom(_route.JoinRoomName);
        }
        else
        {
            CheckAndConnect();
        }

        MessageBus.Send(new SetGameModeBlockMsg(true));
    }

    public void OnClickPopup_Cancel()
    {
        // With a connection, this only disconnects and leaves State as it is. Without one there is
        // nothing to drop, so State, dialog and mode block are reset right here.
        if (Client.IsConnected)
        {
            Client.Disconnect();
            return;
        }

        State = MyRoomStateEnum.None;
        IDialog.RequestDialogEnter<LobbyMyRoom_SelectOptionDialog>(true);
        MessageBus.Send(new SetGameModeBlockMsg(false));
    }

    /// <summary>Asks to remove the member of slot <paramref name="index"/>; OK sends the removal to that member.</summary>
    public void OnClick_KickOut(int index)
    {
        // The unsigned comparison covers both ends of the range: -1 becomes 4294967295 and fails
        // just like an index past the list. An empty slot has no Player and is refused too.
        if (State != MyRoomStateEnum.Host || (uint)index >= (uint)FriendUIInfo_List.Count || FriendUIInfo_List[index].Player is not { } player)
        {
            return;
        }

        var nickname = FriendUIInfo_List[index].NicknameLabel?.Value ?? player.NickName ?? string.Empty;
        GlobalContent.ShowPopup_OkCancel(
            string.Format(CultureInfo.InvariantCulture, Localizer.GetTranslation(KickPlayerTerm), nickname),
            () =>
            {
                // The popup may stay open for a while, so the member is looked up again by actor
                // number on OK; if it has left meanwhile, nothing is sent.
                if (View is { } view && Client.CurrentRoom?.GetPlayer(player.ActorNumber) is { } current)
                {
                    view.Call(OnKickedOutCall, current);
                }
            },
            null);
    }

    /// <summary>The invite text: the local nickname, the mode group's name and the room's name.</summary>
    public void OnClick_Invite()
    {
        // There are two names only: a group with teams reads as team match, and any other group as
        // battle royale. The room name is empty when there is no room.
        var mode = GameModes.Group(GameOptionManager.Instance.GameModeGroupEnum).Teams ? TeamMatchTerm : BattleRoyaleTerm;
        InviteText = string.Format(
            CultureInfo.InvariantCulture,
            Localizer.GetTranslation(InviteTerm),
            Client.NickName,
            Localizer.GetTranslation(mode),
            Client.CurrentRoom?.Name ?? string.Empty);
    }

    public void OnClick_LeaveRoom() => Client.Disconnect();

    public void OnFindLeaderFail() => ClearFriends();

    [RemoteCall]
    public void OnRequest_Ready(MessageInfo info) => AnswerRequest(OnResponse_ReadyCall, info);

    /// <summary>
    /// Runs on each client for each member's answer. The slot mark follows actorNum, while ImReady
    /// and the local buttons change only when the answer is about this client; a player without a
    /// slot is skipped.
    /// </summary>
    [RemoteCall]
    public void OnResponse_Ready(int actorNum, MessageInfo info)
    {
        if (!IsOwnersAnswer(info, OnResponse_ReadyCall, actorNum))
        {
            return;
        }

        PartySlots.SlotOf(FriendUIInfo_List, actorNum)?.SetReady(true);
        if (actorNum == Client.LocalPlayer.ActorNumber)
        {
            ImReady = true;
            MessageBus.Send(new ChangeMatchBtnMsg(false, false, false, true));
        }

        // On the owner, this mark may have been the last one missing, so the play button is worked
        // out again; on members the call returns at once.
        CheckHostReady();
    }

    [RemoteCall]
    public void OnRequest_Cancel(MessageInfo info) => AnswerRequest(OnResponse_CancelCall, info);

    [RemoteCall]
    public void OnResponse_Cancel(int actorNum, MessageInfo info)
    {
        if (!IsOwnersAnswer(info, OnResponse_CancelCall, actorNum))
        {
            return;
        }

        CharSelectBtn_GO?.SetActive(true);
        PartySlots.SlotOf(FriendUIInfo_List, actorNum)?.SetReady(false);
        if (actorNum == Client.LocalPlayer.ActorNumber)
        {
            ImReady = false;
            MessageBus.Send(new ChangeMatchBtnMsg(false, false, true, false));
        }

        CheckHostReady();
    }

    /// <summary>
    /// The owner does not remove the member directly: this call makes the member's own client
    /// disconnect. It is obeyed only by a Guest and only when it comes from the owner.
    /// </summary>
    [RemoteCall]
    public void OnKickedOut(MessageInfo info)
    {
        if (State != MyRoomStateEnum.Guest || View is not { } view || !view.IsSentByOwner(info, OnKickedOutCall))
        {
            return;
        }

        Client.Disconnect();
        GlobalContent.ShowPopup_Ok(Localizer.GetTranslation(KickedTerm), null);
    }

    [RemoteCall]
    public void OnHost_GoToFindRoom(MessageInfo info)
    {
        // The first call moves State on to Guest_FindLeader or Host_FindRoom, so a repeated one is
        // dropped here and cannot overwrite the route.
        if (State is not (MyRoomStateEnum.Host or MyRoomStateEnum.Guest) || View is not { } view || !view.IsSentByOwner(info, OnHost_GoToFindRoomCall))
        {
            return;
        }

        IDialog.RequestDialogEnter<LobbyMyRoom_MatchingDialog>(true);
        if (State == MyRoomStateEnum.Guest)
        {
            // The member follows the owner by its user id, which the server stamped on this call.
            State = MyRoomStateEnum.Guest_FindLeader;
            _route.Follow(info.Sender?.UserId);
        }
        else
        {
            State = MyRoomStateEnum.Host_FindRoom;
            _route.LeadAll(Client.PlayerList);
        }

        // Leaving comes last, because the route is filled from the sender and the player list of
        // the room being left.
        Client.LeaveRoom(false);
    }

    /// <summary>Shows or hides the chat panel (the chat view's parent).</summary>
    public void SetChatPanelVisible(bool visible)
    {
        if (ChatView.IsAlive() && ChatView.Transform.Parent is { } panel)
        {
            panel.SceneObject.SetActive(visible);
        }
    }

    /// <summary>Empties every party slot.</summary>
    public void ClearFriends() => PartySlots.ClearAll(FriendUIInfo_List);

    /// <summary>Every shown member is ready (true with none).</summary>
    public bool IsAllReady() => PartySlots.AllReady(FriendUIInfo_List);

    /// <summary>
    /// The stored number wins over a fresh one unless isNewName asks for a new draw, which allows
    /// another try with a different number. Numbers run from 0 to 999999 and are padded to six
    /// digits, so 42 becomes "000042".
    /// </summary>
    private void CreateTeamLobbyRoom(bool isNewName)
    {
        SharedRandom.InitState(PUNRandomRoomExtension.NewRandomSeed);
        var properties = new PropertyTable
        {
            [PUNRandomRoomExtension._RandomSeedProp] = PUNRandomRoomExtension.NewRandomSeed,
            [PUNRoomGameModeExtensions.RoomGameModeGroupProp] = (int)GameOptionManager.Instance.GameModeGroupEnum,
        };
        var name = SharedRandom.Range(0, 1000000).ToString("D6", CultureInfo.InvariantCulture);
        if (SettingsStore.HasKey(createRoomNameKey))
        {
            name = SettingsStore.GetString(createRoomNameKey);
        }

        if (isNewName)
        {
            name = SharedRandom.Range(0, 1000000).ToString("D6", CultureInfo.InvariantCulture);
        }

        // The room is invisible, so friends reach it by typing its number. User ids are published
        // because the later search needs them: members follow the owner by user id, and the
        // owner's search passes the members as expected users.
        var options = new RoomOptions
        {
            MaxPlayers = PartyRoomSize,
            IsVisible = false,
            PublishUserId = true,
            CleanupCacheOnLeave = false,
            CustomProperties = properties,
        };
        Client.CreateRoom(name, options);
    }

    private void OnJoinedPartyRoom()
    {
        // Must be called while in a room; CurrentRoom is used without a null check.
        var room = Client.CurrentRoom!;
        if (RoomNameText is not null)
        {
            RoomNameText.Value = string.Format(CultureInfo.InvariantCulture, Localizer.GetTranslation(RoomNameTerm), room.Name);
        }

        IDialog.RequestDialogExit<LobbyMyRoom_SelectOptionDialog>(true);
        IDialog.RequestDialogEnter<LobbyMyRoom_InRoom>(true);
        if (ChatView.IsAlive())
        {
            ChatView.Default();
        }

        // A member starts unready, fills its slots and takes over the mode stored in the room, so
        // both sides show the same one. The owner instead saves the room's number, which
        // CreateTeamLobbyRoom(false) offers again next time.
        if (State == MyRoomStateEnum.Guest)
        {
            ImReady = false;
            IDialog.RequestDialogExit<LobbyMyRoom_InRoom>(true);
            CheckAndSetOtherPlayer();
            MessageBus.Send(new ChangeMatchBtnMsg(false, false, true, false));
            if (room.GetGameModeData() is { } row)
            {
                SetGameMode(row);
            }
        }
        else
        {
            SettingsStore.SetString(createRoomNameKey, room.Name);
            SettingsStore.Save();
        }

        CheckHostReady();
    }

    private void CheckAndSetOtherPlayer()
    {
        if (Client.CurrentRoom is not { } room)
        {
            return;
        }

        var players = Client.PlayerList;
        // Chat needs someone to talk to: the panel is hidden with one player in the room and shown
        // from two.
        SetChatPanelVisible(players.Length > 1);
        PartySlots.ShowOthers(FriendUIInfo_List, players, room.MasterClientId, State == MyRoomStateEnum.Host);
    }

    /// <summary>
    /// Tells the owner's buttons whether the party may start. Alone the owner is always ready; with
    /// one member who is not, ready is false and the message carries (false, true, false, false).
    /// Clients in other states return without sending.
    /// </summary>
    private void CheckHostReady()
    {
        if (State != MyRoomStateEnum.Host || Client.CurrentRoom is not { } room)
        {
            return;
        }

        var ready = room.PlayerCount <= 1 || IsAllReady();
        MessageBus.Send(new ChangeMatchBtnMsg(ready, !ready, false, false));
    }

    /// <summary>
    /// The click sets no ready mark here. The button for changing the character is hidden at once,
    /// so the character stays put while the request is under way, and OnResponse_Cancel shows it
    /// again.
    /// </summary>
    private void Request_Ready()
    {
        CharSelectBtn_GO?.SetActive(false);
        View?.Call(OnRequest_ReadyCall, CallTarget.MasterClient);
    }

    private void Request_Cancel() => View?.Call(OnRequest_CancelCall, CallTarget.MasterClient);

    // Through the server, so the owner leaves in the same order as the members.
    private void GoToFindRoom() => View?.Call(OnHost_GoToFindRoomCall, CallTarget.AllViaServer);

    /// <summary>The owner's search: a team room that reserves seats for the members; a pair avoids rooms of other pairs.</summary>
    private void SearchForParty() =>
        Client.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, typedLobbyTeamMatch, _route.SearchFilter, _route.ExpectedUsers());

    /// <summary>
    /// One step of the search for the owner: it waits, then asks for the friend list, whose answer
    /// arrives in OnFriendListUpdate and may start the next step. An empty LeaderUserId ends the
    /// loop, since there is nobody to follow.
    /// </summary>
    private IEnumerator RefreshFriends()
    {
        yield return new WaitSeconds(_refreshFriendsWaitTime);
        if (_route.LeaderUserId.Length > 0)
        {
            Client.FindFriends([_route.LeaderUserId]);
        }
    }

    private void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends)
    {
        // An answer that arrives after this client has moved on to another state is dropped, so it
        // cannot pull the player into a room.
        if (State != MyRoomStateEnum.Guest_FindLeader || friends.Count == 0)
        {
            return;
        }

        // RefreshFriends asks for one user id, so the first entry is the owner. Offline empties
        // the slots and ends the lookups; online in a room means joining it; online without a
        // room, as while the owner is still searching, means asking again after the wait.
        var leader = friends[0];
        if (!leader.IsOnline)
        {
            ClearFriends();
        }
        else if (leader.RoomName is { } roomName)
        {
            Client.JoinRoom(roomName);
        }
        else
        {
            StartRoutine(RefreshFriends());
        }
    }

    // The owner answers a member's request to everyone, naming the member the server stamped as its sender.
    private void AnswerRequest(string response, in MessageInfo info)
    {
        // A request is dropped without an answer when this client is not the owner or the sender
        // has already left, so no client gets a mark for an absent player.
        if (State == MyRoomStateEnum.Host && IsPresent(info.SenderActorNumber))
        {
            View?.Call(response, CallTarget.All, info.SenderActorNumber);
        }
    }

    /// <summary>
    /// False without a room, for an unknown actor number and for a player who is still listed but
    /// inactive.
    /// </summary>
    private bool IsPresent(int actorNumber) => Client.CurrentRoom?.GetPlayer(actorNumber) is { IsInactive: false };

    // Ready marks are the owner's word: only the master answers, and only about a player of the room.
    private bool IsOwnersAnswer(in MessageInfo info, string call, int actorNum)
    {
        if (State is not (MyRoomStateEnum.Host or MyRoomStateEnum.Guest) || View is not { } view || !view.IsSentByOwner(info, call))
        {
            return false;
        }

        // The owner's answer can arrive after the named player has left. If player 3 is gone, an
        // answer about 3 is counted under PlayerNotInRoom and ignored, leaving slots and buttons
        // unchanged.
        if (!IsPresent(actorNum))
        {
            view.Client.Refusals.Count(call, PlayerNotInRoom);
            return false;
        }

        return true;
    }
}
