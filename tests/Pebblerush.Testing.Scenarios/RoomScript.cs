using System.Globalization;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Testing.Scenarios;

/// <summary>A player another client saw arrive in its room.</summary>
public sealed record PlayerSeen(int ActorNumber, string? NickName);

/// <summary>What a <see cref="RoomScript"/> saw, in order of arrival.</summary>
public sealed record RoomFacts(
    string? SignedInAs,
    bool OnMaster,
    string? Room,
    int ActorNumber,
    PlayerSeen[] Entered,
    int[] Left,
    int[] MasterChanges,
    string[] Errors);

/// <summary>
/// Runs inside a client sandbox and stands in for the game's matchmaking: signs in with the device id unless the
/// client already did, takes a realtime token from the backend, connects with it and creates or joins a room by
/// name, the creator giving it its custom properties. What it saw is the probe <see cref="ProbeName"/>.
/// </summary>
public sealed class RoomScript : SandboxScript, IConnectionListener, IMatchmakingListener, IRoomListener
{
    public const string ProbeName = "room";

    private readonly List<PlayerSeen> _entered = [];
    private readonly List<int> _left = [];
    private readonly List<int> _masters = [];
    private readonly List<string> _errors = [];
    private string? _signedInAs;
    private bool _onMaster;
    private bool _create;
    private string _room = string.Empty;
    private int _maxPlayers;
    private PropertyTable? _properties;

    /// <summary>The arguments that create a room of at most <paramref name="maxPlayers"/> with those custom properties (int, float or string values).</summary>
    public static string[] Create(string room, int maxPlayers, IReadOnlyDictionary<string, object>? properties = null) =>
        ["create", room, maxPlayers.ToString(CultureInfo.InvariantCulture), .. (properties ?? new Dictionary<string, object>()).Select(Encode)];

    /// <summary>The arguments that join the room of that name.</summary>
    public static string[] Join(string room) => ["join", room];

    /// <summary>Arguments: "create", the room's name, its size and its properties as <see cref="Create"/> writes them; or "join" and the name.</summary>
    protected override void Start(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        _create = arguments[0] == "create";
        _room = arguments[1];
        if (_create)
        {
            _maxPlayers = int.Parse(arguments[2], CultureInfo.InvariantCulture);
            _properties = [];
            foreach (var property in arguments.Skip(3))
            {
                var (key, value) = Decode(property);
                _properties[key] = value;
            }
        }

        Probe(ProbeName, () => new RoomFacts(
            _signedInAs,
            _onMaster,
            RealtimeNetwork.CurrentRoom?.Name,
            RealtimeNetwork.InRoom ? RealtimeNetwork.LocalPlayer.ActorNumber : 0,
            [.. _entered],
            [.. _left],
            [.. _masters],
            [.. _errors]));
        if (BackendClient.IsSignedIn && BackendClient.PlayerId is { } playerId)
        {
            // A game client signed in at start-up; a second sign-in would only repeat it.
            TakeToken(playerId);
            return;
        }

        BackendClient.DeviceSignIn(
            new DeviceSignInRequest { CreateAccount = true },
            signIn => TakeToken(signIn.PlayerId),
            error => Fail("backend error " + error.Code));
    }

    public void OnMasterServerReached()
    {
        // Only the first time: leaving the match room comes back here, and the seat must not be taken again.
        if (_onMaster)
        {
            return;
        }

        _onMaster = true;
        if (_create)
        {
            RealtimeNetwork.CreateRoom(_room, new RoomOptions { MaxPlayers = _maxPlayers, CustomProperties = _properties });
        }
        else
        {
            RealtimeNetwork.JoinRoom(_room);
        }
    }

    public void OnDisconnected(DisconnectCause cause) => Log.Info("Script: disconnected " + cause);

    public void OnRoomCreated() => Log.Info("Script: created " + _room);

    public void OnCreateRoomFailed(short errorCode, string message) => Fail("create failed " + errorCode);

    public void OnRoomJoined() => Log.Info("Script: joined " + _room + " as " + RealtimeNetwork.LocalPlayer.ActorNumber);

    public void OnJoinRoomFailed(short errorCode, string message) => Fail("join failed " + errorCode);

    public void OnJoinRandomRoomFailed(short errorCode, string message) => Fail("random join failed " + errorCode);

    public void OnRoomLeft() => Log.Info("Script: left");

    public void OnPlayerEntered(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _entered.Add(new PlayerSeen(player.ActorNumber, player.NickName));
        Log.Info("Script: entered " + player.ActorNumber + " " + player.NickName);
    }

    public void OnPlayerLeft(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _left.Add(player.ActorNumber);
        Log.Info("Script: player left " + player.ActorNumber);
    }

    public void OnRoomPropertiesChanged(PropertyTable changed)
    {
    }

    public void OnPlayerPropertiesChanged(Player player, PropertyTable changed)
    {
    }

    public void OnMasterClientChanged(Player newMaster)
    {
        ArgumentNullException.ThrowIfNull(newMaster);
        _masters.Add(newMaster.ActorNumber);
    }

    private static string Encode(KeyValuePair<string, object> property) => property.Key + "=" + property.Value switch
    {
        int number => "i:" + number.ToString(CultureInfo.InvariantCulture),
        float number => "f:" + number.ToString("R", CultureInfo.InvariantCulture),
        string text => "s:" + text,
        _ => throw new ArgumentException("Room property " + property.Key + " is neither int, float nor string.", nameof(property)),
    };

    private static (string Key, object Value) Decode(string property)
    {
        var equals = property.IndexOf('=', StringComparison.Ordinal);
        var key = property[..equals];
        var text = property[(equals + 3)..];
        return (key, property[equals + 1] switch
        {
            'i' => int.Parse(text, CultureInfo.InvariantCulture),
            'f' => float.Parse(text, CultureInfo.InvariantCulture),
            _ => text,
        });
    }

    private void TakeToken(string playerId)
    {
        _signedInAs = playerId;
        BackendClient.GetRealtimeToken(
            new RealtimeTokenRequest { RealtimeAppId = "pebblerush" },
            token => Connect(playerId, token.Token),
            error => Fail("backend error " + error.Code));
    }

    private void Connect(string playerId, string token)
    {
        RealtimeNetwork.AuthValues = new AuthenticationValues();
        RealtimeNetwork.AuthValues.AddParameter("username", playerId);
        RealtimeNetwork.AuthValues.AddParameter("token", token);
        RealtimeNetwork.GameVersion = "scenario";
        if (string.IsNullOrEmpty(RealtimeNetwork.NickName))
        {
            RealtimeNetwork.NickName = playerId;
        }

        RealtimeNetwork.AddListener(this);
        RealtimeNetwork.Connect();
    }

    private void Fail(string what)
    {
        _errors.Add(what);
        Log.Error("Script: " + what);
    }
}
