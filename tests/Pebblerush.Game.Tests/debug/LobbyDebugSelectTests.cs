/*
 * Drives the developer panel through its controls, as a user would, and checks where each choice
 * ends up: in the settings store, in the live managers or on the panel itself. The constructor
 * enters the home, then each test calls Open to bring the dialog up before UiDriver presses,
 * slides or chooses a control by name. The store and the managers are reached statically, so a
 * test reads them directly after the action instead of asking the panel.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Lobby;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Lobby.Home;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Debug;

/// <summary>The developer panel as the lobby content's template builds it, on the entered home.</summary>
public sealed class LobbyDebugSelectTests : LobbyHomeTest
{
    public LobbyDebugSelectTests()
    {
        _ = SoundManager.Instance;
        EnterHome();
    }

    private static LobbyDebug_Select Panel => Dialog<LobbyDebug_Select>();

    [Fact]
    public void Panel_IsHiddenUntilAskedFor_AndItsFrameDisplayRunsOnlyWhileShown()
    {
        Assert.False(Panel.isEnter);
        Assert.False(Panel.m_frameChecker!.Enabled);

        Open();

        Assert.True(Panel.isEnter);
        Assert.True(Panel.m_frameChecker.Enabled);
        Assert.NotNull(Panel.m_frameChecker.LastLabel);

        // Leaving gets the same 30 frames as Open gives to entering, so the checks below see the
        // finished state and not a dialog on its way out.
        Assert.True(UiDriver.Press(LobbyDebugDialog.ExitButton));
        RunFrames(30, 0.02);

        Assert.False(Panel.isEnter);
        Assert.False(Panel.m_frameChecker.Enabled);
    }

    [Fact]
    public void RoomSizeTwo_StoresBothModeGroupsSizes()
    {
        Open();

        Assert.True(UiDriver.Press(LobbyDebugDialog.RoomSizeButton + "2"));

        // One press has to write four places: the stored size of both mode groups and the live
        // value of both.
        Assert.Equal((2, 2), (SettingsStore.GetInt(GameOptionManager.TeamMatchRuvPlayerPlayerPrefKey), SettingsStore.GetInt(GameOptionManager.BattleRoyaleRuvPlayerPlayerPrefKey)));
        Assert.Equal((2, 2), (GameOptionManager.Instance.TeamMatchRuvPlayer, GameOptionManager.Instance.BattleRoyaleRuvPlayer));
    }

    [Fact]
    public void MapButton_ForcesTheMapInMemoryOnly()
    {
        Open();

        Assert.True(UiDriver.Press(LobbyDebugDialog.MapButton3));

        Assert.Equal("Map_3", GameOptionManager.Instance.TeamMatchMapID);
        // Saving first makes the file reflect the store; without it the map could be absent only
        // because nothing had been written out yet.
        SettingsStore.Save();
        Assert.DoesNotContain("Map_3", File.ReadAllText(SettingsStore.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void TeamMatchTime_StoresATypedNumber_AndAnEmptyTextNothing()
    {
        Open();
        var field = Panel.m_teamMatchTime!;
        Assert.Equal(GameOptionManager.Instance.TeamMatchGameTime.ToString(System.Globalization.CultureInfo.InvariantCulture), field.Text);

        field.Text = "90";
        Assert.Equal(90f, SettingsStore.GetFloat(GameOptionManager.TeamMatchGameTimePrefKey));

        // Neither text is a number, so the 90 typed before must survive both, in the store and in
        // the manager.
        field.Text = string.Empty;
        field.Text = "abc";

        Assert.Equal(90f, SettingsStore.GetFloat(GameOptionManager.TeamMatchGameTimePrefKey));
        Assert.Equal(90f, GameOptionManager.Instance.TeamMatchGameTime);
    }

    [Fact]
    public void MusicVolume0456_ShowsTheFigure46()
    {
        Open();

        Assert.True(UiDriver.Slide(LobbyDebugDialog.BgmSlider, 0.456f));

        // The figure is the volume times 100, rounded: 0.456 gives 45.6 and so 46, while the
        // manager keeps the unrounded 0.456.
        Assert.Equal("46", UiDriver.ReadText(LobbyDebugDialog.BgmFigure));
        Assert.Equal(0.456f, SoundManager.Instance.MasterBGMVolume);
    }

    [Fact]
    public void RegionEntries_FollowTheEnumeration_AndAChoiceIsTheRegionOfThatValue()
    {
        Open();
        var dropdown = Panel.m_serverChoice!;
        // The entries must keep the enumeration's order because the chosen index is used as its
        // value: entry 3 becomes CN and is stored as 3.
        Assert.Equal(Enum.GetNames<PUNRegionCodeEnum>(), dropdown.Options.Select(o => o.Text));
        Assert.Equal(GameOptionManager.Instance._regionDropdownIndex, dropdown.Value);

        Assert.True(UiDriver.Choose(LobbyDebugDialog.RegionDropdown, 3));

        Assert.Equal(PUNRegionCodeEnum.CN, PUNBackend.RegionCodeEnum);
        Assert.Equal(3, SettingsStore.GetInt(GameOptionManager._regionDropdownPrefKey));
    }

    [Fact]
    public void SkillRotAndAutoTargeting_StoreTheirSwitches()
    {
        Open();

        Assert.True(UiDriver.Press(LobbyDebugDialog.SkillRotToggle));
        Assert.True(UiDriver.Press(LobbyDebugDialog.AutoTargetingToggle));

        // Comparing with the live switch, not a fixed value, lets the test hold whichever way the
        // switch stood before the press; on is stored as 1, off as 0.
        Assert.Equal(GameManagerBase._UseSkillRot ? 1 : 0, SettingsStore.GetInt(GameOptionManager.UseSkillRotPrefKey));
        Assert.Equal(GameOptionManager.Instance.SkillAutoTargeting ? 1 : 0, SettingsStore.GetInt(GameOptionManager.SkillAutoTargetingKey));
        Assert.Equal(Panel.m_useSkillRotToggle!.IsOn, GameManagerBase._UseSkillRot);
    }

    [Fact]
    public void RewardedTestBeforeInitialisation_ShowsNothing()
    {
        Open();

        Assert.True(UiDriver.Press(LobbyDebugDialog.AdRewardButton));
        Assert.True(UiDriver.Press(LobbyDebugDialog.AdInterstitialButton));
        // A few frames give whatever the presses set off the time to log an error before the
        // check.
        RunFrames(5, 0.02);

        Logs.AssertNoErrors();
    }

    private static void Open()
    {
        // The request alone is not enough for the tests: 30 frames of 0.02 give the dialog 0.6
        // seconds to finish entering.
        IDialog.RequestDialogEnter<LobbyDebug_Select>(false);
        RunFrames(30, 0.02);
    }
}
