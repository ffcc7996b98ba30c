namespace Pebblerush.BackendService.Sdk;

/// <summary>The service's numeric error codes. The transient ones are the set a caller may retry.</summary>
public static class ServiceErrorCodes
{
    /// <summary>The display name is taken by another account or not allowed.</summary>
    public const int NameNotAvailable = 1058;

    /// <summary>Transient: the service is unavailable.</summary>
    public const int ServiceUnavailable = 1123;

    /// <summary>Transient: a service the backend depends on is unavailable.</summary>
    public const int DownstreamServiceUnavailable = 1127;

    /// <summary>Transient: the endpoint could not serve the call.</summary>
    public const int InvalidEndpoint = 1131;

    /// <summary>Not retryable: the service rejected the call's routing.</summary>
    public const int EndpointRejected = 1132;

    /// <summary>Transient: another write to the same data was in progress.</summary>
    public const int ConcurrentEdit = 1133;

    /// <summary>Transient: the client sent calls too fast.</summary>
    public const int ClientRateLimitExceeded = 1199;

    /// <summary>Transient: a service limit was reached.</summary>
    public const int OverLimit = 1214;

    /// <summary>Transient: the data was updated too often.</summary>
    public const int DataUpdateRateExceeded = 1287;

    /// <summary>Transient: too many calls were in flight at once.</summary>
    public const int ConcurrentRequestLimitExceeded = 1342;

    /// <summary>The request was malformed or named something the service does not know.</summary>
    public const int InvalidRequest = 1901;

    /// <summary>The call needs a signed-in player and the session is missing or expired.</summary>
    public const int NotSignedIn = 1902;

    /// <summary>The account asked for does not exist.</summary>
    public const int AccountNotFound = 1903;

    /// <summary>No content file is published under the key.</summary>
    public const int ContentNotFound = 1904;

    /// <summary>The service failed inside; the call changed nothing.</summary>
    public const int InternalError = 1905;

    /// <summary>The SDK has no transport to reach the service.</summary>
    public const int NotConnected = 1906;

    /// <summary>True exactly for the transient codes above.</summary>
    public static bool IsRetryable(int code) => code switch
    {
        ServiceUnavailable or DownstreamServiceUnavailable or InvalidEndpoint or ConcurrentEdit
            or ClientRateLimitExceeded or OverLimit or DataUpdateRateExceeded or ConcurrentRequestLimitExceeded => true,
        _ => false,
    };
}
