using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;
using Pebblerush.Realtime.Transport;

namespace Pebblerush.Host.Remote;

/// <summary>
/// The world of a client in its own process: the services that <c>serve</c> runs at an address (the room server
/// over UDP, the backend over HTTP on the same port number), reached on the wall clock.
/// </summary>
public sealed class RemoteWorld : IClientWorld
{
    private readonly List<IDisposable> _transports = [];
    private readonly List<BackendHttpTransport> _backends = [];

    private readonly bool _manualMode;

    /// <param name="address">"host:port" of the served services.</param>
    /// <param name="clock">The world clock; the wall clock unless set (tests step a virtual one).</param>
    /// <param name="manualMode">Whether the UDP transports move only when polled (tests).</param>
    public RemoteWorld(string address, IClockSource? clock = null, bool manualMode = false)
    {
        Clock = clock ?? new WallClock();
        _manualMode = manualMode;
        ArgumentException.ThrowIfNullOrEmpty(address);
        if (!IsAddress(address))
        {
            throw new ArgumentException("The address must be host:port.", nameof(address));
        }

        Address = address;
        BackendAddress = "http://" + address + BackendHttpEndpoint.PathPrefix;
    }

    public string Address { get; }

    /// <summary>Whether <paramref name="address"/> reads "host:port" with a port of 1 to 65535.</summary>
    public static bool IsAddress(string? address)
    {
        var colon = address?.LastIndexOf(':') ?? -1;
        return colon > 0
            && int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535;
    }

    public string BackendAddress { get; }

    public IClockSource Clock { get; }

    public ClientLinks CreateLinks()
    {
        var realtime = new UdpClientTransport(() => Clock.Ticks / TimeSpan.TicksPerMillisecond, _manualMode);
        var backend = new BackendHttpTransport(BackendAddress);
        _transports.Add(realtime);
        _transports.Add(backend);
        _backends.Add(backend);
        return new ClientLinks(Clock, realtime, backend) { RealtimeAddress = Address };
    }

    /// <summary>Why a client's last backend call found no service at the address, or null while calls get through.</summary>
    public string? Unreachable
    {
        get
        {
            foreach (var backend in _backends)
            {
                if (backend.Unreachable is { } reason)
                {
                    return reason;
                }
            }

            return null;
        }
    }

    /// <summary>The clients' backend calls that have no reply yet.</summary>
    public int BackendCallsInFlight => _backends.Sum(static backend => backend.CallsInFlight);

    /// <summary>Nothing to step: the services run in their own process.</summary>
    public void Update()
    {
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
        foreach (var transport in _transports)
        {
            transport.Dispose();
        }

        _transports.Clear();
        _backends.Clear();
    }
}
