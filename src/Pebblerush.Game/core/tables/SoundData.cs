using Com.Quillhaven.Pebblerush.Managers;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One row of the sound table: the clip of a sound id, its volume and loop flag.</summary>
public class SoundData
{
    /// <summary>Row number; authoring keeps it at the position + 1.</summary>
    public int Index;

    public SoundType Type = SoundType.None;

    /// <summary>Bundle folder of the clip; the clip's bundle is this followed by <see cref="FileName"/>.</summary>
    public string FilePath = "";

    /// <summary>Asset name of the clip.</summary>
    public string FileName = "";

    public float Volum = 1f;
    public bool Loop;

    public SoundData()
    {
    }

    public SoundData(int index, string filePath, string fileName, float volum, bool loop)
    {
        Index = index;
        FilePath = filePath;
        FileName = fileName;
        Volum = volum;
        Loop = loop;
    }

    /// <summary>The bundle that holds the clip.</summary>
    public string BundleName => FilePath + FileName;
}
