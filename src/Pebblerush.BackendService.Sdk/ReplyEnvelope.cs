using System.Text.Json;

namespace Pebblerush.BackendService.Sdk;

/// <summary>The reply to one request on the wire, as the SDK reads it: the data stays JSON until its call's type reads it.</summary>
public sealed class ReplyEnvelope : ReplyEnvelope<JsonElement?>
{
    /// <summary>Reads a reply envelope; null, with the reason in <paramref name="problem"/>, when the text is none.</summary>
    public static ReplyEnvelope? TryRead(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            var envelope = WireJson.Read<ReplyEnvelope>(text);
            problem = envelope is null ? "the reply is empty" : string.Empty;
            return envelope;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or NotSupportedException)
        {
            // ArgumentException: text the JSON reader cannot even transcode (a lone surrogate).
            problem = exception.Message;
            return null;
        }
    }
}

/// <summary>The reply to one request on the wire: its id and either the data or the error; a sign-in also carries the session.</summary>
/// <remarks>The service writes it with the result object itself as the data, so the result is serialized once.</remarks>
public class ReplyEnvelope<TData>
{
    public int RequestId { get; set; }

    public TData? Data { get; set; }

    public ReplyError? Error { get; set; }

    /// <summary>The session ticket a sign-in opened; the SDK keeps it and never hands it to the game.</summary>
    public string? Session { get; set; }

    /// <summary>
    /// Set by a transport, never by the service: the call went out but no readable answer came back, so it may or may
    /// not have run. The SDK sends the same call again under the same request id, which the service answers from what it
    /// kept if the first one ran.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingDefault)]
    public bool Unanswered { get; set; }
}

/// <summary>The error part of a reply envelope.</summary>
public sealed class ReplyError
{
    public int Code { get; set; }

    public string Message { get; set; } = string.Empty;
}
