/*
 * Loads the tables from the built bundles, runs SoundManager's set-up and checks that each sound
 * has a clip and can be heard in the mixer. The constructor and Dispose reset the static bundle
 * and platform state around each test.
 */
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Core;

/// <summary>The sound manager's start-up loading against the built starter content.</summary>
[Collection(EngineCollection.Name)]
public sealed class SoundContentTests : EngineTest, IClassFixture<BuiltContent>
{
    public SoundContentTests(BuiltContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ApplicationEnvironment.PersistentDataPath = Path.Combine(content.Folder, "StreamingAssets");
        AssetBundleManager.Reset();
        PlatformLibraries.Reset();
    }

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        PlatformLibraries.Reset();
    }

    [Fact]
    public void Setup_CachesTheClipOfEverySoundId_AndEveryOnePlays()
    {
        var host = new SceneObject("host").AddComponent<TableLoadHost>();
        Assert.True(host.Run(TableManager.Instance.Load()).IsDone);
        var setup = host.Run(SoundManager.Instance.Setup());
        // Set-up may span frames, so they are advanced by hand. The limit of 1000 frames of 0.02
        // seconds, 20 seconds of engine time, turns a routine that never ends into a failed
        // assertion.
        for (var i = 0; i < 1000 && !setup.IsDone; i++)
        {
            EngineRuntime.Frame(0.02);
        }

        Assert.True(setup.IsDone);
        var ids = Enum.GetValues<SoundType>().Where(static id => id != SoundType.None).ToList();
        // The exact count has to be raised or lowered along with the SoundType enum.
        Assert.Equal(74, ids.Count);
        Assert.All(ids, id => Assert.True(SoundManager.Instance.GetCliplength(id) > 0f, id.ToString()));
        foreach (var id in ids)
        {
            SoundManager.Instance.PlaySound3DAtVector3AndForget(id, default);
            Assert.True(AudioMixer.IsPlaying(id.ToString()), id.ToString());
        }

        SoundManager.Instance.PlayBGM(SoundType.Lobby_Music);
        Assert.True(AudioMixer.IsPlaying("Lobby_Music"));
        Logs.AssertNoErrors();
    }
}
