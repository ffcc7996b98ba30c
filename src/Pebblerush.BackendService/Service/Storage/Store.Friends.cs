/*
 * Keeps one row per direction of a friendship, its tags joined by commas in one column that reads
 * split again, and orders new rows by a counter held in memory.
 */
namespace Pebblerush.BackendService.Service.Storage;

internal sealed partial class Store
{
    /// <summary>
    /// Highest number handed out so far; -1 until the first write that needs it loads the table's
    /// maximum.
    /// </summary>
    private long _friendSequence = -1;

    /// <summary>
    /// No row gives an empty list. A tag must hold no comma, or it reads back as two.
    /// </summary>
    public List<string> FriendTags(string playerId, string friendId)
    {
        var tags = Database.Text("SELECT tags FROM friends WHERE player_id = $p AND friend_id = $f", ("$p", playerId), ("$f", friendId));
        return string.IsNullOrEmpty(tags) ? [] : [.. tags.Split(',')];
    }

    /// <summary>Replaces the tags of one side of a friendship; no tags left removes the row.</summary>
    public void SetFriendTags(string playerId, string friendId, List<string> tags)
    {
        if (tags.Count == 0)
        {
            Database.Execute("DELETE FROM friends WHERE player_id = $p AND friend_id = $f", ("$p", playerId), ("$f", friendId));
            return;
        }

        if (_friendSequence < 0)
        {
            _friendSequence = Database.Integer("SELECT COALESCE(MAX(seq), 0) FROM friends") ?? 0;
        }

        // A conflict leaves seq alone, so retagging keeps the friend's place; the counter still
        // moves on, which only leaves a gap.
        Database.Execute(
            "INSERT INTO friends (player_id, friend_id, tags, seq) VALUES ($p, $f, $t, $s) ON CONFLICT (player_id, friend_id) DO UPDATE SET tags = excluded.tags",
            ("$p", playerId), ("$f", friendId), ("$t", string.Join(',', tags)), ("$s", ++_friendSequence));
    }

    /// <summary>The player's friends in the order they were first added, with their tags.</summary>
    public List<(string FriendId, List<string> Tags)> Friends(string playerId)
        => Database.Query(
            "SELECT friend_id, tags FROM friends WHERE player_id = $p ORDER BY seq",
            reader => (reader.GetString(0), reader.GetString(1).Split(',').ToList()),
            ("$p", playerId));
}
