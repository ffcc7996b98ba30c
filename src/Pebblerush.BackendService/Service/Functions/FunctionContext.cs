using System.Text.Json;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>A running function: the caller, its argument object and the ways to refuse.</summary>
internal sealed class FunctionContext
{
    public FunctionContext(RequestContext request, string playerId, JsonElement arguments)
    {
        Request = request;
        PlayerId = playerId;
        Arguments = arguments;
    }

    public RequestContext Request { get; }

    public string PlayerId { get; }

    public JsonElement Arguments { get; }

    /// <summary>The seats of the caller's match as the room server started it, for a settlement under a ticket; else null.</summary>
    public IReadOnlyList<Storage.MatchSeat>? Seats { get; init; }

    /// <summary>The caller's match had no strict majority behind one view: a team settlement pays a draw.</summary>
    public bool Disputed { get; init; }

    /// <summary>The caller's match pays its stakes back and nothing more: no gain, rank or growth.</summary>
    public bool StakesOnly { get; init; }

    /// <summary>The caller left its match before it could gain from it: it gains no gold, rank or growth; its losses stand.</summary>
    public bool LeftEarly { get; init; }

    /// <summary>The caller's match is shorter than a paid match (with <see cref="StakesOnly"/>; else it was settled before its earliest end).</summary>
    public bool ShortMatch { get; init; }

    /// <summary>The gold gain the caller's own view gave it, for saying why its pay differs; null when it is the view paid from.</summary>
    public int? OwnGain { get; init; }

    /// <summary>Ends the function as refused with a code; everything it changed is undone.</summary>
    public static FunctionRefusedException Refuse(int code) => new(code);

    /// <summary>Ends the function as failed to run (malformed arguments); everything it changed is undone.</summary>
    public static FunctionArgumentException Invalid(string message) => new(message);

    public string? String(string key)
        => Arguments.ValueKind == JsonValueKind.Object && Arguments.TryGetProperty(key, out var value)
            ? value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw Invalid(key + " must be text"),
            }
            : null;

    public string RequireString(string key, int maxLength = 128)
    {
        var text = String(key);
        return string.IsNullOrEmpty(text) || text.Length > maxLength ? throw Invalid(key + " is required") : text;
    }

    public int Int(string key)
    {
        if (Arguments.ValueKind != JsonValueKind.Object || !Arguments.TryGetProperty(key, out var value))
        {
            throw Invalid(key + " is required");
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw Invalid(key + " must be an integer");
    }

    public JsonElement Array(string key)
        => Arguments.ValueKind == JsonValueKind.Object && Arguments.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Array
            ? value
            : throw Invalid(key + " must be an array");
}

/// <summary>A function's refusal, carrying the code it logs.</summary>
internal sealed class FunctionRefusedException : Exception
{
    public FunctionRefusedException(int code)
        : base("refused") => Code = code;

    public int Code { get; }
}

/// <summary>A function could not run on its arguments.</summary>
internal sealed class FunctionArgumentException : Exception
{
    public FunctionArgumentException(string message)
        : base(message)
    {
    }
}
