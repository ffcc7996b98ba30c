namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    private readonly Dictionary<string, (string PlayerId, DateTime Expires)> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sessionOfPlayer = new(StringComparer.Ordinal);

    public string? FindPlayerByDevice(string deviceId)
        => Database.Text("SELECT player_id FROM devices WHERE device_id = $d", ("$d", deviceId));

    public bool PlayerExists(string playerId)
        => Database.Integer("SELECT 1 FROM players WHERE id = $p", ("$p", playerId)) != null;

    public string CreatePlayer(string deviceId, string? deviceModel, string? operatingSystem, DateTime now)
    {
        // The ids repeat for a seed, so a service restarted on its file draws the ids it already gave out first.
        var playerId = NewId();
        while (PlayerExists(playerId))
        {
            playerId = NewId();
        }

        Database.Execute("INSERT INTO players (id, display_name, created_at) VALUES ($p, NULL, $t)", ("$p", playerId), ("$t", TimeText.Write(now)));
        Database.Execute(
            "INSERT INTO devices (device_id, player_id, device_model, operating_system) VALUES ($d, $p, $m, $o)",
            ("$d", deviceId), ("$p", playerId), ("$m", deviceModel), ("$o", operatingSystem));
        return playerId;
    }

    public string? DisplayName(string playerId)
        => Database.Text("SELECT display_name FROM players WHERE id = $p", ("$p", playerId));

    /// <summary>False when another account holds the name (names compare without case).</summary>
    public bool TrySetDisplayName(string playerId, string name)
    {
        var holder = Database.Text("SELECT id FROM players WHERE display_name = $n", ("$n", name));
        if (holder != null && holder != playerId)
        {
            return false;
        }

        Database.Execute("UPDATE players SET display_name = $n WHERE id = $p", ("$n", name), ("$p", playerId));
        return true;
    }

    /// <summary>Opens the player's session; a new sign-in replaces the previous session, so one ticket is live per player.</summary>
    public string OpenSession(string playerId, DateTime expires)
    {
        if (_sessionOfPlayer.Remove(playerId, out var stale))
        {
            _sessions.Remove(stale);
        }

        // The answers kept for the session that ends go with it: a retry comes from the session that sent the call.
        Database.Execute("DELETE FROM replies WHERE session_hash IN (SELECT ticket_hash FROM sessions WHERE player_id = $p)", ("$p", playerId));
        var ticket = NewSecret();
        Database.Execute(
            "INSERT INTO sessions (player_id, ticket_hash, expires_at) VALUES ($p, $h, $e) "
            + "ON CONFLICT (player_id) DO UPDATE SET ticket_hash = excluded.ticket_hash, expires_at = excluded.expires_at",
            ("$h", Hash(ticket)), ("$p", playerId), ("$e", TimeText.Write(expires)));
        return ticket;
    }

    /// <summary>The player of a live session, or null. Sessions found are kept in memory until replaced.</summary>
    public string? ResolveSession(string ticket, DateTime now)
    {
        var hash = Hash(ticket);
        if (!_sessions.TryGetValue(hash, out var session))
        {
            var rows = Database.Query(
                "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = $h",
                reader => (reader.GetString(0), TimeText.Read(reader.GetString(1))),
                ("$h", hash));
            if (rows.Count == 0)
            {
                return null;
            }

            session = rows[0];
            _sessions[hash] = session;
            _sessionOfPlayer[session.PlayerId] = hash;
        }

        return session.Expires > now ? session.PlayerId : null;
    }

    /// <summary>Issues a new token for the player, replacing the previous one.</summary>
    public string IssueRealtimeToken(string playerId, DateTime expires)
    {
        var token = NewSecret();
        Database.Execute(
            "INSERT INTO realtime_tokens (player_id, token_hash, expires_at) VALUES ($p, $h, $e) "
            + "ON CONFLICT (player_id) DO UPDATE SET token_hash = excluded.token_hash, expires_at = excluded.expires_at",
            ("$p", playerId), ("$h", Hash(token)), ("$e", TimeText.Write(expires)));
        return token;
    }

    public bool IsRealtimeTokenValid(string playerId, string token, DateTime now)
    {
        var row = Database.Query(
            "SELECT token_hash, expires_at FROM realtime_tokens WHERE player_id = $p",
            reader => (Hash: reader.GetString(0), Expires: reader.GetString(1)),
            ("$p", playerId));
        if (row.Count == 0 || TimeText.Read(row[0].Expires) <= now)
        {
            return false;
        }

        // Compare digests in fixed time so a forged token learns nothing from timing.
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(row[0].Hash), System.Text.Encoding.ASCII.GetBytes(Hash(token)));
    }
}
