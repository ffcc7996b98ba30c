using System.Diagnostics.CodeAnalysis;
using Com.Quillhaven.Pebblerush.Managers;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Table look-ups of the HUD. Character types come from peers, so a type without a row answers "none" here
/// instead of throwing, and the dialog leaves that slot or icon as its template has it.
/// </summary>
public static class HudTables
{
    public static bool TryGetCharacterData(CharacterType type, [NotNullWhen(true)] out CharacterData? row)
    {
        row = null;
        return DataManager.Instance.CharacterDataAsset?.Data_Dic.TryGetValue(type, out row) == true && row is not null;
    }
}
