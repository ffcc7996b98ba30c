/*
 * Exercises the debug console options: how they are listed, what a write or action does with and
 * without a match or camera, and which change notices follow. Tests reach the options either
 * directly or through OptionsConsole, which finds a member by name. The options are one shared
 * object, so the constructor subscribes to its PropertyChanged event and Dispose unsubscribes;
 * otherwise later tests would still feed this instance's list. Effects are read from the log, the
 * engine settings, recorded messages or the objects in the kept scene.
 */
using System.ComponentModel;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.DebugConsole;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Debug;

[Collection(EngineCollection.Name)]
public sealed class DebugConsoleOptionsTests : GameTest
{
    /// <summary>
    /// Names from PropertyChanged in the order raised, filled by OnChanged. xUnit creates a new
    /// instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _changed = [];

    public DebugConsoleOptionsTests()
    {
        DebugConsoleOptions.Current.PropertyChanged += OnChanged;
    }

    private static DebugConsoleOptions Options => DebugConsoleOptions.Current;

    public override void Dispose()
    {
        DebugConsoleOptions.Current.PropertyChanged -= OnChanged;
        base.Dispose();
    }

    [Fact]
    public void Console_ListsExactlyTheEntries_ByCategoryAndOrder()
    {
        OptionsConsole.SetOptions(Options);

        // Flattens each category to one line, so a single comparison covers names, grouping and
        // order. A new, renamed or moved entry needs the same change in the list below.
        var listed = OptionsConsole.Categories.Select(c => c.Name + ": " + string.Join(", ", c.Entries.Select(e => e.DisplayName))).ToList();

        Assert.Equal(
            [
                "Character: CharacterReset, CharacterLog, CharacterMoveSpeed, CharacterSendEventChangeMoveSpeed",
                "GameCamera: GameCameraWarning, GameCameraReset, GameCameraLog, GameCameraAngle, GameCameraDistance, GameCameraFov, GameCameraSendEventChangeMoveSpeed",
                "System: SystemReset, SystemLog, SystemVSyncCount, SystemTargetFrameRate, SystemSendEventChangeFrameSettings, Delete All Settings (every stored key)",
                "PUN: ShowAllPhotonGui, HideAllPhotonGui, ShowPhotonStatsGui, HidePhotonStatsGui, ShowPhotonLagSimulationGui, HidePhotonLagSimulationGui, ShowPhotonPlayerStatsGui, HidePhotonPlayerStatsGui",
                "Input: All Visible Input True, All Visible Input False",
            ],
            listed);
        // The tuple is step, minimum and maximum, where null means that the entry has no limit on
        // that side.
        Assert.Equal((0.1, null, null), Step(OptionsConsole.Get(nameof(DebugConsoleOptions.CharacterMoveSpeed))));
        Assert.Equal((1.0, null, null), Step(OptionsConsole.Get(nameof(DebugConsoleOptions.GameCameraFov))));
        Assert.Equal((1.0, 0.0, 4.0), Step(OptionsConsole.Get(nameof(DebugConsoleOptions.SystemVSyncCount))));
        Assert.Equal((1.0, -1.0, 60.0), Step(OptionsConsole.Get(nameof(DebugConsoleOptions.SystemTargetFrameRate))));
        Assert.Equal("반드시 게임 플레이 중에 사용하세요.", Options.GameCameraWarning);
    }

    /// <summary>
    /// Without a match or camera the value has nowhere to go and reads back as 0. The camera
    /// options log that value read back, while the move speed logs the 6 it was given. The move
    /// speed also logs and notifies as PUNInGameDebugMoveSpeed, not under its member name.
    /// </summary>
    [Theory]
    [InlineData(nameof(DebugConsoleOptions.GameCameraAngle), 45f, "GameCameraAngle value changed to 0", "GameCameraAngle")]
    [InlineData(nameof(DebugConsoleOptions.GameCameraFov), 30f, "GameCameraFov value changed to 0", "GameCameraFov")]
    [InlineData(nameof(DebugConsoleOptions.CharacterMoveSpeed), 6f, "PUNInGameDebugMoveSpeed value changed to 6", "PUNInGameDebugMoveSpeed")]
    public void WriteOutsideAMatch_LogsAndNotifies_ButChangesNothing(string member, float value, string logged, string notified)
    {
        OptionsConsole.SetOptions(Options);

        OptionsConsole.Get(member).SetValue(value);

        Assert.Equal([DebugConsoleOptions.Tag + " " + logged], Logs.Of(LogType.Log));
        Assert.Equal(0f, OptionsConsole.Get(member).Value);
        Assert.Equal([notified], _changed);
    }

