using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// The rule that a player is credited at most once per match. The room server opens a ticket per player when a match
/// begins; a settlement is taken only against the caller's ticket, of the ticket's mode, listing only the match's
/// players, and its answer is kept with the ticket: a repeat, a retry after a lost reply included, gets that answer
/// again and changes nothing. The match is the service's knowledge; the client's report names none.
/// </summary>
internal static class MatchTickets
{
    /// <summary>True for the two settlement functions, which need a ticket.</summary>
    public static bool IsSettlement(string functionName) => functionName is "processTeamBattleResult" or "processGoldBattleResult";

    /// <summary>The mode name of a room's mode number, as the settlements name modes.</summary>
    public static string? ModeName(int mode) => mode switch
    {
        1 => "TeamBattle",
        2 => "TeamBattle_Football",
        3 => "GoldBattle",
        _ => null,
    };

    /// <summary>
    /// The caller's ticket when the settlement may run, after checking mode and players; throws the refusal otherwise.
    /// <paramref name="answered"/> is the kept answer when the ticket is settled already (then nothing runs).
    /// </summary>
    public static MatchTicket Check(FunctionContext call, string functionName, out FunctionCallResult? answered)
    {
        var ticket = call.Request.Store.MatchTicket(call.PlayerId) ?? throw FunctionContext.Refuse(FunctionErrorCodes.NoMatchTicket);
        answered = ticket.Settlement is { } kept ? WireJson.Read<FunctionCallResult>(kept) : null;
        if (answered is not null)
        {
            return ticket;
        }

        var mode = functionName == "processGoldBattleResult" ? "GoldBattle" : call.String("GameMode");
        if (mode is null || ModeName(ticket.Mode) != mode)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.MatchModeMismatch);
        }

        foreach (var userId in ListedPlayers(call))
        {
            if (!ticket.Roster.Contains(userId, StringComparer.Ordinal))
            {
                throw FunctionContext.Refuse(FunctionErrorCodes.NotInMatch);
            }
        }

        return ticket;
    }

    /// <summary>Keeps the settlement's answer with the ticket, in the settlement's own transaction.</summary>
    public static void Keep(FunctionContext call, MatchTicket ticket, FunctionCallResult result)
        => call.Request.Store.SettleMatchTicket(call.PlayerId, ticket.MatchId, WireJson.Write(result));

    /// <summary>The non-empty user ids of the reported statistics (bots have none); the shape is checked by the settlement.</summary>
    private static IEnumerable<string> ListedPlayers(FunctionContext call)
    {
        if (call.Arguments.ValueKind != JsonValueKind.Object
            || !call.Arguments.TryGetProperty("Statistics", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }

        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("UserId", out var user)
                && user.ValueKind == JsonValueKind.String && user.GetString() is { Length: > 0 } id)
            {
                yield return id;
            }
        }
    }
}
