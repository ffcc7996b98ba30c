using System.Text.Json;
using Pebblerush.Engine;

namespace Pebblerush.BackendService.Sdk;

/// <summary>
/// The game's face of the backend service. Every call returns at once; its result or error callback runs on the
/// main thread from <see cref="Dispatch"/> on a later frame, never inside the call, so a caller's state is settled
/// before its callback sees the reply. One client per load context: the state is static and cleared by <see cref="Reset"/>.
/// </summary>
public static partial class BackendClient
{
    private static readonly Dictionary<int, PendingCall> _inFlight = [];
    private static readonly List<PendingCall> _arrived = [];
    private static readonly List<PendingCall> _delivering = [];
    private static IBackendTransport? _transport;
    private static string? _session;
    private static int _nextRequestId;
    private static int _dispatchCount;
    private static bool _dispatching;

    /// <summary>The title this client signs in to.</summary>
    public static string TitleId { get; set; } = "Pebblerush";

    /// <summary>The device's own identifier, used when a sign-in names no device id; the host or sandbox sets it.</summary>
    public static string? DeviceId { get; set; }

    /// <summary>The signed-in player's id; null before the first successful sign-in.</summary>
    public static string? PlayerId { get; private set; }

    /// <summary>True once a sign-in succeeded.</summary>
    public static bool IsSignedIn => _session != null;

    /// <summary>Calls made whose callbacks have not run yet.</summary>
    public static int PendingCount => _inFlight.Count + _arrived.Count;

    /// <summary>Uses this transport for every later call and delivers replies at the start of every engine frame.</summary>
    public static void Connect(IBackendTransport transport)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        EngineRuntime.AddSystem(BackendFrameSystem.Instance);
    }

    /// <summary>
    /// Delivers the replies that have arrived for calls made before this dispatch began. The engine runs it at every
    /// frame start once connected; without the engine call it once per frame on the main thread. A call made from a
    /// callback is answered at the next dispatch at the earliest.
    /// </summary>
    public static void Dispatch()
    {
        // A callback that dispatches again would deliver inside another delivery; the outer pass goes on instead.
        if (_dispatching)
        {
            return;
        }

        _dispatchCount++;
        Collect();
        if (_arrived.Count == 0)
        {
            return;
        }

        _delivering.Clear();
        for (var i = 0; i < _arrived.Count; i++)
        {
            if (_arrived[i].SentAtDispatch < _dispatchCount)
            {
                _delivering.Add(_arrived[i]);
            }
        }

        _arrived.RemoveAll(call => call.SentAtDispatch < _dispatchCount);
        _dispatching = true;
        try
        {
            foreach (var call in _delivering)
            {
                try
                {
                    call.Deliver();
                }
                catch (Exception exception)
                {
                    // A throwing callback must not starve the replies behind it.
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            _dispatching = false;
            _delivering.Clear();
        }
    }

    /// <summary>Forgets the transport, the session and every call in flight; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        _inFlight.Clear();
        _arrived.Clear();
        _delivering.Clear();
        _transport = null;
        EngineRuntime.RemoveSystem(BackendFrameSystem.Instance);
        _session = null;
        _nextRequestId = 0;
        _dispatchCount = 0;
        _dispatching = false;
        TitleId = "Pebblerush";
        DeviceId = null;
        PlayerId = null;
    }

    private static void Send<TResult>(string operation, object body, Action<TResult>? onResult, Action<ServiceError>? onError)
        where TResult : class, new()
    {
        var call = new PendingCall<TResult>(_dispatchCount, onResult, onError);
        if (_transport == null)
        {
            call.Error = new ServiceError(ServiceErrorCodes.NotConnected, "no backend transport");
            _arrived.Add(call);
            return;
        }

        var id = ++_nextRequestId;
        _inFlight.Add(id, call);
        _transport.Send(id, operation, _session, WireJson.Write(body));
    }

    private static void Collect()
    {
        if (_transport == null)
        {
            return;
        }

        while (_transport.Receive() is { } text)
        {
            ReplyEnvelope? envelope;
            try
            {
                envelope = WireJson.Read<ReplyEnvelope>(text);
            }
            catch (JsonException exception)
            {
                Log.Warning("Backend reply unreadable: " + exception.Message);
                continue;
            }

            if (envelope == null || !_inFlight.Remove(envelope.RequestId, out var call))
            {
                continue;
            }

            if (envelope.Error != null)
            {
                call.Error = new ServiceError(envelope.Error.Code, envelope.Error.Message);
            }
            else
            {
                call.Data = envelope.Data;
                if (envelope.Session != null)
                {
                    _session = envelope.Session;
                    PlayerId = envelope.Data is { ValueKind: JsonValueKind.Object } data
                        && data.TryGetProperty(nameof(DeviceSignInResult.PlayerId), out var id) ? id.GetString() : PlayerId;
                }
            }

            _arrived.Add(call);
        }
    }
}
