using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;

namespace Pebblerush.Host.Remote;

/// <summary>
/// Serves the backend to clients in other processes: one HTTP POST per call to "{prefix}{operation}" with the
/// request id and session in headers and the JSON body as the content; the reply envelope is the answer. Published
/// content is fetched with a GET of "{content prefix}{key}". Kestrel serves it on 127.0.0.1 only; the service runs
/// each call under its own lock, so requests may arrive on any thread.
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

    // Calls in flight when the endpoint stops get this long to finish.
    private static readonly TimeSpan s_stopGrace = TimeSpan.FromSeconds(5);

    private readonly BackendServer _service;
    private readonly WebApplication _app;
    private int _answered;

    /// <summary>Binds 127.0.0.1:<paramref name="port"/> and starts serving; throws when the port cannot be bound.</summary>
    public BackendHttpEndpoint(BackendServer service, int port)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        var origin = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        Address = origin + PathPrefix;
        ContentAddress = origin + ContentPathPrefix;

        // The empty builder reads no settings files or environment and logs nothing: the endpoint is all there is.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        builder.Services.AddRoutingCore();
        _app = builder.Build();
        _app.MapPost(PathPrefix + "{operation}", AnswerCall);
        _app.MapGet(ContentPathPrefix + "{**key}", AnswerContent);
        try
        {
            _app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)_app).Dispose();
            throw;
        }
    }

    /// <summary>The address clients send their calls to.</summary>
    public string Address { get; }

    /// <summary>The address prefix of published content, to which a content key is appended.</summary>
    public string ContentAddress { get; }

    /// <summary>Calls answered so far.</summary>
    public int Answered => _answered;

    public void Dispose()
    {
        using (var stop = new CancellationTokenSource(s_stopGrace))
        {
            _app.StopAsync(stop.Token).GetAwaiter().GetResult();
        }

        ((IDisposable)_app).Dispose();
    }

    private async Task AnswerCall(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (!int.TryParse(request.Headers[RequestIdHeader], NumberStyles.Integer, CultureInfo.InvariantCulture, out var requestId))
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (request.ContentLength > MaxBodyBytes)
        {
            await DropBodyNearTheLimit(context).ConfigureAwait(false);
            response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }

        string envelope;
        try
        {
            // Kestrel stops the read at the size limit, so a sender that lies about its length is refused too.
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
            var reply = _service.Begin(requestId, context.GetRouteValue("operation") as string ?? string.Empty, request.Headers[SessionHeader], body);

            // A settlement reported before its match's other views waits here until the match is decided (the serving
            // loop decides it when the wait ends); a scripted hold is for in-process tests and is not kept here.
            try
            {
                while (reply.Envelope is null)
                {
                    var decided = reply.NextDecision;
                    if (reply.TryCollect(_service.Now, out _))
                    {
                        break;
                    }

                    await decided.WaitAsync(context.RequestAborted).ConfigureAwait(false);
                }
            }
            finally
            {
                reply.Abandon();
            }

            envelope = reply.Envelope ?? WireJson.Write(BackendServer.FailedReply(requestId));
        }
        catch (BadHttpRequestException refused)
        {
            response.StatusCode = refused.StatusCode;
            return;
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
            return;
        }
        catch (Exception)
        {
            // The last resort: whatever failed, the caller gets an envelope, never an empty answer.
            envelope = WireJson.Write(BackendServer.FailedReply(requestId));
        }

        var bytes = Encoding.UTF8.GetBytes(envelope);
        response.ContentType = "application/json";
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
        Interlocked.Increment(ref _answered);
    }

    /// <summary>
    /// A refusal sent while the caller is still writing its body makes the server close the connection under it,
    /// and the caller sees a broken pipe instead of the refusal. A body up to twice the limit is read and dropped
    /// first, so a caller that is just over the limit gets its answer; a larger one is cut off as before.
    /// </summary>
    private static async Task DropBodyNearTheLimit(HttpContext context)
    {
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is null || limit.IsReadOnly || context.Request.ContentLength > 2L * MaxBodyBytes)
        {
            return;
        }

        limit.MaxRequestBodySize = 2L * MaxBodyBytes;
        try
        {
            await context.Request.Body.CopyToAsync(Stream.Null, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException or BadHttpRequestException)
        {
            // The caller went away or lied about its length; the refusal is all it gets either way.
        }
    }

    private async Task AnswerContent(HttpContext context)
    {
        // The service checks the key (no "..", published only) before it reads a file.
        var bytes = context.GetRouteValue("key") is string key ? _service.ReadContent(key) : null;
        if (bytes is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }
}
