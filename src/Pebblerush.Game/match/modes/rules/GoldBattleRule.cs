using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The gold battle: each player stakes its fee as coins and is paid the coins it holds at the end. The backend is
/// sent each player's computed gain, and the gold battle's result screen ranks the players.
/// </summary>
public class GoldBattleRule : MatchRule
{
    public override MatchSettlement Settlement => MatchSettlement.GoldBattle;

    // The gold settlement is told no region or mode: it pays gold only, and the gain is the player's own.
    public override Dictionary<string, object?> SettlementArguments(string mode, List<PlayerResultInfo> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        return new() { ["Statistics"] = players.ConvertAll(static player => DataBackend.ToTeamBattleStatistic(player, player.AddGold)) };
    }

    public override string ResultDialogName(ResultContent content) => content._battleRoyaleDialogName;

    public override ResultContainerBase NewContainer() => new BattleRoyaleResultContainer();

    public override void SetLogic(ResultContent content) => content.SetLogic<BattleRoyaleResultLogic>();

    // The gold the player's coins are worth now, not its stake: what the settlement pays from.
    public override MatchScore Score(GameManagerBase manager, PlayerInfo local)
    {
        ArgumentNullException.ThrowIfNull(local);
        var held = BattleRoyaleGameManager.playerGameInfo_Dic.TryGetValue(local.InGameID, out var info) ? info.Coin_List.Count : 0;
        return MatchScore.Gold(held * BattleRoyaleGameManager.GoldPerCoin);
    }

    public override string Line(string outcomePays)
    {
        var coin = BattleRoyaleGameManager.GoldPerCoin.ToString(CultureInfo.InvariantCulture);
        return "gold battle: each player stakes its fee as coins of " + coin + " gold, a knock-out scatters its coins "
            + "for anyone to pick up and nobody comes back; it ends when time is up or 10 s after one is left; first is the survivor "
            + "with the most gold; pays the coins held x " + coin + " less the stake, bots' coins included (a loss at most the stake), no rank; "
            + "a match under " + MatchModeTerms.PaidMatchMinSeconds.ToString(CultureInfo.InvariantCulture) + " s pays the stake back only, a disputed one "
            + "each the gain nearest no change over the views, and an account plays one match at a time";
    }

    public override string ScoreLead => "held ";
}
