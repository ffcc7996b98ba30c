using System.Text.Json.Serialization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The game-mode table: its rows by mode and by group, built when it loads.</summary>
public class GameModeDataAsset : DataAsset
{
    public List<GameModeData> GameModeData_List = [];

    /// <summary>Rows by mode; a later row of the same mode wins.</summary>
    [JsonIgnore]
    public Dictionary<GameModeEnum, GameModeData> Data_Dic { get; } = [];

    /// <summary>The rows of each group, in table order.</summary>
    [JsonIgnore]
    public Dictionary<GameModeGroupEnum, List<GameModeData>> GroupData_Dic { get; } = [];

    protected override void OnEnabled()
    {
        Data_Dic.Clear();
        GroupData_Dic.Clear();
        foreach (var row in GameModeData_List)
        {
            Data_Dic[row.GameModeEnum] = row;
            if (!GroupData_Dic.TryGetValue(row.GameModeGroupEnum, out var group))
            {
                group = [];
                GroupData_Dic[row.GameModeGroupEnum] = group;
            }

            group.Add(row);
        }
    }
}
