namespace Pebblerush.BackendService.Sdk;

/// <summary>A failure reported by the service (or by the SDK itself): the numeric code and a message for logs.</summary>
public sealed class ServiceError
{
    public ServiceError(int code, string message)
    {
        Code = code;
        Message = message ?? string.Empty;
    }

    /// <summary>The service's numeric error code (see <see cref="ServiceErrorCodes"/>).</summary>
    public int Code { get; }

    /// <summary>Human-readable detail; never carries a secret.</summary>
    public string Message { get; }

    /// <summary>True when the same call may succeed if made again later.</summary>
    public bool IsRetryable => ServiceErrorCodes.IsRetryable(Code);

    public override string ToString() => Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Message;
}
