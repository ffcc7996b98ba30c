/*
 * Checks how one combined request fetches title data and player data, fills the static caches on
 * DataBackend and answers over the message bus. Most tests sign in and use Ask, which sends a
 * request and hands back its response; others pass raw JSON straight to DataBackend.OnGetTitleData
 * to reach parsing cases without a request. The caches and the pinned script revision are shared
 * static state, so the order of calls inside a test matters: rank stats, for instance, come back
 * empty until leaderboard title data has been read. World keeps the calls that were sent, which
 * lets tests check request bodies as well as responses.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Pebblerush.Testing.Backend;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class CombinedInfoTests : BackendClientTest
{
    /// <summary>
    /// Sets the title flags and no player flag, so a response to it shows title data alone.
    /// </summary>
    private static GetPlayerCombinedInfoRequestMsg AllTitleData() => new()
    {
        GetBuildTitleData = true,
        GetRankTitleData = true,
        GetGoldBattleTitleData = true,
        GetLeaderboardTitleData = true,
    };

    [Fact]
    public void TitleData_FillsTheCachesAndPinsTheRevision()
    {
        SignIn();
        var response = Ask<GetPlayerCombinedInfoResponseMsg>(AllTitleData());

        Assert.True(response.IsSuccess);
        // The response hands out the cached instance itself, so a change made through either
        // reference shows in both.
        Assert.Same(DataBackend.BuildTitleData, response.BuildTitleData);
        Assert.Equal("0.3.4", response.BuildTitleData!.BuildVersion);
        Assert.Equal(BackendFacade.AppCloudScriptRevision, BackendFacade.CurCloudScriptRevision);
        Assert.Same(DataBackend.RankTitleData, response.RankTitleData);
        Assert.Equal(13, response.RankTitleData!.RankDatas.Count);
        Assert.Equal(100, response.GoldBattleTitleData!.GetGoldBattleFee(1));
        var board = response.LeaderboardTitleData!;
        Assert.Equal(7, board.Version);
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), board.EndDateTime);
        // Here the next season starts one hour after the end, at 2027-01-01 01:00. The current
        // start is counted one month back from that moment, not from the end, which gives
        // 2026-12-01 01:00.
        Assert.Equal(board.EndDateTime.AddHours(1), board.NewStartDateTime);
        Assert.Equal(board.NewStartDateTime.AddMonths(-1), board.StartDateTime);
        // The sequence comparison fixes the order of the keys as well as their names; [^1] picks
        // the latest combined request.
        Assert.Equal(["Build", "Rank", "GoldBattle", "Leaderboard"], WireJson.Read<CombinedInfoRequest>(World.SentOf(Operations.GetCombinedInfo)[^1].Body)!.TitleDataKeys);
    }

    /// <summary>
    /// The served revision is pinned in the first row alone: the version equals the running one and
    /// 300 is above 226. A matching version with revision 100 does not lower it, a different
    /// version is ignored, and a trailing space counts as different because the text is compared
    /// untrimmed.
    /// </summary>
    [Theory]
    [InlineData("0.3.4", 300, 300)]
    [InlineData("0.3.4", 100, 226)]
    [InlineData("0.3.5", 300, 226)]
    [InlineData("0.3.4 ", 300, 226)]
    public void BuildTitleData_PinsTheRevisionOnlyForThisVersion(string buildVersion, int revision, int pinned)
    {
        // The object stays inactive while the component is added, so _InitSingletonObj is already
        // set when activation starts the component. Adding it to an active object would let it
        // start before the flag is there.
        var flow = new SceneObject("SceneManager");
        flow.SetActive(false);
        flow.AddComponent<SceneManager>()._InitSingletonObj = true;
        flow.SetActive(true);
        // Guards the premise of the rows: they are written against this version, and a changed one
        // would alter which of them match.
        Assert.Equal("0.3.4", SceneManager.Instance.ApkVersion);

        DataBackend.OnGetTitleData(new Dictionary<string, string>
        {
            ["Build"] = "{\"Open\":true,\"OpenTimestamp\":\"2026-12-01T09:00:00Z\",\"BuildVersion\":\"" + buildVersion + "\",\"CloudScriptRevision\":" + revision + "}",
        });

        Assert.Equal(pinned, BackendFacade.CurCloudScriptRevision);
        // The opening time is read in each row, whether or not the version matched.
        Assert.Equal(new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc), DataBackend.BuildTitleData!.OpenDateTime);
    }

    [Fact]
    public void BuildTitleDataWithoutTheSceneFlow_PinsTheApplicationsRevision()
    {
        // The JSON carries the same version and revision as the row that pins 300, but no
        // SceneManager exists to supply a version to compare with, so the application's own
        // revision is used.
        DataBackend.OnGetTitleData(new Dictionary<string, string> { ["Build"] = "{\"BuildVersion\":\"0.3.4\",\"CloudScriptRevision\":300}" });

        Assert.Equal(BackendFacade.AppCloudScriptRevision, BackendFacade.CurCloudScriptRevision);
    }

    [Fact]
    public void TitleDataWithoutAKey_KeepsTheEarlierCache()
    {
        SignIn();
        var first = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetBuildTitleData = true }).BuildTitleData;
        // An empty dictionary acts as a reply that lacks the Build key; it must leave the cached
        // object in place, not replace it with null.
        DataBackend.OnGetTitleData(new Dictionary<string, string>());

        Assert.NotNull(first);
        Assert.Same(first, DataBackend.BuildTitleData);
    }

    [Fact]
    public void LeaderboardEndingOnThe31st_StartsOnTheLastDayOfTheShorterMonth()
    {
        // With an interval of 0 the next start equals the end, 31 March. One month earlier would
        // be 31 February, which AddMonths clamps to 28 February, as 2027 is no leap year.
        DataBackend.OnGetTitleData(new Dictionary<string, string> { ["Leaderboard"] = "{\"Version\":9,\"EndDate\":\"2027-03-31T00:00:00Z\",\"NextStartInterval\":0}" });

        Assert.Equal(new DateTime(2027, 2, 28, 0, 0, 0, DateTimeKind.Utc), DataBackend.LeaderboardTitleData!.StartDateTime);
    }

    [Fact]
    public void PlayerData_ReturnsOnlyWhatWasAskedAndReachesEveryListener()
    {
        var login = SignIn();
        // Fills the leaderboard cache first, so the null check on LeaderboardTitleData below
        // proves that a response carries what its own request asked for and not whatever happens
        // to be cached.
        Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetLeaderboardTitleData = true });
        // Recording begins after the first request, so the list can hold the second response
        // alone.
        var other = Record<GetPlayerCombinedInfoResponseMsg>();

        var response = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetCurrencyInfo = true, GetCharacterInfo_List = true, GetUserProfileData = true });

        // The listener receives the very instance that Ask returned, so listeners must not alter
        // it for one another.
        Assert.Same(response, Assert.Single(other));
        Assert.Equal(login.UserID, response.UserId);
        Assert.Equal((300u, 3000u), (response.CurrencyInfo!.Diamond, response.CurrencyInfo.Gold));
        var ruv = Assert.Single(response.CharacterInfo_List!);
        Assert.Equal(CharacterType.Ruv, ruv.CharacterType);
        Assert.Equal(login.UserID, response.UserProfileData!.UserId);
        Assert.Null(response.BuildTitleData);
        Assert.Null(response.LeaderboardTitleData);
        Assert.Null(response.RankStat);
        Assert.Null(response.RankStatArchive);
        Assert.Null(response.AdsInfo);
        Assert.Null(response.RankRewardURData);
        Assert.Null(response.FollowInfo);
    }

    [Fact]
    public void RankStatBeforeLeaderboardTitleData_IsSkippedWithAWarning()
    {
        SignIn();

        // Leaderboard title data has not been requested at this point. The request still succeeds,
        // but the single stat is null while the archive is an empty list, so callers have to
        // handle both shapes.
        var response = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetRankStat = true, GetRankStatArchive = true });

        Assert.True(response.IsSuccess);
        Assert.Null(response.RankStat);
        Assert.Empty(response.RankStatArchive!);
    }

    [Fact]
    public void NoFlag_AsksForNothingAndAnswersWithTheUserIdOnly()
    {
        var login = SignIn();

        var response = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg());

        Assert.Equal(login.UserID, response.UserId);
        Assert.Null(response.CharacterInfo_List);
        var body = WireJson.Read<CombinedInfoRequest>(World.SentOf(Operations.GetCombinedInfo)[0].Body)!;
        // With no flag set the key lists go out as null, not as empty lists.
        Assert.Null(body.TitleDataKeys);
        Assert.Null(body.ReadOnlyDataKeys);
    }

    [Fact]
    public void SecondRequestWhilePending_GetsNoResponseOfItsOwn()
    {
        SignIn();
        var responses = Record<GetPlayerCombinedInfoResponseMsg>();
        // Both messages are sent before RunFor advances time, so the first is still pending when
        // the second arrives. The second is neither queued nor merged: one response comes, and it
        // holds no rank data. Ask would not fit here, since it expects an answer to each request.
        MessageBus.Send(new GetPlayerCombinedInfoRequestMsg { GetBuildTitleData = true });
        MessageBus.Send(new GetPlayerCombinedInfoRequestMsg { GetRankTitleData = true });
        RunFor(1);

        var response = Assert.Single(responses);
        Assert.NotNull(response.BuildTitleData);
        Assert.Null(response.RankTitleData);
    }

    [Fact]
    public void ServiceError_AnswersWithTheErrorOnly()
    {
        SignIn();
        // Makes the next combined call fail, and that one alone; sign-in comes first so that it is
        // unaffected.
        World.Faults.FailNext(Operations.GetCombinedInfo, 1, ServiceErrorCodes.InternalError);

        var response = Ask<GetPlayerCombinedInfoResponseMsg>(AllTitleData());

        Assert.False(response.IsSuccess);
        Assert.Equal(CustomErrorTypeEnum.PF_PlayFabError, response.Error!.ErrorType);
        Assert.Null(response.BuildTitleData);
        Assert.Equal(string.Empty, response.UserId);
    }

    [Fact]
    public void Characters_CarryTheirSkinsWeaponsEquipmentAndAdsFromOneReply()
    {
        SignIn();
        // Diro is bought before its skin and weapon, and these before they are equipped, so each
        // step finds what it builds on. The combined request then has to sort everything back
        // under the right character.
        Ask<PurchaseCharacterResponseMsg>(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Diro, CurrencyType = CurrencyTypeEnum.Diamond });
        Ask<PurchaseSkinResponseMsg>(new PurchaseSkinRequestMsg { CharacterType = CharacterType.Diro, SkinType = SkinTypeEnum.Head, SkinNum = 1, CurrencyType = CurrencyTypeEnum.Gold });
        Ask<PurchaseWeaponResponseMsg>(new PurchaseWeaponRequestMsg { CharacterType = CharacterType.Diro, WeaponNum = 1, CurrencyType = CurrencyTypeEnum.Gold });
        Ask<SetCharacterEquipmentResponseMsg>(new SetCharacterEquipmentRequestMsg { CharEquipInfo_List = [new CharacterEquipInfo { CharType = CharacterType.Diro, HeadSkinNum = 1, WeaponNum = 1 }] });
        Ask<WatchAdsResponseMsg>(new WatchAdsRequestMsg { AdsEnum = AdsEnum.LobbyReward });

        var response = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetCharacterInfo_List = true, GetAds = true });

        Assert.Equal([CharacterType.Ruv, CharacterType.Diro], response.CharacterInfo_List!.Select(character => character.CharacterType));
        var diro = response.CharacterInfo_List![1];
        Assert.Equal([1], diro.HeadSkin_List.Select(skin => skin.SkinNum));
        Assert.Empty(diro.BodySkin_List);
        var weapon = Assert.Single(diro.Weapon_List);
        // A weapon without a pet still has a PetInfo object, with both enums at None, so readers
        // test the values and not for null.
        Assert.Equal((1, PetTypeEnum.None, PetGradeEnum.None), (weapon.WeaponNum, weapon.PetInfo!.PetTypeEnum, weapon.PetInfo.PetGradeEnum));
        Assert.False(string.IsNullOrEmpty(weapon.ItemInstanceId));
        // The equip request left the body skin unset, and 0 is how an empty slot reads back.
        Assert.Equal((1, 0, 1), (diro.EquippedHeadSkinNum, diro.EquippedBodySkinNum, diro.EquippedWeaponNum));
        // Ruv, owned since sign-in, must not pick up the weapon bought for Diro.
        Assert.Empty(response.CharacterInfo_List![0].Weapon_List);
        var ads = Assert.Single(response.AdsInfo!);
        Assert.Equal(AdsEnum.LobbyReward, ads.AdsEnum);
        // The next advertisement is due four hours after the watch. The minute of tolerance covers
        // the time that passes between the world's start and that call.
        Assert.Equal(BackendWorld.Start.UtcDateTime.AddHours(4), ads.NextWatchDateTime, TimeSpan.FromMinutes(1));
    }
}
