/*
 * Checks that settings written in one run of the client can be read in the next. Write performs
 * one change and hands back a delegate together with the expected text; the test then ends the
 * run, restarts the engine, resets the platform libraries and only then calls the delegate. The
 * run ends either by quitting or just after one more frame, so saving cannot depend on a clean
 * exit alone.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform;
using Pebblerush.Testing;
using Tinderwick.Backend;

namespace Pebblerush.Game.Tests.Lobby;

/// <summary>What the game writes to the settings store is there on the next run of the client on the same device.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoredSettingsRestartTests : FlowTest
{
    public StoredSettingsRestartTests() => PlatformLibraries.Reset();

    public override void Dispose()
    {
        // The reset comes before the base class tears down its part, so no platform state of this
        // test reaches the next one.
        PlatformLibraries.Reset();
        base.Dispose();
    }

    public static TheoryData<string, bool> Writers => new()
    {
        { nameof(UserManager.SetCharacter), true },
        { nameof(UserManager.SetSkinNum), true },
        { nameof(UserManager.AddGold), true },
        { nameof(UserManager.AddExp), true },
        { nameof(UserManager.SetRuvExp), true },
        { "SaveBundleVersion", true },
        { nameof(AuthBackend.ClearLocalData), true },
        { "SaveBundleVersion", false },
    };

    private static string Int(string key, int defaultValue = 0) => SettingsStore.GetInt(key, defaultValue).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes through one writer; answers what the next run reads back, and what it must be.</summary>
    private static (Func<string> Read, string Expected) Write(string writer)
    {
        var user = UserManager.Instance;
        switch (writer)
        {
            case nameof(UserManager.SetCharacter):
                user.SetCharacter(CharacterType.Doctor);
                // The fallback of 1 differs from the expected 4, so a lost write cannot pass
                // unnoticed.
                return (() => Int("char", 1), "4");
            case nameof(UserManager.SetSkinNum):
                user.SetSkinNum(CharacterType.Indian, SkinKindEnum.Weapon, 2);
                // The key ends in the character's number, which is 3 for Indian.
                return (() => Int("skin3"), "2");
            case nameof(UserManager.AddGold):
                user.AddGold(250);
                return (() => Int("gold"), "250");
            case nameof(UserManager.AddExp):
                user.AddExp(40);
                // Gaining 40 from nothing also raises the highest score, so both keys must read
                // 40.
                return (() => Int("exp") + " " + Int("maxexp"), "40 40");
            case nameof(UserManager.SetRuvExp):
                user.SetRuvExp(90);
                return (() => Int("maxexp"), "90");
            case "SaveBundleVersion":
                BuildSceneManager().SaveBundleVersion("0.0.5");
                return (() => BuildSceneManager().BundleVersion, "0.0.5");
            default:
                // A login type is stored first, so that the clearing has something to remove;
                // afterwards the key is gone and the type reads as Silent.
                AuthBackend.AuthType = AuthTypeEnum.Google;
                SettingsStore.Save();
                AuthBackend.ClearLocalData();
                return (() => SettingsStore.HasKey(AuthBackend.playFabAuthTypeKey) + " " + AuthBackend.AuthType, "False Silent");
        }
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void Write_ThenQuitOrAFrame_IsReadBackByTheNextRun(string writer, bool quit)
    {
        RunFrames(1, 0.02);
        // The value is not read yet: the delegate runs after the restart, so it sees the store and
        // not the memory of this run.
        var (read, expected) = Write(writer);

        if (quit)
        {
            EngineRuntime.Quit();
        }
        else
        {
            // Killed after the frame of the write ended, without quitting.
            RunFrames(1, 0.02);
        }

        RestartEngine();
        PlatformLibraries.Reset();

        Assert.Equal(expected, read());
    }
}