    [Fact]
    public void FrameWrites_SetTheEngine_AndReportTheirOwnNames()
    {
        Options.SystemVSyncCount = 2;
        Options.SystemTargetFrameRate = 30;

        // Unlike the camera and speed options, these two write to the engine itself and so take
        // effect without a match.
        Assert.Equal((2, 30), (EngineRuntime.VSyncCount, EngineRuntime.TargetFrameRate));
        Assert.Equal(["SystemVSyncCount", "SystemTargetFrameRate"], _changed);
        Assert.Contains(DebugConsoleOptions.Tag + " SystemTargetFrameRate value changed to 30", Logs.Of(LogType.Log));
    }

    [Theory]
    [InlineData(nameof(DebugConsoleOptions.CharacterLog), "PUNInGameDebugLog\n\tCharacterMoveSpeed = 0\n")]
    [InlineData(nameof(DebugConsoleOptions.GameCameraLog), "GameCameraLog\nAngle = 0, Distance = 0, FOV = 0\n")]
    [InlineData(nameof(DebugConsoleOptions.SystemLog), "SystemLog\nVSyncCount = 3, SystemTargetFrameRate = 45\n")]
    public void LogActions_WriteOneEntry(string action, string text)
    {
        // Distinct values that only the SystemLog case prints; the other two logs show zeros
        // because there is no character or camera.
        EngineRuntime.VSyncCount = 3;
        EngineRuntime.TargetFrameRate = 45;
        OptionsConsole.SetOptions(Options);

        OptionsConsole.Get(action).Invoke();

        Assert.Equal([text], Logs.Of(LogType.Log));
    }

    [Fact]
    public void Resets_NotifyOnlyTheirOneName()
    {
        Options.CharacterReset();
        Options.GameCameraReset();
        Options.SystemReset();

        // One notice for each reset, in call order. The camera reset names only the angle,
        // although it also restores distance and field of view.
        Assert.Equal(["PUNInGameDebugMoveSpeed", "GameCameraAngle", "SystemVSyncCount"], _changed);
    }

    [Fact]
    public void GameCameraReset_PutsTheRigBackAtOnce()
    {
        var rig = TestRig.Make();
        // The only frame in this test comes before the writes, so both the writes and the reset
        // must reach the rig directly and not on a later update.
        EngineRuntime.Frame(0.02);
        Options.GameCameraAngle = 10f;
        Options.GameCameraDistance = 11f;
        Options.GameCameraFov = 12f;
        Assert.Equal((10f, 11f, 12f), (rig.angle, rig.distance, rig.Camera!.FieldOfView));

        Options.GameCameraReset();

        // Read through the options, which return the rig's current values: 40, 38 and 60 in place
        // of the 10, 11 and 12 written above.
        Assert.Equal((40f, 38f, 60f), (Options.GameCameraAngle, Options.GameCameraDistance, Options.GameCameraFov));
    }

