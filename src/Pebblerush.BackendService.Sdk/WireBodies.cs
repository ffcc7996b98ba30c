namespace Pebblerush.BackendService.Sdk;

/// <summary>A function call as it travels: the argument object already written as JSON text.</summary>
public sealed class FunctionCallBody
{
    public string? FunctionName { get; set; }

    public string? ArgumentsJson { get; set; }

    public int? Revision { get; set; }

    public bool RecordEvent { get; set; }
}

/// <summary>A player event as it travels: the body already written as JSON text.</summary>
public sealed class PlayerEventBody
{
    public string? EventName { get; set; }

    public string? BodyJson { get; set; }
}
