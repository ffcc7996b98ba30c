using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Tinderwick.Backend;
using Tinderwick.Backend.PUN;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The client's stored options: mode, region, match lengths and room sizes, aim options, send rate and frame rate.
/// Values are taken as stored, except those that would break the part they feed (a room size the room server refuses, a send
/// rate of 0 or less, a region outside the enumeration): those fall back to the default with a warning.
/// </summary>
public sealed partial class GameOptionManager : MonoSingleton<GameOptionManager>
{
    public static readonly string _regionDropdownPrefKey = "RegionDropdown";
    public static readonly string GameModeGroupPrefKey = "GameModeGroup";
    public static readonly string _gameModeEnumPrefKey = "GameModeEnum";
    public static readonly string TeamMatchGameTimePrefKey = "TeamMatchGameTime";
    public static readonly string TeamMatchRuvPlayerPlayerPrefKey = "TeamMatchRuvPlayer";
    public static readonly string BattleRoyaleGameTimePrefKey = "BattleRoyaleGameTime";
    public static readonly string BattleRoyaleRuvPlayerPlayerPrefKey = "BattleRoyaleRuvPlayer";
    public static readonly string UseSkillRotPrefKey = "SkillRot";
    public static readonly string SkillSensitivityKey = "SkillSensitivity";
    public static readonly string PUNSerializationRatePrefKey = "PUNSerializationRate";
    public static readonly string SkillAutoTargetingKey = "SkillAutoTargeting";
    public static readonly string SkillAutoLengthKey = "SkillAutoLength";
    public static readonly string SkillAutoAngleKey = "SkillAutoAngle";
    public static readonly string FramePerSecondKey = "FramePerSecond";

    private const int DefaultRegion = (int)PUNRegionCodeEnum.KR;
    private const int DefaultRoomSize = 6;
    private const float StartSkillSensitivity = 0.8f;

    private GameModeGroupEnum m_gameModeGroupEnum = GameModeGroupEnum.TeamBattle;
    private GameModeEnum _gameModeEnum = GameModeEnum.TeamBattle;

    /// <summary>
    /// The "SkillRot" option: a charge held too long is dropped. The match manager reads it; it is kept here because
    /// the options write it at start-up, before any match manager exists.
    /// </summary>
    public static bool _UseSkillRot { get; set; }

    public int _regionDropdownIndex { get; set; }

    public GameModeGroupEnum GameModeGroupEnum
    {
        get => m_gameModeGroupEnum;
        set
        {
            m_gameModeGroupEnum = value;
            StoreInt(GameModeGroupPrefKey, (int)value);
        }
    }

    public GameModeEnum GameModeEnum
    {
        get => _gameModeEnum;
        set
        {
            _gameModeEnum = value;
            StoreInt(_gameModeEnumPrefKey, (int)value);
        }
    }

    public float TeamMatchGameTime { get; set; }

    /// <summary>Forced team-battle map id; "" means a random map.</summary>
    public string TeamMatchMapID { get; set; } = "";

    public byte TeamMatchRuvPlayer { get; set; }

    public float BattleRoyaleGameTime { get; set; }

    /// <summary>Forced gold-battle map id; "" means a random map.</summary>
    public string BattleRoyaleMapID { get; set; } = "";

    public byte BattleRoyaleRuvPlayer { get; set; }

    public float SkillSensitivity { get; set; }

    public int PUNSerializationRate { get; set; }

    public bool SkillAutoTargeting { get; set; }

    public float SkillAutoLength { get; set; }

    public float SkillAutoAngle { get; set; }

    public int FramePerSecond { get; set; }

