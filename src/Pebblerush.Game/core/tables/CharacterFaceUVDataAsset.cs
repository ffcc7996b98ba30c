using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Which face material a face group moves.</summary>
public enum UVControlTarget
{
    Eyes = 0,
    Mouth = 1,
    None = 2,
}

/// <summary>The face table: named groups of texture offsets for the eyes and the mouth.</summary>
public class CharacterFaceUVDataAsset : DataAsset
{
    public List<UVControlData> m_uvGroup = [];

    /// <summary>Groups by name, built on load; a later group of the same name wins.</summary>
    [JsonIgnore]
    public Dictionary<string, UVControlData> m_uvGroupData { get; } = new(StringComparer.Ordinal);

    /// <summary>The group of that name, or null.</summary>
    public UVControlData? GetUVControlData(string name) => m_uvGroupData.GetValueOrDefault(name);

    /// <summary>Authoring: logs every group whose name occurred earlier.</summary>
    public void CheckContIf()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < m_uvGroup.Count; i++)
        {
            if (!seen.Add(m_uvGroup[i].UVGroupName))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Index : {0}   Name : {1}", i, m_uvGroup[i].UVGroupName));
            }
        }
    }

    /// <summary>Authoring: sorts the groups by lower-cased name, by character code.</summary>
    public void SetSort() =>
        m_uvGroup = [.. m_uvGroup.OrderBy(static group => group.UVGroupName.ToLowerInvariant(), StringComparer.Ordinal)];

    protected override void OnEnabled()
    {
        m_uvGroupData.Clear();
        foreach (var group in m_uvGroup)
        {
            m_uvGroupData[group.UVGroupName] = group;
        }
    }
}

/// <summary>A face group: offsets played in order, then the next group (or a loop).</summary>
public class UVControlData
{
    public UVControlTarget ControlTarget = UVControlTarget.None;
    public string UVGroupName = "";

    /// <summary>The group played when this one ends.</summary>
    public string NextGroupName = "";

    public bool Loop;
    public List<UVActionData> Action = [];
}

/// <summary>One face frame: the texture offset and how long it is held.</summary>
public class UVActionData
{
    public Vector2 UVPos;
    public float Duration;
}
