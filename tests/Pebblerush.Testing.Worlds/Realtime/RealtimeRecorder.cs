/*
 * Turns the callbacks of one realtime client into a text transcript that a test can compare or
 * search. `On` registers a recorder as listener, and from then on each callback appends one line
 * to a shared list, so the list order is the order of arrival. Room events are also kept as
 * objects, since their line leaves out the content.
 */
using Pebblerush.Realtime;

namespace Pebblerush.Testing.Realtime;

/// <summary>Records every realtime callback of one client as short text lines, in order.</summary>
public sealed class RealtimeRecorder : IConnectionListener, ILobbyListener, IMatchmakingListener, IRoomListener, IEventListener
{
    public List<string> Lines { get; } = [];

    public List<RoomEvent> Events { get; } = [];

    /// <summary>Attaches a new recorder to <paramref name="client"/>.</summary>
    public static RealtimeRecorder On(RealtimeClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var recorder = new RealtimeRecorder();
        client.AddListener(recorder);
        return recorder;
    }

    /// <summary>
    /// Matches a whole line at any position: "entered 2" is not found in "entered 21", and an
    /// earlier occurrence still counts after later callbacks.
    /// </summary>
    public bool Has(string line) => Lines.Contains(line);

    public void OnMasterServerReached() => Lines.Add("master");

    public void OnDisconnected(DisconnectCause cause) => Lines.Add("disconnected " + cause);

    public void OnLobbyJoined() => Lines.Add("lobby");

    public void OnRoomCreated() => Lines.Add("created");

    /// <summary>
    /// Only the code goes into the line, so expectations do not depend on the message wording.
    /// </summary>
    public void OnCreateRoomFailed(short errorCode, string message) => Lines.Add("create failed " + errorCode);

    public void OnRoomJoined() => Lines.Add("joined");

    public void OnJoinRoomFailed(short errorCode, string message) => Lines.Add("join failed " + errorCode);

    public void OnJoinRandomRoomFailed(short errorCode, string message) => Lines.Add("random failed " + errorCode);

    public void OnRoomLeft() => Lines.Add("left");

    /// <summary>
    /// Online friends show their room, or "-" when it is null, as in "friends a@room,b@-,c off"; an
    /// empty list leaves "friends " with its trailing space.
    /// </summary>
    public void OnFriendListUpdated(IReadOnlyList<FriendInfo> friends) =>
        Lines.Add("friends " + string.Join(",", friends.Select(f => f.UserId + (f.IsOnline ? "@" + (f.RoomName ?? "-") : " off"))));

    public void OnPlayerEntered(Player player) => Lines.Add("entered " + player.ActorNumber);

    public void OnPlayerLeft(Player player) => Lines.Add("player left " + player.ActorNumber);

    public void OnRoomPropertiesChanged(PropertyTable changed) => Lines.Add("room props " + string.Join(",", changed.Keys));

    public void OnPlayerPropertiesChanged(Player player, PropertyTable changed) => Lines.Add("player props " + player.ActorNumber + " " + string.Join(",", changed.Keys));

    /// <summary>
    /// The actor number sets this line apart from the bare "master" of reaching the master server.
    /// </summary>
    public void OnMasterClientChanged(Player newMaster) => Lines.Add("master " + newMaster.ActorNumber);

    public void OnEvent(RoomEvent roomEvent)
    {
        Events.Add(roomEvent);
        Lines.Add("event " + roomEvent.Code + " from " + roomEvent.SenderActorNumber);
    }
}
