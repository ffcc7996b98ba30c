using System.Collections;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// The game-wide entry to the static data (lookups by character, mode and map, random picks) and to the backend's
/// title data, which it asks for through the combined player-info request and keeps from every successful reply.
/// </summary>
/// <remarks>
/// A reply names no request, and the same reply reaches the user state and the player card too: every reply that
/// carries a record replaces it, whoever asked. An error reply changes no record but ends the waits of the
/// title-data routines, which then log it, hide the spinner and run their error action; so does a reply that never
/// comes, after <see cref="TitleDataTimeoutSeconds"/>.
/// </remarks>
public sealed partial class DataManager : MonoSingleton<DataManager>
{
    /// <summary>
    /// Real seconds a title-data routine waits for its record. Longer than the backend client's own four tries (each
    /// of at most 3 s, 2 + 8 + 30 s apart: 52 s), so a reply that is merely retried still arrives in time.
    /// </summary>
    public const double TitleDataTimeoutSeconds = 60.0;

    public CharacterDataAsset? CharacterDataAsset;
    public MapDataAsset? MapDataAsset;
    public GameModeDataAsset? GameModeDataAsset;
    public CharacterStatDataAsset? CharacterStatDataAsset;
    public PetDataAsset? PetDataAsset;

    /// <summary>The game mode of the room the player is in; written by the room logic.</summary>
    public GameModeData? CurGameModeData;

    // Counts the error replies, so a routine sees whether one came after its own request.
    private int m_errorReplyCount;

    /// <summary>Service-open flag and time, required build and bundle version; null until received.</summary>
    public BuildTitleData? BuildTitleData { get; private set; }

    /// <summary>Rank groups and steps by score; null until received.</summary>
    public RankTitleData? RankTitleData { get; private set; }

    /// <summary>Gold-battle entry fees; null until received.</summary>
    public GoldBattleTitleData? GoldBattleTitleData { get; private set; }

    /// <summary>Leaderboard seasons; null until received.</summary>
    public LeaderboardTitleData? LeaderboardTitleData { get; private set; }

    /// <summary>The error of the latest reply when it failed after the latest title-data request; else null.</summary>
    /// <remarks>Lets a caller that polls <see cref="IsSetUpBuildTitleDataComplete"/> stop waiting on a failure.</remarks>
    public BackendError? TitleDataError { get; private set; }

    public bool IsSetUpBuildTitleDataComplete => BuildTitleData is not null;

    public bool IsSetUpGameTitleDataComplete => RankTitleData is not null;

    /// <summary>Takes the five tables from the table manager and links every game mode to its maps.</summary>
    public void SetUp()
    {
        var tables = TableManager.Instance;
        CharacterDataAsset = tables.GetTableClass<CharacterDataAsset>();
        MapDataAsset = tables.GetTableClass<MapDataAsset>();
        GameModeDataAsset = tables.GetTableClass<GameModeDataAsset>();
        CharacterStatDataAsset = tables.GetTableClass<CharacterStatDataAsset>();
        PetDataAsset = tables.GetTableClass<PetDataAsset>();
        if (GameModeDataAsset is null || MapDataAsset is null)
        {
            return;
        }

        foreach (var mode in GameModeDataAsset.GameModeData_List)
        {
            foreach (var id in mode.MapData_Id_List)
            {
                var map = MapDataAsset.MapData_List.Find(row => string.Equals(row.Id, id, StringComparison.Ordinal));
                if (map is not null)
                {
                    mode.MapData_List.Add(map);
                }
            }
        }
    }

    public CharacterData GetCharacterData(CharacterType characterType) => CharacterDataAsset!.Data_Dic[characterType];

    /// <summary>A body skin of the character (the store's skin name).</summary>
    public SkinData GetSkinData(CharacterType characterType, int skinNum) => GetCharacterData(characterType).BodySkin_List[skinNum];

    /// <summary>The head or body skins of the character; null for any other kind.</summary>
    public List<SkinData>? GetSkinDataList(CharacterType characterType, SkinKindEnum skinType) => skinType switch
    {
        SkinKindEnum.Head => GetCharacterData(characterType).HeadSkin_List,
        SkinKindEnum.Body => GetCharacterData(characterType).BodySkin_List,
        _ => null,
    };

    public List<WeaponData> GetWeaponeDataList(CharacterType characterType) => GetCharacterData(characterType).Weapon_List;

    public GameModeData GetGameModeData(GameModeEnum gameMode) => GameModeDataAsset!.Data_Dic[gameMode];

    public MapData GetMapData(string id) => MapDataAsset!.Data_Dic[id];

