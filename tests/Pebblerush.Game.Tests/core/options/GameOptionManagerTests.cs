/*
 * Checks that GameOptionManager turns option changes, typed text and stored settings into live
 * values, saved values and warnings. The manager, the network and the backend are shared static
 * state, so the constructor puts them back to a known start before a test body runs and Dispose
 * does so again afterwards. A typical test calls Setup, makes a change through one of the
 * manager's handlers, then calls Reread so that the last assertion reads the settings file and not
 * values held in memory. Setup has to come after anything a test stores beforehand, because it is
 * the step that reads the store.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Core.Options;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. This class needs that,
/// since it resets and changes statics that other engine tests may touch.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameOptionManagerTests : GameTest
{
    /// <summary>
    /// Made anew for each test, because xUnit builds a new instance per test case, and disposed
    /// only after the statics have been reset.
    /// </summary>
    private readonly AssetFolders _folders;

    public GameOptionManagerTests()
    {
        _folders = new AssetFolders();
        RealtimeNetwork.Reset();
        PUNBackend.Reset();
        // This flag is static and neither Reset call above belongs to its class, so a true left by
        // one test would otherwise reach the next and spoil the default check.
        GameOptionManager._UseSkillRot = false;
    }

    public override void Dispose()
    {
        base.Dispose();
        RealtimeNetwork.Reset();
        PUNBackend.Reset();
        _folders.Dispose();
    }

    /// <summary>
    /// Nothing is stored before Setup, so each value asserted here is a default. A changed default
    /// in the manager must be changed here too.
    /// </summary>
    [Fact]
    public void SetupOnFreshInstall_TakesEveryDefault()
    {
        var options = GameOptionManager.Instance;

        options.Setup();

        Assert.Equal(GameModeGroupEnum.TeamBattle, options.GameModeGroupEnum);
        Assert.Equal(GameModeEnum.TeamBattle, options.GameModeEnum);
        Assert.Equal(10, options._regionDropdownIndex);
        // Dropdown index 10 has to select KR in the backend, so the order of the dropdown and the
        // region codes are tied together.
        Assert.Equal(PUNRegionCodeEnum.KR, PUNBackend.RegionCodeEnum);
        Assert.Equal(180f, options.TeamMatchGameTime);
        Assert.Equal(180f, options.BattleRoyaleGameTime);
        Assert.Equal(6, options.TeamMatchRuvPlayer);
        Assert.Equal(6, options.BattleRoyaleRuvPlayer);
        Assert.Equal("", options.TeamMatchMapID);
        Assert.Equal("", options.BattleRoyaleMapID);
        Assert.False(GameOptionManager._UseSkillRot);
        Assert.True(options.SkillAutoTargeting);
        Assert.Equal(10f, options.SkillAutoLength);
        Assert.Equal(140f, options.SkillAutoAngle);
        Assert.Equal(0.8f, options.SkillSensitivity);
        Assert.Equal(10, options.PUNSerializationRate);
        Assert.Equal(10, RealtimeNetwork.SerializationRate);
        Assert.Equal(30, options.FramePerSecond);
        // The count of 2 belongs to the default of 30 frames per second, the same pair that the
        // SetFPS cases expect.
        Assert.Equal(2, EngineRuntime.VSyncCount);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// Only 15, 30 and 60 are kept as asked. The cases 45 and 0 fall back to 30 with a sync count
    /// of 2, and it is this kept value, not the requested one, that must reach the file.
    /// </summary>
    [Theory]
    [InlineData(15, 3, 15)]
    [InlineData(60, 1, 60)]
    [InlineData(30, 2, 30)]
    [InlineData(45, 2, 30)]
    [InlineData(0, 2, 30)]
    public void SetFPS_MapsToSyncCountAndStoresKeptValue(int frame, int syncCount, int kept)
    {
        var options = GameOptionManager.Instance;

        options.SetFPS(frame);

        Assert.Equal(syncCount, EngineRuntime.VSyncCount);
        Assert.Equal(kept, options.FramePerSecond);
        Reread();
        Assert.Equal(kept, SettingsStore.GetInt("FramePerSecond"));
    }

    /// <summary>
    /// Each row holds a change, the key it must save, whether that key is a float, and the number
    /// expected. Switches are saved as 0 or 1 and enums as their number, for example GoldBattle as
    /// 2 for the group but 3 for the mode, so renumbering an enum changes what existing settings
    /// files mean.
    /// </summary>
    public static TheoryData<Action<GameOptionManager>, string, bool, float> Changes => new()
    {
        { o => o.OnRegionDropdownValueChanged(4), "RegionDropdown", false, 4 },
        { o => o.GameModeGroupEnum = GameModeGroupEnum.GoldBattle, "GameModeGroup", false, 2 },
        { o => o.GameModeEnum = GameModeEnum.GoldBattle, "GameModeEnum", false, 3 },
        { o => o.SetGameTime("95.5"), "TeamMatchGameTime", true, 95.5f },
        { o => o.OnBattleRoyaleGameTimeChanged("240"), "BattleRoyaleGameTime", true, 240 },
        { o => o.OnClick_Player_4(), "TeamMatchRuvPlayer", false, 4 },
        { o => o.OnClick_Player_1(), "BattleRoyaleRuvPlayer", false, 1 },
        { o => o.SetUseSkillRotBtn(true), "SkillRot", false, 1 },
        { o => o.SetSkillSensitivity(0.5f), "SkillSensitivity", true, 0.5f },
        { o => o.OnPUNSerializationRateChanged("20"), "PUNSerializationRate", false, 20 },
        { o => o.SetUseSkillAutoTargetingBtn(false), "SkillAutoTargeting", false, 0 },
        { o => o.SetAutoTargetLength("12.5"), "SkillAutoLength", true, 12.5f },
        { o => o.SetAutoTargetAngle("90"), "SkillAutoAngle", true, 90 },
        { o => o.SetFPS(60), "FramePerSecond", false, 60 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Change_IsSavedToTheFileAtOnce(Action<GameOptionManager> change, string key, bool isFloat, float stored)
    {
        GameOptionManager.Instance.Setup();

        change(GameOptionManager.Instance);

        Reread();
        // The flag picks the getter that matches the stored type. An int result widens to float,
        // so a switch saved as 1 compares equal to 1f.
        Assert.Equal(stored, isFloat ? SettingsStore.GetFloat(key) : SettingsStore.GetInt(key));
    }

    [Fact]
    public void NextRun_ReadsChangesBackButSensitivityAndMapStartOver()
    {
        var options = GameOptionManager.Instance;
        options.Setup();
        options.SetSkillSensitivity(0.5f);
        options.OnClick_Map_3();
        options.OnClick_Player_2();
        options.SetUseSkillRotBtn(true);
        options.OnPUNSerializationRateChanged("25");
        options.SetGameTime("60");
        // Proves that the click did set the map, so the empty id after the second Setup shows a
        // restart and not a click that did nothing.
        Assert.Equal("Map_3", options.TeamMatchMapID);

        Reread();
        // Cleared by hand because a static survives Reread. Without this the later True would pass
        // even if Setup never read the key.
        GameOptionManager._UseSkillRot = false;
        options.Setup();

        // Setup goes back to 0.8 although 0.5 is still in the file, so a saved sensitivity is kept
        // in the store but not applied on the next run.
        Assert.Equal(0.8f, options.SkillSensitivity);
        Assert.Equal(0.5f, SettingsStore.GetFloat("SkillSensitivity"));
        Assert.Equal("", options.TeamMatchMapID);
        // One player button sets the count for both modes, so a single click on 2 must come back
        // under both keys.
        Assert.Equal(2, options.TeamMatchRuvPlayer);
        Assert.Equal(2, options.BattleRoyaleRuvPlayer);
        Assert.Equal(2, SettingsStore.GetInt("TeamMatchRuvPlayer"));
        Assert.Equal(2, SettingsStore.GetInt("BattleRoyaleRuvPlayer"));
        Assert.True(GameOptionManager._UseSkillRot);
        Assert.Equal(25, RealtimeNetwork.SerializationRate);
        Assert.Equal(60f, options.TeamMatchGameTime);
    }

    /// <summary>
    /// The last case starts like a number but ends in a letter, so it must be refused as a whole
    /// and not read up to the first bad character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1,5x")]
    public void TextOption_EmptyOrNotNumber_ChangesNothing(string text)
    {
        AssertTextOptionsUnchanged(text, lengthsOnly: false);
    }

    /// <summary>
    /// These texts do parse as floats, so the parse alone cannot stop them. They are tried on the
    /// two match lengths only.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    public void MatchLength_ThatIsNoLength_ChangesNothing(string text)
    {
        AssertTextOptionsUnchanged(text, lengthsOnly: true);
    }

    /// <summary>
    /// Zero is accepted and no upper limit applies up to 7200 seconds. The values, 3600.5 included,
    /// are exact in a float, so plain equality is enough.
    /// </summary>
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("900", 900f)]
    [InlineData("3600", 3600f)]
    [InlineData("3600.5", 3600.5f)]
    [InlineData("7200", 7200f)]
    public void MatchLength_OfAnyLength_IsStored(string text, float seconds)
    {
        var options = GameOptionManager.Instance;
        options.Setup();

        options.SetGameTime(text);
        options.OnBattleRoyaleGameTimeChanged(text);

        Assert.Equal((seconds, seconds), (options.TeamMatchGameTime, options.BattleRoyaleGameTime));
        Reread();
        Assert.Equal(seconds, SettingsStore.GetFloat("BattleRoyaleGameTime"));
    }

    private static void AssertTextOptionsUnchanged(string text, bool lengthsOnly)
    {
        var options = GameOptionManager.Instance;
        options.Setup();

        options.SetGameTime(text);
        options.OnBattleRoyaleGameTimeChanged(text);
        // With lengthsOnly the other three inputs are never called, and their assertions below
        // then only show that a refused match length leaves them alone.
        if (!lengthsOnly)
        {
            options.SetAutoTargetLength(text);
            options.SetAutoTargetAngle(text);
            options.OnPUNSerializationRateChanged(text);
        }

        Assert.Equal(180f, options.TeamMatchGameTime);
        Assert.Equal(180f, options.BattleRoyaleGameTime);
        Assert.Equal(10f, options.SkillAutoLength);
        Assert.Equal(140f, options.SkillAutoAngle);
        Assert.Equal(10, options.PUNSerializationRate);
        Reread();
        // A missing key shows two things: refused text is not saved, and Setup does not write its
        // defaults to the file.
        Assert.False(SettingsStore.HasKey("TeamMatchGameTime"));
    }

    /// <summary>
    /// Each case spoils one key only. That key must fall back to its default, the others stay at
    /// theirs, and exactly one warning may be logged.
    /// </summary>
    [Theory]
    [InlineData("TeamMatchRuvPlayer", 300)]
    [InlineData("TeamMatchRuvPlayer", 7)]
    [InlineData("BattleRoyaleRuvPlayer", 0)]
    [InlineData("BattleRoyaleRuvPlayer", -1)]
    [InlineData("PUNSerializationRate", 0)]
    [InlineData("PUNSerializationRate", -5)]
    [InlineData("RegionDropdown", 13)]
    [InlineData("RegionDropdown", -1)]
    public void StoredValueThatWouldBreak_FallsBackToDefaultWithWarning(string key, int value)
    {
        SettingsStore.SetInt(key, value);
        var options = GameOptionManager.Instance;

        options.Setup();

        Assert.Equal(6, options.TeamMatchRuvPlayer);
        Assert.Equal(6, options.BattleRoyaleRuvPlayer);
        Assert.Equal(10, options.PUNSerializationRate);
        Assert.Equal(10, RealtimeNetwork.SerializationRate);
        Assert.Equal(10, options._regionDropdownIndex);
        Assert.Single(Logs.Of(LogType.Warning));
    }

    /// <summary>
    /// Both texts are whole numbers, so it is the value that is refused. Region index 99 is refused
    /// in the same test, which gives two warnings, one per call.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void SerializationRateChange_NotPositive_IsRefused(string text)
    {
        var options = GameOptionManager.Instance;
        options.Setup();

        options.OnPUNSerializationRateChanged(text);
        options.OnRegionDropdownValueChanged(99);

        Assert.Equal(10, options.PUNSerializationRate);
        Assert.Equal(10, RealtimeNetwork.SerializationRate);
        Assert.Equal(10, options._regionDropdownIndex);
        Assert.Equal(2, Logs.Of(LogType.Warning).Count);
    }

    // The next run: forget what was read and load the settings file again.
    private static void Reread() => SettingsStore.Reset();
}
