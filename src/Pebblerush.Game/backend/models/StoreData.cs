using Com.Quillhaven.Pebblerush;

namespace Tinderwick.Backend.ClientModels;

// Store records, built from the catalogue (never read from JSON).

/// <summary>An item's prices under "RM", "DM" and "GD"; 0 where the catalogue lists none.</summary>
public class ItemPrice
{
    public uint RealMoney;
    public uint Diamond;
    public uint Gold;
}

/// <summary>A catalogue item with its prices.</summary>
public class BaseStoreItem
{
    public string? Id;
    public ItemPrice Price = new();
}

/// <summary>A character the store offers, with its skins and weapons.</summary>
public class CharacterStoreItem : BaseStoreItem
{
    public CharacterType CharacterType;
    public List<SkinStoreItem> HeadSkin_List = [];
    public List<SkinStoreItem> BodySkin_List = [];
    public List<WeaponStoreItem> Weapon_List = [];
}

public class SkinStoreItem : BaseStoreItem
{
    public int SkinNum;
}

public class WeaponStoreItem : BaseStoreItem
{
    public int WeaponNum;
}

/// <summary>One rank reward: its id, the rank score it needs and what it grants.</summary>
public class RankRewardTableItem
{
    public int Id;
    public int Rp;
    public GoodsBundle? RewardGoodsBundle;
}
