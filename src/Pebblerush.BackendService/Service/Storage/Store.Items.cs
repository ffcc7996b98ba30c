/*
 * Holds what a player owns: item instances and currency balances, both read straight from the
 * database on each call. Grants rely on the table's unique key to refuse duplicates and on an
 * in-memory counter for their order. Balance changes are single UPDATE statements that return the
 * new balance, and are then passed to RecordChange, so a caller should run them inside a
 * transaction to keep both together.
 */
using Microsoft.Data.Sqlite;
using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>
    /// The seq of the latest granted item; -1 until the first grant reads the table's maximum.
    /// </summary>
    private long _itemSequence = -1;

    public List<InventoryItem> Inventory(string playerId)
        => Database.Query(
            "SELECT item_id, instance_id, item_class, catalog_version, custom_data FROM items WHERE player_id = $p ORDER BY seq",
            ReadItem,
            ("$p", playerId));

    public bool Owns(string playerId, string itemId)
        => Database.Integer("SELECT 1 FROM items WHERE player_id = $p AND item_id = $i", ("$p", playerId), ("$i", itemId)) != null;

    /// <summary>
    /// Matches on the player as well as the instance, so an id that belongs to another player gives
    /// null.
    /// </summary>
    public InventoryItem? ItemInstance(string playerId, string instanceId)
    {
        var rows = Database.Query(
            "SELECT item_id, instance_id, item_class, catalog_version, custom_data FROM items WHERE player_id = $p AND instance_id = $i",
            ReadItem,
            ("$p", playerId), ("$i", instanceId));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Grants one instance of the item; an item the player already has is never granted twice (null then).</summary>
    public InventoryItem? Grant(string playerId, string itemId, string? itemClass, string catalogVersion)
    {
        if (_itemSequence < 0)
        {
            _itemSequence = Database.Integer("SELECT COALESCE(MAX(seq), 0) FROM items") ?? 0;
        }

        // The unique (player, item) key refuses a second instance; no row written means the player had it.
        var instanceId = NewId();
        // The generator can repeat ids after a restart, and the insert's conflict clause covers
        // only player and item, so a taken instance id has to be ruled out beforehand.
        while (Database.Integer("SELECT 1 FROM items WHERE instance_id = $n", ("$n", instanceId)) != null)
        {
            instanceId = NewId();
        }

        // Passes the next number without claiming it: with the counter at 7 the row gets 8, and
        // the counter moves to 8 only once a row was written. A refused grant uses up no number.
        var written = Database.Execute(
            "INSERT INTO items (instance_id, player_id, item_id, item_class, catalog_version, custom_data, seq) VALUES ($n, $p, $i, $c, $v, NULL, $s) "
            + "ON CONFLICT (player_id, item_id) DO NOTHING",
            ("$n", instanceId), ("$p", playerId), ("$i", itemId), ("$c", itemClass), ("$v", catalogVersion), ("$s", _itemSequence + 1));
        if (written == 0)
        {
            return null;
        }

        _itemSequence++;
        return new InventoryItem { ItemId = itemId, ItemInstanceId = instanceId, ItemClass = itemClass, CatalogVersion = catalogVersion };
    }

    /// <summary>
    /// Replaces the whole stored dictionary; keys missing from the new one are gone.
    /// </summary>
    public void SetCustomData(string instanceId, Dictionary<string, string> customData)
        => Database.Execute("UPDATE items SET custom_data = $d WHERE instance_id = $n", ("$d", WireJson.Write(customData)), ("$n", instanceId));

    /// <summary>
    /// A currency the player has no row for counts as 0.
    /// </summary>
    public int Balance(string playerId, string code)
        => (int)(Database.Integer("SELECT balance FROM currencies WHERE player_id = $p AND code = $c", ("$p", playerId), ("$c", code)) ?? 0);

    public Dictionary<string, int> Balances(string playerId)
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (code, balance) in Database.Query(
            "SELECT code, balance FROM currencies WHERE player_id = $p ORDER BY code",
            reader => (reader.GetString(0), reader.GetInt32(1)),
            ("$p", playerId)))
        {
            balances[code] = balance;
        }

        return balances;
    }

    /// <summary>Takes the amount when the balance covers it; the new balance, or null (and no change) when it does not.</summary>
    public int? TryDebit(string playerId, string code, int amount)
    {
        // Test and subtraction are one statement, so the balance cannot change between them. From
        // 100, a debit of 30 returns 70, while 120 matches no row and returns null, as does a
        // currency without a row.
        var balance = (int?)Database.Integer(
            "UPDATE currencies SET balance = balance - $a WHERE player_id = $p AND code = $c AND balance >= $a RETURNING balance",
            ("$p", playerId), ("$c", code), ("$a", amount));
        if (balance is not null && amount != 0)
        {
            // Widened before negation, since negating the lowest int would overflow.
            RecordChange(playerId, code, -(long)amount);
        }

        return balance;
    }

    /// <summary>Adds (or with a negative amount takes) currency; returns the new balance. Never goes below zero.</summary>
    public int AddCurrency(string playerId, string code, int amount)
    {
        // The table's CHECK refuses a negative balance, so a faulty caller fails the whole request instead.
        if (Database.Integer(
            "UPDATE currencies SET balance = balance + $a WHERE player_id = $p AND code = $c RETURNING balance",
            ("$p", playerId), ("$c", code), ("$a", amount)) is { } balance)
        {
            if (amount != 0)
            {
                RecordChange(playerId, code, amount);
            }

            // Throws when the sum no longer fits an int. The row and its recorded change are
            // written by then, so the caller must roll back.
            return checked((int)balance);
        }

        // Reached only when the player has no row for this currency, so a negative amount would
        // start below zero.
        if (amount < 0)
        {
            throw new InvalidOperationException("A balance may not go below zero.");
        }

        Database.Execute("INSERT INTO currencies (player_id, code, balance) VALUES ($p, $c, $b)", ("$p", playerId), ("$c", code), ("$b", amount));
        RecordChange(playerId, code, amount);
        return amount;
    }

    /// <summary>
    /// Reads columns by position: the select lists of Inventory and ItemInstance must both keep
    /// this order.
    /// </summary>
    private static InventoryItem ReadItem(SqliteDataReader reader) => new()
    {
        ItemId = reader.GetString(0),
        ItemInstanceId = reader.GetString(1),
        ItemClass = reader.IsDBNull(2) ? null : reader.GetString(2),
        CatalogVersion = reader.IsDBNull(3) ? null : reader.GetString(3),
        CustomData = reader.IsDBNull(4) ? null : WireJson.Read<Dictionary<string, string>>(reader.GetString(4)),
    };
}
