using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;

namespace Tinderwick.Backend.ClientModels;

/// <summary>The backend client's error rules: which service errors are retried and when, and the shapes of <see cref="BackendError"/>.</summary>
public static class BackendErrorUtil
{
    /// <summary>Real-time waits before the first, second and third retry of a request object.</summary>
    private static readonly float[] RetryDelays = [2f, 8f, 30f];

    /// <summary>True exactly for the transient service codes (1123, 1127, 1131, 1133, 1199, 1214, 1287, 1342).</summary>
    public static bool CheckPlayFabErrorSafeToRetry(ServiceError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.IsRetryable;
    }

    /// <summary>
    /// Schedules the next retry of <paramref name="request"/> when the error is transient and the object has
    /// retries left (its count only grows); true when one was scheduled.
    /// </summary>
    public static bool CheckPlayFabErrorSafeToRetryAndProcessRetry(ServiceError error, BackendRequestMsg request, Action<BackendRequestMsg>? retry)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!CheckPlayFabErrorSafeToRetry(error) || request._retryCount < 0 || request._retryCount >= RetryDelays.Length)
        {
            return false;
        }

        var delay = RetryDelays[request._retryCount];
        request._retryCount++;

        // A service that stopped answering must not leave the player waiting without a word.
        Log.Warning("Backend: " + request.GetType().Name + " failed (" + error + "); retry " + request._retryCount.ToString(CultureInfo.InvariantCulture)
            + " of " + RetryDelays.Length.ToString(CultureInfo.InvariantCulture) + " in " + delay.ToString(CultureInfo.InvariantCulture) + " s");
        BackEndCoroutiner.Start(DelaySendBackendMessage(request, delay, retry));
        return true;
    }

    /// <summary>{PF_PlayFabErrorSafeToRetry or PF_PlayFabError, the service code}.</summary>
    public static BackendError GeneratePlayFabError(ServiceError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return new BackendError
        {
            ErrorType = error.IsRetryable ? CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry : CustomErrorTypeEnum.PF_PlayFabError,
            ErrorCode = error.Code,
        };
    }

    /// <summary>A custom error: both fields hold <paramref name="type"/>.</summary>
    public static BackendError GenerateCustomError(CustomErrorTypeEnum type) => new() { ErrorType = type, ErrorCode = (int)type };

    /// <summary>True when the function failed to run or one of its log entries reports a positive error code.</summary>
    public static bool CheckCloudScriptResultHasError(FunctionCallResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.ExecutionError != null || FirstReportedCode(result) > 0;
    }

    /// <summary>
    /// The error of a failed function result: 200101 for an execution error; else the first reported code, as a
    /// custom error from 200000 on and as {200101, code} below; else None.
    /// </summary>
    public static BackendError GenerateErrorFromCloudScriptResult(FunctionCallResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.ExecutionError != null)
        {
            return GenerateCustomError(CustomErrorTypeEnum.PF_CloudScript_ServerAPIError);
        }

        var code = FirstReportedCode(result);
        if (code >= 200000)
        {
            return new BackendError { ErrorType = (CustomErrorTypeEnum)code, ErrorCode = code };
        }

        if (code > 0)
        {
            return new BackendError { ErrorType = CustomErrorTypeEnum.PF_CloudScript_ServerAPIError, ErrorCode = code };
        }

        return GenerateCustomError(CustomErrorTypeEnum.None);
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time, then hands the request to <paramref name="retry"/>.</summary>
    public static IEnumerator DelaySendBackendMessage(BackendRequestMsg request, float delay, Action<BackendRequestMsg>? retry)
    {
        yield return new WaitRealSeconds(delay);
        retry?.Invoke(request);
    }

    // Entries without data, or whose data is not an error record, report nothing.
    private static int FirstReportedCode(FunctionCallResult result)
    {
        if (result.Logs == null)
        {
            return 0;
        }

        foreach (var entry in result.Logs)
        {
            if (entry?.DataJson is { } data && BackendJson.TryRead<BackendScriptManualError>(data, out var record) && record.ErrorCode > 0)
            {
                return record.ErrorCode;
            }
        }

        return 0;
    }
}
