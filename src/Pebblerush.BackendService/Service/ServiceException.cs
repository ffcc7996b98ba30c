namespace Pebblerush.BackendService.Service;

/// <summary>A service error: the call fails with this code and changes nothing.</summary>
internal sealed class ServiceException : Exception
{
    public ServiceException(int code, string message)
        : base(message) => Code = code;

    public int Code { get; }
}
