namespace Com.Quillhaven.Pebblerush;

/// <summary>A character's progression: rank points, level, character and stat points and the three stat levels.</summary>
public class CharacterStatInfo
{
    public int RankPoint;
    public int Level;
    public int CharacterPoint;
    public int StatPoint;
    public int HpStatLevel;
    public int MpStatLevel;
    public int FvStatLevel;
}
