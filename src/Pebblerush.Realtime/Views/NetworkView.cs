using System.Text.Json.Serialization;
using Pebblerush.Engine;
using Pebblerush.Realtime.Wire;

namespace Pebblerush.Realtime;

/// <summary>
/// Identifies an object on every client by a view id: its owner decides for it, remote calls reach the
/// marked methods of the object's components, and the observed components stream its state at the
/// serialisation rate. A view with an id registers itself when created; ids may also be set and registered by hand.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private RealtimeClient? _client;
    private int _ownerActorNumber;
    private ViewSynchronization _synchronization = ViewSynchronization.Unreliable;

    // The components a call reaches, read at the first call and kept while receivers are cached; the list is made
    // with the view, as a pooled view may take its first call deep in a match.
    private const int ReceiverRoom = 8;
    private readonly List<Component> _receivers = new(ReceiverRoom);
    private readonly List<RemoteCallTable> _receiverTables = new(ReceiverRoom);
    private bool _receiversRead;

    /// <summary>The id, the same on every client; 0 until assigned.</summary>
    public int ViewId { get; set; }

    /// <summary>Kept for id schemes that reserve a prefix; not used by routing.</summary>
    public int Prefix { get; set; }

    /// <summary>Actor number of the owner; 0 means the room, which the master client drives.</summary>
    public int OwnerActorNumber
    {
        get => _ownerActorNumber;
        set => SetStreamingKey(ref _ownerActorNumber, value);
    }

    /// <summary>How the serialisation stream travels.</summary>
    public ViewSynchronization Synchronization
    {
        get => _synchronization;
        set => SetStreamingKey(ref _synchronization, value);
    }

    /// <summary>Components whose <see cref="IStreamObserver.OnStreamTick"/> writes and reads the stream, in order.</summary>
    public List<Component> ObservedComponents { get; set; } = [];

    /// <summary>The client this view belongs to; the façade's client unless set (tests run several clients).</summary>
    [JsonIgnore]
    public RealtimeClient Client
    {
        get => _client ?? RealtimeNetwork.Client;
        set
        {
            // Both clients' lists of owned views depend on which client a view answers to.
            _client?.NoteViewChange();
            _client = value;
            value?.NoteViewChange();
        }
    }

    // The owner and the synchronisation decide which views the client's serialisation tick looks at.
    private void SetStreamingKey<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _client?.NoteViewChange();
        }
    }

    /// <summary>The owning player, or null when the owner is not in the room.</summary>
    [JsonIgnore]
    public Player? Owner => Client.CurrentRoom?.GetPlayer(OwnerActorNumber);

    /// <summary>Ids below this belong to views authored in a scene; a match's actors count from their number × 1000.</summary>
    public const int SceneViewIdLimit = 1000;

    /// <summary>True for a view authored in a scene (an id from 1 to 999), which the room owns until someone takes it.</summary>
    public bool IsSceneView => ViewId is > 0 and < SceneViewIdLimit;

    /// <summary>True when this client decides for the object.</summary>
    public bool IsMine => Client.IsOwner(OwnerActorNumber);

    /// <summary>Whether the view is in its client's registry.</summary>
    public bool IsRegistered => ViewId != 0 && Client.FindView(ViewId) == this;

    /// <summary>The id the view is registered under, or 0.</summary>
    internal int RegisteredId { get; set; }

    /// <summary>Send time of the last stream update applied, per sender, so late ones are dropped.</summary>
    internal int LastStreamSentAt { get; set; }

    internal int LastStreamSender { get; set; }

    /// <summary>Registers the view under its id with its client; false when another view holds the id.</summary>
    public bool Register() => Client.RegisterView(this);

    /// <summary>Removes the view from its client's registry.</summary>
    public void Unregister() => Client.UnregisterView(this);

    /// <summary>Calls <paramref name="methodName"/> on the marked methods of this object's components.</summary>
    public bool Call(string methodName, CallTarget target, params object?[] arguments) =>
        Client.SendCall(this, methodName, target, 0, arguments);

    /// <summary>A call with one argument of its own type, sent without boxing it (see the object array form).</summary>
    public bool Call<T1>(string methodName, CallTarget target, T1 a) =>
        Client.SendCall(this, methodName, target, 0, new CallArguments<T1, byte, byte, byte, byte, byte>(1, a, 0, 0, 0, 0, 0));

    /// <summary>A call with two arguments of their own types, sent without boxing them.</summary>
    public bool Call<T1, T2>(string methodName, CallTarget target, T1 a, T2 b) =>
        Client.SendCall(this, methodName, target, 0, new CallArguments<T1, T2, byte, byte, byte, byte>(2, a, b, 0, 0, 0, 0));

    /// <summary>A call with three arguments of their own types, sent without boxing them.</summary>
    public bool Call<T1, T2, T3>(string methodName, CallTarget target, T1 a, T2 b, T3 c) =>
        Client.SendCall(this, methodName, target, 0, new CallArguments<T1, T2, T3, byte, byte, byte>(3, a, b, c, 0, 0, 0));

    /// <summary>A call with four arguments of their own types, sent without boxing them.</summary>
    public bool Call<T1, T2, T3, T4>(string methodName, CallTarget target, T1 a, T2 b, T3 c, T4 d) =>
        Client.SendCall(this, methodName, target, 0, new CallArguments<T1, T2, T3, T4, byte, byte>(4, a, b, c, d, 0, 0));

    /// <summary>A call with five arguments of their own types, sent without boxing them.</summary>
    public bool Call<T1, T2, T3, T4, T5>(string methodName, CallTarget target, T1 a, T2 b, T3 c, T4 d, T5 e) =>
        Client.SendCall(this, methodName, target, 0, new CallArguments<T1, T2, T3, T4, T5, byte>(5, a, b, c, d, e, 0));

    /// <summary>A call with six arguments of their own types, sent without boxing them.</summary>
    public bool Call<T1, T2, T3, T4, T5, T6>(string methodName, CallTarget target, T1 a, T2 b, T3 c, T4 d, T5 e, T6 f) =>
        Client.SendCall(this, methodName, target, 0, new CallArguments<T1, T2, T3, T4, T5, T6>(6, a, b, c, d, e, f));

    /// <summary>Calls <paramref name="methodName"/> on one player's copy of this object.</summary>
    public bool Call(string methodName, Player target, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Client.SendCall(this, methodName, null, target.ActorNumber, arguments);
    }

    /// <summary>Hands the view to another actor here and on every other client.</summary>
    public void TransferOwnership(int actorNumber) => Client.SendOwnership(this, actorNumber);

    public void TransferOwnership(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        TransferOwnership(player.ActorNumber);
    }

    /// <summary>
    /// The components that receive calls: when the client caches receivers, the kept list of those with marked
    /// methods and, in <paramref name="tables"/>, their call tables; else a fresh look into <paramref name="scratch"/>
    /// and no tables (no allocation either way once warm).
    /// </summary>
    internal IReadOnlyList<Component> Receivers(List<Component> scratch, out IReadOnlyList<RemoteCallTable>? tables)
    {
        if (Client.CacheRemoteCallReceivers)
        {
            if (!_receiversRead)
            {
                KeepReceivers();
            }

            tables = _receiverTables;
            return _receivers;
        }

        _receiversRead = false;
        SceneObject.GetComponents(scratch);
        tables = null;
        return scratch;
    }

    /// <summary>Room for <paramref name="components"/> receivers and their tables, so the first call reads them without growing the lists.</summary>
    internal void MakeReceiverRoom(int components)
    {
        _receivers.EnsureCapacity(components);
        _receiverTables.EnsureCapacity(components);
    }

    // A component without marked methods never takes a call: it is left out, so a call looks up no table for it.
    private void KeepReceivers()
    {
        SceneObject.GetComponents(_receivers);
        _receiverTables.Clear();
        var kept = 0;
        for (var i = 0; i < _receivers.Count; i++)
        {
            var table = RemoteCallTable.For(_receivers[i].GetType());
            if (!table.IsEmpty)
            {
                _receivers[kept++] = _receivers[i];
                _receiverTables.Add(table);
            }
        }

        _receivers.RemoveRange(kept, _receivers.Count - kept);
        _receiversRead = true;
    }

    protected override void OnCreate()
    {
        // Not made here: a view on an object that waits switched off (a pick-up) is created when it first comes on.
        MakeReceiverRoom(SceneObject.ComponentCount);
        if (ViewId != 0 && !IsRegistered)
        {
            Register();
        }
    }

    protected override void OnDestroyed()
    {
        if (RegisteredId != 0)
        {
            Unregister();
        }
    }
}
