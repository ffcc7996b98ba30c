using System.Text.Json;
using System.Text.Json.Nodes;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// The rule that only a real match pays, once per player, from the view of it that its players agree on. The room
/// server opens a match when it starts one, naming every seat; a settlement is taken only from a human of the caller's
/// ticket, of the ticket's mode, listing exactly the match's seats. Each such report is a view of the match, kept
/// whenever it comes; once the match is decided (see <see cref="MatchAgreement"/>) every reporter is paid from the
/// agreed view, and a later reporter too. A decision that pays no reporter beyond its stake back is taken at once (a
/// lone player knocked out early needs no one else); one that pays more waits until the match is over on the server's
/// clock: its earliest end has passed and the room server told that every human left the room, or its length ran
/// out. Decided before that earliest end, a match pays nothing beyond the stakes back. Each answer is kept with the
/// ticket: a repeat, a retry after a lost reply included, gets that answer again and changes nothing.
/// One account is paid at the pace of one match at a time: a player keeps a ticket of every match it entered, only
/// the latest takes reports, and a player gains from a match only when it stayed in it a paid match's shortest length
/// from its start, or until it was over; what it lost there stands.
/// </summary>
internal static class MatchTickets
{
    /// <summary>
    /// How long a match waits for the views of its other humans once the first came and the match's length has run:
    /// longer than an honest client's end notice, pause and scene change after its clock ran out, short enough that a
    /// result screen still answers within seconds when a player never reports.
    /// </summary>
    public const double ViewWaitSeconds = 10;

    /// <summary>
    /// How long after it is over a match that no view reached waits before it gives its stakes back: its run or its
    /// server died. Far beyond an honest client's loading, countdown, end notice and result screen, whose clock starts
    /// after the server's, so an honest report is never beaten to it.
    /// </summary>
    public const double AbandonedWaitSeconds = 60;

    /// <summary>The ledger's reason for the stake a gold battle holds from its start.</summary>
    public const string GoldBattleStakeReason = "goldBattleStake";

    /// <summary>The ledger's reason for a stake given back by a match that no view reached.</summary>
    public const string GoldBattleStakeBackReason = "goldBattleStakeBack";

    /// <summary>True for the settlement functions, which need a ticket.</summary>
    public static bool IsSettlement(string functionName) => MatchModeTerms.All.Any(terms => terms.SettlementFunction == functionName);

    /// <summary>The mode name of a room's mode number, as the settlements name modes; null for a mode that settles nothing.</summary>
    public static string? ModeName(int mode) => Settled(mode)?.Name;

    /// <summary>The terms of a room's mode number when its matches are settled; null otherwise.</summary>
    private static MatchModeTerms? Settled(int mode) => MatchModeTerms.Find(mode) is { SettlementFunction: not null } terms ? terms : null;

