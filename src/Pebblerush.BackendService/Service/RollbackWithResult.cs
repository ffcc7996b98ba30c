namespace Pebblerush.BackendService.Service;

/// <summary>Ends a request by undoing its changes while still answering with a result (a refused function).</summary>
internal sealed class RollbackWithResult : Exception
{
    public RollbackWithResult(object result)
        : base("rolled back") => Result = result;

    public object Result { get; }
}
