using System.Text.Json;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.Host.Sandbox;

/// <summary>
/// A client's road to the backend, watched for the answers of its settlements: the result screen counts up the
/// player's own view of its gold, and only the backend's answer says what it paid and why that differs, which the
/// summary prints. It reads the replies as they pass and changes none.
/// </summary>
public sealed class SettlementTap(IBackendTransport inner) : IBackendTransport
{
    private readonly IBackendTransport _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>The latest settlement answer's pay, or null before one came.</summary>
    public SettlementPay? Latest { get; private set; }

    /// <summary>How many settlement answers with a pay came; a new match's answer raises it.</summary>
    public int Count { get; private set; }

    public void Send(int requestId, string operation, string? session, string bodyJson) => _inner.Send(requestId, operation, session, bodyJson);

    public string? Receive()
    {
        var envelope = _inner.Receive();
        if (envelope is not null && PayOf(envelope) is { } pay)
        {
            Latest = pay;
            Count++;
        }

        return envelope;
    }

    /// <summary>The pay a settlement's answer names (its "AddGold" and "PayNote"); null for any other reply or a malformed one.</summary>
    public static SettlementPay? PayOf(string envelope)
    {
        try
        {
            var reply = ReplyEnvelope.TryRead(envelope, out _);
            if (reply?.Data is not { ValueKind: JsonValueKind.Object } data
                || !data.TryGetProperty(nameof(FunctionCallResult.FunctionName), out var name) || name.ValueKind != JsonValueKind.String
                || !MatchModeTerms.All.Any(terms => terms.SettlementFunction == name.GetString())
                || !data.TryGetProperty(nameof(FunctionCallResult.ReturnValueJson), out var value) || value.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            using var result = JsonDocument.Parse(value.GetString()!);
            var root = result.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("AddGold", out var gold) || !gold.TryGetInt32(out var paid))
            {
                return null;
            }

            var note = root.TryGetProperty("PayNote", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString() : null;
            return new SettlementPay(paid, note);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>What a settlement paid the player: its gold change, and why that is not its own view's gain (null when it is).</summary>
public sealed record SettlementPay(int Gold, string? Note);
