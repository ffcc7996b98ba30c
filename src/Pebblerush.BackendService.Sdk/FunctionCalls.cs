namespace Pebblerush.BackendService.Sdk;

/// <summary>A call of a server-side function: name, argument object, pinned revision and the event flag.</summary>
public sealed class FunctionCallRequest
{
    public string? FunctionName { get; set; }

    /// <summary>The argument object; the SDK writes it as JSON (member names as keys, enumerations by name).</summary>
    public object? Arguments { get; set; }

    /// <summary>The function revision to run; null for the service's current one.</summary>
    public int? Revision { get; set; }

    /// <summary>Ask the service to record a player event for the call.</summary>
    public bool RecordEvent { get; set; }
}

/// <summary>What a function call produced. A refusal is not a service error: it arrives here, in the logs or the execution error.</summary>
public sealed class FunctionCallResult
{
    public string FunctionName { get; set; } = string.Empty;

    public int Revision { get; set; }

    /// <summary>The function's return value as JSON text; null when it returned nothing.</summary>
    public string? ReturnValueJson { get; set; }

    /// <summary>Set when the function failed to run to its end.</summary>
    public FunctionExecutionError? ExecutionError { get; set; }

    public List<FunctionLogEntry> Logs { get; set; } = [];
}

/// <summary>Why a function stopped before its end.</summary>
public sealed class FunctionExecutionError
{
    public string Error { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;
}

/// <summary>One log entry of a function; a refusal writes {"ErrorCode": n} as its data.</summary>
public sealed class FunctionLogEntry
{
    public string Level { get; set; } = "Info";

    public string Message { get; set; } = string.Empty;

    /// <summary>The entry's data as JSON text, or null.</summary>
    public string? DataJson { get; set; }
}

/// <summary>A player event to record for the signed-in player.</summary>
public sealed class PlayerEventRequest
{
    public string? EventName { get; set; }

    /// <summary>The event body; written as a JSON object (enumerations by name, integers as numbers).</summary>
    public object? Body { get; set; }
}

/// <summary>The recorded event's id.</summary>
public sealed class PlayerEventResult
{
    public string EventId { get; set; } = string.Empty;
}
