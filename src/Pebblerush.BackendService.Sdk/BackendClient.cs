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
    /// <summary>
    /// How long one call may go unanswered, in seconds of the engine's real time, before it fails as the service being
    /// unavailable: a transient error, so the game's retry rule sends it again (under the same request id, as a call
    /// whose answer was lost). Sized with that rule's waits of 2, 8 and 30 s: a service that hangs fails all four
    /// tries of a request 52 s after the first was sent, within the minute a result screen may wait for a settlement.
    /// </summary>
    public const double CallTimeLimitSeconds = 3;

    private const int MaxUnanswered = 64;

    private static readonly Dictionary<int, PendingCall> s_inFlight = [];
    private static readonly List<PendingCall> s_arrived = [];
    private static readonly List<PendingCall> s_delivering = [];
    private static readonly List<int> s_overdue = [];

    // Request ids of calls whose answer was lost on the way, by call: the same call sent again reuses its id, so the
    // service, which keeps the answers of changing calls by id, gives the first answer instead of running it twice.
    private static readonly Dictionary<string, int> s_unanswered = new(StringComparer.Ordinal);
    private static IBackendTransport? s_transport;
    private static string? s_session;
    private static int s_nextRequestId;
    private static int s_dispatchCount;
    private static bool s_dispatching;

    /// <summary>The title this client signs in to.</summary>
    public static string TitleId { get; set; } = "Pebblerush";

    /// <summary>The device's own identifier, used when a sign-in names no device id; the host or sandbox sets it.</summary>
    public static string? DeviceId { get; set; }

    /// <summary>The signed-in player's id; null before the first successful sign-in.</summary>
    public static string? PlayerId { get; private set; }

    /// <summary>True once a sign-in succeeded.</summary>
    public static bool IsSignedIn => s_session != null;

    /// <summary>
    /// Why the latest call that got no answer got none (the service could not be reached, or did not answer within
    /// <see cref="CallTimeLimitSeconds"/>); null before any such call and again once a call is answered.
    /// </summary>
    public static string? Trouble { get; private set; }

    /// <summary>Calls made whose callbacks have not run yet.</summary>
    public static int PendingCount => s_inFlight.Count + s_arrived.Count;

    /// <summary>Uses this transport for every later call and delivers replies at the start of every engine frame.</summary>
    public static void Connect(IBackendTransport transport)
    {
        s_transport = transport ?? throw new ArgumentNullException(nameof(transport));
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
        if (s_dispatching)
        {
            return;
        }

        s_dispatchCount++;
        Collect();
        Expire(Time.RealTimeSinceStartupAsDouble);
        if (s_arrived.Count == 0)
        {
            return;
        }

        s_delivering.Clear();
        for (var i = 0; i < s_arrived.Count; i++)
        {
            if (s_arrived[i].SentAtDispatch < s_dispatchCount)
            {
                s_delivering.Add(s_arrived[i]);
            }
        }

        s_arrived.RemoveAll(call => call.SentAtDispatch < s_dispatchCount);
        s_dispatching = true;
        try
        {
            foreach (var call in s_delivering)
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
            s_dispatching = false;
            s_delivering.Clear();
        }
    }

    /// <summary>Forgets the transport, the session and every call in flight; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        s_inFlight.Clear();
        s_arrived.Clear();
        s_delivering.Clear();
        s_overdue.Clear();
        s_unanswered.Clear();
        s_transport = null;
        EngineRuntime.RemoveSystem(BackendFrameSystem.Instance);
        s_session = null;
        s_nextRequestId = 0;
        s_dispatchCount = 0;
        s_dispatching = false;
        TitleId = "Pebblerush";
        DeviceId = null;
        PlayerId = null;
        Trouble = null;
    }

    private static void Send<TResult>(string operation, object body, Action<TResult>? onResult, Action<ServiceError>? onError)
        where TResult : class, new()
    {
        var call = new PendingCall<TResult>(s_dispatchCount, Time.RealTimeSinceStartupAsDouble, onResult, onError);
        if (s_transport == null)
        {
            call.Error = new ServiceError(ServiceErrorCodes.NotConnected, "no backend transport");
            s_arrived.Add(call);
            return;
        }

        var text = WireJson.Write(body);
        call.Key = operation + "\n" + s_session + "\n" + text;
        if (!s_unanswered.Remove(call.Key, out var id) || s_inFlight.ContainsKey(id))
        {
            id = ++s_nextRequestId;
        }

        s_inFlight.Add(id, call);
        s_transport.Send(id, operation, s_session, text);
    }

    private static void Collect()
    {
        if (s_transport == null)
        {
            return;
        }

        while (s_transport.Receive() is { } text)
        {
            // A reply that names no call in flight cannot be answered to anyone; the transports turn their own failures
            // into envelopes of the call, so only a damaged reply ends here.
            if (ReplyEnvelope.TryRead(text, out var problem) is not { } envelope)
            {
                Log.Warning("Backend reply unreadable: " + problem);
                continue;
            }

            if (!s_inFlight.Remove(envelope.RequestId, out var call))
            {
                continue;
            }

            if (envelope.Unanswered)
            {
                Unanswered(call, envelope.RequestId, envelope.Error?.Message);
            }
            else
            {
                Trouble = null;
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
                    s_session = envelope.Session;
                    PlayerId = envelope.Data is { ValueKind: JsonValueKind.Object } data
                        && data.TryGetProperty(nameof(DeviceSignInResult.PlayerId), out var id) && id.ValueKind == JsonValueKind.String
                        ? id.GetString()
                        : PlayerId;
                }
            }

            s_arrived.Add(call);
        }
    }

    /// <summary>True once a call sent at <paramref name="sentAt"/> has waited its time limit at <paramref name="now"/>.</summary>
    internal static bool IsOverdue(double sentAt, double now) => now - sentAt >= CallTimeLimitSeconds;

    /// <summary>
    /// Fails the calls that have waited their time limit at <paramref name="now"/>. Whether the service got the call
    /// is unknown, so it counts as unanswered: a reply that comes later answers the same call made again, or no one.
    /// </summary>
    private static void Expire(double now)
    {
        foreach (var (id, call) in s_inFlight)
        {
            if (IsOverdue(call.SentAt, now))
            {
                s_overdue.Add(id);
            }
        }

        foreach (var id in s_overdue)
        {
            s_inFlight.Remove(id, out var call);
            call!.Error = new ServiceError(
                ServiceErrorCodes.ServiceUnavailable,
                "the service did not answer within " + CallTimeLimitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            Unanswered(call, id, call.Error.Message);
            s_arrived.Add(call);
        }

        s_overdue.Clear();
    }

    private static void Unanswered(PendingCall call, int requestId, string? why)
    {
        Trouble = string.IsNullOrEmpty(why) ? "the service did not answer" : why;

        // Few calls are ever lost at once; the bound only keeps a long outage from growing the table.
        if (s_unanswered.Count >= MaxUnanswered)
        {
            s_unanswered.Clear();
        }

        s_unanswered[call.Key] = requestId;
    }
}
