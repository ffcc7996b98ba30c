using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The room's map id "m".</summary>
public static class PUNRoomMapExtensions
{
    public static readonly string RoomMapProp = "m";

    /// <summary>The map row of "m"; null when the room names no map, or one the table lacks (logged).</summary>
    public static MapData? GetMapData(this Room room) =>
        PUNUtil.ReadRow<string, string, MapData>(room, RoomMapProp, static id => id, DataManager.Instance.MapDataAsset?.Data_Dic);
}
