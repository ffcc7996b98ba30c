/*
 * Sells a random pet for a weapon instance the player holds. The item and the gold are checked
 * first, then the price is debited, type and grade are drawn, and the pet is written as JSON into
 * the instance's custom data.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Service.Functions;

/// <summary>"SetRandomPet" {ItemInstanceId}: gives one of the player's weapons a random pet (type 0-5, weighted grade) for gold.</summary>
internal static class SetRandomPet
{
    private const int PetTypes = 6;

    public static object Run(FunctionContext call)
    {
        var context = call.Request;
        var instanceId = call.RequireString("ItemInstanceId");
        var item = context.Store.ItemInstance(call.PlayerId, instanceId);
        if (item == null || item.ItemClass != "weapon")
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.NotOwnWeapon);
        }

        var price = context.Rules.PetPriceGold;
        var gold = context.Store.Balance(call.PlayerId, "GD");
        if (gold < price)
        {
            throw FunctionContext.Refuse(FunctionErrorCodes.NotEnoughGold);
        }

        var current = context.Store.AddCurrency(call.PlayerId, "GD", -price);
        var pet = new PetData { Id = context.Random.Next(PetTypes), Grade = DrawGrade(context.Random, context.Rules.PetGradeWeights) };
        // The existing dictionary is reused so that its other keys survive; an earlier "Pet" entry
        // is replaced.
        var customData = item.CustomData ?? new Dictionary<string, string>(StringComparer.Ordinal);
        customData["Pet"] = WireJson.Write(pet);
        context.Store.SetCustomData(instanceId, customData);
        return new SetRandomPetResultRaw { ItemInstanceId = instanceId, PetId = pet.Id, PetGrade = pet.Grade, CurGD = current, PrevGD = gold };
    }

    private static int DrawGrade(Random random, List<int> weights)
    {
        var total = weights.Sum(weight => Math.Max(0, weight));
        // Without a positive weight the loop below could pick nothing, and an empty list would end
        // in -1, so grade 0 is returned.
        if (total <= 0)
        {
            return 0;
        }

        // Each weight is the width of its grade's slice. With weights 70, 25, 5 a draw of 80
        // becomes 10, then -15, which gives grade 1.
        var draw = random.Next(total);
        for (var grade = 0; grade < weights.Count; grade++)
        {
            draw -= Math.Max(0, weights[grade]);
            if (draw < 0)
            {
                return grade;
            }
        }

        return weights.Count - 1;
    }
}
