using System.Runtime.CompilerServices;

namespace Com.Quillhaven.Pebblerush;

/// <summary>What each pick-up item grants; the table is fixed, so it is filled once, by <see cref="Prepare"/> or on first use.</summary>
public static class ItemDataManager
{
    public static readonly Dictionary<ItemEnum, ItemData> _ItemDataDic = new()
    {
        [ItemEnum.HpUp] = new ItemData { CharacterEffectEnum = CharacterEffectEnum.Heal, Duration = 0f },
        [ItemEnum.Invincibility] = new ItemData { CharacterEffectEnum = CharacterEffectEnum.NoDamage, Duration = 15f },
        [ItemEnum.MpFull] = new ItemData { CharacterEffectEnum = CharacterEffectEnum.StaminaFull, Duration = 15f },
        [ItemEnum.PowerUp] = new ItemData { CharacterEffectEnum = CharacterEffectEnum.DoubleDamage, Duration = 15f },
        [ItemEnum.SpeedUp] = new ItemData { CharacterEffectEnum = CharacterEffectEnum.SpeedUp, Duration = 15f },
        [ItemEnum.SteamPack] = new ItemData { CharacterEffectEnum = CharacterEffectEnum.ChargingUp, Duration = 15f },
    };

    public static IReadOnlyDictionary<ItemEnum, ItemData> ItemDataDic => _ItemDataDic;

    /// <summary>Fills the table now, so the first pick-up of a match does not.</summary>
    public static void Prepare() => RuntimeHelpers.RunClassConstructor(typeof(ItemDataManager).TypeHandle);
}
