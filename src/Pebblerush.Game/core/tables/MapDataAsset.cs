using System.Text.Json.Serialization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The map table: one row per map, indexed by id when it loads.</summary>
public class MapDataAsset : DataAsset
{
    public List<MapData> MapData_List = [];

    /// <summary>Rows by id, built on load; a later row of the same id wins.</summary>
    [JsonIgnore]
    public Dictionary<string, MapData> Data_Dic { get; } = new(StringComparer.Ordinal);

    protected override void OnEnabled()
    {
        Data_Dic.Clear();
        foreach (var row in MapData_List)
        {
            Data_Dic[row.Id] = row;
        }
    }
}

/// <summary>A map: its id (also its engine scene's name) and its gimmicks.</summary>
public class MapData
{
    public string Id = "";
    public string[] Gimmick_Ids = [];
}
