using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Economy;

/// <summary>Owning a character means its item, its growth record and its equipment record, granted together.</summary>
internal static class Characters
{
    public static bool Owns(RequestContext context, string playerId, int character)
        => context.Store.Owns(playerId, ItemIds.Character(character));

    /// <summary>Number 0 of every kind is free and always owned with the character.</summary>
    public static bool OwnsPart(RequestContext context, string playerId, int character, string kind, int number)
        => number == 0 || context.Store.Owns(playerId, ItemIds.Part(character, kind, number));

    /// <summary>True when the player owns the character and each of the parts it wears.</summary>
    public static bool OwnsEquipment(RequestContext context, string playerId, int character, int head, int body, int weapon)
        => Owns(context, playerId, character) && OwnsPart(context, playerId, character, "head", head)
            && OwnsPart(context, playerId, character, "body", body) && OwnsPart(context, playerId, character, "weapon", weapon);

    /// <summary>
    /// Whether the player may play with the equipment code <paramref name="equipment"/> (number form "3_1_0_2": it owns
    /// the character and each part) and, when <paramref name="stats"/> is given, the stat code "1_0_2" of that
    /// character: no level above the one its growth record holds.
    /// </summary>
    public static bool OwnsLoadout(RequestContext context, string playerId, string equipment, string? stats)
    {
        if (!ItemIds.TryEquipment(equipment, itemIdForm: false, out var character, out var head, out var body, out var weapon)
            || !OwnsEquipment(context, playerId, character, head, body, weapon))
        {
            return false;
        }

        if (stats is null)
        {
            return true;
        }

        var row = context.ReadPlayer<CharData>(playerId, "Char").Datas.FirstOrDefault(data => data.Id == character);
        return ItemIds.TryStats(stats, out var hp, out var mp, out var fv) && row is not null && hp <= row.Hp && mp <= row.Mp && fv <= row.Fv;
    }

    /// <summary>Grants the character item with its records; false when the player already owns it.</summary>
    public static bool GrantCharacter(RequestContext context, string playerId, string itemId, string catalogVersion)
    {
        if (!ItemIds.TryCharacter(itemId, out var number) || context.Store.Grant(playerId, itemId, "char", catalogVersion) == null)
        {
            return false;
        }

        var chars = context.ReadPlayer<CharData>(playerId, "Char");
        if (chars.Datas.All(row => row.Id != number))
        {
            chars.Datas.Add(new CharRow { Id = number, Lv = 1 });
            context.WritePlayer(playerId, "Char", chars);
        }

        var equip = context.ReadPlayer<EquipData>(playerId, "Equip");
        if (equip.EquipDatas.All(row => row.c != number))
        {
            equip.EquipDatas.Add(new EquipRow { c = number });
            context.WritePlayer(playerId, "Equip", equip);
        }

        return true;
    }

    /// <summary>Adds character points to an owned character and levels it up; the outcome as the game reads it.</summary>
    public static LevelUpResultRaw AddCp(RequestContext context, string playerId, int character, int cp)
    {
        var chars = context.ReadPlayer<CharData>(playerId, "Char");
        var row = chars.Datas.FirstOrDefault(data => data.Id == character);
        if (row == null)
        {
            row = new CharRow { Id = character, Lv = 1 };
            chars.Datas.Add(row);
        }

        var result = new LevelUpResultRaw { CharId = character, PrevLv = row.Lv, PrevCp = row.Cp, PrevSp = row.Sp, AddCp = cp };
        row.Cp = checked(row.Cp + Math.Max(0, cp));
        var level = LevelOf(context.Rules, row.Cp);
        if (level > row.Lv)
        {
            row.Sp += (level - row.Lv) * context.Rules.SpPerLevel;
            row.Lv = level;
        }

        result.CurLv = row.Lv;
        result.CurCp = row.Cp;
        result.CurSp = row.Sp;
        context.WritePlayer(playerId, "Char", chars);
        return result;
    }

    /// <summary>The level whose start the points have reached (levels count from 1).</summary>
    public static int LevelOf(ServiceRules rules, int cp)
    {
        var level = 1;
        for (var i = 1; i < rules.LevelCp.Count; i++)
        {
            if (cp >= rules.LevelCp[i])
            {
                level = i + 1;
            }
        }

        return level;
    }
}
