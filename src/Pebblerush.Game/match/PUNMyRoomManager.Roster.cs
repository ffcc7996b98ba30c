using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Realtime;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The match roster, built on every client from the same room without exchanging anything: players by ascending
/// actor number, bots in the empty seats with looks and nicknames drawn from the room seed. Peer values are checked
/// before use and fall back to what every client draws alike, so one bad value cannot split the rosters.
/// </summary>
public sealed partial class PUNMyRoomManager
{
    public const string NicknameCategory = "Nickname";
    public const string NicknameTermPrefix = "Nickname/nickname_";

    /// <summary>Draws of a bot's nickname before a taken one is used anyway.</summary>
    public const int NicknameDraws = 7;

    /// <summary>Builds the roster from the closed room and loads the match a frame later.</summary>
    public void StartGame()
    {
        if (_start.IsGameStarted || Client.CurrentRoom is not { } room)
        {
            return;
        }

        if (!MatchRoomCheck.IsPlayable(room, GameOptionManager.Instance.GameModeGroupEnum, out var reason))
        {
            Log.Warning("PUNMyRoomManager: room " + room.Name + " closed with " + reason + "; left");
            Client.Disconnect();
            return;
        }

        _start.MarkGameStarted();
        BuildRoster(room, Client.PlayerList, Client.LocalPlayer.ActorNumber);
        IsCloseRoomToStartGame = true;
        OnConfirmMatchCall.Invoke();
        GameRoomManager.Instance.Init();
        GameRoomManager.Instance.Watch(room);
        StartRoutine(ProcessOneFrameWaitToInGame());
    }

    /// <summary>Fills the participant tables for <paramref name="room"/> with <paramref name="players"/> in ascending actor number.</summary>
    public static void BuildRoster(Room room, IReadOnlyList<Player> players, int localActorNumber)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(players);
        // The match is played with the values the room has now; nothing reads the room's properties again.
        var values = GameManagerBase.RosterRoom = MatchRoomValues.Of(room);
        if (values.GameModeData is { } mode)
        {
            DataManager.Instance.CurGameModeData = mode;
        }

        var seed = values.Seed;
        var group = GameModes.GroupOf(values.GameModeData).Group;
        var seats = Math.Clamp(room.MaxPlayers, players.Count, Math.Max(players.Count, MaxSeats));
        var firstGold = players.Count > 0 ? ClampGold(players[0].GetGold()) : 0;
        var roster = GameManagerBase.PuppetList;
        roster.Clear();
        GameManagerBase.RosterMasterActorNr = room.MasterClientId;
        for (var i = 0; i < seats; i++)
        {
            var id = InGameIdOf(group, i);
            var drawn = DrawEquipment(unchecked(id + seed));
            var record = new PlayerInfo
            {
                InGameID = id,
                CharacterType = drawn.CharType,
                EquipInfo = drawn,
                StatInfo = new CharacterStatInfo(),
                Gold = firstGold,
            };
            if (i < players.Count)
            {
                var player = players[i];
                record.UserID = player.UserId ?? string.Empty;
                record.IsLocal = player.ActorNumber == localActorNumber;
                record.ActorNr = player.ActorNumber;
                record.Nickname = player.NickName ?? string.Empty;
                if (CheckedEquipment(player) is { } equip)
                {
                    record.EquipInfo = equip;
                    record.CharacterType = equip.CharType;
                }

                record.StatInfo = ClampStats(player.GetCharacterStatInfo());
                record.Gold = ClampGold(player.GetGold());
            }

            roster.Add(record);
        }

