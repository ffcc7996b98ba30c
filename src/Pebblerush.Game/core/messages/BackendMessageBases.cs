using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>
/// Base of every backend request. The backend client answers each with exactly one response of the same
/// operation and re-sends this very object after a retryable service error, counting the retries here.
/// </summary>
public abstract class BackendRequestMsg : BusMessage
{
    /// <summary>Automatic re-sends of this object so far (0, then 1, 2, 3); a kept object keeps its count.</summary>
    public int _retryCount;
}

/// <summary>
/// Base of every backend response. A response names no request: each listener decides from its own state
/// whether it is meant for it, and tests <see cref="IsSuccess"/> first.
/// </summary>
public abstract class BackendResponseMsg : BusMessage
{
    /// <summary>Null on success; else the error type and code.</summary>
    public BackendError? Error;

    public bool IsSuccess => Error is null;
}
