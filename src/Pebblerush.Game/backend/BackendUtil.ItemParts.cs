using System.Globalization;
using Pebblerush.Engine;

namespace Tinderwick.Backend;

/// <summary>The parts of a skin or weapon item id.</summary>
public static partial class BackendUtil
{
    /// <summary>
    /// Splits a skin or weapon id ("char", character number, kind, number; for example "char_3_head_2") into the
    /// character, the kind text and the number, each number a decimal integer with an optional sign; false, with a
    /// warning, when the id has another form.
    /// </summary>
    public static bool TrySplitEquipItemId(string? itemId, out Com.Quillhaven.Pebblerush.CharacterType character, out string kind, out int number)
    {
        var parts = itemId?.Split('_') ?? [];
        character = default;
        kind = string.Empty;
        number = 0;
        if (parts.Length < 4 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var charNum)
            || !int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
        {
            Log.Warning("BackendUtil: malformed item id \"" + itemId + "\" skipped");
            return false;
        }

        character = CharacterNumToCharacterType(charNum);
        kind = parts[2];
        return true;
    }
}
