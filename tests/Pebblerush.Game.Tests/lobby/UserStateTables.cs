using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;

namespace Pebblerush.Game.Tests.Lobby;

/// <summary>A character table for the user-state tests: every character with four heads, bodies and weapons.</summary>
public static class UserStateTables
{
    /// <summary>Rows per kind in the table, number 0 included.</summary>
    public const int RowsPerKind = 4;

    /// <summary>Gives the data manager rows for Ruv to Choi, or for <paramref name="types"/> only.</summary>
    public static void Install(params CharacterType[] types)
    {
        if (types.Length == 0)
        {
            types = [.. Enumerable.Range((int)CharacterType.Ruv, 10).Select(number => (CharacterType)number)];
        }

        var asset = new CharacterDataAsset { CharacterDataList = [.. types.Select(Row)] };

        // As loading would: the rows by type, for the lookups by character.
        foreach (var row in asset.CharacterDataList)
        {
            asset.Data_Dic[row.CharacterType] = row;
        }

        DataManager.Instance.CharacterDataAsset = asset;
    }

    private static CharacterData Row(CharacterType type)
    {
        var row = new CharacterData
        {
            CharacterType = type,
            HeadSkin_List = [.. Enumerable.Range(0, RowsPerKind).Select(_ => new SkinData())],
            BodySkin_List = [.. Enumerable.Range(0, RowsPerKind).Select(_ => new SkinData())],
            Weapon_List = [.. Enumerable.Range(0, RowsPerKind).Select(_ => new WeaponData())],
        };
        row.Init();
        return row;
    }
}
