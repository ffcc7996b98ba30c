namespace Tinderwick.Backend.ClientModels;

/// <summary>The data a server-side function logs to report a refusal: {"ErrorCode": n}.</summary>
public class BackendScriptManualError
{
    public int ErrorCode;
}
