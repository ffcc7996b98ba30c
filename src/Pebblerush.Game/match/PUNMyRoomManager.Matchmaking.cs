/*
 * Drives a random match through the shared State field, from the play button to a closed room and
 * back to None. A lone player's click sets Individual and connects if needed; SearchAlone then
 * looks for a room in the mode group's lobby, and CreateMatchRoom makes one with the values the
 * roster is later built from. OnJoinedMatchRoom checks the room before accepting it, and from then
 * on each change in the player count leads back to CheckAndStartGame, where the master closes the
 * room. ReturnToIdleLobby undoes the dialogs of whichever state was left and sets None last,
 * because its branches depend on the old state.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The road from the play button to a closed random-match room, and back to the idle lobby.</summary>
public sealed partial class PUNMyRoomManager
{
    /// <summary>The lobby flag of a team room: 1 when a two-member party created it.</summary>
    public const string PartyFlagProp = "C0";

    public const string NoGoldTerm = "Popup/NoGold";

    public void OnClickTeamMatchMode(OnClickTeamMatchModeMsg msg) => ChooseMode(msg.modedetail);

    public void OnClickBattleRoyaleMode(OnClickBattleRoyaleMsg msg) => ChooseMode(msg.modedetail);

    /// <summary>
    /// A host's click takes the whole party into the search, and a click in None starts a lone one.
    /// In the other states the click is ignored, so pressing play twice cannot start a second
    /// search.
    /// </summary>
    public void OnClick_Play(OnClick_PlayMsg msg)
    {
        if (State == MyRoomStateEnum.Host)
        {
            GoToFindRoom();
            return;
        }

        if (State != MyRoomStateEnum.None)
        {
            return;
        }

        // The stake must be covered in full: with a fee of 100, 100 gold passes and 99 gets the
        // popup. This runs before State changes, so a refusal leaves the lobby idle and no dialog
        // needs undoing.
        var user = UserManager.Instance;
        if (GameModes.Group(GameOptionManager.Instance.GameModeGroupEnum).Stakes && user.Gold < user.GoldBattle_Fee)
        {
            GlobalContent.ShowPopup_Ok(Localizer.GetTranslation(NoGoldTerm), null);
            return;
        }

        // Set before connecting, so that whatever runs once the connection is up already finds a
        // lone search in progress.
        State = MyRoomStateEnum.Individual;
        IDialog.RequestDialogEnter<LobbyMyRoom_MatchingDialog>(true);
        MessageBus.Send(new VisibleLoadingCharacterCamMsg(true));
        if (!Client.IsConnected)
        {
            CheckAndConnect();
        }
    }

    public void OnClick_CancelMatch(OnClick_CancelMatchMsg msg) => Client.Disconnect();

    /// <summary>The master closes a full room at once and a short one when its timer runs out; a running timer is never moved.</summary>
    public void CheckAndStartGame()
    {
        // The flag set by CloseRoomToStartGame ends further attempts, so a player count that
        // changes after the closing neither closes again nor starts the timer.
        if (!Client.IsMasterClient || IsCloseRoomToStartGame || Client.CurrentRoom is not { } room)
        {
            return;
        }

        if (room.PlayerCount == room.MaxPlayers)
        {
            CloseRoomToStartGame();
            return;
        }

        // With 3 of 4 seats taken, the room waits up to _ruvPlayerWaitTime. If the fourth player
        // arrives first, OnPlayerCountChanged calls this method again and the branch above closes
        // the room without waiting.
        _start.StartTimer(Time.RealTimeSinceStartup, _ruvPlayerWaitTime);
    }

    // Only the master may close: the closed flag starts the roster on every client.
    private void CloseRoomToStartGame()
    {
        if (!Client.IsMasterClient || Client.CurrentRoom is not { } room)
        {
            return;
        }

        room.IsOpen = false;
        IsCloseRoomToStartGame = true;
    }

    /// <summary>
    /// The mode can change only in the idle lobby, since a search or a party room already depends
    /// on the stored one. A mode without a data row, or a data asset that is null, leaves the
    /// current choice as it is.
    /// </summary>
    private void ChooseMode(GameModeEnum mode)
    {
        if (State != MyRoomStateEnum.None)
        {
            return;
        }

        if (DataManager.Instance.GameModeDataAsset?.Data_Dic.GetValueOrDefault(mode) is { } row)
        {
            SetGameMode(row);
        }
    }

    private void SearchAlone()
    {
        // The route is set to a lone search first, even when the group turns out to have no match
        // lobby and the method ends without joining.
        _route.SearchAlone();
        var group = GameModes.Group(GameOptionManager.Instance.GameModeGroupEnum);
        if (group.MatchLobby is not { } lobby)
        {
            return;
        }

        if (group.Stakes)
        {
            // The stake is put on the local player before joining, because BuildRoster later reads
            // each player's gold from the player and gives the bots the first player's amount.
            Client.LocalPlayer.SetGold(UserManager.Instance.GoldBattle_Fee);
        }

        Client.JoinRandomRoom(null, 0, MatchmakingMode.FillRoom, lobby);
    }

    /// <summary>A match room of the stored mode: the group's length, map (a random one of the mode when none is forced) and size.</summary>
    private void CreateMatchRoom(string[]? expectedUsers, int partyFlag, string[] listed)
    {
        // Needs both a match lobby for the stored group and a data row for the stored mode; if
        // either is missing, no room is created and nothing is reported.
        var options = GameOptionManager.Instance;
        var group = GameModes.Group(options.GameModeGroupEnum);
        if (group.MatchLobby is not { } lobby
            || DataManager.Instance.GameModeDataAsset?.Data_Dic.GetValueOrDefault(options.GameModeEnum) is not { } row)
        {
            return;
        }

        var team = group.Teams;
        var map = group.ForcedMap(options);
        // A null or empty forced map means the group leaves the choice open, so one map is drawn
        // here and stored in the room. Drawing it on each client instead could give them different
        // maps.
        if (string.IsNullOrEmpty(map))
        {
            map = DataManager.Instance.GetRandomMapData(row).Id;
        }

        var properties = PUNUtil.GetTempHashtable();
        properties[PUNRoomGameModeExtensions.RoomGameModeGroupProp] = (int)row.GameModeGroupEnum;
        properties[PUNRoomGameModeExtensions.RoomGameModeProp] = (int)row.GameModeEnum;
        // The seed travels with the room, so BuildRoster draws the same bots, looks and nicknames
        // on each client.
        properties[PUNRandomRoomExtension._RandomSeedProp] = PUNRandomRoomExtension.NewRandomSeed;
        properties[PUNRoomGameModeExtensions.RoomGameTimeProp] = group.Length(options);
        properties[PUNRoomMapExtensions.RoomMapProp] = map;
        // The party flag and the lobby-listed properties apply to team groups only; for other
        // groups both arguments are ignored and the list stays empty.
        if (team)
        {
            properties[PartyFlagProp] = partyFlag;
        }

        var roomOptions = new RoomOptions
        {
            MaxPlayers = group.RoomSize(options),
            CustomProperties = new PropertyTable(properties),
            PropertiesListedInLobby = team ? listed : [],
            PublishUserId = true,
            CleanupCacheOnLeave = false,
        };
        Client.CreateRoom(null, roomOptions, lobby, expectedUsers);
    }

    private void OnJoinedMatchRoom()
    {
        if (Client.CurrentRoom is not { } room)
        {
            return;
        }

        // Checked before State changes or the roster side hears of the room, so a rejected room
        // leaves no trace in CurGameModeData and OnJoinedMatchRoomCall is not raised.
        if (!MatchRoomCheck.IsPlayable(room, GameOptionManager.Instance.GameModeGroupEnum, out var reason))
        {
            // Another client made the room; one bad value would break every roster, so it is left.
            Log.Warning("PUNMyRoomManager: left room " + room.Name + ": " + reason);
            Client.Disconnect();
            return;
        }

        State = MyRoomStateEnum.InMatchRoom;
        // The mode data comes from the room rather than from the local options, because the room
        // may have been created by another client.
        DataManager.Instance.CurGameModeData = room.GetGameModeData();
        Refresh_MatchingPlayerCount();
        CheckAndStartGame();
        OnJoinedMatchRoomCall.Invoke();
    }

    /// <summary>
    /// In a party room the slots are refilled before CheckHostReady, which reads the ready marks
    /// from them. In the search states a count change may fill the room, so the closing is tried
    /// first; the displayed count is refreshed only in InMatchRoom.
    /// </summary>
    private void OnPlayerCountChanged()
    {
        switch (State)
        {
            case MyRoomStateEnum.Host or MyRoomStateEnum.Guest:
                CheckAndSetOtherPlayer();
                CheckHostReady();
                break;
            case MyRoomStateEnum.None:
                break;
            default:
                CheckAndStartGame();
                if (State == MyRoomStateEnum.InMatchRoom)
                {
                    Refresh_MatchingPlayerCount();
                }

                break;
        }
    }

    private void Refresh_MatchingPlayerCount()
    {
        if (Client.CurrentRoom is { } room)
        {
            MessageBus.Send(new Change_MatchingPlayerCountMsg(room.PlayerCount, room.MaxPlayers));
        }
    }

    private void RestartClearExpectedUsers() => _sweep.Restart(this, _clearExpectedUsersWaitTime);

    private void ReturnToIdleLobby()
    {
        // None returns at once, so calling this again after the lobby is idle sends no messages
        // and opens no dialogs.
        var state = State;
        switch (state)
        {
            case MyRoomStateEnum.None:
                return;
            case MyRoomStateEnum.Guest:
                IDialog.RequestDialogExit<LobbyMyRoom_InRoom>(true);
                IDialog.RequestDialogEnter<LobbyMyRoom_SelectOptionDialog>(true);
                MessageBus.Send(new ChangeMatchBtnMsg(true, false, false, false));
                break;
            case MyRoomStateEnum.Host:
                IDialog.RequestDialogExit<LobbyMyRoom_InRoom>(true);
                IDialog.RequestDialogEnter<LobbyMyRoom_SelectOptionDialog>(true);
                MessageBus.Send(new ChangeRoomLeaderIconMsg(false));
                break;
            default:
                IDialog.RequestDialogExit<LobbyMyRoom_MatchingDialog>(true);
                IDialog.RequestDialogExit<LobbyMyRoom_InRoom>(true);
                ChosenModeUI.ShowTeamOptions(GameOptionManager.Instance.GameModeGroupEnum);

                MessageBus.Send(new ChangeRoomLeaderIconMsg(false));
                MessageBus.Send(new ChangeMatchBtnMsg(true, false, false, false));
                if (state == MyRoomStateEnum.InMatchRoom)
                {
                    MessageBus.Send(new VisibleLoadingCharacterCamMsg(false));
                }

                break;
        }

        SetChatPanelVisible(false);
        ClearFriends();
        // Stops the wait begun by CheckAndStartGame, which would otherwise run on after the room
        // has been left.
        _start.StopTimer();
        State = MyRoomStateEnum.None;
        MessageBus.Send(new SetGameModeBlockMsg(false));
    }
}
