using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The sound table: one row per sound id.</summary>
public class SoundTableAsset : DataAsset
{
    public List<SoundData> m_soundDatas = [];

    /// <summary>The row at a position; null (and an error) outside the list.</summary>
    public SoundData? GetSoundData(int idx)
    {
        if (idx < 0 || idx >= m_soundDatas.Count)
        {
            Log.Error("SoundGetIndex is ErrorIndex for SoundDataList");
            return null;
        }

        return m_soundDatas[idx];
    }

    public List<SoundData> GetSoundDataList() => m_soundDatas;

    /// <summary>Authoring: inserts a default row; nothing for -1.</summary>
    public void InsertIndex(int idx)
    {
        if (idx != -1)
        {
            m_soundDatas.Insert(idx, new SoundData());
        }
    }

    /// <summary>Authoring: removes a row; nothing for -1.</summary>
    public void DeleteIndex(int idx)
    {
        if (idx != -1)
        {
            m_soundDatas.RemoveAt(idx);
        }
    }

    /// <summary>Authoring: numbers the rows, index and sound id both the position + 1.</summary>
    public void SetAllDataIdx()
    {
        for (var i = 0; i < m_soundDatas.Count; i++)
        {
            m_soundDatas[i].Index = i + 1;
            m_soundDatas[i].Type = (SoundType)(i + 1);
        }
    }

    /// <summary>Authoring: replaces the rows by the given ones, in order.</summary>
    public void SetAllData(IEnumerable<SoundData> rows)
    {
        m_soundDatas = [.. rows];
    }
}
