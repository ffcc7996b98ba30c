using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>
    /// Opens a match: its seats, master and ends, and a ticket for each human seat of an existing player. A player's
    /// earlier ticket, settled or not, is replaced, so a player holds one ticket: the latest match it entered.
    /// </summary>
    public string OpenMatch(string room, int mode, IReadOnlyList<MatchSeat> seats, string? master, DateTime endsAt, DateTime lengthEndsAt, DateTime now)
    {
        // Ids come from the seeded generator, which starts over when the service restarts on the same file.
        var matchId = NewId();
        while (Match(matchId) is not null)
        {
            matchId = NewId();
        }

        Database.Execute(
            "INSERT INTO matches (match_id, mode, seats, master, ends_at, length_ends_at) VALUES ($m, $g, $s, $w, $e, $l)",
            ("$m", matchId), ("$g", mode), ("$s", WireJson.Write(seats)), ("$w", master), ("$e", endsAt.Ticks), ("$l", lengthEndsAt.Ticks));
        var players = seats.Select(seat => seat.UserId).Where(id => id.Length > 0 && PlayerExists(id)).Distinct(StringComparer.Ordinal).ToList();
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

    /// <summary>The match as the room server started it, with its agreement so far; null for an unknown id.</summary>
    public MatchRecord? Match(string matchId)
    {
        var rows = Database.Query(
            "SELECT mode, seats, master, ends_at, length_ends_at, deadline, agreed, differing FROM matches WHERE match_id = $m",
            reader => new MatchRecord(
                matchId,
                reader.GetInt32(0),
                WireJson.Read<List<MatchSeat>>(reader.GetString(1)) ?? [],
                reader.IsDBNull(2) ? null : reader.GetString(2),
                new DateTime(reader.GetInt64(3), DateTimeKind.Utc),
                new DateTime(reader.GetInt64(4), DateTimeKind.Utc),
                reader.IsDBNull(5) ? null : new DateTime(reader.GetInt64(5), DateTimeKind.Utc),
                reader.IsDBNull(6) ? null : reader.GetString(6),
                reader.GetInt32(7)),
            ("$m", matchId));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>The views reported of a match, in the order they came.</summary>
    public List<MatchView> MatchViews(string matchId)
        => Database.Query(
            "SELECT player_id, call, view, statistics FROM match_views WHERE match_id = $m ORDER BY seq",
            reader => new MatchView(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)),
            ("$m", matchId));

    /// <summary>Keeps a player's first view of a match; a later one of the same player changes nothing.</summary>
    public void AddMatchView(string matchId, MatchView view)
        => Database.Execute(
            "INSERT OR IGNORE INTO match_views (match_id, player_id, call, view, statistics, seq) "
            + "VALUES ($m, $p, $c, $v, $s, (SELECT COALESCE(MAX(seq), 0) + 1 FROM match_views WHERE match_id = $m))",
            ("$m", matchId), ("$p", view.PlayerId), ("$c", view.Call), ("$v", view.View), ("$s", view.Statistics));

    /// <summary>Sets when the match stops waiting for views, unless that is set already.</summary>
    public void SetMatchDeadline(string matchId, DateTime deadline)
        => Database.Execute("UPDATE matches SET deadline = $d WHERE match_id = $m AND deadline IS NULL", ("$d", deadline.Ticks), ("$m", matchId));

    /// <summary>Records the agreed statistics of the match and how many views differed from them.</summary>
    public void AgreeMatch(string matchId, string statistics, int differing)
        => Database.Execute("UPDATE matches SET agreed = $a, differing = $n WHERE match_id = $m", ("$a", statistics), ("$n", differing), ("$m", matchId));

    /// <summary>Counts one more view that differs from the agreed one.</summary>
    public void CountDifferingView(string matchId)
        => Database.Execute("UPDATE matches SET differing = differing + 1 WHERE match_id = $m", ("$m", matchId));

    /// <summary>Matches still waiting for views whose wait ended by <paramref name="now"/>.</summary>
    public List<string> MatchesDue(DateTime now)
        => Database.Query(
            "SELECT match_id FROM matches WHERE agreed IS NULL AND deadline IS NOT NULL AND deadline <= $t",
            reader => reader.GetString(0),
            ("$t", now.Ticks));

    /// <summary>The earliest end of a wait for views among the matches still waiting; null when none waits.</summary>
    public DateTime? NextMatchDeadline()
        => Database.Integer("SELECT MIN(deadline) FROM matches WHERE agreed IS NULL AND deadline IS NOT NULL") is { } ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : null;

    /// <summary>Remembers a request whose answer waits for the match, to keep the answer under it once decided.</summary>
    public void AwaitMatch(string matchId, string playerId, string sessionHash, int requestId, string fingerprint)
        => Database.Execute(
            "INSERT OR IGNORE INTO match_requests (match_id, player_id, session_hash, request_id, fingerprint) VALUES ($m, $p, $s, $r, $f)",
            ("$m", matchId), ("$p", playerId), ("$s", sessionHash), ("$r", requestId), ("$f", fingerprint));

    /// <summary>
    /// Keeps the answer of the player's settlement of its ticket's match, so a repeat gets the same one, also under
    /// every request of it that waited: a retry of one gets this answer even once the player is in a later match.
    /// </summary>
    public void SettleMatchTicket(string playerId, string matchId, string answer)
    {
        Database.Execute(
            "UPDATE match_tickets SET settlement = $a WHERE player_id = $p AND match_id = $m",
            ("$a", answer), ("$p", playerId), ("$m", matchId));
        foreach (var (session, request, fingerprint) in Database.Query(
            "SELECT session_hash, request_id, fingerprint FROM match_requests WHERE match_id = $m AND player_id = $p",
            reader => (reader.GetString(0), reader.GetInt32(1), reader.GetString(2)),
            ("$m", matchId), ("$p", playerId)))
        {
            KeepReply(session, request, fingerprint, answer);
        }

        Database.Execute("DELETE FROM match_requests WHERE match_id = $m AND player_id = $p", ("$m", matchId), ("$p", playerId));
    }

    /// <summary>The gold changes of the player's matches from the ledger (settlements and the stakes taken), oldest first.</summary>
    public List<long> SettlementGold(string playerId)
        => Database.Query(
            "SELECT amount FROM ledger WHERE player_id = $p AND code = 'GD' AND reason IN ('processTeamBattleResult', 'processGoldBattleResult', 'goldBattleStake') ORDER BY id",
            reader => reader.GetInt64(0),
            ("$p", playerId));
}

/// <summary>A player's ticket: its match, the mode number, the human players of the match and the settlement's answer once given.</summary>
internal sealed record MatchTicket(string MatchId, int Mode, List<string> Roster, string? Settlement);

/// <summary>One seat of a match: its in-match id, its player (empty for a bot) and the gold it stakes in a gold battle.</summary>
internal sealed record MatchSeat(int PuppetId, string UserId, int Stake);

/// <summary>
/// A match as the room server started it: seats, master, the earliest time a settlement is taken, the end of its
/// full length; the time views stop being waited for, the agreed statistics once decided and the count of differing views.
/// </summary>
internal sealed record MatchRecord(string MatchId, int Mode, List<MatchSeat> Seats, string? Master, DateTime EndsAt, DateTime LengthEndsAt, DateTime? Deadline, string? Agreed, int Differing)
{
    /// <summary>The human players of the seats, in seat order.</summary>
    public IEnumerable<string> Humans => Seats.Where(seat => seat.UserId.Length > 0).Select(seat => seat.UserId);
}

/// <summary>One player's reported view: its call (for the answer's name and revision), the compared form and the statistics as sent.</summary>
internal sealed record MatchView(string PlayerId, string Call, string View, string Statistics);
