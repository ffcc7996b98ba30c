/*
 * Raises one stat of one character by a single level. All checks (range, ownership, level cap,
 * stat points, gold) run before the first change; then gold is debited in the store, and the
 * points and the stat are changed in the "Char" record, which is saved once.
 */
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>"StatLevelUp" {CharId, StatId}: raises one stat (Hp 0, Mp 1, Fv 2) of an owned character, for stat points and gold.</summary>
internal static class StatLevelUp
{
    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var character = call.Int("CharId");
        var stat = call.Int("StatId");
        if (character < 0 || character >= ItemIds.CharacterCount || stat is < 0 or > 2)
        {
            throw FunctionContext.Invalid("no such character or stat");
        }

        if (!Characters.Owns(context, call.PlayerId, character))
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.CharacterNotOwned);
        }

        var rules = context.Rules;
        var chars = context.ReadPlayer<CharData>(call.PlayerId, "Char");
        var row = chars.Datas.FirstOrDefault(data => data.Id == character) ?? throw FunctionContext.Refuse(FunctionErrorCodes.CharacterNotOwned);
        var level = stat switch { 0 => row.Hp, 1 => row.Mp, _ => row.Fv };
        // Prices are indexed by the level being reached, so the list caps the level too: with 11
        // entries (0 to 10), level 9 can still rise to 10, but level 10 is refused even if
        // MaxStatLevel is higher.
        if (level >= rules.MaxStatLevel || level + 1 >= rules.StatLevelUpGold.Count)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.StatAtMaxLevel);
        }

        if (row.Sp < rules.StatLevelUpSp)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.NotEnoughStatPoints);
        }

        var price = rules.StatLevelUpGold[level + 1];
        var gold = context.Store.Balance(call.PlayerId, "GD");
        if (gold < price)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.NotEnoughGold);
        }

        // The Prev values are captured here because row.Sp is reduced below; filling them in later
        // would report the new amount.
        var result = new StatLevelUpResultData { CharId = character, StatId = stat, PrevStatLv = level, PrevSp = row.Sp, PrevGD = gold };
        result.CurGD = context.Store.AddCurrency(call.PlayerId, "GD", -price);
        row.Sp -= rules.StatLevelUpSp;
        switch (stat)
        {
            case 0: row.Hp++; break;
            case 1: row.Mp++; break;
            default: row.Fv++; break;
        }

        context.WritePlayer(call.PlayerId, "Char", chars);
        result.CurStatLv = level + 1;
        result.CurSp = row.Sp;
        return result;
    }
}
