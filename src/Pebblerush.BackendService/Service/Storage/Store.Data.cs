namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    private bool _cachesDirty;

    // Title data is read by nearly every request and written rarely; a rolled-back write drops the caches.
    private readonly Dictionary<string, string?> _titleData = new(StringComparer.Ordinal);

    public string? TitleData(string key)
    {
        if (!_titleData.TryGetValue(key, out var value))
        {
            value = Database.Text("SELECT value FROM title_data WHERE key = $k", ("$k", key));
            _titleData[key] = value;
        }

        return value;
    }

    public void SetTitleData(string key, string value)
    {
        Database.Execute(
            "INSERT INTO title_data (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("$k", key), ("$v", value));
        _titleData[key] = value;
        _cachesDirty = true;
    }

    /// <summary>Called after a rollback: cached title data and catalogues written in the undone transaction are forgotten.</summary>
    public void ForgetUncommitted()
    {
        if (_cachesDirty)
        {
            _titleData.Clear();
            _catalogs.Clear();
            _cachesDirty = false;
        }
    }

    /// <summary>Called after a commit: the cached title data is what the file holds.</summary>
    public void Committed() => _cachesDirty = false;

    /// <summary>Undoes the open transaction, and the caches it wrote.</summary>
    public void Abandon()
    {
        Database.Rollback();
        ForgetUncommitted();
    }

    /// <summary>Runs one change in a transaction of its own, its currency changes attributed to <paramref name="attribution"/>; undone whole when it throws.</summary>
    public void InTransaction(Action change, string attribution, DateTime now)
    {
        Database.Begin();
        try
        {
            Attribute(attribution, now);
            change();
            Database.Commit();
            Committed();
        }
        catch
        {
            Abandon();
            throw;
        }
    }

    /// <summary>All read-only data records of a player, key to value and time.</summary>
    public Dictionary<string, (string Value, DateTime Updated)> AllPlayerData(string playerId)
    {
        var records = new Dictionary<string, (string, DateTime)>(StringComparer.Ordinal);
        foreach (var (key, value, updated) in Database.Query(
            "SELECT key, value, updated_at FROM player_data WHERE player_id = $p",
            reader => (reader.GetString(0), reader.GetString(1), reader.GetString(2)),
            ("$p", playerId)))
        {
            records[key] = (value, TimeText.Read(updated));
        }

        return records;
    }

    public bool HasTitleData() => Database.Integer("SELECT 1 FROM title_data LIMIT 1") != null;

    public (string Value, DateTime Updated)? PlayerData(string playerId, string key)
    {
        var rows = Database.Query(
            "SELECT value, updated_at FROM player_data WHERE player_id = $p AND key = $k",
            reader => (reader.GetString(0), TimeText.Read(reader.GetString(1))),
            ("$p", playerId), ("$k", key));
        return rows.Count == 0 ? null : rows[0];
    }

    public void SetPlayerData(string playerId, string key, string value, DateTime now)
        => Database.Execute(
            "INSERT INTO player_data (player_id, key, value, updated_at) VALUES ($p, $k, $v, $t) "
            + "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at",
            ("$p", playerId), ("$k", key), ("$v", value), ("$t", TimeText.Write(now)));

    public long RecordEvent(string playerId, string name, string? body, DateTime now)
    {
        Database.Execute(
            "INSERT INTO events (player_id, name, body, recorded_at) VALUES ($p, $n, $b, $t)",
            ("$p", playerId), ("$n", name), ("$b", body), ("$t", TimeText.Write(now)));
        return Database.Integer("SELECT last_insert_rowid()") ?? 0;
    }

    public List<(string Name, string? Body)> Events(string playerId)
        => Database.Query(
            "SELECT name, body FROM events WHERE player_id = $p ORDER BY id",
            reader => (reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)),
            ("$p", playerId));

    public void RecordContent(string key, long size, DateTime now)
        => Database.Execute(
            "INSERT INTO content (key, size, published_at) VALUES ($k, $s, $t) "
            + "ON CONFLICT (key) DO UPDATE SET size = excluded.size, published_at = excluded.published_at",
            ("$k", key), ("$s", size), ("$t", TimeText.Write(now)));

    public bool HasContent(string key) => Database.Integer("SELECT 1 FROM content WHERE key = $k", ("$k", key)) != null;
}
