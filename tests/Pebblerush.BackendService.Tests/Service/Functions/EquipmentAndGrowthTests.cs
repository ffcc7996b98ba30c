/*
 * Tests the functions that change a character: equipment, stat points and levels, weapon pets and
 * the profile icon. Most tests buy or earn what they need, call the function through the harness,
 * then read the stored player data back, so both the answer and the saved state are checked.
 * Succeed expects a result and Refusal returns the function's error code. Equipment is written as
 * character, head, body and weapon, with 0 for a part that needs no purchase.
 */
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service.Functions;

public class EquipmentAndGrowthTests
{
    [Fact]
    public void Equipment_OfOwnedParts_IsStored()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        harness.Succeed<PurchaseItemFunctionResult>(session, "purchaseItem", new { itemId = "char_0_head_1", virtualCurrency = "GD" });

        // Reads as character 0 with head 1, body 0 and weapon 0. Only the head had to be bought.
        harness.Succeed<object>(session, "setCharacterEquipment", new { equipCodes = new[] { "char_0_1_0_0" } });

        var row = Assert.Single(harness.ReadOnly<EquipData>(session, "Equip").EquipDatas);
        Assert.Equal((0, 1, 0, 0), (row.c, row.h, row.b, row.w));
    }

    [Theory]
    [InlineData("unowned skin", "char_0_2_0_0", FunctionErrorCodes.EquipmentNotOwned)]
    [InlineData("unowned character", "char_4_0_0_0", FunctionErrorCodes.EquipmentNotOwned)]
    [InlineData("number form", "0_0_0_0", FunctionErrorCodes.EquipmentArgNotValid)]
    [InlineData("not a number", "char_0_x_0_0", FunctionErrorCodes.EquipmentArgNotValid)]
    [InlineData("negative", "char_0_-1_0_0", FunctionErrorCodes.EquipmentArgNotValid)]
    public void Equipment_NamingWhatIsNotOwnedOrMalformed_IsRefused(string label, string code, int expected)
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        // A valid code comes first in the list, so a bad one has to refuse the whole request and
        // not just its own entry.
        Assert.Equal(expected, harness.Refusal(session, "setCharacterEquipment", new { equipCodes = new[] { "char_0_0_0_0", code } }));

        var row = Assert.Single(harness.ReadOnly<EquipData>(session, "Equip").EquipDatas);
        // The stored row is still the starting one, so nothing of the refused request was kept.
        Assert.Equal((0, 0, 0, 0), (row.c, row.h, row.b, row.w));
    }

    /// <summary>
    /// Here the code has no "char_" prefix, the reverse of what setCharacterEquipment takes, so
    /// each form is refused in the other's place. The stats text holds three levels, and null means
    /// that no levels are claimed.
    /// </summary>
    [Theory]
    [InlineData("0_0_0_0", null, true)]
    [InlineData("0_1_0_0", "1_0_0", true)]
    [InlineData("0_1_0_0", "0_0_0", true)]
    [InlineData("0_2_0_0", null, false)]
    [InlineData("4_0_0_0", null, false)]
    [InlineData("0_0_0_0", "2_0_0", false)]
    [InlineData("0_0_0_0", "0_1_0", false)]
    [InlineData("0_0_0_0", "1_0", false)]
    [InlineData("0_0_0_0", "-1_0_0", false)]
    [InlineData("char_0_0_0_0", null, false)]
    [InlineData("", null, false)]
    public void Loadout_IsOwnedOnlyForBoughtPartsAndLevelsUpToTheCharactersOwn(string equipment, string? stats, bool owned)
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.Succeed<PurchaseItemFunctionResult>(session, "purchaseItem", new { itemId = "char_0_head_1", virtualCurrency = "GD" });
        Assert.True(harness.Service.GrantStatPoints(player, 0, 1));
        // Raises stat 0 to level 1, the ceiling for the rows above: "1_0_0" and the lower "0_0_0"
        // pass, while "2_0_0" claims too much and "0_1_0" claims a level in a stat never raised.
        harness.Succeed<StatLevelUpResultData>(session, "StatLevelUp", new { CharId = 0, StatId = 0 });

        Assert.Equal(owned, harness.Service.OwnsLoadout(player, equipment, stats));
        // An unknown player owns nothing, not even the starting equipment that every signed-in
        // player in these tests has.
        Assert.False(harness.Service.OwnsLoadout("someone-else", "0_0_0_0", null));
    }

    [Fact]
    public void StatLevelUp_NeedsStatPointsThenChargesPointsAndGold()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        var rules = new ServiceRules();
        // Before any win the character has no stat point, so the function refuses.
        Assert.Equal(FunctionErrorCodes.NotEnoughStatPoints, harness.Refusal(session, "StatLevelUp", new { CharId = 0, StatId = 1 }));

        // Four wins (30 points each) pass the 100 points of level 2, which grants a stat point.
        for (var i = 0; i < 4; i++)
        {
            harness.WinTeamBattle(session, player);
        }

        // Read after the wins, right before the level-up, so the difference below is the price
        // alone.
        var gold = harness.Balances(session)["GD"];
        var result = harness.Succeed<StatLevelUpResultData>(session, "StatLevelUp", new { CharId = 0, StatId = 1 });

        // Stat 1 goes from level 0 to 1, and the single point earned is spent, from 1 to 0.
        Assert.Equal((0, 1, 0, 1, 1, 0), (result.CharId, result.StatId, result.PrevStatLv, result.CurStatLv, result.PrevSp, result.CurSp));
        Assert.Equal((gold, gold - rules.StatLevelUpGold[1]), (result.PrevGD, result.CurGD));
        // Stat 1 is the one stored as Mp, so the level shows up in that field.
        Assert.Equal(1, Assert.Single(harness.ReadOnly<CharData>(session, "Char").Datas).Mp);
        Assert.Equal(FunctionErrorCodes.CharacterNotOwned, harness.Refusal(session, "StatLevelUp", new { CharId = 5, StatId = 0 }));
    }

    [Fact]
    public void GrantedStatPoints_GoToAnOwnedCharacterOnly_AndPayForALevelUp()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");

        // Granting reports false, without throwing, for a character the player does not own and
        // for an unknown player.
        Assert.False(harness.Service.GrantStatPoints(player, 3, 1));
        Assert.False(harness.Service.GrantStatPoints("no-such-player", 0, 1));
        Assert.True(harness.Service.GrantStatPoints(player, 0, 2));

        Assert.Equal(2, Assert.Single(harness.ReadOnly<CharData>(session, "Char").Datas).Sp);
        var result = harness.Succeed<StatLevelUpResultData>(session, "StatLevelUp", new { CharId = 0, StatId = 0 });
        // Two points were granted and one level costs one, so level 1 and one point remain.
        Assert.Equal((1, 1), (result.CurStatLv, result.CurSp));

        // No client operation reaches it.
        Assert.Equal(global::Pebblerush.BackendService.Sdk.ServiceErrorCodes.InvalidRequest, harness.Fail(session, "GrantStatPoints", new { playerId = player, character = 0, points = 1 }));
    }

    [Fact]
    public void RandomPet_SetsThePetOfAnOwnedWeaponForGold()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        harness.Succeed<PurchaseItemFunctionResult>(session, "purchaseItem", new { itemId = "char_0_weapon_1", virtualCurrency = "DM" });
        var weapon = harness.Inventory(session).Single(item => item.ItemClass == "weapon");
        // The starting character is an item the player owns but not a weapon, needed for the
        // refusal below.
        var starter = harness.Inventory(session).Single(item => item.ItemClass == "char");

        var result = harness.Succeed<SetRandomPetResultRaw>(session, "SetRandomPet", new { ItemInstanceId = weapon.ItemInstanceId });

        Assert.Equal(result.PrevGD - new ServiceRules().PetPriceGold, result.CurGD);
        // Both bounds are included: six pets and four grades. The result is random, so only its
        // range can be checked.
        Assert.InRange(result.PetId, 0, 5);
        Assert.InRange(result.PetGrade, 0, 3);
        var pet = harness.Inventory(session).Single(item => item.ItemClass == "weapon").CustomData!["Pet"];
        // The pet is stored as text on the weapon item, so the comparison fixes the order of the
        // fields and the absence of spaces as well.
        Assert.Equal("{\"Id\":" + result.PetId + ",\"Grade\":" + result.PetGrade + "}", pet);
        // An owned item of another class and a weapon of another player give the same code.
        Assert.Equal(FunctionErrorCodes.NotOwnWeapon, harness.Refusal(session, "SetRandomPet", new { ItemInstanceId = starter.ItemInstanceId }));
        Assert.Equal(FunctionErrorCodes.NotOwnWeapon, harness.Refusal(harness.SignIn("b").Session, "SetRandomPet", new { ItemInstanceId = weapon.ItemInstanceId }));
    }

    [Fact]
    public void UserIcon_IsStoredInTheProfile()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        Assert.Equal("icon_3", harness.Succeed<SetUserIconResultData>(session, "setUserIcon", new { IconKey = "icon_3" }).IconKey);
        Assert.Equal("icon_3", harness.ReadOnly<ProfileData>(session, "Profile").IconKey);
        // An empty key makes the function itself fail, so it shows up as an execution error and
        // not as one of the numbered refusals.
        Assert.Equal("InvalidArgument", harness.Function(session, "setUserIcon", new { IconKey = string.Empty }).ExecutionError?.Error);
    }
}
