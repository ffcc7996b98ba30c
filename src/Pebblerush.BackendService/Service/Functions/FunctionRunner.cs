using System.Text.Json;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// Runs a server-side function by name. A function either returns its record, refuses with a code (written as the
/// data {"ErrorCode": n} of an error log entry) or fails to run (an execution error); the last two undo its changes.
/// </summary>
internal static class FunctionRunner
{
    private static readonly Dictionary<string, Func<FunctionContext, object?>> s_functions = new(StringComparer.Ordinal)
    {
        ["purchaseItem"] = PurchaseItem.Run,
        ["WatchAds"] = WatchAds.Run,
        ["GetRankReward"] = GetRankReward.Run,
        ["setCharacterEquipment"] = SetCharacterEquipment.Run,
        [MatchModeTerms.TeamSettlementFunction] = TeamBattleResult.Run,
        [MatchModeTerms.GoldSettlementFunction] = GoldBattleResult.Run,
        ["StatLevelUp"] = StatLevelUp.Run,
        ["setUserIcon"] = SetUserIcon.Run,
        ["AddFriend"] = Friendship.Add,
        ["RemoveFriend"] = Friendship.Remove,
        ["SetRandomPet"] = SetRandomPet.Run,
    };

    /// <summary>
    /// Runs the named function into <paramref name="result"/>; a refusal or a failure to run is written into it and
    /// thrown as <see cref="RollbackWithResult"/>, so its changes are undone and its answer stays.
    /// </summary>
    public static void Execute(FunctionContext running, string name, FunctionCallResult result)
        => Refusing(result, () =>
        {
            var value = s_functions[name](running);
            result.ReturnValueJson = value == null ? null : WireJson.Write(value);
            return result;
        });

    public static FunctionCallResult Run(RequestContext context, FunctionCallBody call)
    {
        var playerId = context.RequirePlayer();
        var name = call.FunctionName ?? string.Empty;
        context.Store.Attribute(name, context.Now);
        var result = new FunctionCallResult { FunctionName = name, Revision = call.Revision ?? Seed.SeedData.FunctionRevision };
        if (!s_functions.ContainsKey(name))
        {
            result.ExecutionError = new FunctionExecutionError { Error = "FunctionNotFound", Message = "no function of that name" };
            return result;
        }

        JsonDocument arguments;
        try
        {
            arguments = JsonDocument.Parse(string.IsNullOrEmpty(call.ArgumentsJson) ? "{}" : call.ArgumentsJson);
        }
        catch (JsonException)
        {
            result.ExecutionError = new FunctionExecutionError { Error = "InvalidArgument", Message = "the arguments are not JSON" };
            return result;
        }

        using (arguments)
        {
            var running = new FunctionContext(context, playerId, arguments.RootElement);
            // A settlement is taken only from a player of an open match ticket (BackendServer.OpenMatch), once per match.
            if (MatchTickets.IsSettlement(name))
            {
                var answered = Refusing(result, () => MatchTickets.Report(running, call, result, out var matchId) ?? Awaiting(context, matchId));
                if (answered is null)
                {
                    return result;
                }

                if (answered != result)
                {
                    return answered;
                }
            }
            else
            {
                Execute(running, name, result);
            }
        }

        if (call.RecordEvent)
        {
            context.Store.RecordEvent(playerId, "function_executed", WireJson.Write(new { FunctionName = name, result.Revision }), context.Now);
        }

        return result;
    }

    /// <summary>Marks the request as waiting for its match's decision; its answer comes once the match is decided.</summary>
    private static FunctionCallResult? Awaiting(RequestContext context, string? matchId)
    {
        context.AwaitedMatch = matchId;
        return null;
    }

    /// <summary>The log entry a refused function answers with, naming its code.</summary>
    internal static FunctionLogEntry Refusal(int code) => new()
    {
        Level = "Error",
        Message = "refused",
        DataJson = "{\"ErrorCode\":" + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
    };

    private static FunctionCallResult? Refusing(FunctionCallResult result, Func<FunctionCallResult?> work)
    {
        try
        {
            return work();
        }
        catch (FunctionRefusedException refusal)
        {
            result.Logs.Add(Refusal(refusal.Code));
            throw new RollbackWithResult(result);
        }
        catch (FunctionArgumentException invalid)
        {
            result.ExecutionError = new FunctionExecutionError { Error = "InvalidArgument", Message = invalid.Message };
            throw new RollbackWithResult(result);
        }
    }
}
