using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>
    /// Opens a match: its seats, master and ends, whether it pays beyond the stakes back, and a ticket for each human
    /// seat of an existing player. A player's earlier tickets stay, so an earlier match is still settled for it once
    /// decided; a player in this match has left the room of every earlier one.
    /// </summary>
    public string OpenMatch(string room, int mode, IReadOnlyList<MatchSeat> seats, string? master, DateTime endsAt, DateTime lengthEndsAt, bool pays, bool awaitsStart, DateTime now)
    {
        // Ids come from the seeded generator, which starts over when the service restarts on the same file.
        var matchId = NewId();
        while (Match(matchId) is not null)
        {
            matchId = NewId();
        }

        Database.Execute(
            "INSERT INTO matches (match_id, mode, seats, master, ends_at, length_ends_at, pays, started_at, awaits_start) VALUES ($m, $g, $s, $w, $e, $l, $p, $t, $a)",
            ("$m", matchId), ("$g", mode), ("$s", WireJson.Write(seats)), ("$w", master), ("$e", endsAt.Ticks), ("$l", lengthEndsAt.Ticks), ("$p", pays ? 1 : 0), ("$t", now.Ticks),
            ("$a", awaitsStart ? 1 : 0));
        var players = seats.Select(seat => seat.UserId).Where(id => id.Length > 0 && PlayerExists(id)).Distinct(StringComparer.Ordinal).ToList();
        var roster = WireJson.Write(players);
        foreach (var playerId in players)
        {
            foreach (var earlier in Database.Query(
                "SELECT match_id FROM match_tickets WHERE player_id = $p AND left_at IS NULL", reader => reader.GetString(0), ("$p", playerId)))
            {
                MarkLeft(earlier, playerId, now);
            }

            Database.Execute(
                "INSERT INTO match_tickets (player_id, match_id, room, mode, roster, opened_at, settlement, seq) "
                + "VALUES ($p, $m, $r, $g, $l, $t, NULL, (SELECT COALESCE(MAX(seq), 0) + 1 FROM match_tickets))",
                ("$p", playerId), ("$m", matchId), ("$r", room), ("$g", mode), ("$l", roster), ("$t", TimeText.Write(now)));
        }

        return matchId;
    }

    /// <summary>The player's latest ticket, the only one that takes reports; null when the player entered no match.</summary>
    public MatchTicket? MatchTicket(string playerId) => Ticket("player_id = $p ORDER BY seq DESC LIMIT 1", ("$p", playerId));

    /// <summary>The player's ticket of a match, or null when the player has none of it.</summary>
    public MatchTicket? MatchTicket(string playerId, string matchId) => Ticket("player_id = $p AND match_id = $m", ("$p", playerId), ("$m", matchId));

    private MatchTicket? Ticket(string where, params (string, object?)[] parameters)
    {
        var rows = Database.Query(
            "SELECT match_id, mode, roster, settlement, left_at FROM match_tickets WHERE " + where,
            reader => new MatchTicket(
                reader.GetString(0),
                reader.GetInt32(1),
                WireJson.Read<List<string>>(reader.GetString(2)) ?? [],
                reader.IsDBNull(3) ? null : reader.GetString(3))
            {
                LeftAt = reader.IsDBNull(4) ? null : new DateTime(reader.GetInt64(4), DateTimeKind.Utc),
            },
            parameters);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>The match as the room server started it, with its agreement so far; null for an unknown id.</summary>
    public MatchRecord? Match(string matchId)
    {
        var rows = Database.Query(
            "SELECT mode, seats, master, ends_at, length_ends_at, deadline, agreed, differing, first_view_at, left_at, disputed, stakes_only, pays, started_at, awaits_start, play_started FROM matches WHERE match_id = $m",
            reader => new MatchRecord(
                matchId,
                reader.GetInt32(0),
                WireJson.Read<List<MatchSeat>>(reader.GetString(1)) ?? [],
                reader.IsDBNull(2) ? null : reader.GetString(2),
                new DateTime(reader.GetInt64(3), DateTimeKind.Utc),
                new DateTime(reader.GetInt64(4), DateTimeKind.Utc),
                reader.IsDBNull(5) ? null : new DateTime(reader.GetInt64(5), DateTimeKind.Utc),
                reader.IsDBNull(6) ? null : reader.GetString(6),
                reader.GetInt32(7))
            {
                FirstViewAt = reader.IsDBNull(8) ? null : new DateTime(reader.GetInt64(8), DateTimeKind.Utc),
                LeftAt = reader.IsDBNull(9) ? null : new DateTime(reader.GetInt64(9), DateTimeKind.Utc),
                Disputed = reader.GetInt32(10) != 0,
                StakesOnly = reader.GetInt32(11) != 0,
                Pays = reader.GetInt32(12) != 0,
                StartedAt = reader.IsDBNull(13) ? null : new DateTime(reader.GetInt64(13), DateTimeKind.Utc),
                Unplayed = reader.GetInt32(14) != 0 && reader.GetInt32(15) == 0,
            },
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

    /// <summary>Notes when the match's first view came, unless one came before.</summary>
    public void NoteFirstView(string matchId, DateTime now)
        => Database.Execute("UPDATE matches SET first_view_at = $t WHERE match_id = $m AND first_view_at IS NULL", ("$t", now.Ticks), ("$m", matchId));

    /// <summary>Sets when the undecided match is next looked at by the service's own check; null for not until a report or a departure.</summary>
    public void SetMatchDeadline(string matchId, DateTime? deadline)
        => Database.Execute("UPDATE matches SET deadline = $d WHERE match_id = $m", ("$d", deadline?.Ticks), ("$m", matchId));

    /// <summary>
    /// Notes that the player left the room of its latest match in <paramref name="room"/>, unless it had left already,
    /// and when that was the last of the match's humans, the time. Returns the match, or null when no ticket of the
    /// player names the room.
    /// </summary>
    public string? LeaveMatchRoom(string room, string playerId, DateTime now)
    {
        var matchId = MatchInRoom(room, playerId);
        if (matchId is not null)
        {
            MarkLeft(matchId, playerId, now);
        }

        return matchId;
    }

    /// <summary>
    /// Notes that the player is back in the room of its latest match there: it is in the match again, and the match
    /// is no longer over for its humans being gone. Returns the match, or null when no ticket of the player names the room.
    /// </summary>
    public string? ReturnToMatchRoom(string room, string playerId)
    {
        var matchId = MatchInRoom(room, playerId);
        if (matchId is not null)
        {
            Database.Execute("UPDATE match_tickets SET left_at = NULL WHERE player_id = $p AND match_id = $m", ("$p", playerId), ("$m", matchId));
            Database.Execute("UPDATE matches SET left_at = NULL WHERE match_id = $m AND agreed IS NULL", ("$m", matchId));
        }

        return matchId;
    }

    /// <summary>
    /// Notes that play of the room's latest match began now, as its room told: the match's ends move on by the while
    /// since it was opened, once, and never for a decided match. Returns the match, or null when none was opened there.
    /// </summary>
    public string? StartMatchPlay(string room, DateTime now)
    {
        var rows = Database.Query(
            "SELECT match_id FROM match_tickets WHERE room = $r ORDER BY seq DESC LIMIT 1", reader => reader.GetString(0), ("$r", room));
        if (rows.Count == 0)
        {
            return null;
        }

        Database.Execute(
            "UPDATE matches SET ends_at = ends_at + ($t - started_at), length_ends_at = length_ends_at + ($t - started_at), started_at = $t, play_started = 1 "
            + "WHERE match_id = $m AND agreed IS NULL AND play_started = 0 AND started_at IS NOT NULL AND started_at <= $t",
            ("$t", now.Ticks), ("$m", rows[0]));
        return rows[0];
    }

    private string? MatchInRoom(string room, string playerId)
    {
        var rows = Database.Query(
            "SELECT match_id FROM match_tickets WHERE player_id = $p AND room = $r ORDER BY seq DESC LIMIT 1",
            reader => reader.GetString(0),
            ("$p", playerId), ("$r", room));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Notes when the player left the match, unless it had, and when the match's last human in it left.</summary>
    private void MarkLeft(string matchId, string playerId, DateTime now)
    {
        Database.Execute(
            "UPDATE match_tickets SET left_at = $t WHERE player_id = $p AND match_id = $m AND left_at IS NULL",
            ("$t", now.Ticks), ("$p", playerId), ("$m", matchId));
        Database.Execute(
            "UPDATE matches SET left_at = $t WHERE match_id = $m AND left_at IS NULL "
            + "AND NOT EXISTS (SELECT 1 FROM match_tickets WHERE match_id = $m AND left_at IS NULL)",
            ("$t", now.Ticks), ("$m", matchId));
    }

    /// <summary>Records the agreed statistics of the match, how many views differed from them and how the match pays.</summary>
    public void AgreeMatch(MatchRecord decided)
        => Database.Execute(
            "UPDATE matches SET agreed = $a, differing = $n, disputed = $d, stakes_only = $s WHERE match_id = $m",
            ("$a", decided.Agreed), ("$n", decided.Differing), ("$d", decided.Disputed ? 1 : 0), ("$s", decided.StakesOnly ? 1 : 0), ("$m", decided.MatchId));

    /// <summary>Counts one more view that differs from the agreed one.</summary>
    public void CountDifferingView(string matchId)
        => Database.Execute("UPDATE matches SET differing = differing + 1 WHERE match_id = $m", ("$m", matchId));

    /// <summary>Matches still waiting for views whose wait ended by <paramref name="now"/>.</summary>
    public List<string> MatchesDue(DateTime now)
        => Database.Query(
            "SELECT match_id FROM matches WHERE agreed IS NULL AND deadline IS NOT NULL AND deadline <= $t",
            reader => reader.GetString(0),
            ("$t", now.Ticks));

    /// <summary>Every match not yet decided.</summary>
    public List<string> UndecidedMatches()
        => Database.Query("SELECT match_id FROM matches WHERE agreed IS NULL", reader => reader.GetString(0));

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
            "SELECT amount FROM ledger WHERE player_id = $p AND code = 'GD' AND reason IN ('processTeamBattleResult', 'processGoldBattleResult', 'goldBattleStake', 'goldBattleStakeBack') ORDER BY id",
            reader => reader.GetInt64(0),
            ("$p", playerId));
}

/// <summary>A player's ticket: its match, the mode number, the human players of the match and the settlement's answer once given.</summary>
internal sealed record MatchTicket(string MatchId, int Mode, List<string> Roster, string? Settlement)
{
    /// <summary>When the player left the match's room, as the room server told, or entered a later match; null while in it.</summary>
    public DateTime? LeftAt { get; init; }
}

/// <summary>One seat of a match: its in-match id, its player (empty for a bot) and the gold it stakes in a gold battle.</summary>
internal sealed record MatchSeat(int PuppetId, string UserId, int Stake);

/// <summary>
/// A match as the room server started it: seats, master, the earliest time a settlement pays beyond the stakes, the
/// end of its full length; the next time the service looks at it by itself, the agreed statistics once decided and
/// the count of differing views.
/// </summary>
internal sealed record MatchRecord(string MatchId, int Mode, List<MatchSeat> Seats, string? Master, DateTime EndsAt, DateTime LengthEndsAt, DateTime? Deadline, string? Agreed, int Differing)
{
    /// <summary>When the first view came; null before.</summary>
    public DateTime? FirstViewAt { get; init; }

    /// <summary>When the last of the match's humans left its room, as the room server told; null while one is in.</summary>
    public DateTime? LeftAt { get; init; }

    /// <summary>Decided without a strict majority of its reporting humans behind one view.</summary>
    public bool Disputed { get; init; }

    /// <summary>Decided before its earliest end, or shorter than it: it pays the stakes back and nothing more.</summary>
    public bool StakesOnly { get; init; }

    /// <summary>False for a match shorter than <see cref="Pebblerush.BackendService.Sdk.MatchModeTerms.PaidMatchMinSeconds"/>: it pays the stakes back only.</summary>
    public bool Pays { get; init; } = true;

    /// <summary>When play began on the service's clock: its opening, or the start its room told; null for a match opened before that was kept.</summary>
    public DateTime? StartedAt { get; init; }

    /// <summary>Its room tells when play starts, and play has not started: no one played it.</summary>
    public bool Unplayed { get; init; }

    /// <summary>The human players of the seats, in seat order.</summary>
    public IEnumerable<string> Humans => Seats.Where(seat => seat.UserId.Length > 0).Select(seat => seat.UserId);
}

/// <summary>One player's reported view: its call (for the answer's name and revision), the compared form and the statistics as sent.</summary>
internal sealed record MatchView(string PlayerId, string Call, string View, string Statistics);
