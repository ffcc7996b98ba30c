using Pebblerush.BackendService.Service;
using Pebblerush.Engine;
using Pebblerush.Host.World;
using Pebblerush.Realtime.Server;
using Pebblerush.Realtime.Server.Transport;

namespace Pebblerush.Host.Remote;

/// <summary>
/// The services for clients in other processes, on 127.0.0.1: the room server over UDP and the backend over
/// HTTP, on the same port number. The owner calls <see cref="Step"/> from its loop.
/// </summary>
public sealed class ServedServices : IDisposable
{
    // How many ports "any free port" tries before it gives up.
    private const int PortTries = 10;

    private readonly UdpServerHost _udp;

    /// <param name="backend">Options of the backend service (its storage and settings).</param>
    /// <param name="port">Port of both services; 0 picks a free one.</param>
    /// <param name="seed">Seed of the room server's random choices.</param>
    /// <param name="log">Receives the room server's log lines; null drops them.</param>
    /// <param name="manualMode">Whether the UDP side only moves inside <see cref="Step"/> (tests).</param>
    /// <param name="patchSource">The build output whose bundle patch is published (see <see cref="WorldOptions.PatchSource"/>); null publishes none.</param>
    public ServedServices(BackendServiceOptions backend, int port, int seed, Action<string>? log = null, bool manualMode = false, string? patchSource = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = new BackendServer(backend);
        try
        {
            (_udp, Http) = Listen(Backend, port, manualMode);
            Rooms = new RoomServer(
                new ServerSettings
                {
                    Seed = seed,
                    TokenValidator = Backend.RealtimeTokenValidator,
                    Log = log,
                }.WiredTo(Backend),
                _udp);
            _udp.Bind(Rooms);

            // Clients in other processes cannot read the content folder's file: addresses; they download over HTTP.
            if (backend.ContentRoot is not null)
            {
                backend.ContentAddress ??= Http.ContentAddress;
            }

            if (patchSource is not null)
            {
                PatchPublishing.Publish(Backend, patchSource);
            }
        }
        catch
        {
            Http?.Dispose();
            _udp?.Dispose();
            Backend.Dispose();
            throw;
        }
    }

    public BackendServer Backend { get; }

    /// <summary>The room server's UDP socket.</summary>
    public UdpServerHost Udp => _udp;

    public RoomServer Rooms { get; }

    public BackendHttpEndpoint Http { get; }

    public int Port => _udp.Port;

    /// <summary>"127.0.0.1:port", what a client is given.</summary>
    public string Address => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Takes in what arrived over UDP and runs the room server's timers; <paramref name="elapsedMilliseconds"/> matters in manual mode.</summary>
    public void Step(long nowMilliseconds, float elapsedMilliseconds = 0)
    {
        _udp.Poll(elapsedMilliseconds);
        Rooms.Update(nowMilliseconds);

        // A settlement waiting for its match's other views is answered when the wait ends, whoever asks.
        Backend.SettleDue();
    }

    /// <summary>
    /// The backend takes the port the room server got, so one number names both. A free UDP port can be taken for
    /// TCP (a closed connection lingers on it), so when any port will do, a few are tried.
    /// </summary>
    private static (UdpServerHost Udp, BackendHttpEndpoint Http) Listen(BackendServer backend, int port, bool manualMode)
    {
        for (var attempt = 1; ; attempt++)
        {
            var udp = new UdpServerHost(port, manualMode: manualMode);
            try
            {
                return (udp, new BackendHttpEndpoint(backend, udp.Port));
            }
            catch (IOException) when (port == 0 && attempt < PortTries)
            {
                udp.Dispose();
            }
            catch
            {
                udp.Dispose();
                throw;
            }
        }
    }

    public void Dispose()
    {
        Http.Dispose();
        _udp.Dispose();
        Backend.Dispose();
    }
}
