using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Testing.Scenarios;

/// <summary>
/// A modified client, as an attacker builds one on the project's own realtime library: it signs in, joins an honest
/// player's room over UDP, says it loaded the match, never plays, writes what it likes into the room and reports
/// whatever view of the match it likes to the backend.
/// </summary>
public sealed class RawPeer : IViewlessReceiver, IDisposable
{
    private readonly ServedProcesses _served;
    private readonly UdpClientTransport _transport;
    private readonly string _session;
    private int _nextRequest = 1000;

    /// <param name="served">The services it plays against.</param>
    /// <param name="device">Its device id, so its own account.</param>
    /// <param name="room">The room it joins; one of another application id and version is created instead, with <see cref="CreatedRoom"/>.</param>
    /// <param name="versionOf">A room whose application id and version it takes, when that is not <paramref name="room"/>'s.</param>
    public RawPeer(ServedProcesses served, string device, string room, string? versionOf = null)
    {
        ArgumentNullException.ThrowIfNull(served);
        _served = served;
        var signIn = Call<DeviceSignInResult>(Operations.DeviceSignIn, null, new DeviceSignInRequest { DeviceId = device, CreateAccount = true, TitleId = "Pebblerush" }, out var session);
        _session = session!;
        PlayerId = signIn.PlayerId;
        var token = Call<RealtimeTokenResult>(Operations.GetRealtimeToken, _session, new RealtimeTokenRequest(), out _).Token;
        var (appId, version) = served.Services.Rooms.VersionOf(versionOf ?? room) ?? ("raw", "raw");
        _transport = new UdpClientTransport(() => served.Services.Rooms.NowMilliseconds, manualMode: true);
        Client = new RealtimeClient { Transport = _transport, GameVersion = version, NickName = device, ViewlessReceiver = this, AuthValues = new AuthenticationValues() };
        Client.Settings.AppId = appId;
        Client.Settings.ServerAddress = served.Services.Address;
        Client.AuthValues.AddParameter("username", PlayerId);
        Client.AuthValues.AddParameter("token", token);
        RoomName = room;
        Client.Connect();
    }

    public RealtimeClient Client { get; }

    public string PlayerId { get; }

    public string RoomName { get; }

    /// <summary>When set, the raw peer creates its room with these options instead of joining an honest player's.</summary>
    public RoomOptions? CreatedRoom { get; init; }

    /// <summary>The lobby of <see cref="CreatedRoom"/>; null for the default lobby.</summary>
    public Lobby? CreatedLobby { get; init; }

    /// <summary>Each step while in the room (after the raw peer serviced its client), for the test's own moves.</summary>
    public Action<RawPeer>? EachStep { get; set; }

    /// <summary>Services the client and joins the room once on the master server, with the properties an honest client has.</summary>
    public void Step()
    {
        Client.Service();
        if (Client.State == ClientState.OnMaster && !_joining)
        {
            _joining = true;
            Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ce"] = "0_0_0_0", ["cs"] = "0_0_0" });
            if (CreatedRoom is { } options)
            {
                Client.CreateRoom(RoomName, options, CreatedLobby);
            }
            else
            {
                Client.JoinRoom(RoomName);
            }
        }

        if (Client.InRoom)
        {
            EachStep?.Invoke(this);
        }
    }

    private bool _joining;

    /// <summary>Sends a settlement through the service's own request entry; its reply may wait for the match's other views.</summary>
    public ServiceReply Report(string function, object arguments)
        => _served.Services.Backend.Begin(++_nextRequest, Operations.CallFunction, _session, WireJson.Write(new FunctionCallBody
        {
            FunctionName = function,
            ArgumentsJson = WireJson.Write(arguments),
            RecordEvent = true,
        }));

    public void OnCall(int viewId, string methodName, object?[] arguments, MessageInfo info)
    {
    }

    public void OnStream(int viewId, SerializationStream stream, MessageInfo info)
    {
    }

    public void Dispose() => _transport.Dispose();

    private T Call<T>(string operation, string? session, object body, out string? opened)
    {
        var envelope = WireJson.Read<ReplyEnvelope>(_served.Services.Backend.Handle(++_nextRequest, operation, session, WireJson.Write(body), out _))!;
        if (envelope.Error is { } error)
        {
            throw new InvalidOperationException(operation + " failed: " + error.Code + " " + error.Message);
        }

        opened = envelope.Session ?? session;
        return envelope.Data!.Value.Deserialize<T>(WireJson.Options)!;
    }
}
