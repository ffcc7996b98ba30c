/*
 * Provides the room and the recording components that the view tests share. ViewFixture connects
 * the clients to one simulated world, and Spawn builds a matching object locally for each of them,
 * tied together only by view id and owner. CallTarget_ records which remote calls ran, and
 * CounterStream records what its stream delivered, so tests can compare the copies after running
 * the world.
 */
using Pebblerush.Engine;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Realtime.Tests.Views;

public enum Stance : byte
{
    None = 0,
    Dash = 2,
}

/// <summary>A component with marked and unmarked methods that records what ran.</summary>
public sealed class CallTarget_ : Behaviour
{
    public List<string> Calls { get; } = [];

    public List<MessageInfo> Infos { get; } = [];

    /// <summary>
    /// The overloads record different text, so a test can tell which one the argument types
    /// selected. The caller passes only the damage; the MessageInfo is filled in on the receiving
    /// side.
    /// </summary>
    [RemoteCall]
    public void Hit(int damage, MessageInfo info)
    {
        Calls.Add("Hit int " + damage);
        Infos.Add(info);
    }

    [RemoteCall]
    public void Hit(string text) => Calls.Add("Hit string " + text);

    [RemoteCall]
    public void SetStance(Stance stance, long pose) => Calls.Add("SetStance " + stance + " " + pose);

    [RemoteCall]
    public void Claim(int who, MessageInfo info) => Calls.Add("Claim " + who + " by " + info.SenderActorNumber);

    [RemoteCall]
    public void Throw() => throw new InvalidOperationException("handler fault");

    /// <summary>
    /// Marked but private, unlike the public method below, which lacks the attribute: access and
    /// marking can be tested apart.
    /// </summary>
    [RemoteCall]
    private void Secret(float value) => Calls.Add("Secret " + value);

    public void Unmarked(int value) => Calls.Add("Unmarked " + value);
}

/// <summary>Writes a counter on the owner, reads it on the others; writes nothing while <see cref="Quiet"/>.</summary>
public sealed class CounterStream : Behaviour, IStreamObserver
{
    public int Value { get; set; }

    public bool Quiet { get; set; }

    /// <summary>Counts up by one per written tick.</summary>
    public bool Ticking { get; set; }

    public List<(int Value, int Sender)> Received { get; } = [];

    /// <summary>
    /// Both branches must keep the same order, an int and then "tag"; the read side asserts the
    /// tag, so a shifted stream shows up at once. A quiet tick writes nothing and leaves Value
    /// alone.
    /// </summary>
    public void OnStreamTick(SerializationStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            if (!Quiet)
            {
                stream.Write(Value);
                stream.Write("tag");
                // Raised after the write, so a ticking counter that starts at 0 sends 0, 1, 2.
                Value += Ticking ? 1 : 0;
            }
        }
        else
        {
            Received.Add((stream.ReadInt(), info.SenderActorNumber));
            Assert.Equal("tag", stream.ReadValue());
        }
    }
}

/// <summary>Clients in one room, each with its own copy of networked objects.</summary>
public sealed class ViewFixture
{
    /// <summary>
    /// Clients enter one at a time, each waiting until it is in the room, so client i gets actor
    /// number i + 1 and client 0, the creator, is the master. Tests rely on this mapping.
    /// </summary>
    public ViewFixture(int players, Server.Transport.LinkConditions? conditions = null)
    {
        World = new RealtimeWorld(seed: 9, conditions: conditions);
        Clients = new RealtimeClient[players];
        for (var i = 0; i < players; i++)
        {
            var client = World.Connected("p" + i);
            if (i == 0)
            {
                client.CreateRoom("room", new RoomOptions { MaxPlayers = 6, PublishUserId = true });
            }
            else
            {
                client.JoinRoom("room");
            }

            World.RunUntil(() => client.InRoom);
            Clients[i] = client;
        }

        // Earlier clients learn of later ones by message, so wait until each player list is
        // complete.
        World.RunUntil(() => Array.TrueForAll(Clients, c => c.PlayerList.Length == players));
    }

    public RealtimeWorld World { get; }

    public RealtimeClient[] Clients { get; }

    /// <summary>The same object on every client: a view with the id and owner, and a call target.</summary>
    public (NetworkView View, CallTarget_ Target)[] Spawn(int viewId, int owner)
    {
        var copies = new (NetworkView, CallTarget_)[Clients.Length];
        for (var i = 0; i < Clients.Length; i++)
        {
            var obj = new SceneObject("obj" + viewId + "@" + i);
            var view = obj.AddComponent<NetworkView>();
            // Client, id and owner are set before Register, which files the view with that client
            // under its id.
            view.Client = Clients[i];
            view.ViewId = viewId;
            view.OwnerActorNumber = owner;
            Assert.True(view.Register());
            copies[i] = (view, obj.AddComponent<CallTarget_>());
        }

        return copies;
    }
}
