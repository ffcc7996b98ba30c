/*
 * Answers a combined-info request by turning its flags into the key lists of a single backend
 * call, and that call's reply into a single response. The request waits in its slot between
 * StartGetPlayerCombinedInfo and the result or error handler. Title data goes into static caches
 * that outlive the request; player data is gathered in a CombinedPlayerData that lives for one
 * reply. The reading order matters: title data first, because the season check reads the
 * leaderboard cache, then the inventory, which creates the characters, then the read-only records,
 * which only fill in characters already created.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;
using ClientModels = Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>Combined player info: any mix of title data and a player's data in one call, and the title-data caches.</summary>
public static partial class DataBackend
{
    /// <summary>
    /// Holds the request while its call is under way; the reply handlers find it in Pending and
    /// answer it through Succeed or Fail.
    /// </summary>
    private static readonly BackendRequestSlot<GetPlayerCombinedInfoRequestMsg> getPlayerCombinedInfoReqMsg = new(OnGetPlayerCombinedInfoRequestMsg);

    /// <summary>The "Build" title data last read; null until then.</summary>
    public static BuildTitleData? BuildTitleData { get; internal set; }

    /// <summary>The "GoldBattle" title data last read; null until then.</summary>
    public static GoldBattleTitleData? GoldBattleTitleData { get; internal set; }

    /// <summary>The "Leaderboard" title data last read; its version is the current season. Null until then.</summary>
    public static LeaderboardTitleData? LeaderboardTitleData { get; internal set; }

    public static void OnGetPlayerCombinedInfoRequestMsg(GetPlayerCombinedInfoRequestMsg msg) => getPlayerCombinedInfoReqMsg.Begin<GetPlayerCombinedInfoResponseMsg>(msg, StartGetPlayerCombinedInfo);

    private static void StartGetPlayerCombinedInfo(GetPlayerCombinedInfoRequestMsg msg)
    {
        // Only the title data asked for is fetched, so the other caches keep what an earlier reply
        // left in them.
        var titleKeys = new List<string>();
        AddIf(titleKeys, msg.GetBuildTitleData, TitleDataKeys.Build);
        AddIf(titleKeys, msg.GetRankTitleData, TitleDataKeys.Rank);
        AddIf(titleKeys, msg.GetGoldBattleTitleData, TitleDataKeys.GoldBattle);
        AddIf(titleKeys, msg.GetLeaderboardTitleData, TitleDataKeys.Leaderboard);
        var readOnlyKeys = new List<string>();
        // This flag does not add the "Leaderboard" key. The season that ReadRankStat compares with
        // then comes from the cache, so a caller that has not loaded it yet has to set
        // GetLeaderboardTitleData too.
        AddIf(readOnlyKeys, msg.GetRankStat, UserReadOnlyDataKeys.RankStat);
        AddIf(readOnlyKeys, msg.GetRankStatArchive, UserReadOnlyDataKeys.RankStatArchive);
        AddIf(readOnlyKeys, msg.GetUserRankRewards, UserReadOnlyDataKeys.RankReward);
        // One flag asks for three parts that belong together: the inventory says which characters
        // and items are owned, "Char" holds their stats and "Equip" what they wear.
        AddIf(readOnlyKeys, msg.GetCharacterInfo_List, UserReadOnlyDataKeys.Char);
        AddIf(readOnlyKeys, msg.GetCharacterInfo_List, UserReadOnlyDataKeys.Equip);
        AddIf(readOnlyKeys, msg.GetUserProfileData, UserReadOnlyDataKeys.Profile);
        AddIf(readOnlyKeys, msg.GetAds, UserReadOnlyDataKeys.Ads);
        var request = new CombinedInfoRequest
        {
            PlayerId = string.IsNullOrEmpty(msg.UserId) ? null : msg.UserId,
            TitleDataKeys = titleKeys.Count > 0 ? titleKeys : null,
            ReadOnlyDataKeys = readOnlyKeys.Count > 0 ? readOnlyKeys : null,
            GetInventory = msg.GetCharacterInfo_List,
            GetProfile = msg.GetUserProfileData,
            GetCurrencies = msg.GetCurrencyInfo,
            StatisticNames = msg.GetFollowInfo ? [BackendUtil.GetCurrentFollowingStatName(), BackendUtil.GetCurrentFollowerStatName()] : null,
        };
        // Both callbacks end in the slot, so a reply of either kind answers the waiting request.
        BackendClient.GetCombinedInfo(request, OnGetPlayerCombinedInfoResult, OnGetPlayerCombinedInfoError);
    }

    /// <summary>Parses a title-data dictionary (key to JSON text) into the caches; a key absent keeps its cache.</summary>
    public static void OnGetTitleData(IReadOnlyDictionary<string, string>? titleData)
    {
        if (titleData == null)
        {
            return;
        }

        // Both conditions must hold before the cache is replaced: a key that is present but whose
        // JSON cannot be read leaves the old value in place, just as an absent key does. The
        // blocks below work alike.
        if (titleData.TryGetValue(TitleDataKeys.Build, out var build) && BackendJson.TryRead<BuildTitleData>(build, out var buildData))
        {
            // The parsed date is filled in before the object is published, so readers of the cache
            // find it set.
            buildData.OpenDateTime = ParseDateTime(buildData.OpenTimestamp);
            BuildTitleData = buildData;
            // Without the scene flow there is no application version to match, so the application's own revision is pinned, not the build's.
            var apkVersion = SceneManager.isAlive ? SceneManager.Instance.ApkVersion : string.Empty;
            Backend.ApplyBuildRevision(buildData.BuildVersion, buildData.CloudScriptRevision, apkVersion);
        }

        if (titleData.TryGetValue(TitleDataKeys.Rank, out var rank) && BackendJson.TryRead<RankTitleData>(rank, out var rankData))
        {
            RankTitleData = rankData;
        }

        if (titleData.TryGetValue(TitleDataKeys.GoldBattle, out var gold) && BackendJson.TryRead<GoldBattleTitleData>(gold, out var goldData))
        {
            GoldBattleTitleData = goldData;
        }

        if (titleData.TryGetValue(TitleDataKeys.Leaderboard, out var board) && BackendJson.TryRead<LeaderboardTitleData>(board, out var boardData))
        {
            // The three dates are derived in a chain from EndDate. With an interval of 3,600,000
            // milliseconds the next season starts one hour after this one ends, and this season's
            // start is put one calendar month before that next start. AddMonths shortens the day
            // where needed: a next start on 31 March gives the last day of February.
            boardData.EndDateTime = ParseDateTime(boardData.EndDate);
            boardData.NewStartDateTime = boardData.EndDateTime.AddMilliseconds(boardData.NextStartInterval);
            boardData.StartDateTime = boardData.NewStartDateTime.AddMonths(-1);
            LeaderboardTitleData = boardData;
        }
    }

    /// <summary>A date-time text as the service writes it, in UTC; MinValue with a warning when it is missing or unreadable.</summary>
    public static DateTime ParseDateTime(string? text)
    {
        // A text without an offset is taken as UTC and one with an offset is converted:
        // 09:00+02:00 becomes 07:00 UTC. The invariant culture keeps the player's regional
        // settings from changing how day and month are read.
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var value))
        {
            return value;
        }

        Log.Warning("DataBackend: unreadable date-time \"" + text + "\"");
        return DateTime.MinValue;
    }

    private static void OnGetPlayerCombinedInfoResult(CombinedInfoResult result)
    {
        // Kept in a local because its flags decide below what the response carries. A reply that
        // finds no request waiting is dropped before it touches any cache.
        var msg = getPlayerCombinedInfoReqMsg.Pending;
        if (msg == null)
        {
            return;
        }

        // Has to come before the read-only data: ReadRankStat picks the current season by the
        // version in the leaderboard cache, and would otherwise compare with an older one or skip
        // the record.
        OnGetTitleData(result.TitleData);
        var read = new CombinedPlayerData();
        if (result.Currencies != null)
        {
            read.Currency = new CurrencyInfo { Diamond = Balance(result.Currencies, CurrencyCodes.Diamond), Gold = Balance(result.Currencies, CurrencyCodes.Gold) };
        }

        if (result.Inventory != null)
        {
            // Has to come before the read-only data, whose "Char" and "Equip" records look up the
            // characters added here.
            ReadInventory(result.Inventory, read.Characters);
        }

        if (result.ReadOnlyData != null)
        {
            // The order of the keys is free, since each case writes parts of the result that no
            // other case writes.
            foreach (var (key, record) in result.ReadOnlyData)
            {
                ReadReadOnlyData(key, record?.Value, read);
            }
        }

        if (result.Profile != null)
        {
            // A player without a "Profile" record still gets a profile object, holding the display
            // name. Where both exist, the service's name replaces the one in the record.
            read.Profile ??= new UserProfileData();
            read.Profile.DisplayName = result.Profile.DisplayName;
        }

        // The running season is added to the archive unless the archive already has it. With
        // version 7 current, an archive of 5 and 6 becomes 5, 6, 7, while one that already holds 7
        // keeps its own entry. This needs the "RankStat" record, so a request for the archive
        // alone gets the archived seasons only.
        var season = LeaderboardTitleData?.Version;
        if (read.RankStat != null && !read.Archive.Exists(stat => stat.LeaderboardVersion == season))
        {
            read.Archive.Add(read.RankStat);
        }

        read.Archive.Sort((a, b) => a.LeaderboardVersion.CompareTo(b.LeaderboardVersion));
        // Null marks a part that was not asked for; a list that was asked for but had no data
        // comes back empty. Title data is taken from the caches, so a key missing from this reply
        // is answered with the value last read.
        getPlayerCombinedInfoReqMsg.Succeed<GetPlayerCombinedInfoResponseMsg>(response =>
        {
            response.UserId = result.PlayerId;
            response.BuildTitleData = msg.GetBuildTitleData ? BuildTitleData : null;
            response.RankTitleData = msg.GetRankTitleData ? RankTitleData : null;
            response.GoldBattleTitleData = msg.GetGoldBattleTitleData ? GoldBattleTitleData : null;
            response.LeaderboardTitleData = msg.GetLeaderboardTitleData ? LeaderboardTitleData : null;
            response.RankStat = msg.GetRankStat ? read.RankStat : null;
            response.RankStatArchive = msg.GetRankStatArchive ? read.Archive : null;
            response.RankRewardURData = msg.GetUserRankRewards ? read.RankReward : null;
            response.CharacterInfo_List = msg.GetCharacterInfo_List ? read.Characters : null;
            response.UserProfileData = msg.GetUserProfileData ? read.Profile : null;
            response.AdsInfo = msg.GetAds ? read.Ads : null;
            response.CurrencyInfo = msg.GetCurrencyInfo ? read.Currency : null;
        });
    }

    /// <summary>
    /// A failed call leaves the title-data caches as they were.
    /// </summary>
    private static void OnGetPlayerCombinedInfoError(ServiceError error) => getPlayerCombinedInfoReqMsg.Fail<GetPlayerCombinedInfoResponseMsg>(error);

    private static void AddIf(List<string> keys, bool flag, string key)
    {
        if (flag)
        {
            keys.Add(key);
        }
    }

    /// <summary>
    /// A missing code or a negative balance counts as 0. Without the check a balance of -5 would
    /// wrap to 4,294,967,291 when cast to uint.
    /// </summary>
    private static uint Balance(Dictionary<string, int> balances, string code)
        => balances.TryGetValue(code, out var value) && value > 0 ? (uint)value : 0;

    /// <summary>
    /// Works in two passes because equipment may be listed before the character it belongs to; the
    /// second pass can attach an item only once all characters exist.
    /// </summary>
    private static void ReadInventory(List<InventoryItem> inventory, List<ClientModels.CharacterInfo> characters)
    {
        foreach (var item in inventory)
        {
            if (item?.ItemClass == ItemClassCodes.Char)
            {
                characters.Add(new ClientModels.CharacterInfo { CharacterType = BackendUtil.ItemIdToRelevantCharacterType(item.ItemId) });
            }
        }

        foreach (var item in inventory)
        {
            // The pattern also rejects a null item, so the item can be used without further checks
            // below.
            if (item?.ItemClass is not (ItemClassCodes.Head or ItemClassCodes.Body or ItemClassCodes.Weapon))
            {
                continue;
            }

            if (!BackendUtil.TrySplitEquipItemId(item.ItemId, out var type, out var kind, out var number))
            {
                continue;
            }

            // The item id names the character type that the item is for. Equipment of a character
            // the player does not own is left out.
            var owner = characters.Find(character => character.CharacterType == type);
            if (owner == null)
            {
                continue;
            }

            // Weapons are recognised by item class, skins by the kind inside the item id. A
            // skin-class item whose id names neither head nor body is dropped.
            if (item.ItemClass == ItemClassCodes.Weapon)
            {
                // Weapons keep their instance id, unlike skins, because the pet is stored in the
                // custom data of that one item.
                owner.Weapon_List.Add(new WeaponInfo { WeaponNum = number, ItemInstanceId = item.ItemInstanceId, PetInfo = ReadPet(item.CustomData) });
            }
            else if (kind == ItemClassCodes.Head)
            {
                owner.HeadSkin_List.Add(new SkinInfo { SkinNum = number });
            }
            else if (kind == ItemClassCodes.Body)
            {
                owner.BodySkin_List.Add(new SkinInfo { SkinNum = number });
            }
        }
    }

    /// <summary>
    /// An item without pet data, or with unreadable pet data, gets None for both values, so PetInfo
    /// is never null. The numbers are cast without a range check.
    /// </summary>
    private static PetInfo ReadPet(Dictionary<string, string>? customData)
    {
        if (customData != null && customData.TryGetValue(ItemInstanceIdCustomDataCodes.Pet, out var json) && BackendJson.TryRead<ItemInstanceIdCustomDataPetRaw>(json, out var pet))
        {
            return new PetInfo { PetTypeEnum = (PetTypeEnum)pet.Id, PetGradeEnum = (PetGradeEnum)pet.Grade };
        }

        return new PetInfo { PetTypeEnum = PetTypeEnum.None, PetGradeEnum = PetGradeEnum.None };
    }

    /// <summary>
    /// Reads one record into its part of the result; a key without a case is ignored.
    /// </summary>
    private static void ReadReadOnlyData(string key, string? json, CombinedPlayerData read)
    {
        switch (key)
        {
            case UserReadOnlyDataKeys.Profile:
                read.Profile = BackendJson.Read<UserProfileData>(json);
                break;
            case UserReadOnlyDataKeys.RankStat:
                ReadRankStat(json, read);
                break;
            case UserReadOnlyDataKeys.RankStatArchive:
                // Only the entry of the current region is decoded, so the archive does not mix
                // seasons of different regions. No entry for the region adds nothing.
                var archive = BackendJson.Read<RankStatArchiveURDataRaw>(json)?.FindRankStatArchiveRegionDataRaw(PUNBackend.RegionCodeEnum);
                foreach (var code in archive?.Codes ?? [])
                {
                    read.Archive.Add(BackendUtil.DecodeToRankStat(code));
                }

                break;
            case UserReadOnlyDataKeys.Char:
                foreach (var data in BackendJson.Read<CharURDataRaw>(json)?.Datas ?? [])
                {
                    // Stats of a character that is not in the inventory are skipped; these records
                    // never add a character.
                    if (data != null && FindCharacter(read.Characters, data.Id) is { } character)
                    {
                        var stat = character.CharStatInfo;
                        (stat.RankPoint, stat.Level, stat.CharacterPoint, stat.StatPoint) = (data.Rp, data.Lv, data.Cp, data.Sp);
                        (stat.HpStatLevel, stat.MpStatLevel, stat.FvStatLevel) = (data.Hp, data.Mp, data.Fv);
                    }
                }

                break;
            case UserReadOnlyDataKeys.Equip:
                foreach (var data in BackendJson.Read<CharEquipReadOnlyData>(json)?.EquipDatas ?? [])
                {
                    if (data != null && FindCharacter(read.Characters, data.c) is { } character)
                    {
                        (character.EquippedHeadSkinNum, character.EquippedBodySkinNum, character.EquippedWeaponNum) = (data.h, data.b, data.w);
                    }
                }

                break;
            case UserReadOnlyDataKeys.Ads:
                foreach (var data in BackendJson.Read<AdsURDataRaw>(json)?.Datas ?? [])
                {
                    if (data != null)
                    {
                        // An unreadable time becomes MinValue, which lies before any real time the
                        // caller compares it with.
                        read.Ads.Add(new AdsInfo { AdsEnum = (AdsEnum)data.Id, NextWatchDateTime = ParseDateTime(data.Tstamp) });
                    }
                }

                break;
            case UserReadOnlyDataKeys.RankReward:
                read.RankReward = BackendJson.Read<RankRewardURData>(json);
                break;
        }
    }

    // The current season's record needs the "Leaderboard" title data; without it the record cannot be told apart.
    private static void ReadRankStat(string? json, CombinedPlayerData read)
    {
        var region = BackendJson.Read<RankStatURDataRaw>(json)?.FindRankStatRegionDataRaw(PUNBackend.RegionCodeEnum);
        if (region == null)
        {
            return;
        }

        if (LeaderboardTitleData == null)
        {
            Log.Warning("DataBackend: \"RankStat\" read before the \"Leaderboard\" title data; the season record is skipped");
            return;
        }

        // Each code is decoded to learn its season. With codes of seasons 6 and 7 and version 7
        // current, the second is kept; if several match, the last wins, and if none does, RankStat
        // stays null.
        foreach (var code in region.Codes ?? [])
        {
            var stat = BackendUtil.DecodeToRankStat(code);
            if (stat.LeaderboardVersion == LeaderboardTitleData.Version)
            {
                read.RankStat = stat;
            }
        }
    }

    /// <summary>
    /// Translates the stored character number to a type and returns the matching character, or null
    /// if it is not owned. It finds nothing until ReadInventory has filled the list.
    /// </summary>
    private static ClientModels.CharacterInfo? FindCharacter(List<ClientModels.CharacterInfo> characters, int characterNum)
    {
        var type = BackendUtil.CharacterNumToCharacterType(characterNum);
        return characters.Find(character => character.CharacterType == type);
    }

    /// <summary>The player parts of one combined-info reply while they are read.</summary>
    private sealed class CombinedPlayerData
    {
        /// <summary>
        /// The lists start empty and the fields below start null, so a part missing from the reply
        /// needs no special handling.
        /// </summary>
        public readonly List<ClientModels.CharacterInfo> Characters = [];
        public readonly List<RankStat> Archive = [];
        public readonly List<AdsInfo> Ads = [];
        public CurrencyInfo? Currency;
        public UserProfileData? Profile;
        public RankStat? RankStat;
        public RankRewardURData? RankReward;
    }
}
