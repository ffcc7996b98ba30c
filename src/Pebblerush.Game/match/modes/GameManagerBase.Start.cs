using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The manager's record and the start handshake: scene loaded (event 1), start time (event 2), Ready and Go.</summary>
public abstract partial class GameManagerBase
{
    /// <summary>A start event without a time.</summary>
    public static readonly RefusalCause StartWithoutTime = new("start event without a time");

    /// <summary>A start time further ahead of the server's clock than an honest master sends; the receiver starts by its own clock.</summary>
    public static readonly RefusalCause StartTooFarAhead = new("start event time too far ahead of the server clock");

    /// <summary>
    /// How far ahead of the server's clock a start time is taken, in milliseconds: an honest master sends one
    /// <see cref="ExtraTimeToStart"/> ahead, give or take the clients' clock estimates. A start further ahead would
    /// hold every client in loading until it gave up.
    /// </summary>
    public const int StartTimeToleranceMilliseconds = 5000;

    /// <summary>A scene-loaded event from outside the room.</summary>
    public static readonly RefusalCause SceneLoadedFromOutsideRoom = new("scene-loaded event from outside the room");

    /// <summary>A player's second scene-loaded event of a match, or one after the start.</summary>
    public static readonly RefusalCause SceneLoadedRepeated = new("scene-loaded event repeated");

    public const string InGameLoadingDialogName = "InGameLoadingDialog";
    public const string InGameStateDialogName = "InGameStateDialog";

    [NonSerialized]
    public GameState _gameState;

    [NonSerialized]
    public GameModeData? GameModeData;

    [NonSerialized]
    public MapData? MapData;

    public float ExtraTimeToStart = 1f;
    public float GameDuration = GameModes.DefaultMatchSeconds;

    [NonSerialized]
    public float m_endGameRealTime;

    [NonSerialized]
    public readonly List<int> m_sceneLoadedActors = [];

    public Camera? CharacterCamera;

    [NonSerialized]
    public bool m_isSendStart;

    [NonSerialized]
    public int m_startTimeStamp;

    public float ReadyDuration = 1f;
    public float GoDuration = 1f;
    public float EndDuration = 3f;

    /// <summary>The loaded map's anchors, or null without a map.</summary>
    public static MapMain? Map => MapMain.Instance.IsAlive() ? MapMain.Instance : null;

    /// <summary>Whether the wrapping millisecond clock <paramref name="now"/> has reached <paramref name="deadline"/> (32-bit difference).</summary>
    public static bool HasReached(int now, int deadline) => unchecked(now - deadline) >= 0;

    /// <summary>
    /// The start time the match waits for: the master's <paramref name="start"/> when it is no more than
    /// <see cref="StartTimeToleranceMilliseconds"/> ahead of the server clock <paramref name="now"/> (32-bit difference),
    /// else <paramref name="now"/>. One already passed starts at once either way.
    /// </summary>
    public static int StartTimeAt(int start, int now) => unchecked(start - now) <= StartTimeToleranceMilliseconds ? start : now;

    protected override void OnCreate()
    {
        _BaseInstance = this;
        GameModeData = DataManager.isAlive ? DataManager.Instance.CurGameModeData : null;
        var room = Client.CurrentRoom is { } current ? MatchRoom(current) : null;
        MapData = room?.MapData;
        GameDuration = room?.GameTime ?? 0f;
        PlayerTargetManager = SceneObject.AddComponent<TargetManager>();
        IsInGame = true;
        _listensGiveUp = true;
        MessageBus.AddListener<OnClick_GiveUpMsg>(OnClick_GiveUp);
    }

    protected override void OnStart()
    {
        if (!CharacterCamera.IsAlive())
        {
            CharacterCamera = Camera.Main;
        }

        if (CharacterCamera is not null)
        {
            MessageBus.Send(new SetInGameCharCameraMsg(CharacterCamera));
        }

        PlayerTargetManager?.SetStaticTarget(Map?.StaticLookAtObject);
        BeginViewIds();
        PrepareCharacterCores();
        _gameState = GameState.Ready;
        Client.RaiseEvent((byte)NetEventTypeEnum.CS_SceneLoaded, null, EventReceivers.All);
    }

