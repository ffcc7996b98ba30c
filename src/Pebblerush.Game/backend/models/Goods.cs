using Com.Quillhaven.Pebblerush;

namespace Tinderwick.Backend.ClientModels;

/// <summary>The kind of a <see cref="Goods"/> object.</summary>
public enum GoodsTypeEnum
{
    Character = 0,
    Head = 1,
    Body = 2,
    Weapon = 3,
    Gold = 4,
    Diamond = 5,
    Cp = 6,
    Bundle = 7,
    Container = 8,
    None = 9,
}

/// <summary>What a catalogue item or a reward grants; <see cref="ItemId"/> is the catalogue id, or "GD", "DM", "CP" for amounts.</summary>
public class Goods
{
    public string? ItemId;

    /// <summary>The kind of this object's class.</summary>
    public GoodsTypeEnum GoodsTypeEnum => this switch
    {
        GoodsCharacter => GoodsTypeEnum.Character,
        GoodsHead => GoodsTypeEnum.Head,
        GoodsBody => GoodsTypeEnum.Body,
        GoodsWeapon => GoodsTypeEnum.Weapon,
        GoodsGold => GoodsTypeEnum.Gold,
        GoodsDiamond => GoodsTypeEnum.Diamond,
        GoodsCp => GoodsTypeEnum.Cp,
        GoodsBundle => GoodsTypeEnum.Bundle,
        GoodsContainer => GoodsTypeEnum.Container,
        _ => GoodsTypeEnum.None,
    };

    public GoodsCharacter ToGoodsCharacter => (GoodsCharacter)this;

    public GoodsHead ToGoodsHead => (GoodsHead)this;

    public GoodsBody ToGoodsBody => (GoodsBody)this;

    public GoodsWeapon ToGoodsWeapon => (GoodsWeapon)this;

    public GoodsGold ToGoodsGold => (GoodsGold)this;

    public GoodsDiamond ToGoodsDiamond => (GoodsDiamond)this;

    public GoodsCp ToGoodsCp => (GoodsCp)this;

    public GoodsBundle ToGoodsBundle => (GoodsBundle)this;

    public GoodsContainer ToGoodsContainer => (GoodsContainer)this;
}

public class GoodsCharacter : Goods
{
    public CharacterType CharacterType;
}

public class GoodsHead : Goods
{
    public int HeadId;
}

public class GoodsBody : Goods
{
    public int BodyId;
}

public class GoodsWeapon : Goods
{
    public int WeaponId;
}

public class GoodsGold : Goods
{
    public uint Gold;

    public static GoodsGold NewInstance(uint gold) => new() { ItemId = CurrencyCodes.Gold, Gold = gold };
}

public class GoodsDiamond : Goods
{
    public uint Diamond;

    public static GoodsDiamond NewInstance(uint diamond) => new() { ItemId = CurrencyCodes.Diamond, Diamond = diamond };
}

/// <summary>Character points for one character.</summary>
public class GoodsCp : Goods
{
    public CharacterType CharacterType;
    public int Cp;

    public static GoodsCp NewInstance(CharacterType charType, int cp) => new() { ItemId = "CP", CharacterType = charType, Cp = cp };
}

/// <summary>The goods a bundle grants, in the bundle's order; an entry is null for a contained item that is no goods.</summary>
public class GoodsBundle : Goods
{
    public List<Goods?> Goods_List = [];
}

public class GoodsContainer : Goods
{
}
