/*
 * Stores new equipment for the characters named in a list of codes. The player's "Equip" record is
 * read once, each code is parsed, checked for ownership and applied to that object, and the object
 * is written back once after the loop. A bad or unowned code throws before the write is reached,
 * so the call stores all of its codes or none.
 */
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>"setCharacterEquipment" {equipCodes}: stores what each named character wears; every part must be owned.</summary>
internal static class SetCharacterEquipment
{
    private const int MaxCodes = 32;

    public static object? Run(FunctionContext call)
    {
        var context = call.Request;
        var codes = call.Array("equipCodes");
        if (codes.GetArrayLength() > MaxCodes)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.EquipmentArgNotValid);
        }

        var equip = context.ReadPlayer<EquipData>(call.PlayerId, "Equip");
        foreach (var element in codes.EnumerateArray())
        {
            // GetString throws on a number or an object, so such an element becomes null and meets
            // the same parse check as a malformed code.
            var code = element.ValueKind == System.Text.Json.JsonValueKind.String ? element.GetString() : null;
            if (!ItemIds.TryEquipment(code, itemIdForm: true, out var character, out var head, out var body, out var weapon))
            {
                throw FunctionContext.Refuse(FunctionErrorCodes.EquipmentArgNotValid);
            }

            if (!Characters.OwnsEquipment(context, call.PlayerId, character, head, body, weapon))
            {
                throw FunctionContext.Refuse(FunctionErrorCodes.EquipmentNotOwned);
            }

            // Each character keeps one row: a second code for the same character in one call finds
            // the row just added and overwrites it.
            var row = equip.EquipDatas.FirstOrDefault(data => data.c == character);
            if (row == null)
            {
                row = new EquipRow { c = character };
                equip.EquipDatas.Add(row);
            }

            row.h = head;
            row.b = body;
            row.w = weapon;
        }

        context.WritePlayer(call.PlayerId, "Equip", equip);
        return null;
    }
}
