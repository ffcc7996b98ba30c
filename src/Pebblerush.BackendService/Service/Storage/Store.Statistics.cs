/*
 * Keeps players' numbers in the statistics table, one row per player, name and version, and reads
 * them back by player or as a ranked board. No rank is stored: Board sorts and PositionOf counts
 * when asked, so a write needs no follow-up. Those two must keep the same order, or a computed
 * position would not match the player's row.
 */
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>
    /// A null from the query survives the cast, so a missing row stays distinct from a stored 0.
    /// </summary>
    public int? Statistic(string playerId, string name, int version)
        => (int?)Database.Integer(
            "SELECT value FROM statistics WHERE player_id = $p AND name = $n AND version = $v",
            ("$p", playerId), ("$n", name), ("$v", version));

    /// <summary>
    /// Replaces, never adds: 5 followed by 3 leaves 3. The upsert relies on a unique key over
    /// player, name and version.
    /// </summary>
    public void SetStatistic(string playerId, string name, int version, int value)
        => Database.Execute(
            "INSERT INTO statistics (player_id, name, version, value) VALUES ($p, $n, $v, $x) "
            + "ON CONFLICT (player_id, name, version) DO UPDATE SET value = excluded.value",
            ("$p", playerId), ("$n", name), ("$v", version), ("$x", value));

    /// <summary>
    /// Takes the player off that board, whereas setting 0 would keep them ranked.
    /// </summary>
    public void DeleteStatistic(string playerId, string name, int version)
        => Database.Execute(
            "DELETE FROM statistics WHERE player_id = $p AND name = $n AND version = $v",
            ("$p", playerId), ("$n", name), ("$v", version));

    /// <summary>
    /// The reader's indexes follow the SELECT's column order, so change both together.
    /// </summary>
    public List<StatisticValue> Statistics(string playerId, int version)
        => Database.Query(
            "SELECT name, version, value FROM statistics WHERE player_id = $p AND version = $v ORDER BY name",
            reader => new StatisticValue { Name = reader.GetString(0), Version = reader.GetInt32(1), Value = reader.GetInt32(2) },
            ("$p", playerId), ("$v", version));

    /// <summary>Rows of a board from a position: value descending, then player id (ordinal) so ties always sort alike.</summary>
    public List<(string PlayerId, int Value)> Board(string name, int version, int start, int count)
        => Database.Query(
            "SELECT player_id, value FROM statistics WHERE name = $n AND version = $v ORDER BY value DESC, player_id LIMIT $c OFFSET $s",
            reader => (reader.GetString(0), reader.GetInt32(1)),
            ("$n", name), ("$v", version), ("$c", count), ("$s", start));

    /// <summary>The 0-based position a value would take on a board (players ahead of it).</summary>
    public int PositionOf(string name, int version, string playerId, int value)
        => (int)(Database.Integer(
            "SELECT COUNT(*) FROM statistics WHERE name = $n AND version = $v AND (value > $x OR (value = $x AND player_id < $p))",
            ("$n", name), ("$v", version), ("$x", value), ("$p", playerId)) ?? 0);

    /// <summary>
    /// Counts rows, zero values included; with 25 rows, positions run from 0 to 24.
    /// </summary>
    public int BoardSize(string name, int version)
        => (int)(Database.Integer("SELECT COUNT(*) FROM statistics WHERE name = $n AND version = $v", ("$n", name), ("$v", version)) ?? 0);
}
