using Pebblerush.Realtime;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A player's equipment code "ce" and stat code "cs".</summary>
public static class PUNCharacterExtensions
{
    public const string PropName_CharEquipCode = "ce";
    public const string PropName_CharStatCode = "cs";

    /// <summary>"ce" decoded, or null when the player has none.</summary>
    public static CharacterEquipInfo? GetCharacterEquipInfo(this Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return PUNUtil.TryRead(player.CustomProperties, PropName_CharEquipCode, out string code) ? BackendUtil.DecodeToCharEquipInfo(code) : null;
    }

    /// <summary>The character of "ce", or None when the player has none.</summary>
    public static CharacterType GetCharacterType(this Player player) => player.GetCharacterEquipInfo()?.CharType ?? CharacterType.None;

    public static void SetCharacterEquipInfo(this Player player, CharacterEquipInfo charEquipInfo)
    {
        ArgumentNullException.ThrowIfNull(charEquipInfo);
        SetCode(player, PropName_CharEquipCode, BackendUtil.EncodeToCharEquipCode(charEquipInfo));
    }

    /// <summary>"cs" decoded, or null when the player has none.</summary>
    public static CharacterStatInfo? GetCharacterStatInfo(this Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return PUNUtil.TryRead(player.CustomProperties, PropName_CharStatCode, out string code) ? BackendUtil.DecodeToCharStatInfo(code) : null;
    }

    public static void SetCharacterStatInfo(this Player player, CharacterStatInfo charStatInfo)
    {
        ArgumentNullException.ThrowIfNull(charStatInfo);
        SetCode(player, PropName_CharStatCode, BackendUtil.EncodeToCharStatCode(charStatInfo));
    }

    // The code already stored sends nothing, so re-selecting the same equipment costs no traffic.
    private static void SetCode(Player player, string key, string code)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.CustomProperties.GetValueOrDefault(key) is string stored && string.Equals(stored, code, StringComparison.Ordinal))
        {
            return;
        }

        player.SetCustomProperties(new PropertyTable { [key] = code });
    }
}
