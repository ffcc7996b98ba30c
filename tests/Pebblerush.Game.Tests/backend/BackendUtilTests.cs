/*
 * Checks the conversions between the game's values and the strings and numbers the backend uses:
 * character and item ids, equipment, stat and rank codes, currency codes, region names and
 * versions. Most tests are tables of an input and its expected result, many run in both
 * directions. Unreadable input is expected to give a fallback such as None, null, zero or a
 * default record, and the packed codes also log a warning. No service is started; the region is
 * shared static state, so the facade is reset around each test.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class BackendUtilTests : GameTest
{
    public BackendUtilTests()
    {
        // A region chosen by an earlier test would otherwise still apply, and
        // RegionTexts_BeforeAnyRegionChoice_ReadAsia depends on none being set.
        BackendFacade.Reset();
    }

    public override void Dispose()
    {
        // Leaves no chosen region behind for the test classes that run next.
        BackendFacade.Reset();
        base.Dispose();
    }

    // The backend's numbering is its own: char_5 is Bubbling (7) and char_6 Wingstar (6).
    [Theory]
    [InlineData(0, "char_0", CharacterType.Ruv)]
    [InlineData(1, "char_1", CharacterType.Diro)]
    [InlineData(2, "char_2", CharacterType.Indian)]
    [InlineData(3, "char_3", CharacterType.Doctor)]
    [InlineData(4, "char_4", CharacterType.Shadow)]
    [InlineData(5, "char_5", CharacterType.Bubbling)]
    [InlineData(6, "char_6", CharacterType.Wingstar)]
    [InlineData(7, "char_7", CharacterType.Vova)]
    [InlineData(8, "char_8", CharacterType.Topo)]
    [InlineData(9, "char_9", CharacterType.Choi)]
    public void CharacterMapping_IsTheBackendsTableBothWays(int number, string id, CharacterType type)
    {
        // Number, id and dictionary must describe the same table, so a new character has to be
        // added to all of them together. A plain cast would not do: number 5 has to give Bubbling,
        // whose enum value is 7.
        Assert.Equal(type, BackendUtil.CharacterNumToCharacterType(number));
        Assert.Equal(number, BackendUtil.CharacterTypeToCharacterNum(type));
        Assert.Equal(id, BackendUtil.CharacterTypeToItemId(type));
        Assert.Equal(type, BackendUtil.CharacterIdToCharacterType(id));
        Assert.Equal(type, BackendUtil.charIdToCharType_Dic[id]);
    }

    [Theory]
    [InlineData(CharacterType.None)]
    [InlineData(CharacterType.TutorialRobot)]
    [InlineData(CharacterType.End)]
    public void CharacterWithoutABackendId_HasNoIdAndNoNumber(CharacterType type)
    {
        // Missing is null for the id and -1 for the number; 0 could not serve, because it is Ruv's
        // number.
        Assert.Null(BackendUtil.CharacterTypeToItemId(type));
        Assert.Equal(-1, BackendUtil.CharacterTypeToCharacterNum(type));
    }

    /// <summary>
    /// Only the first two parts, joined again, are looked up, so char_2_head_1 is found as char_2.
    /// The misses are an id outside the table (char_12), two parts that name no character (head_1),
    /// a single part, and empty or null text.
    /// </summary>
    [Theory]
    [InlineData("char_2_head_1", CharacterType.Indian)]
    [InlineData("char_9_weapon_3", CharacterType.Choi)]
    [InlineData("char_5", CharacterType.Bubbling)]
    [InlineData("char_12_head_1", CharacterType.None)]
    [InlineData("head_1", CharacterType.None)]
    [InlineData("char", CharacterType.None)]
    [InlineData("", CharacterType.None)]
    [InlineData(null, CharacterType.None)]
    public void ItemIdToRelevantCharacterType_LooksUpTheFirstTwoParts(string? itemId, CharacterType expected)
    {
        Assert.Equal(expected, BackendUtil.ItemIdToRelevantCharacterType(itemId));
    }

    /// <summary>
    /// Stricter than ItemIdToRelevantCharacterType: the whole string must be a character id, so
    /// char_2_head_1 is refused here although it is accepted there.
    /// </summary>
    [Theory]
    [InlineData("char_2_head_1")]
    [InlineData("char_10")]
    [InlineData("skin_2")]
    [InlineData(null)]
    public void CharacterIdToCharacterType_AcceptsOnlyTwoPartCharacterIds(string? id)
    {
        Assert.Equal(CharacterType.None, BackendUtil.CharacterIdToCharacterType(id));
    }

    /// <summary>
    /// The two values just outside 0 to 9. As -1 is also the number given for a character without
    /// an id, that result converts back to None.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void CharacterNumberOutsideTheTable_IsNone(int number)
    {
        Assert.Equal(CharacterType.None, BackendUtil.CharacterNumToCharacterType(number));
    }

    /// <summary>
    /// Ids are built as character id, kind, number. The kind None leaves its part empty, giving the
    /// double underscore of char_2__1, and the id still reads back because the empty part keeps its
    /// place.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Choi, SkinTypeEnum.Body, 4, "char_9_body_4")]
    [InlineData(CharacterType.Indian, SkinTypeEnum.Head, 1, "char_2_head_1")]
    [InlineData(CharacterType.Indian, SkinTypeEnum.None, 1, "char_2__1")]
    public void SkinItemId_RoundTrips(CharacterType type, SkinTypeEnum kind, int number, string id)
    {
        Assert.Equal(id, BackendUtil.SkinToItemId(type, kind, number));
        Assert.Equal(kind, BackendUtil.ItemIdToSkinType(id));
        Assert.Equal(type, BackendUtil.ItemIdToRelevantCharacterType(id));
        Assert.Equal(number, BackendUtil.ItemIdToLastNumber(id));
    }

    [Theory]
    [InlineData(CharacterType.Ruv, 0, "char_0_weapon_0")]
    [InlineData(CharacterType.Indian, 3, "char_2_weapon_3")]
    public void WeaponItemId_RoundTrips(CharacterType type, int number, string id)
    {
        Assert.Equal(id, BackendUtil.WeaponToItemId(type, number));
        // A weapon is not a skin kind, so it reads as None, the same answer as for an id with an
        // empty kind.
        Assert.Equal(SkinTypeEnum.None, BackendUtil.ItemIdToSkinType(id));
        Assert.Equal((type, number), (BackendUtil.ItemIdToRelevantCharacterType(id), BackendUtil.ItemIdToLastNumber(id)));
    }

    /// <summary>
    /// Zero stands for both a real 0 and an unreadable, empty or missing last part, so a caller
    /// cannot tell them apart from this result. A minus sign is read as part of the number.
    /// </summary>
    [Theory]
    [InlineData("char_7", 7)]
    [InlineData("char_2_weapon_-3", -3)]
    [InlineData("char_2_weapon_x", 0)]
    [InlineData("char_2_weapon_", 0)]
    [InlineData(null, 0)]
    public void ItemIdToLastNumber_ReadsTheLastPartOrGivesZero(string? id, int expected)
    {
        Assert.Equal(expected, BackendUtil.ItemIdToLastNumber(id));
    }

    /// <summary>
    /// Both numbers may carry a sign: +0 is still Ruv and -1 is returned as it stands. The kind
    /// comes back as plain text, not as an enum value.
    /// </summary>
    [Theory]
    [InlineData("char_3_head_2", CharacterType.Doctor, "head", 2)]
    [InlineData("char_3_head_+2", CharacterType.Doctor, "head", 2)]
    [InlineData("char_+0_weapon_-1", CharacterType.Ruv, "weapon", -1)]
    public void TrySplitEquipItemId_ReadsDecimalNumbersWithAnOptionalSign(string id, CharacterType type, string kind, int number)
    {
        Assert.True(BackendUtil.TrySplitEquipItemId(id, out var character, out var readKind, out var readNumber));
        Assert.Equal((type, kind, number), (character, readKind, readNumber));
    }

    /// <summary>
    /// The refusals are a missing number, a word for a number, a space before the digit and a
    /// decimal point. The space matters because .NET's default integer parsing would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("char_3_head")]
    [InlineData("char_3_head_two")]
    [InlineData("char_ 3_head_2")]
    [InlineData("char_3_head_2.0")]
    public void TrySplitEquipItemId_RefusesAnotherForm(string id)
    {
        Assert.False(BackendUtil.TrySplitEquipItemId(id, out _, out _, out _));
    }

    [Theory]
    [InlineData(CurrencyTypeEnum.RealMoney, "RM")]
    [InlineData(CurrencyTypeEnum.Diamond, "DM")]
    [InlineData(CurrencyTypeEnum.Gold, "GD")]
    [InlineData(CurrencyTypeEnum.None, null)]
    public void CurrencyCode_OfEachCurrency(CurrencyTypeEnum currency, string? code)
    {
        // None has no code and gives null.
        Assert.Equal(code, BackendUtil.CurrencyTypeToCurrencyCode(currency));
    }

    /// <summary>
    /// The parts are character, head, body and weapon. The character is written as its backend
    /// number, so Bubbling starts with 5 and not with its enum value 7.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Doctor, 1, 0, 2, "3_1_0_2")]
    [InlineData(CharacterType.Bubbling, 0, 3, 1, "5_0_3_1")]
    [InlineData(CharacterType.Wingstar, 2, 2, 0, "6_2_2_0")]
    public void EquipmentCode_RoundTrips(CharacterType type, int head, int body, int weapon, string code)
    {
        var info = new CharacterEquipInfo { CharType = type, HeadSkinNum = head, BodySkinNum = body, WeaponNum = weapon };

        Assert.Equal(code, BackendUtil.EncodeToCharEquipCode(info));
        // The extra _9 shows that decoding reads the first four parts and ignores what follows.
        var decoded = BackendUtil.DecodeToCharEquipInfo(code + "_9");
        Assert.Equal((type, head, body, weapon), (decoded.CharType, decoded.HeadSkinNum, decoded.BodySkinNum, decoded.WeaponNum));
    }

    [Theory]
    [InlineData("3_1_0")]
    [InlineData("3_x_0_2")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("3.1.0.2")]
    public void MalformedEquipmentCode_DecodesToTheDefaultEquipmentWithAWarning(string? code)
    {
        var decoded = BackendUtil.DecodeToCharEquipInfo(code);

        // One bad part discards the whole code: 3_x_0_2 does not keep Doctor but falls back to Ruv
        // with all numbers 0.
        Assert.Equal((CharacterType.Ruv, 0, 0, 0), (decoded.CharType, decoded.HeadSkinNum, decoded.BodySkinNum, decoded.WeaponNum));
        Assert.True(Logs.Contains(LogType.Warning, "malformed equipment code"));
        // Malformed input is reported as a warning only; an error in the log would fail the test.
        Logs.AssertNoErrors();
    }

    [Fact]
    public void StatCode_RoundTripsTheThreeStatLevels()
    {
        // Only the Hp, Mp and Fv levels go into the code, in that order. RankPoint 9 and Level 4
        // are set to show that they are left out and come back as 0.
        var info = new CharacterStatInfo { RankPoint = 9, Level = 4, HpStatLevel = 2, MpStatLevel = 0, FvStatLevel = 1 };

        Assert.Equal("2_0_1", BackendUtil.EncodeToCharStatCode(info));
        var decoded = BackendUtil.DecodeToCharStatInfo("2_0_1");
        Assert.Equal((2, 0, 1, 0, 0), (decoded.HpStatLevel, decoded.MpStatLevel, decoded.FvStatLevel, decoded.RankPoint, decoded.Level));
    }

    [Theory]
    [InlineData("2_0")]
    [InlineData("a_b_c")]
    [InlineData(null)]
    public void MalformedStatCode_DecodesToLevelZeroWithAWarning(string? code)
    {
        var decoded = BackendUtil.DecodeToCharStatInfo(code);

        // No part is kept from a broken code: the 2 of 2_0 is lost as well.
        Assert.Equal((0, 0, 0), (decoded.HpStatLevel, decoded.MpStatLevel, decoded.FvStatLevel));
        Assert.True(Logs.Contains(LogType.Warning, "malformed stat code"));
    }

    [Fact]
    public void RankStatCode_DecodesTheEightCountersAndTheEquipment()
    {
        // Dashes separate the fields and underscores the parts of the equipment code, so the ninth
        // field stays whole when the text is split. The tenth, 99, is ignored. Of the two streaks
        // the Ruv one comes first, 7 before 2.
        var stat = BackendUtil.DecodeToRankStat("3-1200-1500-40-22-5-7-2-3_1_0_2-99");

        Assert.Equal((3, 1200, 1500, 40, 22, 5, 7, 2), (stat.LeaderboardVersion, stat.RankScore, stat.RuvRankScore, stat.BattleCount, stat.WinCount, stat.MvpCount, stat.RuvWinningStreakCount, stat.WinningStreakCount));
        var equip = stat.LastCharEquipInfo!;
        Assert.Equal((CharacterType.Doctor, 1, 0, 2), (equip.CharType, equip.HeadSkinNum, equip.BodySkinNum, equip.WeaponNum));
    }

    /// <summary>
    /// The first row has all eight counters but no equipment, the second a counter that is no
    /// number. Both lose even the readable version 3, yet the equipment is still a default object
    /// and not null.
    /// </summary>
    [Theory]
    [InlineData("3-1200-1500-40-22-5-7-2")]
    [InlineData("3-1200-x-40-22-5-7-2-3_1_0_2")]
    [InlineData(null)]
    public void MalformedRankStatCode_DecodesToAnEmptyRecordWithAWarning(string? code)
    {
        var stat = BackendUtil.DecodeToRankStat(code);

        Assert.Equal((0, 0), (stat.LeaderboardVersion, stat.RankScore));
        Assert.Equal(CharacterType.Ruv, stat.LastCharEquipInfo!.CharType);
        Assert.True(Logs.Contains(LogType.Warning, "malformed rank-stat code"));
    }

    [Fact]
    public void RegionTexts_BeforeAnyRegionChoice_ReadAsia()
    {
        // Without a chosen region the name falls back to ASIA, and the friend tag adds its suffix
        // to that same name.
        Assert.Equal("ASIA", BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Total, 0));
        Assert.Equal("ASIA_F", BackendUtil.GetCurrentFriendTagCode());
    }

    [Fact]
    public void RegionTexts_FollowTheChosenRegion()
    {
        // Tier names depend on this table, so it is set before the first lookup. A score takes the
        // highest entry it reaches: 600 passes 500 and gets the 2 of Num 23, 499 gets the 1 of Num
        // 11, and -1 reaches none and gives null.
        DataBackend.RankTitleData = new RankTitleData { RankDatas = [new RankData { Num = 11, Score = 0 }, new RankData { Num = 23, Score = 500 }] };
        BackendFacade.SetRegion(PUNRegionCodeEnum.KR);

        Assert.Equal("KR_2", BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Tier, 600));
        Assert.Equal("KR_1", BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Tier, 499));
        Assert.Null(BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Tier, -1));
        Assert.Equal("KR", BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Total, 600));
        Assert.Equal("KR", BackendUtil.LeaderboardTypeToStatisticName(LeaderboardTypeEnum.Friend, 600));
        // A value outside the enum gives null, not a fallback name.
        Assert.Null(BackendUtil.LeaderboardTypeToStatisticName((LeaderboardTypeEnum)9, 600));
        Assert.Equal(
            ["KR_F", "KR_S", "KR_R", "KR_Following", "KR_Follower"],
            [BackendUtil.GetCurrentFriendTagCode(), BackendUtil.GetCurrentSenderTagCode(), BackendUtil.GetCurrentReceiverTagCode(), BackendUtil.GetCurrentFollowingStatName(), BackendUtil.GetCurrentFollowerStatName()]);

        // The names are built from the region at the time of the call, so a second choice shows at
        // once.
        BackendFacade.SetRegion(PUNRegionCodeEnum.JP);
        Assert.Equal("JP_F", BackendUtil.GetCurrentFriendTagCode());
    }

    [Fact]
    public void LevelUpResult_NamesTheCharacterByItsBackendNumber()
    {
        // CharId goes through the backend's character table, so 5 is Bubbling; the other numbers
        // are copied unchanged.
        var info = BackendUtil.ToCharacterLevelUpResultInfo(new LevelUpResultRaw { CharId = 5, CurLv = 2, PrevLv = 1, AddCp = 30, CurCp = 130, PrevCp = 100, CurSp = 1, PrevSp = 0 });

        Assert.Equal((CharacterType.Bubbling, 2, 1, 30, 130, 100, 1, 0), (info.CharacterTypeEnum, info.CurLv, info.PrevLv, info.AddCp, info.CurCp, info.PrevCp, info.CurSp, info.PrevSp));
    }

    /// <summary>
    /// Parts are compared as numbers, so 1.10.0 is above 1.9.9 although it sorts lower as text.
    /// Equal versions are not greater, and 1.0 is accepted without a patch part.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.2", true)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("2.0.0", "2.0.0", false)]
    [InlineData("0.3.4", "1.0.0", false)]
    [InlineData("1.0", "0.9.9", true)]
    public void VersionComparison_ByMajorMinorPatch(string a, string b, bool greater)
    {
        Assert.Equal(greater, BackendUtil.CheckVersionAGreaterThanVersionB(a, b));
    }

    [Fact]
    public void ServerCallCount_NeverGoesBelowZero()
    {
        // Called with nothing to take back. Had the count dropped to -1, the next increase would
        // only reach 0 and the check after it would still allow a call.
        BackendUtil.DecreaseServerCallCount();
        Assert.True(BackendUtil.CheckCanSendServerCall());
        BackendUtil.IncreaseServerCallCount();
        Assert.False(BackendUtil.CheckCanSendServerCall());
        BackendUtil.DecreaseServerCallCount();
        Assert.True(BackendUtil.CheckCanSendServerCall());
    }
}
