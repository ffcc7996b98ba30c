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
        ["processTeamBattleResult"] = TeamBattleResult.Run,
        ["processGoldBattleResult"] = GoldBattleResult.Run,
        ["StatLevelUp"] = StatLevelUp.Run,
        ["setUserIcon"] = SetUserIcon.Run,
        ["AddFriend"] = Friendship.Add,
        ["RemoveFriend"] = Friendship.Remove,
        ["SetRandomPet"] = SetRandomPet.Run,
    };

    public static FunctionCallResult Run(RequestContext context, FunctionCallBody call)
    {
        var playerId = context.RequirePlayer();
        var name = call.FunctionName ?? string.Empty;
        context.Store.Attribute(name, context.Now);
        var result = new FunctionCallResult { FunctionName = name, Revision = call.Revision ?? Seed.SeedData.FunctionRevision };
        if (!s_functions.TryGetValue(name, out var function))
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
            try
            {
                var running = new FunctionContext(context, playerId, arguments.RootElement);
                Storage.MatchTicket? ticket = null;
                if (context.Options.RequireMatchTickets && MatchTickets.IsSettlement(name))
                {
                    ticket = MatchTickets.Check(running, name, out var answered);
                    if (answered is not null)
                    {
                        return answered;
                    }
                }

                var value = function(running);
                result.ReturnValueJson = value == null ? null : WireJson.Write(value);
                if (ticket is not null)
                {
                    MatchTickets.Keep(running, ticket, result);
                }
            }
            catch (FunctionRefusedException refusal)
            {
                result.Logs.Add(new FunctionLogEntry
                {
                    Level = "Error",
                    Message = "refused",
                    DataJson = "{\"ErrorCode\":" + refusal.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
                });
                throw new RollbackWithResult(result);
            }
            catch (FunctionArgumentException invalid)
            {
                result.ExecutionError = new FunctionExecutionError { Error = "InvalidArgument", Message = invalid.Message };
                throw new RollbackWithResult(result);
            }
        }

        if (call.RecordEvent)
        {
            context.Store.RecordEvent(playerId, "function_executed", WireJson.Write(new { FunctionName = name, result.Revision }), context.Now);
        }

        return result;
    }
}
