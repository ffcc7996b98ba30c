using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.Host.Remote;

/// <summary>
/// The client's end of <see cref="BackendHttpEndpoint"/>. A call goes out at once without blocking; its reply (or
/// a retryable "service unavailable" error when the service cannot be reached) waits in a queue until the SDK
/// collects it on the main thread.
/// </summary>
public sealed class BackendHttpTransport : IBackendTransport, IDisposable
{
    /// <summary>
    /// How long a call may hold its connection. The SDK gives up on a call much sooner (its own time limit, on the
    /// engine's clock) and sends it again; this only frees the connection of a call no one waits for any more, and
    /// is long enough that a slow loopback on a loaded machine is not taken for a service that hangs.
    /// </summary>
    public const double BackstopSeconds = 10;

    private readonly HttpClient _http;
    private readonly ConcurrentQueue<string> _replies = new();
    private volatile string? _unreachable;
    private int _inFlight;

    public BackendHttpTransport(string address)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        _http = new HttpClient { BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/"), Timeout = TimeSpan.FromSeconds(BackstopSeconds) };
    }

    public void Send(int requestId, string operation, string? session, string bodyJson)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Post(requestId, operation, session, bodyJson);
    }

    /// <summary>Calls sent that have no reply in the queue yet.</summary>
    public int CallsInFlight => Volatile.Read(ref _inFlight);

    /// <summary>Why the last call got no answer from the service (it cannot be reached), or null once a call got through.</summary>
    public string? Unreachable => _unreachable;

    public string? Receive() => _replies.TryDequeue(out var reply) ? reply : null;

    public void Dispose() => _http.Dispose();

    private async Task Post(int requestId, string operation, string? session, string bodyJson)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Uri.EscapeDataString(operation))
            {
                Content = new StringContent(bodyJson, Encoding.UTF8, "application/json"),
            };
            request.Headers.Add(BackendHttpEndpoint.RequestIdHeader, requestId.ToString(CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(session))
            {
                request.Headers.Add(BackendHttpEndpoint.SessionHeader, session);
            }

            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            _unreachable = null;
            if (response.IsSuccessStatusCode)
            {
                // The SDK can answer only a reply that names its call; anything else would leave the call waiting for ever.
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (ReplyEnvelope.TryRead(body, out _) is { } envelope && envelope.RequestId == requestId)
                {
                    _replies.Enqueue(body);
                }
                else
                {
                    Fail(requestId, "the service's reply is unreadable");
                }

                return;
            }

            // A refusal by status (a body too large, a malformed call) comes before the service runs anything.
            Fail(requestId, "the service answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture), unanswered: false);
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or ObjectDisposedException or IOException)
        {
            var reason = "cannot reach the backend at " + _http.BaseAddress + ": " + exception.Message.TrimEnd('.');
            _unreachable = reason;
            Fail(requestId, reason);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private void Fail(int requestId, string message, bool unanswered = true) => _replies.Enqueue(WireJson.Write(new ReplyEnvelope
    {
        RequestId = requestId,
        Error = new ReplyError { Code = ServiceErrorCodes.ServiceUnavailable, Message = message },
        Unanswered = unanswered,
    }));
}
