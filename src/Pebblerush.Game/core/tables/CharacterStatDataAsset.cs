using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The stat table: one record of base values, growth rates and level prices for every character.</summary>
public class CharacterStatDataAsset : DataAsset
{
    public int HpRuv;
    public float HpUpSpeed;
    public float HpUpSpeedUpRate;
    public int MpRuv;
    public float MpUpSpeed;
    public float MpUpSpeedUpRate;
    public float FvRuv;
    public float FvDownSpeed;
    public float FvRuvUpRate;

    /// <summary>Character points needed per character level.</summary>
    public List<int> StatLevelUpCpList = [];

    /// <summary>Gold price of each stat level; the last index is the highest level.</summary>
    public List<int> HpStatLevelUpPriceGoldList = [];
    public List<int> MpStatLevelUpPriceGoldList = [];
    public List<int> FvStatLevelUpPriceGoldList = [];

    /// <summary>The points needed for the level after <paramref name="currentLevel"/>; the last entry past the end.</summary>
    public int GetNextLevelCpPoint(int currentLevel)
    {
        var next = currentLevel + 1;
        return next < StatLevelUpCpList.Count ? StatLevelUpCpList[next] : StatLevelUpCpList[^1];
    }

    public int GetHpStatLevelUpPriceGold(int nextLevel) => HpStatLevelUpPriceGoldList[nextLevel];

    public int GetMpStatLevelUpPriceGold(int nextLevel) => MpStatLevelUpPriceGoldList[nextLevel];

    public int GetFvStatLevelUpPriceGold(int nextLevel) => FvStatLevelUpPriceGoldList[nextLevel];
}
