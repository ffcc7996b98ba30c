using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>
    /// Opens a match's ticket for each listed player that exists; a player's earlier ticket, settled or not, is
    /// replaced, so a player holds one ticket: the latest match it entered. Returns the new match id.
    /// </summary>
    public string OpenMatch(string room, int mode, IReadOnlyList<string> playerIds, DateTime now)
    {
        var matchId = NewId();
        var players = playerIds.Where(PlayerExists).Distinct(StringComparer.Ordinal).ToList();
        var roster = WireJson.Write(players);
        foreach (var playerId in players)
        {
            Database.Execute(
                "INSERT INTO match_tickets (player_id, match_id, room, mode, roster, opened_at, settlement) VALUES ($p, $m, $r, $g, $l, $t, NULL) "
                + "ON CONFLICT (player_id) DO UPDATE SET match_id = excluded.match_id, room = excluded.room, mode = excluded.mode, "
                + "roster = excluded.roster, opened_at = excluded.opened_at, settlement = NULL",
                ("$p", playerId), ("$m", matchId), ("$r", room), ("$g", mode), ("$l", roster), ("$t", TimeText.Write(now)));
        }

        return matchId;
    }

    /// <summary>The player's ticket, or null when the player entered no match.</summary>
    public MatchTicket? MatchTicket(string playerId)
    {
        var rows = Database.Query(
            "SELECT match_id, mode, roster, settlement FROM match_tickets WHERE player_id = $p",
            reader => new MatchTicket(
                reader.GetString(0),
                reader.GetInt32(1),
                WireJson.Read<List<string>>(reader.GetString(2)) ?? [],
                reader.IsDBNull(3) ? null : reader.GetString(3)),
            ("$p", playerId));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Keeps the answer of the player's settlement of its ticket's match, so a repeat gets the same one.</summary>
    public void SettleMatchTicket(string playerId, string matchId, string answer)
        => Database.Execute(
            "UPDATE match_tickets SET settlement = $a WHERE player_id = $p AND match_id = $m",
            ("$a", answer), ("$p", playerId), ("$m", matchId));

    /// <summary>The gold changes of the player's settlements from the ledger, oldest first.</summary>
    public List<long> SettlementGold(string playerId)
        => Database.Query(
            "SELECT amount FROM ledger WHERE player_id = $p AND code = 'GD' AND reason IN ('processTeamBattleResult', 'processGoldBattleResult') ORDER BY id",
            reader => reader.GetInt64(0),
            ("$p", playerId));
}

/// <summary>A player's ticket: its match, the mode number, the players of the match and the settlement's answer once given.</summary>
internal sealed record MatchTicket(string MatchId, int Mode, List<string> Roster, string? Settlement);
