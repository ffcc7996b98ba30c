using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The match-defining room properties ("rs", "gm", "gt", "m") as the room held them when the roster was built.
/// Every client builds its roster from the same closed room; a later write into the room must not move a running
/// match under some clients and not others, so the match reads these values and never the room again.
/// </summary>
public sealed class MatchRoomValues
{
    private MatchRoomValues(Room room)
    {
        RoomName = room.Name;
        Seed = room.GetRandomSeed();
        GameModeData = room.GetGameModeData();
        MapId = PUNUtil.TryRead(room.CustomProperties, PUNRoomMapExtensions.RoomMapProp, out string map) ? map : string.Empty;
        MapData = room.GetMapData();
        GameTime = room.GetGameTime();
    }

    /// <summary>The room whose values these are.</summary>
    public string RoomName { get; }

    /// <summary>"rs".</summary>
    public int Seed { get; }

    /// <summary>The table row of "gm"; null without one.</summary>
    public GameModeData? GameModeData { get; }

    /// <summary>"m" as written; empty without one.</summary>
    public string MapId { get; }

    /// <summary>The table row of "m"; null without one.</summary>
    public MapData? MapData { get; }

    /// <summary>"gt" in seconds; 0 without one.</summary>
    public float GameTime { get; }

    /// <summary>The values <paramref name="room"/> holds now.</summary>
    public static MatchRoomValues Of(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return new MatchRoomValues(room);
    }
}