        var table = GameManagerBase.PlayerInfo_Dic;
        table.Clear();
        GameManagerBase.LocalPlayerInfo = null;
        foreach (var record in roster)
        {
            table[record.InGameID] = record;
            if (record.IsLocal)
            {
                GameManagerBase.LocalPlayerInfo = record;
            }

            if (record.Nickname.Length == 0)
            {
                record.Nickname = DrawNickname(unchecked(seed + record.InGameID), roster);
            }
        }
    }

    /// <summary>A group of teams: 20, 21, 22 for the first three seats, then 10, 11, ...; any other group 10, 20, 30, ... (as the backend numbers seats).</summary>
    public static int InGameIdOf(GameModeGroupEnum group, int seat) => MatchModeTerms.SeatId(GameModes.Group(group).Teams, seat);

    /// <summary>A character of Ruv to Choi and its head, body and weapon, drawn in that order from <paramref name="seed"/>.</summary>
    public static CharacterEquipInfo DrawEquipment(int seed)
    {
        SharedRandom.InitState(seed);
        var type = (CharacterType)SharedRandom.Range((int)CharacterType.Ruv, (int)CharacterType.Choi + 1);
        var row = CharacterRow(type);
        return new CharacterEquipInfo
        {
            CharType = type,
            HeadSkinNum = SharedRandom.Range(0, row?.HeadSkin_List.Count ?? 0),
            BodySkinNum = SharedRandom.Range(0, row?.BodySkin_List.Count ?? 0),
            WeaponNum = SharedRandom.Range(0, row?.Weapon_List.Count ?? 0),
        };
    }

    /// <summary>A nickname term drawn from <paramref name="seed"/> that no record holds yet; the seventh draw is kept even when taken.</summary>
    public static string DrawNickname(int seed, IReadOnlyList<PlayerInfo> roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        SharedRandom.InitState(seed);
        var count = Localizer.GetTermCount(NicknameCategory);
        var nickname = string.Empty;
        for (var draw = 0; draw < NicknameDraws; draw++)
        {
            nickname = Localizer.GetTranslation(NicknameTermPrefix + SharedRandom.Range(0, count).ToString(CultureInfo.InvariantCulture));
            if (!IsNicknameTaken(roster, nickname))
            {
                break;
            }
        }

        return nickname;
    }

    /// <summary>The player's "ce" when it names a character of Ruv to Choi and parts of its lists; else null (logged).</summary>
    public static CharacterEquipInfo? CheckedEquipment(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.GetCharacterEquipInfo() is not { } equip)
        {
            Log.Warning("PUNMyRoomManager: player " + player.ActorNumber.ToString(CultureInfo.InvariantCulture) + " has no equipment; the seat's is used");
            return null;
        }

        var row = equip.CharType is >= CharacterType.Ruv and <= CharacterType.Choi ? CharacterRow(equip.CharType) : null;
        if (row is null
            || (uint)equip.HeadSkinNum >= (uint)row.HeadSkin_List.Count
            || (uint)equip.BodySkinNum >= (uint)row.BodySkin_List.Count
            || (uint)equip.WeaponNum >= (uint)row.Weapon_List.Count)
        {
            Log.Warning("PUNMyRoomManager: player " + player.ActorNumber.ToString(CultureInfo.InvariantCulture) + " sent unknown equipment; the seat's is used");
            return null;
        }

        return equip;
    }

    /// <summary>Stat levels within the stat table (a new record when absent).</summary>
    public static CharacterStatInfo ClampStats(CharacterStatInfo? stats)
    {
        stats ??= new CharacterStatInfo();
        var table = DataManager.Instance.CharacterStatDataAsset;
        stats.HpStatLevel = ClampLevel(stats.HpStatLevel, table?.HpStatLevelUpPriceGoldList);
        stats.MpStatLevel = ClampLevel(stats.MpStatLevel, table?.MpStatLevelUpPriceGoldList);
        stats.FvStatLevel = ClampLevel(stats.FvStatLevel, table?.FvStatLevelUpPriceGoldList);
        return stats;
    }

    /// <summary>A stake within 0 and the largest gold-battle fee (only the lower bound without the title data).</summary>
    public static int ClampGold(int gold)
    {
        if (DataManager.Instance.GoldBattleTitleData?.FeeDatas is not { } fees)
        {
            return Math.Max(0, gold);
        }

        var largest = 0;
        foreach (var fee in fees)
        {
            if (fee is not null && fee.Fee > largest)
            {
                largest = fee.Fee;
            }
        }

        return Math.Clamp(gold, 0, largest);
    }

    private static int ClampLevel(int level, List<int>? prices) =>
        prices is null ? Math.Max(0, level) : Math.Clamp(level, 0, Math.Max(0, prices.Count - 1));

    private static CharacterData? CharacterRow(CharacterType type) =>
        DataManager.Instance.CharacterDataAsset?.Data_Dic.GetValueOrDefault(type);

    private static bool IsNicknameTaken(IReadOnlyList<PlayerInfo> roster, string nickname)
    {
        foreach (var record in roster)
        {
            if (string.Equals(record.Nickname, nickname, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator ProcessOneFrameWaitToInGame()
    {
        yield return null;
        SceneManager.Instance.Load(SceneName.InGame, true);
    }
}
