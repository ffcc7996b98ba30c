namespace Tinderwick.Backend.ClientModels;

/// <summary>
/// The error of a failed backend response. A service error is {PF_PlayFabError or PF_PlayFabErrorSafeToRetry,
/// the service's code}; a custom error holds the same number in both fields; a function's own code below 200000
/// is {PF_CloudScript_ServerAPIError, that code}.
/// </summary>
public class BackendError
{
    public CustomErrorTypeEnum ErrorType;
    public int ErrorCode;

    public override string ToString() => ErrorType + " " + ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
