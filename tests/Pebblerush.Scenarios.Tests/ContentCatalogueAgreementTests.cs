/*
 * Compares the two sides' data directly, without starting a client or a match. Most of the work is
 * in Disagreements, which walks the catalogue and then the character table and returns one line
 * per mismatch. One test expects no lines from the data as it stands; others break a single thing
 * and expect the exact lines, which proves that the check notices that kind of gap. The last two
 * tests compare mode numbers and send a rank-stat code through both sides' encoders and decoders.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Seed;
using Pebblerush.Content;
using Pebblerush.Content.Core;
using Tinderwick.Backend;

namespace Pebblerush.Scenarios.Tests;

/// <summary>
/// What the game's content and the service's data must agree on, though two projects hold them: every item the
/// catalogue prices or a bundle grants has a row in the character table, every row the store shows has a price, the
/// service's mode numbers are the game's, and a rank-stat code the service writes reads back the same in the game.
/// </summary>
public sealed class ContentCatalogueAgreementTests
{
    /// <summary>
    /// The order here is the order of a character's "no price" lines, and each string becomes part
    /// of an item id. A kind added here also needs its own arm in the second switch of
    /// Disagreements, where any string but "head" and "body" reads the weapons.
    /// </summary>
    private static readonly string[] s_kinds = ["head", "body", "weapon"];

    [Fact]
    public void SeedCatalogueAndCharacterTable_Agree()
    {
        var table = Table();

        Assert.Empty(Disagreements(SeedData.Catalog(), table));

        // The store shows every character but the training robot, each with its priced head, body and weapon rows.
        Assert.Equal(CharacterTableContent.Characters.Count(static type => type != CharacterType.TutorialRobot), SeedData.Catalog().Count(static item => item.ItemClass == "char"));
        // Disagreements asks a price only for numbers above 0, so a character whose sole head skin
        // is the free one would pass it. This check rules that out.
        Assert.All(table.CharacterDataList.Where(static row => row.CharacterType != CharacterType.TutorialRobot), static row => Assert.True(row.HeadSkin_List.Count > 1));
    }

    [Theory]
    [InlineData("char_3_body_1", "no price for char_3_body_1")]
    [InlineData("char_0_weapon_1", "no price for char_0_weapon_1")]
    [InlineData("char_9", "no price for char_9")]
    public void ItemTakenOutOfTheCatalogue_LeavesARowWithoutAPrice(string itemId, string expected)
    {
        var catalog = SeedData.Catalog();
        // RemoveAll does nothing for an unknown id, but the test would then fail, because
        // Disagreements would return no line. Taking out char_9 gives just one line, since that
        // character's skins are priced under their own ids.
        catalog.RemoveAll(item => item.ItemId == itemId);

        Assert.Equal([expected], Disagreements(catalog, Table()));
    }

    [Fact]
    public void PriceTakenOffAnItem_LeavesItsRowWithoutAPrice()
    {
        var catalog = SeedData.Catalog();
        // The item itself stays in the catalogue, so its row is still found and only the price is
        // reported.
        catalog.Single(static item => item.ItemId == "char_2_head_1").Prices.Clear();

        Assert.Equal(["no price for char_2_head_1"], Disagreements(catalog, Table()));
    }

    [Theory]
    [InlineData(CharacterType.Diro, "head", new[] { "no row for char_1_head_1" })]
    [InlineData(CharacterType.Ruv, "weapon", new[] { "no row for char_0_weapon_1", "no row for bundle_rank_5's char_0_weapon_1" })]
    [InlineData(CharacterType.Ruv, "body", new[] { "no row for char_0_body_1", "no row for bundle_rank_5's char_0_body_1" })]
    public void RowTakenOutOfTheTable_LeavesAPricedOrGrantedItemWithoutARow(CharacterType type, string kind, string[] expected)
    {
        var table = Table();
        var row = table.CharacterDataList.Single(row => row.CharacterType == type);
        // Each arm drops the last entry of a list, so the expected ids rely on number 1 being last
        // there. Reordering or extending those lists in the table content changes which id goes
        // missing.
        switch (kind)
        {
            case "head":
                row.HeadSkin_List.RemoveAt(row.HeadSkin_List.Count - 1);
                break;
            case "body":
                row.BodySkin_List.RemoveAt(row.BodySkin_List.Count - 1);
                break;
            default:
                row.Weapon_List.RemoveAt(row.Weapon_List.Count - 1);
                break;
        }

        // Order counts in this comparison. Ruv's weapon gives two lines because the catalogue
        // lists it as an item of its own and again inside bundle_rank_5, and the item comes before
        // the bundle.
        Assert.Equal(expected, Disagreements(SeedData.Catalog(), table));
    }

    [Fact]
    public void BundleGrantingAnItemWithoutARow_IsADisagreement()
    {
        var catalog = SeedData.Catalog();
        // The id has the usual form of character, kind and number, so it is the missing row that
        // gets reported. There is one line only, from the bundle, as no catalogue item of that id
        // adds a second.
        catalog.Single(static item => item.ItemId == "bundle_rank_4").Bundle!.ItemIds.Add("char_0_head_3");

        Assert.Equal(["no row for bundle_rank_4's char_0_head_3"], Disagreements(catalog, Table()));
    }

    [Fact]
    public void ServiceModeNumbers_AreTheGamesModeNumbers()
    {
        foreach (var mode in Enum.GetValues<GameModeEnum>())
        {
            // The tutorial is played offline and settles nothing; None names no mode.
            var expected = mode is GameModeEnum.None or GameModeEnum.Tutorial ? null : mode.ToString();
            Assert.Equal(expected, MatchTickets.ModeName((int)mode));
        }

        // One past the highest mode number must have no name either, so the service cannot know a
        // mode that directly follows the game's last.
        Assert.Null(MatchTickets.ModeName(Enum.GetValues<GameModeEnum>().Max(static mode => (int)mode) + 1));
    }

    [Theory]
    [InlineData(7, 1350, 1500, 40, 22, 5, 6, 2, "3_1_0_1")]
    [InlineData(8, 0, 0, 0, 0, 0, 0, 0, "0_0_0_0")]
    public void RankStatCodeTheServiceWrites_ReadsBackInTheGame(int version, int score, int best, int battles, int wins, int mvps, int bestStreak, int streak, string equipment)
    {
        // The first data row gives each of the eight numbers a different value, so two fields
        // swapped between writer and reader would show.
        var code = new BackendService.Service.Economy.RankProgress.Record
        {
            Version = version,
            Score = score,
            BestScore = best,
            Battles = battles,
            Wins = wins,
            Mvps = mvps,
            BestStreak = bestStreak,
            Streak = streak,
            Equipment = equipment,
        }.Encode();

        var read = BackendUtil.DecodeToRankStat(code);

        // The two sides name some fields differently: BestScore is read back as RuvRankScore, and
        // BestStreak as RuvWinningStreakCount.
        Assert.Equal((version, score, best, battles, wins, mvps, bestStreak, streak), (read.LeaderboardVersion, read.RankScore, read.RuvRankScore, read.BattleCount, read.WinCount, read.MvpCount, read.RuvWinningStreakCount, read.WinningStreakCount));
        Assert.Equal(equipment, BackendUtil.EncodeToCharEquipCode(read.LastCharEquipInfo!));
        Assert.Equal(code, BackendService.Service.Economy.RankProgress.Record.Decode(code)!.Encode());
    }

    /// <summary>
    /// Builds a new table on each call, so a test can remove rows without affecting another, and
    /// runs Init on each row before handing it out.
    /// </summary>
    private static CharacterDataAsset Table()
    {
        var table = CharacterTableContent.Define(new ContentSet());
        table.CharacterDataList.ForEach(static row => row.Init());
        return table;
    }

    /// <summary>What the catalogue and the table disagree on, in catalogue and then table order.</summary>
    private static List<string> Disagreements(List<CatalogItem> catalog, CharacterDataAsset table)
    {
        var problems = new List<string>();
        // ToDictionary throws on a repeated key, so two rows for one character type stop the test
        // here.
        var rows = table.CharacterDataList.ToDictionary(static row => row.CharacterType);
        // A price in gold or diamonds, 0 included: the starter character is free.
        var priced = catalog.Where(static item => item.Prices.ContainsKey("GD") || item.Prices.ContainsKey("DM")).Select(static item => item.ItemId).ToHashSet(StringComparer.Ordinal);
        // Tries the id as a whole character first, then as character, kind and number. For char_9
        // a row of that type is enough; char_0_weapon_1 also needs a weapon with SkinNum 1 in that
        // row. An id that does not split, a type without a row or an unknown kind gives false.
        bool HasRow(string itemId)
        {
            if (BackendUtil.CharacterIdToCharacterType(itemId) is not CharacterType.None and var character)
            {
                return rows.ContainsKey(character);
            }

            return BackendUtil.TrySplitEquipItemId(itemId, out var type, out var kind, out var number) && rows.TryGetValue(type, out var row)
                && (kind switch
                {
                    "head" => row.HeadSkin_List.Select(static skin => skin.SkinNum),
                    "body" => row.BodySkin_List.Select(static skin => skin.SkinNum),
                    "weapon" => row.Weapon_List.Select(static weapon => weapon.SkinNum),
                    _ => [],
                }).Contains(number);
        }

        foreach (var item in catalog)
        {
            // A bundle is judged only by what it grants, and its own id needs no row. Other items
            // are checked only when their class is a character or a piece of equipment.
            if (item.Bundle is { } bundle)
            {
                problems.AddRange(bundle.ItemIds.Where(id => !HasRow(id)).Select(id => "no row for " + item.ItemId + "'s " + id));
            }
            else if (item.ItemClass is "char" or "head" or "body" or "weapon" && !HasRow(item.ItemId))
            {
                problems.Add("no row for " + item.ItemId);
            }
        }

        // The store lists the catalogue's characters; every one of the table's, and every item past the free number
        // 0 of each, needs its price.
        foreach (var row in table.CharacterDataList.Where(static row => row.CharacterType != CharacterType.TutorialRobot))
        {
            var character = BackendUtil.CharacterTypeToItemId(row.CharacterType)!;
            if (!priced.Contains(character))
            {
                problems.Add("no price for " + character);
            }

            foreach (var kind in s_kinds)
            {
                var numbers = kind switch
                {
                    "head" => row.HeadSkin_List.Select(static skin => skin.SkinNum),
                    "body" => row.BodySkin_List.Select(static skin => skin.SkinNum),
                    _ => row.Weapon_List.Select(static weapon => weapon.SkinNum),
                };
                // Rebuilds the catalogue id from the row: skin numbers 0, 1 and 2 of char_3's
                // bodies ask for prices on char_3_body_1 and char_3_body_2, and 0 is left out.
                problems.AddRange(numbers.Where(static n => n > 0).Select(n => character + "_" + kind + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    .Where(id => !priced.Contains(id)).Select(static id => "no price for " + id));
            }
        }

        return problems;
    }
}
