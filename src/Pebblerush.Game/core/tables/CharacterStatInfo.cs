using Com.Quillhaven.Pebblerush.Managers;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A character's progression: rank points, level, character and stat points and the three stat levels.</summary>
/// <remarks>Each stat value is the stat table's base × (rate × level + 1), read from the data manager's stat table.</remarks>
public class CharacterStatInfo
{
    public int RankPoint;
    public int Level;
    public int CharacterPoint;
    public int StatPoint;
    public int HpStatLevel;
    public int MpStatLevel;
    public int FvStatLevel;

    /// <summary>HP regained per second at the record's own HP level.</summary>
    public float HpUpSpeed => GetHpUpSpeed(HpStatLevel);

    /// <summary>MP regained per second at the record's own MP level.</summary>
    public float MpUpSpeed => GetMpUpSpeed(MpStatLevel);

    /// <summary>The maximum of the Fv gauge at the record's own Fv level.</summary>
    public float FvRuv => GetFvRuv(FvStatLevel);

    private static CharacterStatDataAsset Table => DataManager.Instance.CharacterStatDataAsset!;

    /// <summary>HP regained per second at a given level (store preview).</summary>
    public float GetHpUpSpeed(int level) => StatValue(Table.HpUpSpeed, Table.HpUpSpeedUpRate, level);

    /// <summary>MP regained per second at a given level (store preview).</summary>
    public float GetMpUpSpeed(int level) => StatValue(Table.MpUpSpeed, Table.MpUpSpeedUpRate, level);

    /// <summary>The Fv gauge's maximum at a given level (store preview).</summary>
    public float GetFvRuv(int level) => StatValue(Table.FvRuv, Table.FvRuvUpRate, level);

    private static float StatValue(float baseValue, float rate, int level) => baseValue * ((rate * level) + 1f);
}
