using Pebblerush.Realtime;

namespace Pebblerush.Testing.Realtime;

/// <summary>A call that reached a bare peer, with the sender the server stamped.</summary>
public sealed record ReceivedCall(int ViewId, string Method, object?[] Arguments, int Sender, int SentServerTimestamp);

/// <summary>A stream update that reached a bare peer: every value of the update in order.</summary>
public sealed record ReceivedStream(int ViewId, object?[] Values, int Sender, int SentServerTimestamp);

/// <summary>
/// A realtime client with no scene objects standing in for another player of a match: it sends calls, events and
/// stream updates by view id and keeps everything it receives, so a test can drive and read the game client's
/// protocol without a second copy of the game.
/// </summary>
public sealed class BarePeer : IViewlessReceiver
{
    private readonly List<object?> _values = [];

    public BarePeer(RealtimeClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        Client = client;
        Recorder = RealtimeRecorder.On(client);
        client.ViewlessReceiver = this;
    }

    public RealtimeClient Client { get; }

    /// <summary>The client's callbacks and events in order.</summary>
    public RealtimeRecorder Recorder { get; }

    public int ActorNumber => Client.LocalPlayer.ActorNumber;

    public List<ReceivedCall> Calls { get; } = [];

    public List<ReceivedStream> Streams { get; } = [];

    /// <summary>
    /// How this peer reads a received update into values. Fixed-size values travel without their types, so a test
    /// that reads the game's streams names the format it expects (<see cref="ReadPoseUpdate"/> for a pose);
    /// unless set, the update is read as tagged values, as another bare peer writes anything but fixed-size values.
    /// </summary>
    public Func<SerializationStream, object?[]>? StreamReader { get; set; }

    /// <summary>One pose update as the game writes it: the component flag byte, then one short per component it names.</summary>
    public static object?[] ReadPoseUpdate(SerializationStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var flag = stream.ReadByte();
        var values = new List<object?> { flag };
        for (var bit = 0; bit < 6; bit++)
        {
            if ((flag & (1 << bit)) != 0)
            {
                values.Add(stream.ReadShort());
            }
        }

        return [.. values];
    }

    public IReadOnlyList<RoomEvent> Events => Recorder.Events;

    /// <summary>The calls received for one view and method, in arrival order.</summary>
    public IEnumerable<ReceivedCall> CallsOf(int viewId, string method) =>
        Calls.Where(call => call.ViewId == viewId && call.Method == method);

    /// <summary>The stream updates received for one view, in arrival order.</summary>
    public IEnumerable<ReceivedStream> StreamsOf(int viewId) => Streams.Where(stream => stream.ViewId == viewId);

    /// <summary>Calls a method on a view of the room's clients; nothing runs on this peer.</summary>
    public bool Call(int viewId, string method, CallTarget target, params object?[] arguments) =>
        Client.SendCall(viewId, method, target, arguments);

    /// <summary>Calls a method on a view of one player's client.</summary>
    public bool CallTo(int viewId, string method, int actorNumber, params object?[] arguments) =>
        Client.SendCall(viewId, method, actorNumber, arguments);

    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others) =>
        Client.RaiseEvent(code, content, receivers);

    /// <summary>Sends one stream update for a view as its owner would; each value goes through the stream's own typed writer.</summary>
    public bool SendStream(int viewId, params object?[] values) =>
        SendStream(viewId, reliable: false, values);

    public bool SendStream(int viewId, bool reliable, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Client.SendStream(viewId, stream => Write(stream, values), reliable);
    }

    void IViewlessReceiver.OnCall(int viewId, string methodName, object?[] arguments, MessageInfo info) =>
        Calls.Add(new ReceivedCall(viewId, methodName, arguments, info.SenderActorNumber, info.SentServerTimestamp));

    void IViewlessReceiver.OnStream(int viewId, SerializationStream stream, MessageInfo info)
    {
        if (StreamReader is { } read)
        {
            Streams.Add(new ReceivedStream(viewId, read(stream), info.SenderActorNumber, info.SentServerTimestamp));
            return;
        }

        _values.Clear();
        while (stream.HasMore)
        {
            _values.Add(stream.ReadValue());
        }

        Streams.Add(new ReceivedStream(viewId, [.. _values], info.SenderActorNumber, info.SentServerTimestamp));
    }

    // Fixed-size values go bare, as a game object writes them, so the game's observers read them back.
    private static void Write(SerializationStream stream, object?[] values)
    {
        foreach (var value in values)
        {
            switch (value)
            {
                case byte v: stream.Write(v); break;
                case bool v: stream.Write(v); break;
                case short v: stream.Write(v); break;
                case int v: stream.Write(v); break;
                case long v: stream.Write(v); break;
                case float v: stream.Write(v); break;
                case double v: stream.Write(v); break;
                case System.Numerics.Vector3 v: stream.Write(v); break;
                case System.Numerics.Quaternion v: stream.Write(v); break;
                default: stream.WriteValue(value); break;
            }
        }
    }
}