    /// <summary>Start-up read of every option; applies region, send rate, the skill-rotation flag and the frame rate.</summary>
    public void Setup()
    {
        _gameModeEnum = (GameModeEnum)SettingsStore.GetInt(_gameModeEnumPrefKey, (int)GameModeEnum.TeamBattle);
        m_gameModeGroupEnum = (GameModeGroupEnum)SettingsStore.GetInt(GameModeGroupPrefKey, (int)GameModeGroupEnum.TeamBattle);
        TeamMatchMapID = "";
        BattleRoyaleMapID = "";

        var region = SettingsStore.HasKey(_regionDropdownPrefKey) ? SettingsStore.GetInt(_regionDropdownPrefKey) : DefaultRegion;
        if (!Enum.IsDefined((PUNRegionCodeEnum)region))
        {
            Log.Warning("GameOptionManager: stored region " + Text(region) + " is unknown; using " + Text(DefaultRegion));
            region = DefaultRegion;
        }

        _regionDropdownIndex = region;
        SetRegion(region);

        TeamMatchRuvPlayer = ReadRoomSize(TeamMatchRuvPlayerPlayerPrefKey);
        TeamMatchGameTime = SettingsStore.GetFloat(TeamMatchGameTimePrefKey, GameModes.DefaultMatchSeconds);
        BattleRoyaleRuvPlayer = ReadRoomSize(BattleRoyaleRuvPlayerPlayerPrefKey);
        BattleRoyaleGameTime = SettingsStore.GetFloat(BattleRoyaleGameTimePrefKey, GameModes.DefaultMatchSeconds);

        _UseSkillRot = SettingsStore.GetInt(UseSkillRotPrefKey, 0) == 1;

        // Every run starts at the same sensitivity; the stored value is deliberately not read back.
        SkillSensitivity = StartSkillSensitivity;

        var currentRate = PUNBackend.SerializationRate;
        var rate = SettingsStore.GetInt(PUNSerializationRatePrefKey, currentRate);
        if (rate <= 0)
        {
            Log.Warning("GameOptionManager: stored serialization rate " + Text(rate) + " is not positive; using " + Text(currentRate));
            rate = currentRate;
        }

        PUNSerializationRate = rate;
        PUNBackend.SerializationRate = rate;

        SkillAutoTargeting = SettingsStore.GetInt(SkillAutoTargetingKey, 1) == 1;
        SkillAutoLength = SettingsStore.GetFloat(SkillAutoLengthKey, 10f);
        SkillAutoAngle = SettingsStore.GetFloat(SkillAutoAngleKey, 140f);

        FramePerSecond = SettingsStore.GetInt(FramePerSecondKey, 30);
        SetFPS(FramePerSecond);
    }

    /// <summary>Hands the region to the backend client, which sets the realtime client's region.</summary>
    public void SetRegion(int index) => Backend.SetRegion((PUNRegionCodeEnum)index);

    public void OnRegionDropdownValueChanged(int value)
    {
        if (!Enum.IsDefined((PUNRegionCodeEnum)value))
        {
            Log.Warning("GameOptionManager: region " + Text(value) + " is unknown; ignored");
            return;
        }

        _regionDropdownIndex = value;
        StoreInt(_regionDropdownPrefKey, value);
        SetRegion(value);
    }

    /// <summary>Frame-rate choice: 15 and 60 are kept, anything else becomes 30; stored at once.</summary>
    public void SetFPS(int frame)
    {
        (EngineRuntime.VSyncCount, FramePerSecond) = frame switch
        {
            15 => (3, 15),
            60 => (1, 60),
            _ => (2, 30),
        };
        StoreInt(FramePerSecondKey, FramePerSecond);
    }

    private static byte ReadRoomSize(string key)
    {
        // The room server makes no room of a mode with other sizes than the options offer.
        var size = SettingsStore.GetInt(key, DefaultRoomSize);
        if (!MatchRoomRules.SeatsFit(size))
        {
            Log.Warning("GameOptionManager: stored " + key + " " + Text(size) + " is outside " + Text(MatchRoomRules.MinSeats) + ".." + Text(MatchRoomRules.MaxSeats) + "; using " + Text(DefaultRoomSize));
            return DefaultRoomSize;
        }

        return (byte)size;
    }

    private static void StoreInt(string key, int value)
    {
        SettingsStore.SetInt(key, value);
        SettingsStore.Save();
    }

    private static void StoreFloat(string key, float value)
    {
        SettingsStore.SetFloat(key, value);
        SettingsStore.Save();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
