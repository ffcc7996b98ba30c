using System.Text.Json;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Economy;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// The per-player statistics a settlement reports, read and checked: a roster of at most the rules' size with unique
/// in-match ids (on team 1 or 2 in the team modes; in the gold battle every participant is a team of its own, numbered
/// from 1 to the roster's size), counts in range, and the caller exactly once with a character and parts it owns by the
/// service's own records (only the caller's row is held to them: what it says others wore pays no one).
/// </summary>
internal sealed class MatchStatistics
{
    public List<Entry> Entries { get; } = [];

    public Entry Caller { get; private set; } = new();

    /// <summary>The caller's played character number.</summary>
    public int CallerCharacter { get; private set; }

    public static MatchStatistics Read(FunctionContext call, bool teams)
    {
        var rules = call.Request.Rules;
        var array = call.Array("Statistics");
        var count = array.GetArrayLength();
        if (count == 0 || count > rules.MaxParticipants)
        {
            throw FunctionContext.Invalid("Statistics must list the match's players");
        }

        var statistics = new MatchStatistics();
        foreach (var element in array.EnumerateArray())
        {
            var entry = Entry.Read(element, rules.MaxCount);
            var onTeam = teams ? entry.Team is 1 or 2 : entry.Team >= 1 && entry.Team <= rules.MaxParticipants;
            if (!onTeam || statistics.Entries.Any(other => other.PuppetId == entry.PuppetId))
            {
                throw FunctionContext.Invalid(teams ? "in-match ids must be unique and on team 1 or 2" : "in-match ids must be unique and on a team of the roster");
            }

            statistics.Entries.Add(entry);
        }

        var callers = statistics.Entries.Where(entry => entry.UserId == call.PlayerId).ToList();
        if (callers.Count != 1)
        {
            throw FunctionContext.Invalid("the caller must be listed once");
        }

        statistics.Caller = callers[0];
        if (!ItemIds.TryEquipment(statistics.Caller.CharEquipCode, itemIdForm: false, out var character, out var head, out var body, out var weapon))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.EquipmentArgNotValid);
        }

        if (!Characters.OwnsEquipment(call.Request, call.PlayerId, character, head, body, weapon))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.EquipmentNotOwned);
        }

        statistics.CallerCharacter = character;
        return statistics;
    }

    /// <summary>One player's line; a bot has an empty user id.</summary>
    public sealed class Entry
    {
        public string UserId { get; private set; } = string.Empty;

        public int PuppetId { get; private set; }

        public int Team => PuppetId / 10;

        public int KillCount { get; private set; }

        public int DeadCount { get; private set; }

        public int AttackAmount { get; private set; }

        public int DamagedAmount { get; private set; }

        public int AddGold { get; private set; }

        public int Goal { get; private set; }

        public int Assist { get; private set; }

        public int OwnGoal { get; private set; }

        public string CharEquipCode { get; private set; } = string.Empty;

        /// <summary>The counts a team mode scores.</summary>
        public TeamTally Tally => new(KillCount, DeadCount, Goal, Assist, OwnGoal);

        public static Entry Read(JsonElement element, int maxCount)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw FunctionContext.Invalid("a statistic is an object");
            }

            int Count(string key) => Number(element, key) is var value and >= 0 && value <= maxCount
                ? value
                : throw FunctionContext.Invalid(key + " is out of range");

            return new Entry
            {
                UserId = element.TryGetProperty("UserId", out var user) && user.ValueKind == JsonValueKind.String ? user.GetString() ?? string.Empty : string.Empty,
                PuppetId = Number(element, "PuppetId"),
                KillCount = Count("KillCount"),
                DeadCount = Count("DeadCount"),
                AttackAmount = Count("AttackAmount"),
                DamagedAmount = Count("DamagedAmount"),
                AddGold = Number(element, "AddGold"),
                Goal = Count("Goal"),
                Assist = Count("Assist"),
                OwnGoal = Count("OwnGoal"),
                CharEquipCode = element.TryGetProperty("CharEquipCode", out var code) && code.ValueKind == JsonValueKind.String ? code.GetString() ?? string.Empty : string.Empty,
            };
        }

        private static int Number(JsonElement element, string key)
        {
            if (!element.TryGetProperty(key, out var value))
            {
                return 0;
            }

            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw FunctionContext.Invalid(key + " must be an integer");
        }
    }
}