    /// <summary>Creates every participant's character at its spawn point, in roster order.</summary>
    public virtual void PrepareCharacterCores()
    {
        var map = Map;
        foreach (var puppet in PuppetList)
        {
            var spawn = SpawnOf(map, puppet);
            var pos = spawn?.Position ?? System.Numerics.Vector3.Zero;
            var rot = spawn?.Rotation ?? System.Numerics.Quaternion.Identity;
            CreateCharacter(puppet, pos + new System.Numerics.Vector3(0f, 0.1f, 0f), rot);
        }
    }

    /// <summary>The spawn point of a participant by how the mode's group seats it: A/B by team and uniform, or the ring's by team number.</summary>
    protected Transform? SpawnOf(MapMain? map, PlayerInfo puppet)
    {
        ArgumentNullException.ThrowIfNull(puppet);
        if (map is null)
        {
            return null;
        }

        var (points, index) = GameModes.GroupOf(GameModeData).Seating switch
        {
            GameModeSeating.Teams => (puppet.TeamEnum == TeamType.blue ? map.SpawnATrs : map.SpawnBTrs, puppet.UniformNr),
            GameModeSeating.Alone => (map.BattleRoyaleSpawnTrs, puppet.TeamNr - 1),
            _ => ([], -1),
        };
        if (index < 0)
        {
            return null;
        }

        if ((uint)index >= (uint)points.Length)
        {
            Log.Error("GameManagerBase: the map has no spawn point " + index + " for participant " + puppet.InGameID);
            return null;
        }

        return points[index];
    }

    public override void OnEvent(RoomEvent roomEvent)
    {
        switch (roomEvent.Code)
        {
            case (byte)NetEventTypeEnum.SC_StartGame:
                OnStartEvent(roomEvent);
                break;
            case (byte)NetEventTypeEnum.CS_SceneLoaded:
                OnSceneLoadedEvent(roomEvent);
                break;
        }
    }

    private void OnStartEvent(in RoomEvent roomEvent)
    {
        if (!Client.IsSentByMaster(roomEvent, "start event"))
        {
            return;
        }

        if (roomEvent.Content is not int start)
        {
            Client.Refusals.Count(StartWithoutTime);
            return;
        }

        // One start per match: a second master's event crossing the first one changes nothing.
        if (m_isSendStart)
        {
            return;
        }

        var now = Client.ServerTimestamp;
        if (StartTimeAt(start, now) != start)
        {
            Client.Refusals.Count(StartTooFarAhead);
        }

        m_isSendStart = true;
        m_startTimeStamp = StartTimeAt(start, now);
        OnNetEventStartGame();
    }

    private void OnSceneLoadedEvent(in RoomEvent roomEvent)
    {
        var sender = roomEvent.SenderActorNumber;
        if (Client.CurrentRoom?.GetPlayer(sender) is null)
        {
            Client.Refusals.Count(SceneLoadedFromOutsideRoom);
            return;
        }

        // Once per player and match: a repeat must not stand in for a client still loading, nor rerun a mode's load
        // step (the football's would wipe the goals counted so far).
        if (m_sceneLoadedActors.Contains(sender))
        {
            Client.Refusals.Count(SceneLoadedRepeated);
            return;
        }

        m_sceneLoadedActors.Add(sender);

        // Every player loaded before the start went out; a load step after it would reset a running match.
        if (m_isSendStart)
        {
            return;
        }

        OnLoaded();
        CheckAndSendStartGame();
    }

