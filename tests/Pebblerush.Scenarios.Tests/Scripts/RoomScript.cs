/*
 * Walks a client from sign-in to a room through a chain of callbacks. Start only issues the
 * sign-in request; its success callback asks for the token, and that one's success callback calls
 * Connect. Connect fills the static RealtimeNetwork settings and registers a Listener, which
 * requests the room once the master server is reached. The create flag and room name travel
 * through the closures into the Listener, so the class holds no static state of its own.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>
/// Runs inside a client sandbox and stands in for the game's matchmaking until it exists: signs in with the
/// device id, takes a realtime token from the backend, connects with it and creates or joins a room by name.
/// Every step logs a line, so a scenario can wait for it and compare runs.
/// </summary>
public static class RoomScript
{
    /// <summary>Arguments: "create" or "join", then the room's name.</summary>
    public static void Start(string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        // Any first argument other than exactly "create" means join. Both arguments must be
        // present, otherwise the indexing throws before a request is sent.
        var create = arguments[0] == "create";
        var room = arguments[1];
        BackendClient.DeviceSignIn(
            new DeviceSignInRequest { CreateAccount = true },
            signIn =>
            {
                Log.Info("Script: signed in as " + signIn.PlayerId);
                // Nested in the sign-in callback because Connect needs signIn.PlayerId as well as
                // the token. Both requests share Fail, so the "signed in" line tells which of them
                // failed.
                BackendClient.GetRealtimeToken(
                    new RealtimeTokenRequest { RealtimeAppId = "pebblerush" },
                    token => Connect(signIn.PlayerId, token.Token, create, room),
                    Fail);
            },
            Fail);
    }

    private static void Connect(string playerId, string token, bool create, string room)
    {
        RealtimeNetwork.AuthValues = new AuthenticationValues();
        RealtimeNetwork.AuthValues.AddParameter("username", playerId);
        RealtimeNetwork.AuthValues.AddParameter("token", token);
        RealtimeNetwork.GameVersion = "scenario";
        RealtimeNetwork.NickName = playerId;
        // Registered before Connect, so the listener is in place when OnMasterServerReached
        // arrives; without that callback no room is requested.
        RealtimeNetwork.AddListener(new Listener(create, room));
        RealtimeNetwork.Connect();
    }

    /// <summary>
    /// Ends the chain: no later step runs, and the error line is the only trace.
    /// </summary>
    private static void Fail(ServiceError error) => Log.Error("Script: backend error " + error.Code);

    private sealed class Listener(bool create, string room) : IConnectionListener, IMatchmakingListener, IRoomListener
    {
        public void OnMasterServerReached()
        {
            Log.Info("Script: on master");
            if (create)
            {
                RealtimeNetwork.CreateRoom(room, new RoomOptions { MaxPlayers = 4 });
            }
            else
            {
                RealtimeNetwork.JoinRoom(room);
            }
        }

        public void OnDisconnected(DisconnectCause cause) => Log.Info("Script: disconnected " + cause);

        public void OnRoomCreated() => Log.Info("Script: created " + room);

        public void OnCreateRoomFailed(short errorCode, string message) => Log.Error("Script: create failed " + errorCode);

        public void OnRoomJoined() => Log.Info("Script: joined " + room + " as " + RealtimeNetwork.LocalPlayer.ActorNumber);

        public void OnJoinRoomFailed(short errorCode, string message) => Log.Error("Script: join failed " + errorCode);

        public void OnJoinRandomRoomFailed(short errorCode, string message) => Log.Error("Script: random join failed " + errorCode);

        public void OnRoomLeft() => Log.Info("Script: left");

        public void OnPlayerEntered(Player player) => Log.Info("Script: entered " + player.ActorNumber + " " + player.NickName);

        public void OnPlayerLeft(Player player) => Log.Info("Script: player left " + player.ActorNumber);

        /// <summary>
        /// Empty because the script logs no property changes, yet the interfaces demand the method.
        /// </summary>
        public void OnRoomPropertiesChanged(PropertyTable changed)
        {
        }

        public void OnPlayerPropertiesChanged(Player player, PropertyTable changed)
        {
        }

        public void OnMasterClientChanged(Player newMaster) => Log.Info("Script: master " + newMaster.ActorNumber);
    }
}
