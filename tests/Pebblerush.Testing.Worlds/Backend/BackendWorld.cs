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
        // The game's settlement tests run without a room server, so no match opens a ticket: the rule is off here.
        Server = new BackendServer(new BackendServiceOptions
        {
            Clock = new ClockSourceTime(Time.ClockSource, Start),
            ContentRoot = contentRoot,
            RequireMatchTickets = false,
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