    /// <summary>
    /// Opens the match the room server started: the players take the first seats in their order, bots the rest. In a
    /// gold battle every human stakes the fee of its rank group, never more than it holds, taken from it now, and a bot
    /// carries the first human's stake as coins in play, paid to whoever holds them at the end. A lone human's match pays no sooner than its length; a gold battle of several may end sooner. A match
    /// shorter than <see cref="MatchModeTerms.PaidMatchMinSeconds"/> pays its players their stakes back only, and so does
    /// one whose play never started when <paramref name="playStartTold"/> says the room server tells the start.
    /// </summary>
    public static string Open(RequestContext context, string room, int mode, IReadOnlyList<string> players, int seatCount, string? master, double lengthSeconds, bool playStartTold)
    {
        var terms = MatchModeTerms.Find(mode);
        var stakes = terms?.Stakes == true;
        var seats = new List<MatchSeat>(Math.Max(seatCount, players.Count));
        var count = Math.Max(seatCount, players.Count);
        var botStake = players.Count > 0 && stakes ? StakeOf(context, players[0]) : 0;
        for (var i = 0; i < count; i++)
        {
            var user = i < players.Count ? players[i] : string.Empty;
            seats.Add(new MatchSeat(MatchModeTerms.SeatId(terms?.Teams == true, i), user, !stakes ? 0 : user.Length > 0 ? StakeOf(context, user) : botStake));
        }

        // The stakes are held from the start: a winner is paid from coins its losers really put in, also when a
        // loser never reports.
        foreach (var seat in seats.Where(seat => seat.Stake > 0 && seat.UserId.Length > 0).DistinctBy(seat => seat.UserId))
        {
            context.Store.Attribute(GoldBattleStakeReason, context.Now);
            context.Store.AddCurrency(seat.UserId, "GD", -seat.Stake);
        }

        var length = double.IsFinite(lengthSeconds) && lengthSeconds > 0 ? lengthSeconds : 0;
        var lengthEndsAt = context.Now.AddSeconds(length);
        // A gold battle can end early (the last survivor, every human knocked out or gone): it is over once its humans
        // left, but pays beyond the stakes back no sooner than a paid match's shortest length, so rooms that end at
        // once cannot be played faster than honest ones for growth.
        var earliest = stakes ? Math.Min(length, Math.Max(MatchModeTerms.LastSurvivorWaitSeconds, MatchModeTerms.PaidMatchMinSeconds)) : length;
        var pays = length >= MatchModeTerms.PaidMatchMinSeconds;
        var matchId = context.Store.OpenMatch(room, mode, seats, master, context.Now.AddSeconds(earliest), lengthEndsAt, pays, playStartTold, context.Now);
        // Looked at even if no view ever comes.
        context.Store.SetMatchDeadline(matchId, lengthEndsAt.AddSeconds(AbandonedWaitSeconds));
        return matchId;
    }

    /// <summary>The gold a player stakes in a gold battle: its rank group's fee, at most its balance.</summary>
    public static int StakeOf(RequestContext context, string playerId)
    {
        if (!context.Store.PlayerExists(playerId))
        {
            return 0;
        }

        var ranks = context.ReadTitle<RankTitle>("Rank");
        var fees = context.ReadTitle<GoldBattleTitle>("GoldBattle");
        var fee = fees.FeeOf(Math.Max(1, ranks.RankGroupOf(RankProgress.BestCurrentScore(context, playerId))));
        return Math.Min(fee, context.Store.Balance(playerId, "GD"));
    }

