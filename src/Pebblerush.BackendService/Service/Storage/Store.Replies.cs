namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>Answers kept per session: far more than a client has in flight, so a retry always finds its own.</summary>
    public const int KeptRepliesPerSession = 256;

    private string _changeReason = "service";
    private string _changeTime = string.Empty;

    /// <summary>Names what the currency changes of the current transaction belong to, for the ledger.</summary>
    public void Attribute(string reason, DateTime now)
    {
        _changeReason = reason;
        _changeTime = TimeText.Write(now);
    }

    /// <summary>The kept answer of a session's request: the fingerprint of the request it answered and the reply data as JSON.</summary>
    public (string Fingerprint, string Reply)? KeptReply(string sessionHash, int requestId)
    {
        var rows = Database.Query(
            "SELECT fingerprint, reply FROM replies WHERE session_hash = $s AND request_id = $r",
            reader => (reader.GetString(0), reader.GetString(1)),
            ("$s", sessionHash), ("$r", requestId));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Keeps a request's answer in the request's own transaction; the session's oldest answers make room.</summary>
    public void KeepReply(string sessionHash, int requestId, string fingerprint, string reply)
    {
        Database.Execute(
            "INSERT INTO replies (session_hash, request_id, fingerprint, reply) VALUES ($s, $r, $f, $a) "
            + "ON CONFLICT (session_hash, request_id) DO UPDATE SET fingerprint = excluded.fingerprint, reply = excluded.reply",
            ("$s", sessionHash), ("$r", requestId), ("$f", fingerprint), ("$a", reply));
        Database.Execute(
            "DELETE FROM replies WHERE session_hash = $s AND request_id <= $r",
            ("$s", sessionHash), ("$r", (long)requestId - KeptRepliesPerSession));
    }

    /// <summary>One ledger line per currency change, in the change's transaction.</summary>
    private void RecordChange(string playerId, string code, long amount)
        => Database.Execute(
            "INSERT INTO ledger (player_id, code, amount, reason, recorded_at) VALUES ($p, $c, $a, $w, $t)",
            ("$p", playerId), ("$c", code), ("$a", amount), ("$w", _changeReason), ("$t", _changeTime));
}