    /// <summary>A uniformly random mode of the group, after reseeding the shared generator from the local time.</summary>
    public GameModeData GetRandomGameModeData(GameModeGroupEnum gameModeGroup)
    {
        var modes = GameModeDataAsset!.GroupData_Dic[gameModeGroup];
        ReseedFromLocalTime();
        return modes[SharedRandom.Range(0, modes.Count)];
    }

    /// <summary>A uniformly random map of the mode, after reseeding the shared generator from the local time.</summary>
    public MapData GetRandomMapData(GameModeData gameModeData)
    {
        ArgumentNullException.ThrowIfNull(gameModeData);
        ReseedFromLocalTime();
        return gameModeData.MapData_List[SharedRandom.Range(0, gameModeData.MapData_List.Count)];
    }

    /// <summary>Routine: asks for all four title-data records; completes when the rank record is present.</summary>
    /// <param name="onComplete">Runs once the rank record is present.</param>
    /// <param name="onFailed">Runs instead when an error reply comes or the wait times out (logged either way).</param>
    public IEnumerator SetUpTitleData(Action onComplete, Action? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        GlobalContent.VisibleBufferingUI(true);
        var errorsAtSend = m_errorReplyCount;
        SendTitleDataRequest(new GetPlayerCombinedInfoRequestMsg
        {
            GetBuildTitleData = true,
            GetRankTitleData = true,
            GetGoldBattleTitleData = true,
            GetLeaderboardTitleData = true,
        });
        return WaitForTitleData(() => IsSetUpGameTitleDataComplete, errorsAtSend, onComplete, onFailed, "RankTitleData");
    }

    /// <summary>Routine: forgets and re-asks for the build record; completes when it is present.</summary>
    /// <param name="onComplete">Runs once the new build record is present.</param>
    /// <param name="onFailed">Runs instead when an error reply comes or the wait times out (logged either way).</param>
    public IEnumerator SetUpBuildTitleData(Action onComplete, Action? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        GlobalContent.VisibleBufferingUI(true);
        BuildTitleData = null;
        var errorsAtSend = m_errorReplyCount;
        SendTitleDataRequest(new GetPlayerCombinedInfoRequestMsg { GetBuildTitleData = true });
        return WaitForTitleData(() => IsSetUpBuildTitleDataComplete, errorsAtSend, onComplete, onFailed, "BuildTitleData");
    }

    /// <summary>Sends the build-record request and returns; the caller polls <see cref="IsSetUpBuildTitleDataComplete"/>.</summary>
    public void SetUpBuildTitleData() => SendTitleDataRequest(new GetPlayerCombinedInfoRequestMsg { GetBuildTitleData = true });

    /// <summary>Keeps every title-data record a successful reply carries; an error reply changes no record.</summary>
    public void OnGetPlayerCombinedInfoResponseMsg(GetPlayerCombinedInfoResponseMsg response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.Error is not null)
        {
            m_errorReplyCount++;
            TitleDataError = response.Error;
            return;
        }

        BuildTitleData = response.BuildTitleData ?? BuildTitleData;
        RankTitleData = response.RankTitleData ?? RankTitleData;
        GoldBattleTitleData = response.GoldBattleTitleData ?? GoldBattleTitleData;
        LeaderboardTitleData = response.LeaderboardTitleData ?? LeaderboardTitleData;
    }

    protected override void Init() => MessageBus.AddListener<GetPlayerCombinedInfoResponseMsg>(OnGetPlayerCombinedInfoResponseMsg);

    protected override void Release() => MessageBus.RemoveListener<GetPlayerCombinedInfoResponseMsg>(OnGetPlayerCombinedInfoResponseMsg);

    private static void ReseedFromLocalTime() => SharedRandom.InitState(unchecked((int)LocalClock.Now.Ticks));

    private void SendTitleDataRequest(GetPlayerCombinedInfoRequestMsg request)
    {
        TitleDataError = null;
        MessageBus.Send(request);
    }

    // Tests once at once, then once per frame; errorsAtSend is the error count taken before the request went out.
    private IEnumerator WaitForTitleData(Func<bool> isPresent, int errorsAtSend, Action onComplete, Action? onFailed, string recordName)
    {
        var deadline = Time.RealTimeSinceStartupAsDouble + TitleDataTimeoutSeconds;
        while (true)
        {
            if (isPresent())
            {
                onComplete();
                GlobalContent.VisibleBufferingUI(false);
                yield break;
            }

            string? failure = null;
            if (m_errorReplyCount != errorsAtSend)
            {
                failure = recordName + " request failed: " + TitleDataError?.ErrorType + " " + TitleDataError?.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (Time.RealTimeSinceStartupAsDouble >= deadline)
            {
                failure = recordName + " request timed out";
            }

            if (failure is not null)
            {
                Log.Error(failure);
                GlobalContent.VisibleBufferingUI(false);
                onFailed?.Invoke();
                yield break;
            }

            yield return null;
        }
    }
}
