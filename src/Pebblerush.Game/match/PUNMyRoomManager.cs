using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The lobby's room manager: connects only when the player asks for a match or a party, walks one state machine from
/// the idle lobby to a closed match room, and lets the master alone close a room. The closed flag, which every
/// client receives from the server, starts the roster everywhere, so all clients read the same player list. The
/// matchmaking, the party and the roster have files of their own; what the manager keeps between callbacks beyond its
/// state is kept by the match room's start, the party's route, the reserved-seat sweep and the party slots.
/// </summary>
public sealed partial class PUNMyRoomManager : NetworkListenerBehaviour
{
    /// <summary>Who this client is in the room flow.</summary>
    public enum MyRoomStateEnum
    {
        /// <summary>Searching a match alone (play pressed in <see cref="None"/>).</summary>
        Individual = 0,

        /// <summary>Owner of a party room (create pressed).</summary>
        Host = 1,

        /// <summary>Member of someone else's party room (join pressed).</summary>
        Guest = 2,

        /// <summary>Party owner searching a match room for the party (after "OnHost_GoToFindRoom").</summary>
        Host_FindRoom = 3,

        /// <summary>Party member following the owner to the match room.</summary>
        Guest_FindLeader = 4,

        /// <summary>In a match room, waiting for it to close; kept until the lobby scene is left.</summary>
        InMatchRoom = 5,

        /// <summary>Idle lobby; the initial state, and where every disconnection returns.</summary>
        None = 6,
    }

    public static readonly string createRoomNameKey = "RoomName";
    public static readonly string joinRoomNameKey = "OtherRoomName";
    public static readonly Lobby typedLobbyTeamMatch = GameModes.TeamBattleGroup.MatchLobby!;
    public static readonly Lobby typedLobbyBattleRoyale = GameModes.GoldBattleGroup.MatchLobby!;

    /// <summary>View id of the room manager's scene view, the same in every lobby.</summary>
    public const int SceneViewId = 11;

    /// <summary>Seats a match room may have; more would give team ids that collide (10 + 10 = 20).</summary>
    public const int MaxSeats = 10;

    public MyRoomStateEnum State = MyRoomStateEnum.None;
    public bool IsCloseRoomToStartGame;

    /// <summary>Seconds a short room waits for more players before its master closes it for bots.</summary>
    [Serialized]
    public float _ruvPlayerWaitTime = MatchRoomRules.ShortRoomWaitSeconds;

    /// <summary>Seconds the members' follow waits between lookups of the owner.</summary>
    [Serialized]
    public float _refreshFriendsWaitTime = 3f;

    /// <summary>Seconds between the master's checks of the expected users.</summary>
    [Serialized]
    public float _clearExpectedUsersWaitTime = 15f;

    public AuthoredEvent OnJoinedMatchRoomCall = new();
    public AuthoredEvent OnConfirmMatchCall = new();

    [Serialized]
    public LobbyMyRoom_InRoom? m_inRoomDialog;

    [Serialized]
    public Text? RoomNameText;

    [Serialized]
    public PUNRoomChatMain? ChatView;

    [Serialized]
    public List<FriendUIInfo> FriendUIInfo_List = [];

    [Serialized]
    public SceneObject? CharSelectBtn_GO;

    private readonly MatchRoomStart _start = new();
    private readonly PartyRoute _route = new();
    private readonly ExpectedUsersSweep _sweep = new();

    /// <summary>The local member has been confirmed ready by the owner.</summary>
    public bool ImReady { get; private set; }

    /// <summary>The text of the invite button, built by <see cref="OnClick_Invite"/>.</summary>
    public string InviteText { get; private set; } = string.Empty;

    /// <summary>The member user ids of the party's search, the owner first.</summary>
    public IReadOnlyList<string> PartyUserIds => _route.MemberUserIds;

    /// <summary>Whether the master's close timer runs.</summary>
    public bool IsCloseTimerRunning => _start.IsTimerRunning;

    /// <summary>The close deadline in seconds of real time since start-up.</summary>
    public float CloseDeadline => _start.Deadline;

    /// <summary>Chooses a mode: shows it on the lobby and stores it as the mode option.</summary>
    public void SetGameMode(GameModeData gameModeData)
    {
        ArgumentNullException.ThrowIfNull(gameModeData);
        ChosenModeUI.Show(gameModeData.GameModeGroupEnum, gameModeData.GameModeEnum);

        GameOptionManager.Instance.GameModeGroupEnum = gameModeData.GameModeGroupEnum;
        GameOptionManager.Instance.GameModeEnum = gameModeData.GameModeEnum;
    }

