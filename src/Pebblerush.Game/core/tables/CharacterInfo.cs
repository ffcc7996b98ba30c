using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The user's view of a character: its table row, ownership, prices, selections and progression.</summary>
public class CharacterInfo
{
    public CharacterData? Data;
    public bool IsAcquired;
    public int SelectedSkinNum;
    public CharacterEquipInfo? SelectEquipInfo;
    public List<SkinInfo> HeadSkin_List = [];
    public List<SkinInfo> BodySkin_List = [];
    public List<SkinInfo> Weapon_List = [];
    public CharacterEquipInfo? EquipInfo;
    public int Price_Gold;
    public int Price_Dia;

    /// <summary>Set only for owned characters.</summary>
    public CharacterStatInfo? CharStatInfo;
}
