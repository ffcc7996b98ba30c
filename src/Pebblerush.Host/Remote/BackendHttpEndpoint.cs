using System.Globalization;
using System.Net;
using System.Text;
using Pebblerush.BackendService.Service;

namespace Pebblerush.Host.Remote;

/// <summary>
/// Serves the backend to clients in other processes: one HTTP POST per call to "{prefix}{operation}" with the
/// request id and session in headers and the JSON body as the content; the reply envelope is the answer. Published
/// content is fetched with a GET of "{content prefix}{key}". The service runs each call under its own lock, so
/// requests may arrive on any thread.
/// </summary>
public sealed class BackendHttpEndpoint : IDisposable
{
    /// <summary>Header carrying the SDK's request id.</summary>
    public const string RequestIdHeader = "X-Request-Id";

    /// <summary>Header carrying the session ticket; absent before sign-in.</summary>
    public const string SessionHeader = "X-Session";

    /// <summary>Path under which the calls are served.</summary>
    public const string PathPrefix = "/backend/";

    /// <summary>Path under which published content is served.</summary>
    public const string ContentPathPrefix = "/content/";

    /// <summary>Bodies above this size are refused before they are read.</summary>
    public const int MaxBodyBytes = 1 << 20;

    private readonly BackendServer _service;
    private readonly HttpListener _listener = new();

    public BackendHttpEndpoint(BackendServer service, int port)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        var origin = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        Address = origin + PathPrefix;
        ContentAddress = origin + ContentPathPrefix;
        _listener.Prefixes.Add(Address);
        _listener.Prefixes.Add(ContentAddress);
        _listener.Start();
        _ = Serve();
    }

    /// <summary>The address clients send their calls to.</summary>
    public string Address { get; }

    /// <summary>The address prefix of published content, to which a content key is appended.</summary>
    public string ContentAddress { get; }

    /// <summary>Calls answered so far.</summary>
    public int Answered => _answered;

    private int _answered;

    public void Dispose() => _listener.Close();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            if (request.Url?.AbsolutePath.StartsWith(ContentPathPrefix, StringComparison.Ordinal) == true)
            {
                await AnswerContent(request, response).ConfigureAwait(false);
                return;
            }

            var operation = request.Url?.AbsolutePath.StartsWith(PathPrefix, StringComparison.Ordinal) == true
                ? request.Url.AbsolutePath[PathPrefix.Length..]
                : string.Empty;
            if (request.HttpMethod != "POST" || operation.Length == 0
                || !int.TryParse(request.Headers[RequestIdHeader], NumberStyles.Integer, CultureInfo.InvariantCulture, out var requestId))
            {
                response.StatusCode = (int)HttpStatusCode.BadRequest;
                return;
            }

            if (request.ContentLength64 > MaxBodyBytes)
            {
                response.StatusCode = (int)HttpStatusCode.RequestEntityTooLarge;
                return;
            }

            var body = await ReadBody(request).ConfigureAwait(false);
            if (body is null)
            {
                response.StatusCode = (int)HttpStatusCode.RequestEntityTooLarge;
                return;
            }

            var envelope = _service.Handle(requestId, operation, request.Headers[SessionHeader], body, out _);
            var bytes = Encoding.UTF8.GetBytes(envelope);
            response.ContentType = "application/json";
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            Interlocked.Increment(ref _answered);
        }
        catch (Exception exception) when (exception is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (ObjectDisposedException)
            {
                // Already closed with the listener.
            }
        }
    }

    private async Task AnswerContent(HttpListenerRequest request, HttpListenerResponse response)
    {
        // The service checks the key (no "..", published only) before it reads a file.
        var key = Uri.UnescapeDataString(request.Url!.AbsolutePath[ContentPathPrefix.Length..]);
        var bytes = request.HttpMethod == "GET" ? _service.ReadContent(key) : null;
        if (bytes is null)
        {
            response.StatusCode = request.HttpMethod == "GET" ? (int)HttpStatusCode.NotFound : (int)HttpStatusCode.MethodNotAllowed;
            return;
        }

        response.ContentType = "application/octet-stream";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>The body as text, or null when it exceeds <see cref="MaxBodyBytes"/> (a sender may lie about its length).</summary>
    private static async Task<string?> ReadBody(HttpListenerRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.InputStream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
