using System.Globalization;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Whether a match room made by another client can be played: its creator wrote the seed, mode, map, length and size,
/// and every client builds its roster and loads its scenes from them, so a value the tables do not know would break
/// the match on every client alike. Such a room is left instead, and so is a room of a mode its player did not look
/// for (a gold battle's stake taken in a search for a team match) or of a length no option offers.
/// </summary>
public static class MatchRoomCheck
{
    /// <param name="room">The room joined.</param>
    /// <param name="lookedFor">The mode group its player searched: the room's mode must be one of that group's lobby.</param>
    /// <param name="reason">Why the room is left; empty when it is played.</param>
    public static bool IsPlayable(Room room, GameModeGroupEnum lookedFor, out string reason)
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

        if (GameModes.Find((GameModeEnum)mode) is not { } entry
            || GameModes.Group(lookedFor).MatchLobby is not { } lobby
            || !MatchModeTerms.FitsLobby(lobby.Name, entry.Terms.Number))
        {
            reason = "a mode not looked for";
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
            && (time is not float length || !MatchRoomRules.IsMatchLength(length)))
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
