using System.Globalization;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Whether a match room made by another client can be played: its creator wrote the seed, mode, map, length and size,
/// and every client builds its roster and loads its scenes from them, so a value the tables do not know would break
/// the match on every client alike. Such a room is left instead.
/// </summary>
public static class MatchRoomCheck
{
    public static bool IsPlayable(Room room, out string reason)
    {
        ArgumentNullException.ThrowIfNull(room);
        var properties = room.CustomProperties;
        if (!properties.TryGet<int>(PUNRandomRoomExtension._RandomSeedProp, out _))
        {
            reason = "no seed";
            return false;
        }

        if (!properties.TryGet<int>(PUNRoomGameModeExtensions.RoomGameModeProp, out var mode)
            || DataManager.Instance.GameModeDataAsset?.Data_Dic.GetValueOrDefault((GameModeEnum)mode) is not { } row
            || GameModes.Of(row) is null
            || GameModes.GroupOf(row) == GameModes.NoGroup)
        {
            reason = "no known mode";
            return false;
        }

        if (!properties.TryGet<string>(PUNRoomMapExtensions.RoomMapProp, out var map)
            || !row.MapData_Id_List.Contains(map)
            || DataManager.Instance.MapDataAsset?.Data_Dic.ContainsKey(map) != true)
        {
            reason = "no map of the mode";
            return false;
        }

        if (properties.TryGetValue(PUNRoomGameModeExtensions.RoomGameTimeProp, out var time)
            && (time is not float length || !float.IsFinite(length) || length < 0f))
        {
            reason = "a bad match length";
            return false;
        }

        if (room.MaxPlayers is < 1 or > PUNMyRoomManager.MaxSeats)
        {
            reason = "a size of " + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
            return false;
        }

        reason = string.Empty;
        return true;
    }
}
