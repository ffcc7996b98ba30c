namespace Com.Quillhaven.Pebblerush;

/// <summary>One game mode: its group, its mission text and the maps it is played on.</summary>
public class GameModeData
{
    public GameModeGroupEnum GameModeGroupEnum;
    public GameModeEnum GameModeEnum;

    /// <summary>Localisation term of the mission text.</summary>
    public string MissionText_Id = "";

    /// <summary>Ids of the maps playable in this mode, in table order.</summary>
    public List<string> MapData_Id_List = [];

    /// <summary>The map rows of those ids, filled by the data manager's set-up; ids without a row are skipped.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<MapData> MapData_List { get; } = [];
}
