using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service.Seed;

/// <summary>
/// The data a new service file starts with: the five title data records the game reads, the service's own rules,
/// and catalogue "2" of the ten characters with their skins and weapons. Written once, when the file is created.
/// These values belong to the content build; until it produces them, this is their one home.
/// </summary>
public static class SeedData
{
    /// <summary>The catalogue version the game asks for.</summary>
    public const string CatalogVersion = "2";

    /// <summary>
    /// Skins of each kind and weapons per character, numbered 1 and up; number 0 is free and not listed. The game's
    /// character table has a row for number 0 and for each of these, and no more: an item without a row is one the
    /// store cannot show.
    /// </summary>
    public const int ItemsPerKind = 1;

    /// <summary>The application version the service expects, and the function revision it runs.</summary>
    public const string BuildVersion = "0.3.4";

    public const int FunctionRevision = 226;

    /// <summary>The title data records, key to JSON text; the season ends at the first month start after <paramref name="now"/>.</summary>
    public static Dictionary<string, string> TitleData(DateTime now)
    {
        var seasonEnd = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(1);
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [BuildTitle.Key] = WireJson.Write(new BuildTitle
            {
                Open = true,
                OpenTimestamp = TimeText.Write(now),
                BuildVersion = BuildVersion,
                AssetBundleVersion = "0.0.0",
                CatalogVersion = CatalogVersion,
                CloudScriptRevision = FunctionRevision,
            }),
            ["Rank"] = WireJson.Write(new RankTitle
            {
                RankGroupNameKeyPrefix = "Rank/Group_",
                RankDatas = Ranks(),
            }),
            ["GoldBattle"] = WireJson.Write(new GoldBattleTitle
            {
                FeeDatas = [new() { RankGroup = 1, Fee = 100 }, new() { RankGroup = 2, Fee = 200 }, new() { RankGroup = 3, Fee = 300 }, new() { RankGroup = 4, Fee = 500 }, new() { RankGroup = 5, Fee = 800 }],
            }),
            // Version 7 is the first season: the ranking page shows "S" + (version - 6).
            ["Leaderboard"] = WireJson.Write(new LeaderboardTitle
            {
                Version = 7,
                EndDate = TimeText.Write(seasonEnd),
                NextStartInterval = 3600 * 1000,
                RankRewardTableId = 1,
            }),
            ["RankReward"] = WireJson.Write(new RankRewardTitle
            {
                TableDatas =
                [
                    new()
                    {
                        Id = 1,
                        RewardDatas =
                        [
                            new() { Id = 1, Rp = 100, ItemId = "bundle_rank_1" },
                            new() { Id = 2, Rp = 300, ItemId = "bundle_rank_2" },
                            new() { Id = 3, Rp = 800, ItemId = "bundle_rank_3" },
                            new() { Id = 4, Rp = 1500, ItemId = "bundle_rank_4" },
                            new() { Id = 5, Rp = 2500, ItemId = "bundle_rank_5" },
                        ],
                    },
                ],
            }),
            ["Rules"] = WireJson.Write(new ServiceRules()),
        };
    }

    /// <summary>Catalogue "2": per character its item, then its head skins, body skins and weapons; then the reward bundles.</summary>
    public static List<CatalogItem> Catalog()
    {
        var items = new List<CatalogItem>();
        for (var character = 0; character < 10; character++)
        {
            var id = "char_" + Number(character);
            // Ruv (char_0) is the free starter; the first four others are cheaper than the last five.
            var gold = character == 0 ? 0u : character < 5 ? 2000u : 5000u;
            items.Add(Item(id, "char", gold, gold / 10));
            foreach (var kind in new[] { "head", "body", "weapon" })
            {
                for (var n = 1; n <= ItemsPerKind; n++)
                {
                    var price = (kind == "weapon" ? 800u : 500u) * (uint)n;
                    items.Add(Item(id + "_" + kind + "_" + Number(n), kind, price, price / 10));
                }
            }
        }

        items.Add(Bundle("bundle_rank_1", [], gold: 300, diamond: 0));
        items.Add(Bundle("bundle_rank_2", [], gold: 500, diamond: 20));
        items.Add(Bundle("bundle_rank_3", [], gold: 1000, diamond: 50));
        items.Add(Bundle("bundle_rank_4", ["char_0_head_1"], gold: 1500, diamond: 0));
        items.Add(Bundle("bundle_rank_5", ["char_0_body_1", "char_0_weapon_1"], gold: 0, diamond: 200));
        return items;
    }

    /// <summary>Writes the seed into a store that has no title data yet; an existing file keeps what it has.</summary>
    internal static void Apply(Store store, DateTime now)
    {
        if (store.HasTitleData())
        {
            return;
        }

        foreach (var (key, value) in TitleData(now))
        {
            store.SetTitleData(key, value);
        }

        store.SetCatalog(CatalogVersion, Catalog());
    }

    private static List<RankRow> Ranks()
    {
        // Five groups of three steps; group 5 has one step.
        int[] scores = [0, 100, 200, 300, 450, 600, 800, 1000, 1200, 1500, 1800, 2100, 2500];
        var ranks = new List<RankRow>();
        for (var i = 0; i < scores.Length; i++)
        {
            ranks.Add(new RankRow { Num = (((i / 3) + 1) * 10) + (i % 3) + 1, Score = scores[i] });
        }

        return ranks;
    }

    private static CatalogItem Item(string id, string itemClass, uint gold, uint diamond) => new()
    {
        ItemId = id,
        ItemClass = itemClass,
        CatalogVersion = CatalogVersion,
        Prices = new Dictionary<string, uint>(StringComparer.Ordinal) { ["GD"] = gold, ["DM"] = diamond },
    };

    private static CatalogItem Bundle(string id, List<string> contents, uint gold, uint diamond)
    {
        var currencies = new Dictionary<string, uint>(StringComparer.Ordinal);
        if (gold > 0)
        {
            currencies["GD"] = gold;
        }

        if (diamond > 0)
        {
            currencies["DM"] = diamond;
        }

        return new CatalogItem
        {
            ItemId = id,
            ItemClass = "bundle",
            CatalogVersion = CatalogVersion,
            Bundle = new CatalogBundle { ItemIds = contents, Currencies = currencies },
        };
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