    /// <summary>Writes the player's equipment and stat codes, then connects with the stored settings and this build's game version.</summary>
    public void CheckAndConnect()
    {
        IsCloseRoomToStartGame = false;
        _start.ForgetGame();
        var local = Client.LocalPlayer;
        local.ResetCustomProperties();
        local.SetCharacterEquipInfo(UserManager.Instance.EquipInfo);
        PrepareStatProp();

        // The service matches only equal versions, so a room's clients share one build and one set of tables; the
        // version is set before connecting, since the connection carries it.
        Client.GameVersion = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", SceneManager.Instance.ApkVersion, SceneManager.Instance.BundleVersion);
        Client.Connect();
    }

    /// <summary>Writes the user's selected equipment to the local player's "ce".</summary>
    public void PreparePlayerProp() => Client.LocalPlayer.SetCharacterEquipInfo(UserManager.Instance.EquipInfo);

    // The selected character's stat levels as the local player's "cs".
    private void PrepareStatProp() => Client.LocalPlayer.SetCharacterStatInfo(UserManager.Instance.CurCharacterInfo?.CharStatInfo ?? new CharacterStatInfo());

    public override void OnMasterServerReached()
    {
        switch (State)
        {
            case MyRoomStateEnum.Individual:
                SearchAlone();
                break;
            case MyRoomStateEnum.Host:
                CreateTeamLobbyRoom(false);
                break;
            case MyRoomStateEnum.Guest:
                Client.JoinRoom(_route.JoinRoomName);
                break;
            case MyRoomStateEnum.Host_FindRoom:
                SearchForParty();
                break;
            case MyRoomStateEnum.Guest_FindLeader:
                StartRoutine(RefreshFriends());
                break;
        }
    }

    public override void OnRoomCreated()
    {
        if (State == MyRoomStateEnum.None)
        {
            return;
        }

        DataManager.Instance.CurGameModeData = Client.CurrentRoom?.GetGameModeData();
        if (State == MyRoomStateEnum.Host)
        {
            MessageBus.Send(new ChangeRoomLeaderIconMsg(true));
        }
    }

    public override void OnCreateRoomFailed(short errorCode, string message)
    {
        // A party number already in use: try a fresh one.
        if (State == MyRoomStateEnum.Host)
        {
            CreateTeamLobbyRoom(true);
        }
    }

    public override void OnRoomJoined()
    {
        if (State is MyRoomStateEnum.Host or MyRoomStateEnum.Guest)
        {
            OnJoinedPartyRoom();
        }

        if (State is MyRoomStateEnum.Individual or MyRoomStateEnum.Host_FindRoom or MyRoomStateEnum.Guest_FindLeader)
        {
            OnJoinedMatchRoom();
        }
    }

    public override void OnJoinRoomFailed(short errorCode, string message)
    {
        if (State != MyRoomStateEnum.None)
        {
            OnClickPopup_Cancel();
        }
    }

    public override void OnJoinRandomRoomFailed(short errorCode, string message)
    {
        if (State == MyRoomStateEnum.Individual)
        {
            CreateMatchRoom(null, partyFlag: 0, listed: [PartyFlagProp]);
        }
        else if (State == MyRoomStateEnum.Host_FindRoom)
        {
            CreateMatchRoom(_route.ExpectedUsers(), _route.PartyFlag, [PartyFlagProp, PUNRoomGameModeExtensions.RoomGameModeGroupProp]);
        }
    }

    public override void OnRoomLeft()
    {
        if (State != MyRoomStateEnum.None)
        {
            StopAllRoutines();
            _sweep.Forget();
        }
    }

    public override void OnPlayerEntered(Player player) => OnPlayerCountChanged();

    public override void OnPlayerLeft(Player player) => OnPlayerCountChanged();

    public override void OnPlayerPropertiesChanged(Player player, PropertyTable changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        if (State is MyRoomStateEnum.Host or MyRoomStateEnum.Guest && changed.ContainsKey(PUNCharacterExtensions.PropName_CharEquipCode))
        {
            PartySlots.RefreshModel(FriendUIInfo_List, player);
        }
    }

