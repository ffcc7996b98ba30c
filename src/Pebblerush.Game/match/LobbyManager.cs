using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Tinderwick.Backend.ClientModels;

/// <summary>
/// Starts the tutorial match: a one-player room of the realtime client's offline mode with the tutorial's mode, map
/// and seed, and the fixed roster of the local player against three training robots, then the match root.
/// </summary>
public sealed class LobbyManager : NetworkListenerBehaviour
{
    public const string TutorialRoomName = "Tutorial";

    public static readonly int[] TutorialRobotIds = [10, 11, 12];

    public const int TutorialPlayerId = 20;

    /// <summary>Whether the lobby is walking into the tutorial.</summary>
    public enum LobbyStateEnum
    {
        /// <summary>Initial; the realtime callbacks do nothing.</summary>
        None = 0,

        /// <summary>Set by <see cref="LaunchEnterTutorialRoom"/> and kept; the callbacks create and enter the tutorial room.</summary>
        Tutorial = 1,
    }

    private static LobbyManager? s_instance;

    public LobbyStateEnum StateEnum { get; private set; }

    /// <summary>The manager of the current scene, created on first use (not kept across scene loads).</summary>
    public static LobbyManager Instance
    {
        get
        {
            if (!s_instance.IsAlive())
            {
                s_instance = new SceneObject("LobbyManager").AddComponent<LobbyManager>();
            }

            return s_instance;
        }
    }

    /// <summary>Enters the tutorial room in offline mode as the free default character.</summary>
    public void LaunchEnterTutorialRoom()
    {
        StateEnum = LobbyStateEnum.Tutorial;
        IDialog.RequestDialogEnter<LobbyMyRoom_MatchingDialog>(true);
        MessageBus.Send(new VisibleLoadingCharacterCamMsg(true));
        var local = Client.LocalPlayer;
        local.ResetCustomProperties();
        local.SetCharacterEquipInfo(new CharacterEquipInfo { CharType = CharacterType.Ruv });
        local.SetCharacterStatInfo(new CharacterStatInfo());

        // Offline mode needs a disconnected client; it then reports the master server at once.
        if (Client.IsConnected && !Client.OfflineMode)
        {
            Client.Disconnect();
        }

        if (Client.OfflineMode)
        {
            OnMasterServerReached();
            return;
        }

        Client.OfflineMode = true;
    }

    public override void OnMasterServerReached()
    {
        if (StateEnum != LobbyStateEnum.Tutorial || Client.InRoom
            || DataManager.Instance.GameModeDataAsset?.Data_Dic.GetValueOrDefault(GameModes.Tutorial.GameModeEnum) is not { MapData_Id_List.Count: > 0 } row)
        {
            return;
        }

        var properties = new PropertyTable
        {
            [PUNRoomGameModeExtensions.RoomGameModeGroupProp] = (int)row.GameModeGroupEnum,
            [PUNRoomGameModeExtensions.RoomGameModeProp] = (int)row.GameModeEnum,
            [PUNRandomRoomExtension._RandomSeedProp] = PUNRandomRoomExtension.NewRandomSeed,
            [PUNRoomGameModeExtensions.RoomGameTimeProp] = float.MaxValue,
            [PUNRoomMapExtensions.RoomMapProp] = row.MapData_Id_List[0],
        };
        Client.CreateRoom(TutorialRoomName, new RoomOptions { MaxPlayers = 1, PublishUserId = true, CleanupCacheOnLeave = false, CustomProperties = properties });
    }

    public override void OnRoomJoined()
    {
        if (StateEnum == LobbyStateEnum.Tutorial)
        {
            OnEnterTutorialRoom();
        }
    }

    /// <summary>The tutorial's roster: the local player as 20, then the robots 10, 11 and 12; then the match root.</summary>
    public void OnEnterTutorialRoom()
    {
        var room = Client.CurrentRoom!;
        GameManagerBase.RosterRoom = MatchRoomValues.Of(room);

        // The tutorial's own room decides the view-id block, not the master of an online match played before.
        GameManagerBase.RosterMasterActorNr = room.MasterClientId;
        DataManager.Instance.CurGameModeData = GameManagerBase.RosterRoom.GameModeData;
        var local = Client.LocalPlayer;
        var equip = local.GetCharacterEquipInfo() ?? new CharacterEquipInfo { CharType = CharacterType.Ruv };
        var record = new PlayerInfo
        {
            InGameID = TutorialPlayerId,
            UserID = local.UserId ?? string.Empty,
            IsLocal = true,
            ActorNr = local.ActorNumber,
            Nickname = local.NickName ?? string.Empty,
            CharacterType = equip.CharType,
            EquipInfo = equip,
            StatInfo = local.GetCharacterStatInfo() ?? new CharacterStatInfo(),
            Gold = local.GetGold(),
        };
        GameManagerBase.PuppetList.Clear();
        GameManagerBase.PuppetList.Add(record);
        GameManagerBase.PlayerInfo_Dic.Clear();
        GameManagerBase.PlayerInfo_Dic[record.InGameID] = record;
        GameManagerBase.LocalPlayerInfo = record;
        foreach (var id in TutorialRobotIds)
        {
            var robot = new PlayerInfo
            {
                InGameID = id,
                CharacterType = CharacterType.TutorialRobot,
                EquipInfo = new CharacterEquipInfo { CharType = CharacterType.TutorialRobot },
                StatInfo = new CharacterStatInfo(),
            };
            GameManagerBase.PuppetList.Add(robot);
            GameManagerBase.PlayerInfo_Dic[id] = robot;
        }

        SceneManager.Instance.Load(SceneName.InGame, true);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.T))
        {
            LaunchEnterTutorialRoom();
        }
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>Forgets the manager; used by the game's static reset.</summary>
    public static void ForgetInstance() => s_instance = null;
}
