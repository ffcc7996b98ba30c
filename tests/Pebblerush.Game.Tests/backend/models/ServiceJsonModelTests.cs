/*
 * Makes real calls to the test service and reads the JSON of the replies into the client's
 * records, so that a renamed or retyped field shows up as a failed read or a wrong value. Info and
 * Function call the backend directly, without the message layer, and run the engine until the
 * callback has answered; Read then parses the text. The constructor signs in an account, and the
 * numbers expected later follow from what it starts with and from the calls made before.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend.Models;

/// <summary>Every record read from the JSON the real service writes.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServiceJsonModelTests : BackendClientTest
{
    private readonly string _playerId;

    /// <summary>
    /// xUnit creates a new instance for each test, so this sign-in runs before every one of them.
    /// </summary>
    public ServiceJsonModelTests()
    {
        _playerId = SignIn().UserID;
    }

    [Fact]
    public void TitleData_ReadsIntoTheTitleRecords()
    {
        var data = Info(new CombinedInfoRequest { TitleDataKeys = ["Build", "Rank", "GoldBattle", "Leaderboard", "RankReward"] }).TitleData!;

        var build = Read<BuildTitleData>(data["Build"]);
        Assert.Equal((true, "0.3.4", "0.0.0", "2", 226), (build.Open, build.BuildVersion, build.AssetBundleVersion, build.CatalogVersion, build.CloudScriptRevision));
        Assert.Equal(default, build.OpenDateTime);

        var rank = Read<RankTitleData>(data["Rank"]);
        Assert.Equal(13, rank.RankDatas.Count);
        Assert.Equal((11, 0), (rank.RankDatas[0].Num, rank.RankDatas[0].Score));
        // Row 0 starts at score 0, so the next rank for a score of 0 is row 1.
        Assert.Equal(rank.RankDatas[1], rank.GetNextRankData(0));
        Assert.Equal(51, rank.GetRankData(int.MaxValue)!.Num);

        var gold = Read<GoldBattleTitleData>(data["GoldBattle"]);
        Assert.Equal(100, gold.GetGoldBattleFee(1));
        Assert.Equal(800, gold.GetGoldBattleFee(5));
        // An unknown number gives a fee of 0 and no exception, so a caller cannot tell it from a
        // free entry.
        Assert.Equal(0, gold.GetGoldBattleFee(9));

        var leaderboard = Read<LeaderboardTitleData>(data["Leaderboard"]);
        Assert.Equal((7, 1), (leaderboard.Version, leaderboard.RankRewardTableId));
        Assert.Equal(3_600_000, leaderboard.NextStartInterval);
        Assert.False(string.IsNullOrEmpty(leaderboard.EndDate));

        var rewards = Read<RankRewardTitleDataRaw>(data["RankReward"]);
        var table = Assert.Single(rewards.TableDatas);
        Assert.Equal(1, table.Id);
        Assert.Equal([100, 300, 800, 1500, 2500], table.RewardDatas.Select(reward => reward.Rp));
        Assert.Equal("bundle_rank_1", table.RewardDatas[0].ItemId);
    }

    /// <summary>
    /// A new account already has an entry under all seven keys, with character 0 at level 1 in its
    /// default equipment. The lists without expected content are checked for null alone, as they
    /// may be empty.
    /// </summary>
    [Fact]
    public void NewAccountsReadOnlyData_ReadsIntoThePlayerRecords()
    {
        var info = Info(new CombinedInfoRequest
        {
            ReadOnlyDataKeys = ["Profile", "Char", "Equip", "Ads", "RankStat", "RankStatArchive", "RankReward"],
            GetCurrencies = true,
        });
        var data = info.ReadOnlyData!;

        var profile = Read<UserProfileData>(data["Profile"].Value);
        Assert.Equal(_playerId, profile.UserId);
        Assert.Null(profile.DisplayName);

        var character = Assert.Single(Read<CharURDataRaw>(data["Char"].Value).Datas);
        Assert.Equal((0, 1, 0, 0, 0), (character.Id, character.Lv, character.Cp, character.Sp, character.Hp));

        var equip = Assert.Single(Read<CharEquipReadOnlyData>(data["Equip"].Value).EquipDatas);
        Assert.Equal((0, 0, 0, 0), (equip.c, equip.h, equip.b, equip.w));

        Assert.NotNull(Read<AdsURDataRaw>(data["Ads"].Value).Datas);
        Assert.NotNull(Read<RankStatURDataRaw>(data["RankStat"].Value).Datas);
        Assert.NotNull(Read<RankStatArchiveURDataRaw>(data["RankStatArchive"].Value).Datas);
        Assert.NotNull(Read<RankRewardURData>(data["RankReward"].Value).RewardDatas);
        // The purchase and pet sums in FunctionResults_ReadIntoTheirRecords start from these 3000
        // gold.
        Assert.Equal((3000, 300), (info.Currencies!["GD"], info.Currencies["DM"]));
    }

    /// <summary>
    /// One account goes through the whole chain, so the order is fixed: the weapon is bought before
    /// it gets a pet, the won matches bring the point for the stat level and the rank score before
    /// the reward is claimed, and the stored data is read last. A step that is moved or added
    /// changes the balances and counts after it.
    /// </summary>
    [Fact]
    public void FunctionResults_ReadIntoTheirRecords()
    {
        // The weapon costs 800, which leaves 2200 of the 3000 gold.
        var purchase = Function<PurchaseItemFunctionResult>(CloudScriptFunctionNames.purchaseItem, new { itemId = "char_0_weapon_1", virtualCurrency = "GD" });
        Assert.Equal(("char_0_weapon_1", 2200, "GD"), (purchase.ItemId, purchase.Balance, purchase.VirtualCurrency));
        // The absolute value is taken so that the check holds whether the change is reported as
        // 800 or -800.
        Assert.Equal(800, Math.Abs(purchase.BalanceChange));

        var weapon = Info(new CombinedInfoRequest { GetInventory = true }).Inventory!.Single(item => item.ItemId == "char_0_weapon_1");
        var pet = Function<SetRandomPetResultRaw>(CloudScriptFunctionNames.SetRandomPet, new { weapon.ItemInstanceId });
        Assert.Equal((weapon.ItemInstanceId, 2200, 1700), (pet.ItemInstanceId, pet.PrevGD, pet.CurGD));
        Assert.InRange(pet.PetId, (int)PetTypeEnum.Fire, (int)PetTypeEnum.Dark);
        // Fetched again because the copy read before the call cannot hold the new pet.
        weapon = Info(new CombinedInfoRequest { GetInventory = true }).Inventory!.Single(item => item.ItemId == "char_0_weapon_1");
        var petData = Read<ItemInstanceIdCustomDataPetRaw>(weapon.CustomData![ItemInstanceIdCustomDataCodes.Pet]);
        Assert.Equal((pet.PetId, pet.PetGrade), (petData.Id, petData.Grade));

        var ads = Function<WatchAdsFunctionResult>(CloudScriptFunctionNames.WatchAds, new { AdsId = (int)AdsEnum.LobbyReward });
        Assert.Equal((1, 100, 0), (ads.AdsId, ads.AddGD, ads.AddDM));
        Assert.False(string.IsNullOrEmpty(ads.Tstamp));

        Assert.Equal("icon_3", Function<SetUserIconResultData>(CloudScriptFunctionNames.setUserIcon, new { IconKey = "icon_3" }).IconKey);

        // The loop keeps the last reply alone, and that is the one that reports the level-up.
        TeamBattleResultRaw team = null!;
        for (var i = 0; i < 4; i++)
        {
            PlayedMatch(GameModeEnum.TeamBattle, seats: 4);
            team = Function<TeamBattleResultRaw>(CloudScriptFunctionNames.processTeamBattleResult, TeamWin());
        }

        Assert.Equal((int)TeamBattleResultTypeEnum.PlayerTeamWin, team.ResultTypeNum);
        Assert.Equal((100, 25), (team.AddGold, team.AddRankScore));
        var mine = team.Statistics.Single(row => row.UserId == _playerId);
        Assert.Equal(20, mine.PuppetId);
        var levelUp = BackendUtil.ToCharacterLevelUpResultInfo(team.LvUpResult!);
        // Each win adds 30, so the fourth brings the total to 120 and lifts the character from
        // level 1 to 2, which gives the one point spent below.
        Assert.Equal((CharacterType.Ruv, 2, 1, 30, 120, 1), (levelUp.CharacterTypeEnum, levelUp.CurLv, levelUp.PrevLv, levelUp.AddCp, levelUp.CurCp, levelUp.CurSp));

        var stat = Function<StatLevelUpResultData>(CloudScriptFunctionNames.StatLevelUp, new { CharId = 0, StatId = (int)StatTypeEnum.Hp });
        Assert.Equal((0, 0, 1, 0, 1, 0), (stat.CharId, stat.StatId, stat.CurStatLv, stat.PrevStatLv, stat.PrevSp, stat.CurSp));
        Assert.Equal(100, stat.PrevGD - stat.CurGD);

        // The seat count matches the single row sent in the next call.
        PlayedMatch(GameModeEnum.GoldBattle, seats: 1);
        var gold = Function<GoldBattleResultRaw>(CloudScriptFunctionNames.processGoldBattleResult, new
        {
            Statistics = new[] { new TeamBattleStatistic { UserId = _playerId, PuppetId = 10, CharEquipCode = "0_0_0_0" } },
        });
        Assert.Equal((0, 20), (gold.LvUpResult!.CharId, gold.LvUpResult.AddCp));

        // The four wins at 25 each have brought the rank score to 100, which is also the Rp of the
        // reward row for bundle_rank_1.
        var reward = Function<GetRankRewardResultRaw>(CloudScriptFunctionNames.GetRankReward, new { Version = 7, RewardId = 1 });
        Assert.Equal((1, "bundle_rank_1"), (reward.RankRewardId, reward.RewardItemId));
        Assert.Empty(reward.ReceivedItemsBag!.Cps);
        // The granted items must match the listed ids in order as well as in content.
        Assert.Equal(reward.ReceivedItemsBag.ItemIds, reward.ReceivedItemsBag.RealGrantedItems.Select(item => item.ItemId));

        var data = Info(new CombinedInfoRequest { ReadOnlyDataKeys = ["RankStat", "RankReward", "Ads", "Profile"] }).ReadOnlyData!;
        var codes = Read<RankStatURDataRaw>(data["RankStat"].Value).FindRankStatRegionDataRaw(PUNRegionCodeEnum.KR)!.Codes;
        var season = BackendUtil.DecodeToRankStat(Assert.Single(codes));
        // The gold battle above is not counted here: four battles, four wins and a score of 100
        // all come from the team matches.
        Assert.Equal((7, 100, 4, 4, 4), (season.LeaderboardVersion, season.RankScore, season.BattleCount, season.WinCount, season.MvpCount));
        Assert.Equal(CharacterType.Ruv, season.LastCharEquipInfo!.CharType);
        // A region without matches has no entry and gives null, so callers have to check before
        // they read Codes.
        Assert.Null(Read<RankStatURDataRaw>(data["RankStat"].Value).FindRankStatRegionDataRaw(PUNRegionCodeEnum.JP));
        var claimed = Read<RankRewardURData>(data["RankReward"].Value);
        Assert.Equal(7, claimed.LeaderboardVersion);
        Assert.True(claimed.RewardDatas.Single(entry => entry.Id == 1).IsGet);
        // The stored time stamp must equal the one in the earlier reply, which ties this entry to
        // that call.
        Assert.Contains(Read<AdsURDataRaw>(data["Ads"].Value).Datas, entry => entry.Id == 1 && entry.Tstamp == ads.Tstamp);
        Assert.Equal("icon_3", Read<UserProfileData>(data["Profile"].Value).IconKey);
    }

    /// <summary>
    /// Plays one won match, moves the clock past the end of the season and finds the result in the
    /// archive, with a rank score of 25 and one win. ASIA, where nothing was played, gives null.
    /// </summary>
    [Fact]
    public void EndedSeason_ReadsFromTheArchive()
    {
        PlayedMatch(GameModeEnum.TeamBattle, seats: 4);
        Function<TeamBattleResultRaw>(CloudScriptFunctionNames.processTeamBattleResult, TeamWin());

        // Past the season's end (the next month's start); game time stays still so no physics steps pile up.
        Time.TimeScale = 0;
        ((VirtualClock)Time.ClockSource).Advance(TimeSpan.FromDays(20).TotalSeconds);
        SignIn();
        var data = Info(new CombinedInfoRequest { ReadOnlyDataKeys = ["RankStat", "RankStatArchive"] }).ReadOnlyData!;

        var archive = Read<RankStatArchiveURDataRaw>(data["RankStatArchive"].Value).FindRankStatArchiveRegionDataRaw(PUNRegionCodeEnum.KR)!;
        var season = BackendUtil.DecodeToRankStat(Assert.Single(archive.Codes));
        Assert.Equal((7, 25, 1), (season.LeaderboardVersion, season.RankScore, season.WinCount));
        Assert.Null(Read<RankStatArchiveURDataRaw>(data["RankStatArchive"].Value).FindRankStatArchiveRegionDataRaw(PUNRegionCodeEnum.ASIA));
    }

    [Fact]
    public void StatisticsSent_UseTheFieldNamesAsKeys()
    {
        var json = WireJson.Write(new FootballStatistic { UserId = "u", PuppetId = 3, Goal = 2, CharEquipCode = "1_0_0_0" });

        // The whole text is compared, so names, order and the zeros are all fixed: a count of 0 is
        // written out and not left away.
        Assert.Equal("{\"UserId\":\"u\",\"PuppetId\":3,\"KillCount\":0,\"AttackAmount\":0,\"DamagedAmount\":0,\"CharEquipCode\":\"1_0_0_0\",\"Goal\":2,\"Assist\":0,\"OwnGoal\":0}", json);
    }

    /// <summary>
    /// The text has no w, which reads as 0, and the unknown member Extra is passed over without an
    /// error.
    /// </summary>
    [Fact]
    public void EquipJson_WithAMissingKey_ReadsItAsZero()
    {
        var equip = Assert.Single(Read<CharEquipReadOnlyData>("{\"EquipDatas\":[{\"c\":3,\"h\":1,\"b\":0}],\"Extra\":5}").EquipDatas);

        Assert.Equal((3, 1, 0, 0), (equip.c, equip.h, equip.b, equip.w));
    }

    /// <summary>
    /// The arguments of a match the signed-in player wins: ids 20 to 22 play against 10, which has
    /// the one death. Four rows match the four seats given to PlayedMatch, and the region KR is the
    /// one under which the tests look up the rank records.
    /// </summary>
    private object TeamWin() => new
    {
        RegionCode = "KR",
        GameMode = nameof(GameModeEnum.TeamBattle),
        Statistics = new[]
        {
            new TeamBattleStatistic { UserId = _playerId, PuppetId = 20, KillCount = 1, CharEquipCode = "0_0_0_0" },
            new TeamBattleStatistic { UserId = string.Empty, PuppetId = 21, CharEquipCode = "1_0_0_0" },
            new TeamBattleStatistic { UserId = string.Empty, PuppetId = 22, CharEquipCode = "1_0_0_0" },
            new TeamBattleStatistic { UserId = string.Empty, PuppetId = 10, DeadCount = 1, CharEquipCode = "1_0_0_0" },
        },
    };

    /// <summary>
    /// The type and the full text go into the message, because a bare failure would not show which
    /// record could not be read.
    /// </summary>
    private static T Read<T>(string json)
        where T : class
    {
        Assert.True(BackendJson.TryRead<T>(json, out var value), "unreadable " + typeof(T).Name + ": " + json);
        return value;
    }

    /// <summary>
    /// The reply arrives through a callback, so the engine has to run until it is set. A service
    /// error fails the test from within the error callback.
    /// </summary>
    private static CombinedInfoResult Info(CombinedInfoRequest request)
    {
        CombinedInfoResult? result = null;
        BackendClient.GetCombinedInfo(request, reply => result = reply, error => Assert.Fail(error.ToString()));
        RunUntil(() => result != null);
        return result!;
    }

    /// <summary>
    /// A call can fail in two ways. An error of the call itself reaches the error callback, while a
    /// function that ran and refused still comes back as a reply, so the result is checked for
    /// errors before its return value is read. Without that check a refusal would look like
    /// unreadable JSON.
    /// </summary>
    private static T Function<T>(string name, object arguments)
        where T : class
    {
        FunctionCallResult? result = null;
        BackendFacade.ExecuteFunction(name, arguments, reply => result = reply, error => Assert.Fail(error.ToString()));
        RunUntil(() => result != null);
        Assert.False(BackendErrorUtil.CheckCloudScriptResultHasError(result!), name + " refused: " + string.Join(", ", result!.Logs.Select(entry => entry.DataJson)) + " " + result.ExecutionError?.Message);
        return Read<T>(result!.ReturnValueJson!);
    }
}
