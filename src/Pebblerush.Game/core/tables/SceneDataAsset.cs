using System.Text.Json.Serialization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The scene table: scene objects and their bundle names, for authoring.</summary>
public class SceneDataAsset : DataAsset
{
    public List<SceneData> m_sceneDataList = [];

    /// <summary>Rows by scene name, built on load; a later row of the same name wins.</summary>
    [JsonIgnore]
    public Dictionary<string, SceneData> m_scenePath_Dic { get; } = new(StringComparer.Ordinal);

    /// <summary>The bundle name of the row of that scene name, or "".</summary>
    public string GetSceneBundleName(string scenename) =>
        m_scenePath_Dic.TryGetValue(scenename, out var row) ? row.BundleName : string.Empty;

    /// <summary>Authoring: every row with a scene object takes the object's name as its bundle and scene name.</summary>
    public void SetBundleName()
    {
        foreach (var row in m_sceneDataList)
        {
            if (row.SceneObject is not null)
            {
                row.BundleName = Util.AssetName(row.SceneObject);
                row.SceneName = row.BundleName;
            }
        }
    }

    protected override void OnEnabled()
    {
        m_scenePath_Dic.Clear();
        foreach (var row in m_sceneDataList)
        {
            m_scenePath_Dic[row.SceneName] = row;
        }
    }
}

/// <summary>One scene row: the scene object (set in the editor) and its names.</summary>
public class SceneData
{
    public Template? SceneObject;
    public string SceneName = "";
    public string BundleName = "";
}
