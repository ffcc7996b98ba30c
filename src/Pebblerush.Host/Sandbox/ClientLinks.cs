using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Host.Sandbox;

/// <summary>
/// One client's roads into the world, as the default context sees them: the world clock, a realtime transport
/// (in-memory or UDP) and a backend connection (in-process or over the loopback). <see cref="ToPorts"/> turns
/// them into the base-library delegates a sandbox can take.
/// </summary>
public sealed class ClientLinks(IClockSource clock, IRealtimeTransport realtime, IBackendTransport backend)
{
    public IClockSource Clock { get; } = clock ?? throw new ArgumentNullException(nameof(clock));

    public IRealtimeTransport Realtime { get; } = realtime ?? throw new ArgumentNullException(nameof(realtime));

    public IBackendTransport Backend { get; } = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The client's backend road as the sandbox takes it, watched for what its settlements paid.</summary>
    public SettlementTap Settlements { get; } = new(backend!);

    /// <summary>When set, the folder of the backend's published content, whose file: addresses the client may download.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>When set, where the realtime client connects whatever address it asks for (the served address).</summary>
    public string? RealtimeAddress { get; init; }

    /// <summary>
    /// When set, the client's local time is this moment at world clock 0 and runs with the world clock (in UTC), so
    /// what the game seeds from the local time is the same in every run of a seed; else it reads the machine's.
    /// </summary>
    public DateTimeOffset? LocalTimeStart { get; init; }

    internal void ToPorts(Dictionary<string, object> ports)
    {
        ports[SandboxPorts.ContentFolder] = ContentFolder is null ? string.Empty : Path.GetFullPath(ContentFolder);
        ports[SandboxPorts.ClockTicks] = (Func<long>)(() => Clock.Ticks);
        ports[SandboxPorts.ClockWaitUntil] = (Action<long>)Clock.WaitUntil;
        if (LocalTimeStart is { } start)
        {
            ports[SandboxPorts.LocalTimeStart] = start;
        }
        ports[SandboxPorts.RealtimeNow] = (Func<long>)(() => Realtime.NowMilliseconds);
        ports[SandboxPorts.RealtimeConnect] = (Action<string>)(address => Realtime.Connect(RealtimeAddress ?? address));
        ports[SandboxPorts.RealtimeSend] = (Action<byte[], int, bool>)((buffer, length, reliable) => Realtime.Send(buffer.AsSpan(0, length), reliable));
        ports[SandboxPorts.RealtimePoll] = (Func<byte[], long>)(buffer =>
        {
            var kind = Realtime.Poll(buffer, out var value);
            return ((long)kind << 32) | (uint)value;
        });
        ports[SandboxPorts.RealtimeDisconnect] = (Action)Realtime.Disconnect;
        ports[SandboxPorts.BackendSend] = (Action<int, string, string?, string>)Settlements.Send;
        ports[SandboxPorts.BackendReceive] = (Func<string?>)Settlements.Receive;
    }
}
