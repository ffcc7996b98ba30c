using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.Engine;

namespace Pebblerush.Testing.Backend;

/// <summary>
/// The real backend service in memory on the engine's clock, with this process's SDK connected to it through the
/// in-process transport; every call the SDK sends is recorded. Create it after the engine reset (it reads the
/// engine's clock source then); replies arrive at the start of the next engine frame.
/// </summary>
public sealed class BackendWorld : IDisposable
{
    /// <summary>The service's wall-clock time when the engine's clock read its start.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 18, 12, 0, 0, TimeSpan.Zero);

    private readonly List<SentCall> _sent = [];

    /// <param name="deviceId">The device identity this process's SDK signs in with.</param>
    /// <param name="contentRoot">The folder of published content files; null publishes none.</param>
    public BackendWorld(string deviceId = "device-1", string? contentRoot = null)
    {
        Server = new BackendServer(new BackendServiceOptions
        {
            Clock = new ClockSourceTime(Time.ClockSource, Start),
            ContentRoot = contentRoot,
        });
        var connection = Server.Connect();
        BackendClient.Reset();
        BackendClient.DeviceId = deviceId;
        BackendClient.Connect(new DelegateTransport(
            (id, operation, session, body) =>
            {
                _sent.Add(new SentCall(operation, body, Time.RealTimeSinceStartupAsDouble));
                connection.Send(id, operation, session, body);
            },
            connection.Receive));
    }

    public BackendServer Server { get; }

    /// <summary>Scripted failures and delays of the next calls.</summary>
    public FaultScript Faults => Server.Faults;

    /// <summary>
    /// Opens a match of <paramref name="mode"/> (its number) as the room server does when one starts: the signed-in
    /// player in the first seat and master, bots in the others. Its settlement pays once its length ran.
    /// </summary>
    public string OpenMatch(int mode, int seats, double lengthSeconds = MatchModeTerms.PaidMatchMinSeconds)
    {
        var player = BackendClient.PlayerId ?? throw new InvalidOperationException("A match opens for a signed-in player.");
        return Server.OpenMatch("room", mode, [player], seats, master: player, lengthSeconds: lengthSeconds);
    }

    /// <summary>Every call sent, oldest first.</summary>
    public IReadOnlyList<SentCall> Sent => _sent;

    /// <summary>The calls of one operation, oldest first.</summary>
    public List<SentCall> SentOf(string operation) => _sent.FindAll(call => call.Operation == operation);

    public void Dispose()
    {
        BackendClient.Reset();
        Server.Dispose();
    }

    /// <summary>One call as it left the SDK: operation, JSON body and the engine's real time of sending.</summary>
    public sealed record SentCall(string Operation, string Body, double RealTime);
}
