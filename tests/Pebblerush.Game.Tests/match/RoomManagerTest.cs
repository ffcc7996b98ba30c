using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content.Localization;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing.Realtime;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Match;

/// <summary>
/// The game's room manager in the test's engine on the façade's realtime client, with the starter tables, the Korean
/// terms and a party panel of three slots; bare peers join the same in-memory network and room server in virtual time.
/// </summary>
public abstract class RoomManagerTest : CharacterTest
{
    private readonly List<BarePeer> _peers = [];

    protected RoomManagerTest()
    {
        Localizer.AddSheet(KoreanTerms.Sheet());
        FlowTest.BuildSceneManager();
        GameOptionManager.Instance.Setup();
        UserManager.Instance.CharacterInfo_Dic[CharacterType.Ruv] = new Com.Quillhaven.Pebblerush.CharacterInfo
        {
            IsAcquired = true,
            SelectEquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv },
            CharStatInfo = new CharacterStatInfo { HpStatLevel = 1 },
        };
        World = new RealtimeWorld(7);
        World.Frame = static milliseconds => EngineRuntime.Frame(milliseconds / 1000.0);
        Game = World.Attach(RealtimeNetwork.Client, "game");
        RealtimeNetwork.InstallEngineHooks();
        MessageBus.AddListener<ChangeMatchBtnMsg>(msg => Buttons.Add((msg.play ? "play" : "") + (msg.wait ? "wait" : "") + (msg.ready ? "ready" : "") + (msg.cancel ? "cancel" : "")));
        MessageBus.AddListener<VisibleLoadingCharacterCamMsg>(msg => Camera.Add(msg.visible));
        MessageBus.AddListener<Change_MatchingPlayerCountMsg>(msg => Counts.Add(msg.CurrPlayerCount + "/" + msg.RuvPlayerCount));

        var obj = new SceneObject(nameof(PUNMyRoomManager));
        obj.SetActive(false);
        var view = obj.AddComponent<NetworkView>();
        view.ViewId = PUNMyRoomManager.SceneViewId;
        RoomManager = obj.AddComponent<PUNMyRoomManager>();
        for (var i = 0; i < 3; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.SetParent(obj.Transform);
            RoomManager.FriendUIInfo_List.Add(new PUNMyRoomManager.FriendUIInfo
            {
                Index = i,
                UI_Go = slot,
                NicknameLabel = slot.AddComponent<Text>(),
                Ready_GO = new SceneObject("Ready" + i),
                LobbyCharModel = new SceneObject("Member" + i).AddComponent<LobbyCharacterModel>(),
            });
        }

        var panel = new SceneObject("ChatPanel");
        panel.Transform.SetParent(obj.Transform);
        var chat = new SceneObject("Chat");
        chat.Transform.SetParent(panel.Transform);
        var chatView = chat.AddComponent<NetworkView>();
        chatView.ViewId = PUNRoomChatMain.SceneViewId;
        Chat = chat.AddComponent<PUNRoomChatMain>();
        Chat.MsgText = chat.AddComponent<Text>();
        RoomManager.ChatView = Chat;
        obj.SetActive(true);
        Step();
    }

    protected RealtimeWorld World { get; }

    protected RealtimeClient Game { get; }

    protected PUNMyRoomManager RoomManager { get; }

    protected PUNRoomChatMain Chat { get; }

    /// <summary>The match buttons the lobby was told to show, in order.</summary>
    protected List<string> Buttons { get; } = [];

    protected List<bool> Camera { get; } = [];

    protected List<string> Counts { get; } = [];

    /// <summary>The game's version string as its room manager sets it.</summary>
    protected static string GameVersion => SceneManager.Instance.ApkVersion + "_" + SceneManager.Instance.BundleVersion;

    /// <summary>A bare peer connected to the master server with the game's version.</summary>
    protected BarePeer Peer(string userId)
    {
        var client = World.AddClient(userId);
        client.GameVersion = GameVersion;
        client.Connect();
        World.RunUntil(() => client.State == ClientState.OnMaster);
        var peer = new BarePeer(client);
        _peers.Add(peer);
        return peer;
    }

    /// <summary>A peer in a team room of the "tm" lobby that it created with the match properties and <paramref name="seats"/>.</summary>
    protected BarePeer PeerWithTeamRoom(string userId, int seats, PropertyTable? properties = null, string[]? expectedUsers = null)
    {
        var peer = Peer(userId);
        peer.Client.CreateRoom(null, new RoomOptions { MaxPlayers = seats, PublishUserId = true, CustomProperties = properties ?? TeamRoom(), PropertiesListedInLobby = ["C0"] }, PUNMyRoomManager.typedLobbyTeamMatch, expectedUsers);
        World.RunUntil(() => peer.Client.InRoom);
        return peer;
    }

    /// <summary>Joins a peer to the room of <paramref name="host"/>.</summary>
    protected BarePeer JoinPeer(string userId, BarePeer host)
    {
        var peer = Peer(userId);
        peer.Client.JoinRoom(host.Client.CurrentRoom!.Name);
        World.RunUntil(() => peer.Client.InRoom);
        return peer;
    }

    protected static PropertyTable TeamRoom(int seed = 4242) => new MatchRoomProperties { Seed = seed, MapId = "Map_2" }.ToTable();

    /// <summary>The title data of a gold battle whose one rank group stakes <paramref name="fee"/>.</summary>
    protected static void GoldFees(int fee) => MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
    {
        RankTitleData = new RankTitleData { RankDatas = [new RankData { Num = 11, Score = 0 }] },
        GoldBattleTitleData = new GoldBattleTitleData { FeeDatas = [new FeeData { RankGroup = 1, Fee = fee }] },
    });

    protected void Step(int milliseconds = 16) => World.Step(milliseconds);

    protected void Run(int milliseconds) => World.Run(milliseconds);

    protected void RunUntil(Func<bool> condition, int limitMilliseconds = 10_000) => World.RunUntil(condition, limitMilliseconds);

    protected void Press<T>()
        where T : BusMessage, new() => MessageBus.Send(new T());

    public override void Dispose()
    {
        World.Frame = null;
        foreach (var peer in _peers)
        {
            peer.Client.Disconnect();
        }

        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
