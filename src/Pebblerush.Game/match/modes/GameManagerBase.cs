using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Base of the mode managers: the static participant tables, the running manager, and the creation of every
/// participant's character on every client with view ids that every client computes identically, so that no
/// spawn message is ever sent.
/// </summary>
public abstract partial class GameManagerBase : NetworkListenerBehaviour
{
    /// <summary>The running match manager; it keeps referring to the last one after its scene is gone.</summary>
    public static GameManagerBase? _BaseInstance;

    /// <summary>The participants in roster order, which is also the spawn order that fixes the view ids.</summary>
    public static List<PlayerInfo> PuppetList = [];

    /// <summary>The participants by in-match id, in roster order.</summary>
    public static Dictionary<int, PlayerInfo> PlayerInfo_Dic = [];

    public static PlayerInfo? LocalPlayerInfo;

    public static bool IsInGame;

    /// <summary>The "SkillRot" option; the options manager keeps it.</summary>
    public static bool _UseSkillRot
    {
        get => GameOptionManager._UseSkillRot;
        set => GameOptionManager._UseSkillRot = value;
    }

    /// <summary>
    /// The master client as every client saw it when the room closed (the roster keeps it); the view-id block and
    /// the bots' owner come from it, so a master leaving while the others load cannot split the ids. 0 when unknown.
    /// </summary>
    public static int RosterMasterActorNr;

    /// <summary>The room's match-defining properties as the roster took them; null before the first roster.</summary>
    public static MatchRoomValues? RosterRoom;

    [NonSerialized]
    public TargetManager? PlayerTargetManager;

    /// <summary>Every client reached the start of play; set when the start routine begins and never cleared. The grass waits for it.</summary>
    public bool IsAllReadyToInteract { get; protected set; }

    private int _masterOwnerId;
    private int _masterOwnerIdOffset;
    private int _lastUsedViewMasterSubId = 1;
    private bool _viewIdsBegun;

    private readonly Dictionary<int, PlayerManager> _charCoreDic = [];
    private readonly List<NetworkView> _viewScratch = [];

    // Sent again at every ride in reach and every revival; the buttons and sticks read them at once.
    private readonly VisibleInGameControlBtnMsg _controlBtnMsg = new(ControlUIType.All, false);
    private readonly VisibleInGameJoyStickMsg _joyStickMsg = new(false);

    /// <summary>The characters this manager spawned, by in-match id.</summary>
    public IReadOnlyDictionary<int, PlayerManager> CharCoreDic => _charCoreDic;

    /// <summary>
    /// Starts the view-id counter of the match at 1 in the block of the current master client's actor
    /// number; the first-frame step runs it before the characters are created.
    /// </summary>
    public void BeginViewIds()
    {
        // Once per manager: characters made before its first frame keep their ids, and later ones follow them.
        if (_viewIdsBegun)
        {
            return;
        }

        _viewIdsBegun = true;
        _masterOwnerId = RosterMasterActorNr > 0 ? RosterMasterActorNr : Client.CurrentRoom?.MasterClientId ?? Client.LocalPlayer.ActorNumber;
        _masterOwnerIdOffset = _masterOwnerId * 1000;
        _lastUsedViewMasterSubId = 1;
    }

    /// <summary>Creates a participant's character from the template named after its character type and gives its views the next ids of the match.</summary>
    public virtual PlayerManager? CreateCharacter(PlayerInfo puppet, Vector3 pos, Quaternion rot)
    {
        ArgumentNullException.ThrowIfNull(puppet);
        if (puppet.CharacterType is CharacterType.None or >= CharacterType.End)
        {
            Log.Error("GameManagerBase: no character template for " + puppet.CharacterType);
            return null;
        }

        var template = PackagedResources.Load<Template>(puppet.CharacterType.ToString());
        var root = template?.Instantiate(pos, rot);
        if (root is null)
        {
            Log.Error("GameManagerBase: character template " + puppet.CharacterType + " is missing");
            return null;
        }

        var owner = puppet.IsAI ? BotOwner() : puppet.ActorNr;
        root.GetComponentsInChildren(_viewScratch, includeInactive: true);
        var views = new NetworkView[_viewScratch.Count];
        for (var i = 0; i < _viewScratch.Count; i++)
        {
            var view = _viewScratch[i];
            var subId = _lastUsedViewMasterSubId++;
            view.Client = Client;
            view.Prefix = 0;
            view.ViewId = _masterOwnerIdOffset + subId;
            view.OwnerActorNumber = owner;
            view.Register();
            views[i] = view;
        }

        var character = root.GetComponent<PlayerManager>();
        if (character is null)
        {
            Log.Error("GameManagerBase: template " + puppet.CharacterType + " has no character");
            return null;
        }

        puppet.NetworkViews = views;
        puppet.CharCore = character;
        character.Init(puppet);
        _charCoreDic[puppet.InGameID] = character;
        PlayerTargetManager?.AddPlayerTarget(character);
        character.OnChangeCharStateCall += OnChangeCharState;
        character.OnCharUseItemCall += OnOnCharUseItem;
        return character;
    }

    /// <summary>Shows or hides a control button of the HUD.</summary>
    protected void ShowControl(ControlUIType type, bool visible)
    {
        _controlBtnMsg.type = type;
        _controlBtnMsg.visible = visible;
        MessageBus.Send(_controlBtnMsg);
    }

    /// <summary>Shows or hides the HUD's sticks and emoticon button.</summary>
    protected void ShowJoySticks(bool visible)
    {
        _joyStickMsg.visible = visible;
        MessageBus.Send(_joyStickMsg);
    }

    /// <summary>
    /// The bots' owner: the roster's master; once that one has left the room, the master now, since the leave that
    /// would have passed the bots' views on came before they existed here.
    /// </summary>
    private int BotOwner()
    {
        if (Client.CurrentRoom is not { } room || room.GetPlayer(_masterOwnerId) is { IsInactive: false })
        {
            return _masterOwnerId;
        }

        return room.MasterClientId;
    }

    /// <summary>
    /// The match values of <paramref name="room"/>: those its roster took; the room's own only where no roster was
    /// built in it (a room not entered through a roster).
    /// </summary>
    public static MatchRoomValues MatchRoom(Room room) => RosterRoomOf(room) ?? MatchRoomValues.Of(room);

    /// <summary>The match seed of <paramref name="room"/>, as <see cref="MatchRoom"/> gives it; seeded objects read it often, so it allocates nothing.</summary>
    public static int MatchSeed(Room room) => RosterRoomOf(room)?.Seed ?? room.GetRandomSeed();

    private static MatchRoomValues? RosterRoomOf(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return RosterRoom is { } taken && string.Equals(taken.RoomName, room.Name, StringComparison.Ordinal) ? taken : null;
    }

    /// <summary>Forgets the participant tables and the running manager; used by tests and the client sandbox.</summary>
    public static void ResetStatics()
    {
        _BaseInstance = null;
        PuppetList = [];
        PlayerInfo_Dic = [];
        LocalPlayerInfo = null;
        IsInGame = false;
        RosterMasterActorNr = 0;
        RosterRoom = null;
    }
}
