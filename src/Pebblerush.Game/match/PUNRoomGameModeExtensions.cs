using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The room's mode group "gmg", mode "gm" and match length "gt".</summary>
public static class PUNRoomGameModeExtensions
{
    public static readonly string RoomGameModeGroupProp = "gmg";
    public static readonly string RoomGameModeProp = "gm";
    public static readonly string RoomGameTimeProp = "gt";

    /// <summary>The table row of "gm"; null when the room names no mode, or one the table lacks (logged).</summary>
    public static GameModeData? GetGameModeData(this Room room) =>
        PUNUtil.ReadRow<int, GameModeEnum, GameModeData>(room, RoomGameModeProp, static mode => (GameModeEnum)mode, DataManager.Instance.GameModeDataAsset?.Data_Dic);

    /// <summary>"gt" in seconds, or 0 when absent.</summary>
    public static float GetGameTime(this Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return PUNUtil.TryRead(room.CustomProperties, RoomGameTimeProp, out float time) ? time : 0f;
    }
}
