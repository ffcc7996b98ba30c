using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>
/// "processGoldBattleResult" {Statistics}: settles the caller's gold from a gold battle. Every player stakes the fee
/// of its rank group, never more than it holds (a bot the first player's stake), as coins of 10 gold; a player's gain is the coins it ends with
/// x 10 minus its stake. So the caller's reported gain may not exceed the whole pool minus its own stake, and the
/// reported gains together may not hold more coins than the pool; otherwise the settlement is refused with 200500.
/// </summary>
internal static class GoldBattleResult
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var statistics = MatchStatistics.Read(call, teams: false);
        var (stakes, callerIndex) = CheckPool(call, statistics);
        var callerGain = statistics.Caller.AddGold;

        // The stake was taken when the match began: the player gets the coins it holds, bots' coins it took included
        // (the pool check keeps them within the stakes), and at most its stake when the match pays the stakes only.
        var paid = Paid(callerGain, stakes[callerIndex], call.StakesOnly);
        if (paid > 0)
        {
            context.Store.AddCurrency(call.PlayerId, "GD", paid);
        }

        var change = paid - stakes[callerIndex];
        return new GoldBattleResultRaw
        {
            LvUpResult = Characters.AddCp(context, call.PlayerId, statistics.CallerCharacter, call.StakesOnly ? 0 : context.Rules.GoldBattleCp),
            AddGold = change,
            PayNote = PayNote(call, callerGain, stakes[callerIndex], change),
        };
    }

    /// <summary>
    /// Why the caller is paid <paramref name="change"/> and not the gain of its own view, in a few words: the match
    /// paid only the stakes back (too short, settled before its end, or left too soon), it was disputed, its players agreed on another view, or the caller's view lost
    /// more than its stake. Null when the pay is the caller's own view.
    /// </summary>
    private static string? PayNote(FunctionContext call, int agreedGain, int stake, int change)
    {
        var own = call.OwnGain ?? agreedGain;
        if (change == own)
        {
            return null;
        }

        var floor = MatchModeTerms.PaidMatchMinSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return call.StakesOnly && change < Paid(agreedGain, stake, stakesOnly: false) - stake ? (call.LeftEarly ? "left too soon: stake back only" : call.ShortMatch ? "shorter than " + floor + " s: stake back only" : "settled before its end: stake back only")
            : call.Disputed ? "disputed"
            : agreedGain != own ? "its players agreed on " + agreedGain.ToString("+0;-0;+0", System.Globalization.CultureInfo.InvariantCulture)
            : "a loss is at most the stake";
    }

    /// <summary>
    /// What a seat whose view's gain is <paramref name="gain"/> is paid once its stake was taken: the coins it holds,
    /// never below none, and at most its stake back when the match pays the stakes only.
    /// </summary>
    public static int Paid(int gain, int stake, bool stakesOnly)
    {
        var held = Math.Max(0, gain + stake);
        return stakesOnly ? Math.Min(held, stake) : held;
    }

    /// <summary>
    /// Refuses with 200500 a report whose caller gains more than the pool minus its own stake, or whose players hold
    /// more coins together than the pool; returns the stakes in list order and the caller's index.
    /// </summary>
    public static (List<int> Stakes, int CallerIndex) CheckPool(FunctionContext call, MatchStatistics statistics)
    {
        var stakes = Stakes(call, statistics);
        var poolGold = stakes.Sum(stake => (long)(stake / MatchModeTerms.GoldPerCoin) * MatchModeTerms.GoldPerCoin);
        var callerIndex = statistics.Entries.IndexOf(statistics.Caller);
        long heldTogether = 0;
        for (var i = 0; i < statistics.Entries.Count; i++)
        {
            heldTogether += Math.Max(0L, (long)statistics.Entries[i].AddGold + stakes[i]);
        }

        if ((long)statistics.Caller.AddGold + stakes[callerIndex] > poolGold || heldTogether > poolGold)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.GoldBattleGainExceeded);
        }

        return (stakes, callerIndex);
    }

    /// <summary>Each listed player's stake, in list order: the stakes the match opened with.</summary>
    private static List<int> Stakes(FunctionContext call, MatchStatistics statistics)
    {
        var seats = call.Seats ?? throw new InvalidOperationException("A settlement runs under its match's ticket.");
        return statistics.Entries.Select(entry => seats.FirstOrDefault(seat => seat.PuppetId == entry.PuppetId)?.Stake ?? 0).ToList();
    }
}