    [Fact]
    public void ShowAllTwice_MakesEachWindowOnce_AndHideAllSwitchesThemOff()
    {
        // Hiding before anything was shown must not create windows just to switch them off.
        Options.HideAllPhotonGui();
        Assert.Empty(Windows());

        Options.ShowAllPhotonGui();
        // The second call has to find and reuse the existing windows; creating them again would
        // make the list below longer than three.
        Options.ShowAllPhotonGui();

        var windows = Windows();
        Assert.Equal(["TrafficStatisticsWindow", "LagSimulationWindow", "PhotonPlayerStatsGui"], windows.Select(w => w.SceneObject.Name));
        var stats = Assert.IsType<TrafficStatisticsWindow>(windows[0]);
        Assert.True(stats.WindowOn && stats.HealthStatsVisible && stats.TrafficStatsOn && stats.ButtonsOn);
        Assert.True(Assert.IsType<LagSimulationWindow>(windows[1]).Visible);
        Assert.True(Assert.IsType<PhotonPlayerStatsGui>(windows[2]).StatsWindowOn);

        Options.HideAllPhotonGui();

        Assert.False(stats.WindowOn);
        Assert.False(((LagSimulationWindow)windows[1]).Visible);
        Assert.False(((PhotonPlayerStatsGui)windows[2]).StatsWindowOn);
        // Hiding only clears the flags, so the three objects stay in the scene for the next show.
        Assert.Equal(3, Windows().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InputActions_SendTheControlsAndTheSticks(bool visible)
    {
        // Both recorders must exist before the action runs, since they collect what is sent from
        // then on.
        var buttons = BusRecorder.Record<VisibleInGameControlBtnMsg>();
        var sticks = BusRecorder.Record<VisibleInGameJoyStickMsg>();

        if (visible)
        {
            Options.InputAllVisibleInputTrue();
        }
        else
        {
            Options.InputAllVisibleInputFalse();
        }

        // Assert.Single also proves that one action sends just one message of each kind.
        Assert.Equal((ControlUIType.All, visible), (Assert.Single(buttons).type, buttons[0].visible));
        Assert.Equal(visible, Assert.Single(sticks).visible);
    }

    [Fact]
    public void DeleteAllSettings_InARoom_ClearsTheStore_AndPushesTheFrameSettingsToTheRoom()
    {
        using var match = new InProcessMatch(1);
        SettingsStore.SetInt("SkillRot", 1);
        SettingsStore.SetString("PlayFabAuthType", "device");
        // These live in the engine and not in the settings store, so they survive the deletion and
        // are the values expected in the pushed event.
        EngineRuntime.VSyncCount = 2;
        EngineRuntime.TargetFrameRate = 30;

        Options.SystemDeleteAllSettings();
        // Gives the in-process match time to deliver the event to the peer before its list is
        // examined.
        match.Run(200);

        Assert.False(SettingsStore.HasKey("SkillRot") || SettingsStore.HasKey("PlayFabAuthType"));
        // Exactly one event with this code may arrive, so a push sent twice would fail here as
        // well.
        var pushed = Assert.IsType<PropertyTable>(Assert.Single(match.Peers[0].Events, e => e.Code == 8).Content);
        Assert.Equal((2, 30), ((int)pushed["VSyncCount"]!, (int)pushed["TargetFrameRate"]!));
    }

    [Fact]
    public void DeleteAllSettings_OutsideARoom_OnlyClearsTheStore()
    {
        SettingsStore.SetInt("SkillRot", 1);

        // With no room to push to, the call must still clear the store and must not log an error.
        Options.SystemDeleteAllSettings();

        Assert.False(SettingsStore.HasKey("SkillRot"));
        Logs.AssertNoErrors();
    }

    private static (double, double?, double?) Step(ConsoleEntry entry) => (entry.Step, entry.Min, entry.Max);

    /// <summary>
    /// Looks only at root objects of the kept scene and returns windows in root order, on which the
    /// index-based casts in the show and hide test rely. Components on child objects are not found,
    /// and switched-off windows are still included.
    /// </summary>
    private static List<Behaviour> Windows()
    {
        var found = new List<Behaviour>();
        foreach (var root in Scenes.KeptScene.GetRootObjects())
        {
            if (root.GetComponent<TrafficStatisticsWindow>() is { } stats)
            {
                found.Add(stats);
            }

            if (root.GetComponent<LagSimulationWindow>() is { } lag)
            {
                found.Add(lag);
            }

            if (root.GetComponent<PhotonPlayerStatsGui>() is { } players)
            {
                found.Add(players);
            }
        }

        return found;
    }

    private void OnChanged(object? sender, PropertyChangedEventArgs args)
    {
        // The sender must be the shared options object, so a notice raised on behalf of anything
        // else fails the test.
        Assert.Same(Options, sender);
        _changed.Add(args.PropertyName!);
    }
}
