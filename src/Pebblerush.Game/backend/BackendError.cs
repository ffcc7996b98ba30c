namespace Tinderwick.Backend.ClientModels;

/// <summary>The error of a failed backend response.</summary>
public class BackendError
{
    public CustomErrorTypeEnum ErrorType;
    public int ErrorCode;
}