    public override void OnMasterClientChanged(Player newMaster)
    {
        if (State == MyRoomStateEnum.Guest)
        {
            // The owner left the party room.
            Client.Disconnect();
            return;
        }

        if (State == MyRoomStateEnum.InMatchRoom && Client.IsMasterClient && Client.CurrentRoom is { } room)
        {
            if (room.MaxPlayers == room.PlayerCount)
            {
                CheckAndStartGame();
            }
            else
            {
                RestartClearExpectedUsers();
            }
        }
    }

    public override void OnRoomPropertiesChanged(PropertyTable changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        if (Client.CurrentRoom is not { } room)
        {
            return;
        }

        if (changed.TryGetValue(RoomPropertyKey.IsOpen, out var open) && open is false)
        {
            MessageBus.Send(new Change_MatchingPlayerCountMsg(room.MaxPlayers, room.MaxPlayers));
            StartGame();
        }

        if (changed.ContainsKey(RoomPropertyKey.ExpectedUsers) && Client.IsMasterClient)
        {
            RestartClearExpectedUsers();
        }
    }

    public override void OnDisconnected(DisconnectCause cause) => ReturnToIdleLobby();

    public override void OnFriendListUpdated(IReadOnlyList<FriendInfo> friends) => OnFriendListUpdate(friends);

    protected override void OnCreate()
    {
        if (m_inRoomDialog.IsAlive())
        {
            m_inRoomDialog.Load();
        }

        foreach (var slot in FriendUIInfo_List)
        {
            var index = slot.Index;
            slot.KickOutBtn_GO?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_KickOut(index));
        }

        Client.AutomaticallySyncScene = false;
        MessageBus.AddListener<OnClickTeamMatchModeMsg>(OnClickTeamMatchMode);
        MessageBus.AddListener<OnClickBattleRoyaleMsg>(OnClickBattleRoyaleMode);
        MessageBus.AddListener<OnClick_PlayMsg>(OnClick_Play);
        MessageBus.AddListener<OnClick_CancelMatchMsg>(OnClick_CancelMatch);
        MessageBus.AddListener<OnClick_CreateRoomMsg>(OnClick_CreateRoom);
        MessageBus.AddListener<OnClick_JoinOtherRoomMsg>(OnClick_JoinOtherRoom);
        MessageBus.AddListener<OnClick_ReadyMsg>(OnClick_Ready);
        MessageBus.AddListener<OnClick_CancelMsg>(OnClick_Cancel);
        MessageBus.AddListener<EnterCharacterChangeMsg>(OnEnterCharacterChange);
        MessageBus.AddListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
    }

    protected override void OnStart()
    {
        if (DataManager.Instance.GameModeDataAsset?.Data_Dic.GetValueOrDefault(GameOptionManager.Instance.GameModeEnum) is { } row)
        {
            SetGameMode(row);
        }

        // Back from a match the client is still connected: the lobby starts offline.
        if (Client.IsConnected)
        {
            Client.Disconnect();
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.U))
        {
            OnClick_CancelMatch(new OnClick_CancelMatchMsg());
        }

        if (Input.GetKeyUp(Key.Q) && DataManager.Instance.GameModeDataAsset?.Data_Dic.GetValueOrDefault(GameModes.Football.GameModeEnum) is { } football)
        {
            SetGameMode(football);
        }

        if (_start.TakeExpired(Time.RealTimeSinceStartup))
        {
            CloseRoomToStartGame();
        }
    }

    protected override void OnDestroyed()
    {
        MessageBus.RemoveListener<OnClickTeamMatchModeMsg>(OnClickTeamMatchMode);
        MessageBus.RemoveListener<OnClickBattleRoyaleMsg>(OnClickBattleRoyaleMode);
        MessageBus.RemoveListener<OnClick_PlayMsg>(OnClick_Play);
        MessageBus.RemoveListener<OnClick_CancelMatchMsg>(OnClick_CancelMatch);
        MessageBus.RemoveListener<OnClick_CreateRoomMsg>(OnClick_CreateRoom);
        MessageBus.RemoveListener<OnClick_JoinOtherRoomMsg>(OnClick_JoinOtherRoom);
        MessageBus.RemoveListener<OnClick_ReadyMsg>(OnClick_Ready);
        MessageBus.RemoveListener<OnClick_CancelMsg>(OnClick_Cancel);
        MessageBus.RemoveListener<EnterCharacterChangeMsg>(OnEnterCharacterChange);
        MessageBus.RemoveListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
        if (m_inRoomDialog.IsAlive())
        {
            m_inRoomDialog.Unload();
            Destroy(m_inRoomDialog.SceneObject);
        }
    }
}
