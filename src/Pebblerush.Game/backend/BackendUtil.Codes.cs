using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;

namespace Tinderwick.Backend;

public static partial class BackendUtil
{
    private static int serverCallCount;

    /// <summary>The equipment code in number form, such as "3_1_0_2".</summary>
    public static string EncodeToCharEquipCode(CharacterEquipInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return Join(CodeSeparators.Underscore, CharacterTypeToCharacterNum(info.CharType), info.HeadSkinNum, info.BodySkinNum, info.WeaponNum);
    }

    /// <summary>
    /// The equipment of a number-form code; parts after the fourth are ignored. Other players write these codes, so a
    /// malformed one gives the free default (Ruv with its number-0 items) and a warning instead of failing.
    /// </summary>
    public static CharacterEquipInfo DecodeToCharEquipInfo(string? code)
    {
        if (!TryReadParts(Split(code, CodeSeparators.Underscore), 4, out var parts))
        {
            Log.Warning("BackendUtil: malformed equipment code \"" + code + "\"; the default equipment is used");
            return new CharacterEquipInfo { CharType = CharacterType.Ruv };
        }

        return new CharacterEquipInfo
        {
            CharType = CharacterNumToCharacterType(parts[0]),
            HeadSkinNum = parts[1],
            BodySkinNum = parts[2],
            WeaponNum = parts[3],
        };
    }

    /// <summary>The stat code: HP, energy and fever stat levels, such as "2_0_1".</summary>
    public static string EncodeToCharStatCode(CharacterStatInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return Join(CodeSeparators.Underscore, info.HpStatLevel, info.MpStatLevel, info.FvStatLevel);
    }

    /// <summary>The stat levels of a stat code (other fields 0); a malformed code gives level 0 everywhere and a warning.</summary>
    public static CharacterStatInfo DecodeToCharStatInfo(string? code)
    {
        if (!TryReadParts(Split(code, CodeSeparators.Underscore), 3, out var parts))
        {
            Log.Warning("BackendUtil: malformed stat code \"" + code + "\"; stat levels 0 are used");
            return new CharacterStatInfo();
        }

        return new CharacterStatInfo { HpStatLevel = parts[0], MpStatLevel = parts[1], FvStatLevel = parts[2] };
    }

    /// <summary>
    /// A season record of a rank-stat code: eight counters and the equipment code, joined by '-'. A malformed code gives
    /// an empty record with the default equipment and a warning.
    /// </summary>
    public static RankStat DecodeToRankStat(string? code)
    {
        // The service writes these codes; one layout serves both sides.
        Span<int> counters = stackalloc int[RankStatCode.CounterCount];
        if (!RankStatCode.TryDecode(code, counters, out var equipment))
        {
            Log.Warning("BackendUtil: malformed rank-stat code \"" + code + "\"; an empty record is used");
            return new RankStat { LastCharEquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv } };
        }

        return new RankStat
        {
            LeaderboardVersion = counters[RankStatCode.Version],
            RankScore = counters[RankStatCode.Score],
            RuvRankScore = counters[RankStatCode.BestScore],
            BattleCount = counters[RankStatCode.Battles],
            WinCount = counters[RankStatCode.Wins],
            MvpCount = counters[RankStatCode.Mvps],
            RuvWinningStreakCount = counters[RankStatCode.BestStreak],
            WinningStreakCount = counters[RankStatCode.Streak],
            LastCharEquipInfo = DecodeToCharEquipInfo(equipment),
        };
    }

    /// <summary>
    /// The statistic of a leaderboard in the current region: the region's name for Total and Friend, with '_' and the
    /// score's rank group for Tier; null for another type or a score below every rank.
    /// </summary>
    public static string? LeaderboardTypeToStatisticName(LeaderboardTypeEnum type, int rankScore)
    {
        switch (type)
        {
            case LeaderboardTypeEnum.Total:
            case LeaderboardTypeEnum.Friend:
                return PUNBackend.RegionName;
            case LeaderboardTypeEnum.Tier:
                if (DataBackend.RankTitleData?.GetRankData(rankScore) is not { } rank)
                {
                    Log.Warning("BackendUtil: no rank for score " + rankScore.ToString(CultureInfo.InvariantCulture) + "; no tier statistic");
                    return null;
                }

                return PUNBackend.RegionName + CodeSeparators.Underscore + rank.RankGroup.ToString(CultureInfo.InvariantCulture);
            default:
                return null;
        }
    }

    public static string GetCurrentFriendTagCode() => RegionSuffixed(FriendTagCodes.Friend);

    public static string GetCurrentSenderTagCode() => RegionSuffixed(FriendTagCodes.Sender);

    public static string GetCurrentReceiverTagCode() => RegionSuffixed(FriendTagCodes.Receiver);

    public static string GetCurrentFollowingStatName() => RegionSuffixed(StatisticNames.Following);

    public static string GetCurrentFollowerStatName() => RegionSuffixed(StatisticNames.Follower);

    /// <summary>The game's form of a level-up result.</summary>
    public static CharacterLevelUpResultInfo ToCharacterLevelUpResultInfo(LevelUpResultRaw raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        return new CharacterLevelUpResultInfo
        {
            CharacterTypeEnum = CharacterNumToCharacterType(raw.CharId),
            CurLv = raw.CurLv,
            PrevLv = raw.PrevLv,
            AddCp = raw.AddCp,
            CurCp = raw.CurCp,
            PrevCp = raw.PrevCp,
            CurSp = raw.CurSp,
            PrevSp = raw.PrevSp,
        };
    }

    /// <summary>True when version <paramref name="a"/> is above <paramref name="b"/> by major, minor, then patch; a missing or malformed part counts as 0.</summary>
    public static bool CheckVersionAGreaterThanVersionB(string? a, string? b)
    {
        var left = Split(a, '.');
        var right = Split(b, '.');
        for (var i = 0; i < 3; i++)
        {
            var x = i < left.Length && TryReadInt(left[i], out var l) ? l : 0;
            var y = i < right.Length && TryReadInt(right[i], out var r) ? r : 0;
            if (x != y)
            {
                return x > y;
            }
        }

        return false;
    }

    public static bool CheckCanSendServerCall() => serverCallCount == 0;

    public static void IncreaseServerCallCount() => serverCallCount++;

    public static void DecreaseServerCallCount() => serverCallCount = Math.Max(0, serverCallCount - 1);

    /// <summary>Clears the server-call count; for tests and the client sandbox.</summary>
    internal static void Reset() => serverCallCount = 0;

    private static string RegionSuffixed(string suffix) => PUNBackend.RegionName + CodeSeparators.Underscore + suffix;

    private static string Join(char separator, params int[] numbers)
        => string.Join(separator, numbers.Select(number => number.ToString(CultureInfo.InvariantCulture)));

    // At least `count` parts, the first `count` of them decimal integers.
    private static bool TryReadParts(string[] parts, int count, out int[] numbers)
    {
        numbers = new int[count];
        if (parts.Length < count)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!TryReadInt(parts[i], out numbers[i]))
            {
                return false;
            }
        }

        return true;
    }
}
