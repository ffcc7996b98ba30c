using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>
/// The one place that converts between the backend's texts (character, skin and weapon ids, currency codes) and the
/// game's types. Lookups that find nothing give None or null; nothing here throws on outside text.
/// </summary>
public static partial class BackendUtil
{
    // The character-id table in its fixed order (the reverse lookup searches it in this order).
    private static readonly (string Id, CharacterType Type)[] CharacterIdTable =
    [
        (CharacterIds.Ruv, CharacterType.Ruv),
        (CharacterIds.Diro, CharacterType.Diro),
        (CharacterIds.Indian, CharacterType.Indian),
        (CharacterIds.Doctor, CharacterType.Doctor),
        (CharacterIds.Shadow, CharacterType.Shadow),
        (CharacterIds.Bubbling, CharacterType.Bubbling),
        (CharacterIds.Wingstar, CharacterType.Wingstar),
        (CharacterIds.Vova, CharacterType.Vova),
        (CharacterIds.Topo, CharacterType.Topo),
        (CharacterIds.Choi, CharacterType.Choi),
    ];

    /// <summary>Backend character ids to characters; "char_5" is Bubbling and "char_6" Wingstar.</summary>
    public static readonly IReadOnlyDictionary<string, CharacterType> charIdToCharType_Dic =
        CharacterIdTable.ToDictionary(entry => entry.Id, entry => entry.Type, StringComparer.Ordinal);

    // Every key is such a two-part id, so finding the whole id is the whole test.
    /// <summary>The character of a two-part character id such as "char_2"; None for anything else.</summary>
    public static CharacterType CharacterIdToCharacterType(string? charId)
        => charId != null && charIdToCharType_Dic.TryGetValue(charId, out var type) ? type : CharacterType.None;

    /// <summary>The character an item id belongs to (its first two parts, "char_2" of "char_2_head_1"); None when unknown.</summary>
    public static CharacterType ItemIdToRelevantCharacterType(string? itemId)
    {
        var parts = Split(itemId, CodeSeparators.Underscore);
        if (parts.Length < 2 || parts[0] != IdClassCodes.character)
        {
            return CharacterType.None;
        }

        return charIdToCharType_Dic.TryGetValue(parts[0] + CodeSeparators.Underscore + parts[1], out var type) ? type : CharacterType.None;
    }

    /// <summary>The backend id of a character; null for None, TutorialRobot and End.</summary>
    public static string? CharacterTypeToItemId(CharacterType type)
    {
        foreach (var (id, idType) in CharacterIdTable)
        {
            if (idType == type)
            {
                return id;
            }
        }

        return null;
    }

    /// <summary>The character of a backend character number (0..9); None outside.</summary>
    public static CharacterType CharacterNumToCharacterType(int num)
        => CharacterIdToCharacterType(IdClassCodes.character + CodeSeparators.Underscore + num.ToString(CultureInfo.InvariantCulture));

    /// <summary>The backend character number of a character; -1, with a warning, for a character without a backend id.</summary>
    public static int CharacterTypeToCharacterNum(CharacterType type)
    {
        if (CharacterTypeToItemId(type) is not { } id)
        {
            Log.Warning("BackendUtil: " + type + " has no backend character number");
            return -1;
        }

        return ItemIdToLastNumber(id);
    }

    /// <summary>The number after an id's last '_' ("char_2_weapon_3" gives 3); 0, with a warning, when it is not a number.</summary>
    public static int ItemIdToLastNumber(string? itemId)
    {
        var parts = Split(itemId, CodeSeparators.Underscore);
        if (parts.Length > 0 && TryReadInt(parts[^1], out var number))
        {
            return number;
        }

        Log.Warning("BackendUtil: no number at the end of item id \"" + itemId + "\"");
        return 0;
    }

    /// <summary>"RM", "DM" or "GD"; null for None.</summary>
    public static string? CurrencyTypeToCurrencyCode(CurrencyTypeEnum currency) => currency switch
    {
        CurrencyTypeEnum.RealMoney => CurrencyCodes.RealMoney,
        CurrencyTypeEnum.Diamond => CurrencyCodes.Diamond,
        CurrencyTypeEnum.Gold => CurrencyCodes.Gold,
        _ => null,
    };

    /// <summary>A skin's item id, such as "char_9_body_4"; the kind part is empty for None.</summary>
    public static string SkinToItemId(CharacterType type, SkinTypeEnum skinType, int skinNum)
    {
        var kind = skinType switch
        {
            SkinTypeEnum.Body => ItemClassCodes.Body,
            SkinTypeEnum.Head => ItemClassCodes.Head,
            _ => string.Empty,
        };
        return CharacterTypeToItemId(type) + CodeSeparators.Underscore + kind + CodeSeparators.Underscore + skinNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The skin kind named by an item id's third part; None for anything else.</summary>
    public static SkinTypeEnum ItemIdToSkinType(string? itemId)
    {
        var parts = Split(itemId, CodeSeparators.Underscore);
        if (parts.Length < 3)
        {
            return SkinTypeEnum.None;
        }

        return parts[2] switch
        {
            ItemClassCodes.Head => SkinTypeEnum.Head,
            ItemClassCodes.Body => SkinTypeEnum.Body,
            _ => SkinTypeEnum.None,
        };
    }

    /// <summary>A weapon's item id, such as "char_0_weapon_0".</summary>
    public static string WeaponToItemId(CharacterType type, int weaponNum)
        => CharacterTypeToItemId(type) + CodeSeparators.Underscore + ItemClassCodes.Weapon + CodeSeparators.Underscore + weaponNum.ToString(CultureInfo.InvariantCulture);

    private static string[] Split(string? text, char separator) => string.IsNullOrEmpty(text) ? [] : text.Split(separator);

    // Plain decimal integers with an optional sign, nothing else.
    private static bool TryReadInt(string? text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
