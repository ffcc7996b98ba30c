using System.Globalization;

namespace Pebblerush.BackendService.Service.Economy;

/// <summary>
/// The text ids the game uses for its things: "char_3" (character number 3), "char_3_head_1" (its head skin 1),
/// "char_3_weapon_2", and equipment codes "char_3_1_0_2" (item-id form) or "3_1_0_2" (number form).
/// </summary>
internal static class ItemIds
{
    public const int CharacterCount = 10;

    public static string Character(int number) => "char_" + Text(number);

    public static string Part(int character, string kind, int number) => Character(character) + "_" + kind + "_" + Text(number);

    /// <summary>The character number of "char_n"; false for anything else.</summary>
    public static bool TryCharacter(string? itemId, out int number)
    {
        number = -1;
        var parts = itemId?.Split('_');
        return parts is { Length: 2 } && parts[0] == "char" && TryNumber(parts[1], out number) && number < CharacterCount;
    }

    /// <summary>Character number, kind and number of a skin or weapon id such as "char_3_head_1".</summary>
    public static bool TryPart(string? itemId, out int character, out string kind, out int number)
    {
        character = -1;
        number = -1;
        kind = string.Empty;
        var parts = itemId?.Split('_');
        if (parts is not { Length: 4 } || parts[0] != "char" || !TryNumber(parts[1], out character) || character >= CharacterCount
            || parts[2] is not ("head" or "body" or "weapon") || !TryNumber(parts[3], out number))
        {
            return false;
        }

        kind = parts[2];
        return true;
    }

    /// <summary>Reads an equipment code; <paramref name="itemIdForm"/> selects "char_3_1_0_2" over "3_1_0_2".</summary>
    public static bool TryEquipment(string? code, bool itemIdForm, out int character, out int head, out int body, out int weapon)
    {
        character = head = body = weapon = -1;
        var parts = code?.Split('_');
        if (parts == null)
        {
            return false;
        }

        var offset = itemIdForm ? 1 : 0;
        if (parts.Length != 4 + offset || (itemIdForm && parts[0] != "char"))
        {
            return false;
        }

        return TryNumber(parts[offset], out character) && character < CharacterCount
            && TryNumber(parts[offset + 1], out head) && TryNumber(parts[offset + 2], out body) && TryNumber(parts[offset + 3], out weapon);
    }

    /// <summary>Reads a stat code "1_0_2": the HP, MP and FV stat levels.</summary>
    public static bool TryStats(string? code, out int hp, out int mp, out int fv)
    {
        hp = mp = fv = -1;
        var parts = code?.Split('_');
        return parts is { Length: 3 } && TryNumber(parts[0], out hp) && TryNumber(parts[1], out mp) && TryNumber(parts[2], out fv);
    }

    public static string EquipmentNumberForm(int character, int head, int body, int weapon)
        => string.Join('_', Text(character), Text(head), Text(body), Text(weapon));

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryNumber(string text, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && text.Length <= 6;
}