    /// <summary>On the master, once every player in the room has loaded: the start time one <see cref="ExtraTimeToStart"/> ahead.</summary>
    public void CheckAndSendStartGame()
    {
        if (!Client.IsMasterClient || m_isSendStart || Client.CurrentRoom is not { } room)
        {
            return;
        }

        if (m_sceneLoadedActors.Count != room.PlayerCount)
        {
            return;
        }

        var start = unchecked(Client.ServerTimestamp + (int)(ExtraTimeToStart * 1000f));
        Client.RaiseEvent((byte)NetEventTypeEnum.SC_StartGame, start, EventReceivers.All);
    }

    public override void OnPlayerLeft(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        m_sceneLoadedActors.Remove(player.ActorNumber);
        CheckAndSendStartGame();
    }

    public override void OnMasterClientChanged(Player newMaster) => CheckAndSendStartGame();

    /// <summary>Runs for each player's first scene-loaded event received before the start.</summary>
    public virtual void OnLoaded()
    {
    }

    /// <summary>Runs when the start time arrives; the team and gold modes start the countdown from here.</summary>
    public virtual void OnNetEventStartGame()
    {
    }

    /// <summary>Starts the countdown to play.</summary>
    protected void BeginStartGameRoutine() => StartRoutine(StartGameRoutine());

    private IEnumerator StartGameRoutine()
    {
        IsAllReadyToInteract = true;
        MessageBus.Send(new HideDialogMsg(false), InGameLoadingDialogName);
        while (!HasReached(Client.ServerTimestamp, m_startTimeStamp))
        {
            yield return null;
        }

        MessageBus.Send(new VisibleNotice_MissionMsg(true));
        yield return ReadyThenGo(startMusic: true);
        MessageBus.Send(new VisibleNotice_MissionMsg(false));
        MessageBus.Send(new ShowDialogMsg(false), InGameStateDialogName);
        ShowControl(ControlUIType.Jump, true);
        ShowJoySticks(true);
        MessageBus.Send(new SetInGameTimerMsg((int)GameDuration));
        _gameState = GameState.Play;
        m_endGameRealTime = Time.RealTimeSinceStartup + GameDuration;
        SetAllCanInput(true);
        OnStartPlayGame();
    }

    /// <summary>The Ready notice for <see cref="ReadyDuration"/>, then Go for <see cref="GoDuration"/>, with their sounds.</summary>
    protected IEnumerator ReadyThenGo(bool startMusic)
    {
        MessageBus.Send(new VisibleNotice_ReadyMsg(true));
        PlaySound(SoundType.Game_Ready);
        yield return new WaitSeconds(ReadyDuration);

        MessageBus.Send(new VisibleNotice_ReadyMsg(false));
        MessageBus.Send(new VisibleNotice_GoMsg(true));
        PlaySound(SoundType.Game_Go);
        if (startMusic && MapMusic(MapData?.Id) is { } music && SoundManager.isAlive)
        {
            SoundManager.Instance.PlayBGM(music);
        }

        yield return new WaitSeconds(GoDuration);
        MessageBus.Send(new VisibleNotice_GoMsg(false));
    }

    /// <summary>The map's music: none for a map outside the table.</summary>
    public static SoundType? MapMusic(string? mapId) => mapId switch
    {
        "Map_2" => SoundType.Map_2,
        "Map_3" => SoundType.Map_3,
        "Map_4" => SoundType.Map_4,
        "Map_GoldBattle_0" => SoundType.GoldBattle_0,
        "Map_Football_0" => SoundType.bgm_soccer,
        _ => null,
    };

    protected static void PlaySound(SoundType id)
    {
        if (SoundManager.isAlive)
        {
            SoundManager.Instance.PlaySound(id, false, false);
        }
    }

    /// <summary>Every participant's character's input on or off.</summary>
    protected static void SetAllCanInput(bool canInput)
    {
        foreach (var puppet in PuppetList)
        {
            if (puppet.CharCore.IsAlive())
            {
                puppet.CharCore.CanInput = canInput;
            }
        }
    }
}
