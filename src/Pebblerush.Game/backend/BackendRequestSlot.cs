using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>
/// The pending slot of one request kind and the handling every kind shares: at most one request in flight, a
/// request of a pending kind dropped without a response, transient service errors retried with the same object
/// through the kind's handler, and exactly one response for every accepted request. The slot is cleared before
/// the response is sent, so a listener may send the next request of the kind from its response handling.
/// </summary>
/// <typeparam name="TRequest">The kind's request message.</typeparam>
public sealed class BackendRequestSlot<TRequest>
    where TRequest : BackendRequestMsg
{
    private readonly Action<TRequest> _handler;
    private readonly Action<BackendRequestMsg> _retry;

    /// <param name="handler">The kind's handler; a retry hands the same request object to it again.</param>
    public BackendRequestSlot(Action<TRequest> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _retry = Retry;
    }

    /// <summary>The request whose backend work is in flight, or null.</summary>
    public TRequest? Pending { get; private set; }

    /// <summary>Takes <paramref name="request"/> into the slot; false when a request of the kind is pending (drop it).</summary>
    public bool TryBegin(TRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Pending != null)
        {
            return false;
        }

        Pending = request;
        return true;
    }

    /// <summary>
    /// Takes <paramref name="request"/> into the slot and starts its backend call; drops it when the kind is pending.
    /// A request whose call cannot even be built is answered at once with an invalid-request error, so the kind
    /// never stays pending.
    /// </summary>
    public void Begin<TResponse>(TRequest request, Action<TRequest> call)
        where TResponse : BackendResponseMsg, new()
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!TryBegin(request))
        {
            return;
        }

        try
        {
            call(request);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Warning("Backend: " + typeof(TRequest).Name + " cannot be sent: " + exception.Message);
            Send(new TResponse { Error = BackendErrorUtil.GeneratePlayFabError(new ServiceError(ServiceErrorCodes.InvalidRequest, "request not sendable")) });
        }
    }

    /// <summary>Clears the slot and sends a response filled by <paramref name="fill"/>; a reply that cannot be converted gives an error response.</summary>
    public void Succeed<TResponse>(Action<TResponse> fill)
        where TResponse : BackendResponseMsg, new()
    {
        ArgumentNullException.ThrowIfNull(fill);
        var response = new TResponse();
        try
        {
            fill(response);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Warning("Backend: the reply to " + typeof(TRequest).Name + " cannot be used: " + exception.Message);
            response = Unreadable<TResponse>();
        }

        Send(response);
    }

    /// <summary>
    /// Clears the slot and answers a server-side function's result: the function's error, or the response filled
    /// from its return value read as <typeparamref name="TResult"/> (null when the function returned nothing).
    /// </summary>
    public void SucceedFunction<TResponse, TResult>(FunctionCallResult result, Action<TResponse, TResult?> fill)
        where TResponse : BackendResponseMsg, new()
        where TResult : class
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(fill);
        if (BackendErrorUtil.CheckCloudScriptResultHasError(result))
        {
            Send(new TResponse { Error = BackendErrorUtil.GenerateErrorFromCloudScriptResult(result) });
            return;
        }

        TResult? value = null;
        if (result.ReturnValueJson != null)
        {
            if (!BackendJson.TryRead<TResult>(result.ReturnValueJson, out var read))
            {
                Send(Unreadable<TResponse>());
                return;
            }

            value = read;
        }

        Succeed<TResponse>(response => fill(response, value));
    }

    /// <summary>
    /// Takes the request out of the slot after a service error: a transient error with retries left hands it to the
    /// handler again after the retry wait; otherwise the error response is sent now.
    /// </summary>
    public void Fail<TResponse>(ServiceError error)
        where TResponse : BackendResponseMsg, new()
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Take() is { } request && BackendErrorUtil.CheckPlayFabErrorSafeToRetryAndProcessRetry(error, request, _retry))
        {
            return;
        }

        MessageBus.Send(new TResponse { Error = BackendErrorUtil.GeneratePlayFabError(error) });
    }

    /// <summary>Clears the slot and sends <paramref name="response"/> as it is.</summary>
    public void Send(BackendResponseMsg response)
    {
        ArgumentNullException.ThrowIfNull(response);
        Take();
        MessageBus.Send(response);
    }

    /// <summary>Empties the slot and returns what it held.</summary>
    public TRequest? Take()
    {
        var request = Pending;
        Pending = null;
        return request;
    }

    // A reply that does not fit its record is answered like the service's own failure to read it: not retryable.
    private static TResponse Unreadable<TResponse>()
        where TResponse : BackendResponseMsg, new()
        => new() { Error = BackendErrorUtil.GeneratePlayFabError(new ServiceError(ServiceErrorCodes.InternalError, "unreadable reply")) };

    private void Retry(BackendRequestMsg request)
    {
        if (request is TRequest own)
        {
            _handler(own);
        }
    }
}
