using System.Text.Json;

namespace Pebblerush.BackendService.Sdk;

/// <summary>A call in flight: when it was sent, and how to hand its reply to the caller's callbacks.</summary>
internal abstract class PendingCall
{
    protected PendingCall(int sentAtDispatch, double sentAt)
    {
        SentAtDispatch = sentAtDispatch;
        SentAt = sentAt;
    }

    /// <summary>The dispatch count when the call was made; the reply waits for a later dispatch.</summary>
    public int SentAtDispatch { get; }

    /// <summary>The engine's real time, in seconds, when the call was made; its time limit counts from here.</summary>
    public double SentAt { get; }

    /// <summary>Operation, session and body of the call, by which an identical call is recognised (see <see cref="ReplyEnvelope{TData}.Unanswered"/>).</summary>
    public string Key { get; set; } = string.Empty;

    public JsonElement? Data { get; set; }

    public ServiceError? Error { get; set; }

    public abstract void Deliver();
}

internal sealed class PendingCall<TResult> : PendingCall
    where TResult : class, new()
{
    private readonly Action<TResult>? _onResult;
    private readonly Action<ServiceError>? _onError;

    public PendingCall(int sentAtDispatch, double sentAt, Action<TResult>? onResult, Action<ServiceError>? onError)
        : base(sentAtDispatch, sentAt)
    {
        _onResult = onResult;
        _onError = onError;
    }

    public override void Deliver()
    {
        if (Error != null)
        {
            _onError?.Invoke(Error);
            return;
        }

        TResult? result;
        try
        {
            result = Data is { } data && data.ValueKind != JsonValueKind.Null
                ? data.Deserialize<TResult>(WireJson.Options)
                : new TResult();
        }
        catch (JsonException exception)
        {
            _onError?.Invoke(new ServiceError(ServiceErrorCodes.InternalError, "unreadable reply: " + exception.Message));
            return;
        }

        _onResult?.Invoke(result ?? new TResult());
    }
}