    /// <summary>
    /// Takes the caller's report of its match. Returns the answer when there is one now: the kept one of a repeat, or
    /// the caller's settlement from the agreed view of a decided match. Returns null when the view is kept and the
    /// match is still to be decided (<paramref name="matchId"/> names it). Throws the refusal of a report outside the ticket.
    /// </summary>
    public static FunctionCallResult? Report(FunctionContext call, FunctionCallBody body, FunctionCallResult result, out string? matchId)
    {
        var store = call.Request.Store;
        var name = body.FunctionName ?? string.Empty;
        var ticket = store.MatchTicket(call.PlayerId) ?? throw FunctionContext.Refuse(FunctionErrorCodes.NoMatchTicket);
        matchId = ticket.MatchId;
        if (ticket.Settlement is { } kept)
        {
            return WireJson.Read<FunctionCallResult>(kept);
        }

        var match = store.Match(ticket.MatchId) ?? throw FunctionContext.Refuse(FunctionErrorCodes.NoMatchTicket);
        // The team settlement names its mode; a function that settles one mode only names it by itself.
        var settling = MatchModeTerms.All.Where(terms => terms.SettlementFunction == name).ToList();
        var named = settling.Count == 1 ? settling[0].Name : call.String("GameMode");
        if (named is null || Settled(match.Mode) is not { } terms || terms.Name != named)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.MatchModeMismatch);
        }

        var statistics = SeatRows(call, match);

        // A view the settlement rules refuse (counts out of range, a character not owned, more gold than the stakes
        // hold) is refused now and is no view: the ticket stays open for a report that passes.
        var seated = new FunctionContext(call.Request, call.PlayerId, call.Arguments) { Seats = match.Seats };
        var parsed = MatchStatistics.Read(seated, teams: terms.Teams);
        if (terms.Stakes)
        {
            GoldBattleResult.CheckPool(seated, parsed);
        }

        var view = new MatchView(call.PlayerId, WireJson.Write(body), ViewOf(statistics), statistics.GetRawText());
        if (match.Agreed is { } agreed)
        {
            // A straggler: paid from the agreed view like the others.
            if (view.View != ViewOf(agreed))
            {
                if (match.Differing == 0)
                {
                    LogDiffering(call.Request.Options.Log, match.MatchId, 1, store.MatchViews(match.MatchId).Count + 1);
                }

                store.CountDifferingView(match.MatchId);
            }

            return Settle(call.Request, match, view, agreed, result);
        }

        store.AddMatchView(match.MatchId, view);
        store.NoteFirstView(match.MatchId, call.Request.Now);
        return null;
    }

    /// <summary>
    /// Notes that a player left the room of its match, as the room server tells; the match may be over now. Returns
    /// the match to decide, or null when the room is not that of the player's ticket.
    /// </summary>
    public static string? Leave(RequestContext context, string room, string playerId)
        => context.Store.LeaveMatchRoom(room, playerId, context.Now);

    /// <summary>Notes that a player came back to the room of its match, as the room server tells: it is in the match again.</summary>
    public static void Return(RequestContext context, string room, string playerId) => context.Store.ReturnToMatchRoom(room, playerId);

    /// <summary>
    /// Notes that play of the room's match began, as the room server saw its master start it: the match's clock runs
    /// from now, so a start held back does not end the match on the service's clock while its players still play.
    /// </summary>
    public static void StartPlay(RequestContext context, string room) => context.Store.StartMatchPlay(room, context.Now);

    /// <summary>
    /// Whether the player stayed in the match long enough to gain from it: it is still in, or it left no sooner than a
    /// paid match's shortest length after the start, or than the match was over.
    /// </summary>
    private static bool Stayed(RequestContext context, MatchRecord match, string playerId)
        => context.Store.MatchTicket(playerId, match.MatchId)?.LeftAt is not { } left || match.StartedAt is not { } started
            || left >= started.AddSeconds(MatchModeTerms.PaidMatchMinSeconds) || left >= OverAt(match);

    /// <summary>When the match is over: its length ran out, or its earliest end passed with every human gone from the room.</summary>
    private static DateTime OverAt(MatchRecord match)
        => match.LeftAt is { } left && (left > match.EndsAt ? left : match.EndsAt) is var gone && gone < match.LengthEndsAt ? gone : match.LengthEndsAt;

    /// <summary>When the match stops waiting for views: a while after it is over or its first view came, whichever is later.</summary>
    private static DateTime? FinalAt(MatchRecord match)
        => match.FirstViewAt is { } first ? (first > OverAt(match) ? first : OverAt(match)).AddSeconds(ViewWaitSeconds) : null;

    /// <summary>
    /// Decides the match when it can be decided by now (see <see cref="MatchAgreement"/>) and settles every reporter
    /// from the agreed view, each in a transaction of its own through <paramref name="inTransaction"/>. True when decided.
    /// A match that no view reached gives its stakes back once it is over and <see cref="AbandonedWaitSeconds"/> ran.
    /// <paramref name="runEnded"/>: the match's run is gone (the database opened again), so no view is still to come
    /// and the service's clock may have started over: it is decided from the views it has, and pays beyond the stakes
    /// back only when its first view came after its earliest end.
    /// </summary>
    public static bool TryDecide(RequestContext context, string matchId, Action<Action> inTransaction, Action<string>? log, bool runEnded = false)
    {
        var match = context.Store.Match(matchId);
        if (match is null || match.Agreed is not null)
        {
            return false;
        }

        var views = context.Store.MatchViews(matchId);
        if (views.Count == 0)
        {
            var abandonedAt = OverAt(match).AddSeconds(AbandonedWaitSeconds);
            if (!runEnded && context.Now < abandonedAt)
            {
                inTransaction(() => context.Store.SetMatchDeadline(matchId, abandonedAt));
                return false;
            }

            inTransaction(() => GiveStakesBack(context, match));
            log?.Invoke("match " + matchId + ": no view came; its stakes are given back");
            return true;
        }

        var humans = match.Humans.Where(context.Store.PlayerExists).Distinct(StringComparer.Ordinal).ToList();
        var over = runEnded || context.Now >= OverAt(match);
        var final = runEnded || (FinalAt(match) is { } finalAt && context.Now >= finalAt);
        var terms = MatchModeTerms.Find(match.Mode);
        var decision = MatchAgreement.Choose(views, humans, final);
        // A match whose play never started was played by no one, whatever a view says: every stake goes back.
        var agreed = decision is null ? null
            : match.Unplayed && terms?.Stakes == true ? WithoutGold(decision.View.Statistics)
            : decision.Disputed && terms?.Stakes == true ? MatchAgreement.DisputedGold(views, match.Seats)
            : decision.View.Statistics;
        var everyoneReported = humans.TrueForAll(human => views.Exists(view => view.PlayerId == human));

        // Before it is over only a match that every human reported and that pays none beyond its stake is decided:
        // a view from before the end cannot decide for a player still playing.
        if (decision is null || (!over && (!everyoneReported || PaysBeyondStakes(agreed!, views, terms))))
        {
            // Looked at again once over, and once the wait for views is over.
            var next = FinalAt(match) is { } wait ? (context.Now < OverAt(match) ? OverAt(match) : wait) : (DateTime?)null;
            inTransaction(() => context.Store.SetMatchDeadline(matchId, next));
            return false;
        }

        var chosen = decision.View;
        var differing = views.Count(view => view.View != chosen.View);
        var decided = match with
        {
            Agreed = agreed,
            Differing = differing,
            Disputed = decision.Disputed,
            StakesOnly = match.Unplayed || !match.Pays || match.LengthEndsAt < match.EndsAt || (runEnded ? match.FirstViewAt < match.EndsAt : context.Now < match.EndsAt),
        };
        inTransaction(() => context.Store.AgreeMatch(decided));
        if (differing > 0)
        {
            LogDiffering(log, matchId, differing, views.Count);
        }

        foreach (var view in views)
        {
            var body = WireJson.Read<FunctionCallBody>(view.Call) ?? new FunctionCallBody();
            var result = new FunctionCallResult { FunctionName = body.FunctionName ?? string.Empty, Revision = body.Revision ?? Seed.SeedData.FunctionRevision };
            FunctionCallResult? answer = null;
            try
            {
                inTransaction(() => answer = Settle(context, decided, view, agreed!, result));
            }
            catch (RollbackWithResult refused)
            {
                answer = (FunctionCallResult)refused.Result;
            }

            inTransaction(() => context.Store.SettleMatchTicket(view.PlayerId, matchId, WireJson.Write(answer!)));
        }

        if ((runEnded || decided.Unplayed) && terms?.Stakes == true)
        {
            // Their clients died with the run and never report, or never played: what the agreed view gives them is paid now.
            foreach (var seat in match.Seats.Where(seat => humans.Contains(seat.UserId) && !views.Exists(view => view.PlayerId == seat.UserId)).DistinctBy(seat => seat.UserId))
            {
                inTransaction(() => PayWithoutView(context, decided, seat, GainOf(agreed!, seat.PuppetId), MatchModeTerms.GoldSettlementFunction));
            }
        }

        return true;
    }

    /// <summary>The statistics with no seat's gold changed.</summary>
    private static string WithoutGold(string statistics)
    {
        var rows = (JsonNode.Parse(statistics) as JsonArray)!;
        foreach (var row in rows.OfType<JsonObject>())
        {
            row["AddGold"] = 0;
        }

        return rows.ToJsonString();
    }

    /// <summary>The gold gain a seat's row of the statistics names; 0 when it has none.</summary>
    private static int GainOf(string statistics, int puppetId) => GainOf(statistics, row => (int?)row["PuppetId"] == puppetId);

    /// <summary>The gold gain a player's own row of the statistics names; 0 when it has none.</summary>
    private static int GainOf(string statistics, string playerId) => GainOf(statistics, row => row["UserId"]?.GetValue<string>() == playerId);

    private static int GainOf(string statistics, Func<JsonObject, bool> isRow)
        => (JsonNode.Parse(statistics) as JsonArray)!.OfType<JsonObject>().FirstOrDefault(isRow)?["AddGold"] is { } gold ? (int)gold : 0;

    /// <summary>
    /// Pays a human of a match whose run ended without its view the gold the rule gives its seat, no growth, and
    /// answers its ticket so: a report that comes after all is told so and paid nothing more.
    /// </summary>
    private static void PayWithoutView(RequestContext context, MatchRecord match, MatchSeat seat, int gain, string reason)
    {
        var paid = GoldBattleResult.Paid(gain, seat.Stake, match.StakesOnly || !Stayed(context, match, seat.UserId));
        if (paid > 0)
        {
            context.Store.Attribute(reason, context.Now);
            context.Store.AddCurrency(seat.UserId, "GD", paid);
        }

        var answer = new FunctionCallResult
        {
            FunctionName = Settled(match.Mode)?.SettlementFunction ?? string.Empty,
            Revision = Seed.SeedData.FunctionRevision,
            Logs = [FunctionRunner.Refusal(FunctionErrorCodes.SettledWithoutView)],
        };
        context.Store.SettleMatchTicket(seat.UserId, match.MatchId, WireJson.Write(answer));
    }

    /// <summary>Gives every human of a match that no view reached its stake back.</summary>
    private static void GiveStakesBack(RequestContext context, MatchRecord match)
    {
        var abandoned = match with { Agreed = "[]", StakesOnly = true };
        context.Store.AgreeMatch(abandoned);
        foreach (var seat in match.Seats.Where(seat => seat.UserId.Length > 0 && context.Store.PlayerExists(seat.UserId)).DistinctBy(seat => seat.UserId))
        {
            PayWithoutView(context, abandoned, seat, gain: 0, GoldBattleStakeBackReason);
        }
    }

    /// <summary>The one line a match logs when a view differs from the agreed one: at its decision, or at its first differing straggler.</summary>
    private static void LogDiffering(Action<string>? log, string matchId, int differing, int views)
        => log?.Invoke("match " + matchId + ": " + differing.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of "
            + views.ToString(System.Globalization.CultureInfo.InvariantCulture) + " views differ from the agreed one; each is paid from the agreed one");

    /// <summary>
    /// True when the agreed statistics pay a reporter more than its stake back: in a gold battle a gain above 0, in
    /// the other modes any settlement, which pays gold, rank and growth.
    /// </summary>
    private static bool PaysBeyondStakes(string agreed, IReadOnlyList<MatchView> views, MatchModeTerms? terms)
    {
        if (terms?.Stakes != true)
        {
            return true;
        }

        var gains = (JsonNode.Parse(agreed) as JsonArray)!.OfType<JsonObject>()
            .Where(row => row["AddGold"] is { } gold && (int)gold > 0)
            .Select(row => row["UserId"]?.GetValue<string>() ?? string.Empty);
        return gains.Any(user => views.Any(view => view.PlayerId == user));
    }

    /// <summary>
    /// Runs the player's settlement on the agreed statistics and keeps the answer with its ticket. The player's own
    /// equipment row is the one it reported, checked against its own inventory when it came: what others say it wore
    /// never fails or changes its settlement. Decided before its earliest end, a match pays the stakes back and no more;
    /// a player that left it too soon gains nothing from it.
    /// </summary>
    private static FunctionCallResult Settle(RequestContext context, MatchRecord match, MatchView view, string agreed, FunctionCallResult result)
    {
        var body = WireJson.Read<FunctionCallBody>(view.Call) ?? new FunctionCallBody();
        var arguments = JsonNode.Parse(string.IsNullOrEmpty(body.ArgumentsJson) ? "{}" : body.ArgumentsJson) as JsonObject ?? [];
        arguments["Statistics"] = WithOwnEquipment(agreed, view);
        using var document = JsonDocument.Parse(arguments.ToJsonString());
        // A player that left before it could gain gets its stake back and keeps its losses, whatever its ticket is now.
        var leftEarly = !Stayed(context, match, view.PlayerId);
        var running = new FunctionContext(context, view.PlayerId, document.RootElement)
        {
            Seats = match.Seats,
            Disputed = match.Disputed,
            StakesOnly = match.StakesOnly || (leftEarly && Settled(match.Mode)?.Stakes == true),
            LeftEarly = leftEarly,
            ShortMatch = !match.Pays,
            OwnGain = GainOf(view.Statistics, view.PlayerId),
        };
        context.Store.Attribute(body.FunctionName ?? string.Empty, context.Now);
        FunctionRunner.Execute(running, body.FunctionName ?? string.Empty, result);
        context.Store.SettleMatchTicket(view.PlayerId, match.MatchId, WireJson.Write(result));
        return result;
    }

    /// <summary>The agreed rows with the reporter's own row wearing the equipment of its own view.</summary>
    private static JsonArray WithOwnEquipment(string agreed, MatchView view)
    {
        var rows = (JsonNode.Parse(agreed) as JsonArray)!;
        var own = (JsonNode.Parse(view.Statistics) as JsonArray)!.OfType<JsonObject>().First(row => row["UserId"]?.GetValue<string>() == view.PlayerId);
        foreach (var row in rows.OfType<JsonObject>().Where(row => row["UserId"]?.GetValue<string>() == view.PlayerId))
        {
            row["CharEquipCode"] = own["CharEquipCode"]?.DeepClone();
        }

        return rows;
    }

    /// <summary>The reported statistics when their rows are exactly the match's seats, each with its own player; refused otherwise.</summary>
    private static JsonElement SeatRows(FunctionContext call, MatchRecord match)
    {
        var list = call.Array("Statistics");
        var seen = new HashSet<int>();
        foreach (var entry in list.EnumerateArray())
        {
            var puppet = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("PuppetId", out var id) && id.ValueKind == JsonValueKind.Number
                && id.TryGetInt32(out var number) ? number : int.MinValue;
            var user = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("UserId", out var text) && text.ValueKind == JsonValueKind.String
                ? text.GetString() ?? string.Empty : string.Empty;
            var seat = match.Seats.FirstOrDefault(s => s.PuppetId == puppet);
            if (seat is null || seat.UserId != user || !seen.Add(puppet))
            {
                throw FunctionContext.Refuse(FunctionErrorCodes.NotInMatch);
            }
        }

        return seen.Count == match.Seats.Count ? list : throw FunctionContext.Refuse(FunctionErrorCodes.NotInMatch);
    }

    /// <summary>
    /// The compared form of a view: per seat in id order the values a settlement pays by (knock-outs, deaths, goals,
    /// gold). Damage totals pay nothing, so clients that saw a hit a frame apart still agree; equipment pays only its
    /// own player, from its own view.
    /// </summary>
    private static string ViewOf(JsonElement statistics)
    {
        var rows = new SortedDictionary<int, string>();
        foreach (var entry in statistics.EnumerateArray())
        {
            string Field(string key) => entry.TryGetProperty(key, out var value) ? value.GetRawText() : "0";
            rows[entry.GetProperty("PuppetId").GetInt32()] = string.Join(
                ',', Field("UserId"), Field("KillCount"), Field("DeadCount"), Field("Goal"), Field("Assist"), Field("OwnGoal"), Field("AddGold"));
        }

        return string.Join(';', rows.Select(row => row.Key.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + row.Value));
    }

    private static string ViewOf(string statistics)
    {
        using var document = JsonDocument.Parse(statistics);
        return ViewOf(document.RootElement);
    }
}
