/*
 * Plays sounds through SoundManager and checks which sources play, at what volume and for how
 * long. SetUp from the base class must run first in tests that play anything, because it loads the
 * tables and caches the clips of the small row set. Tests then move time on with RunFrames in
 * steps of 0.1 seconds and look at AudioMixer.Playing. Flat sounds share up to three sources on
 * the manager's own object, while positional ones share five child objects. Expected volumes are
 * the row's volume times the master volume for music or for effects.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Sound;

/// <summary>
/// SetUp is called by each test and not by a constructor, so a test can store volumes or move the
/// table's file before the manager loads.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SoundManagerTests : SoundTest
{
    [Fact]
    public void Setup_CachesEveryRowAndCreatesListenerAndFivePositionalSources()
    {
        SetUp();

        Assert.Equal(60f, Sound.GetCliplength(SoundType.Lobby_Music));
        Assert.Equal(0.5f, Sound.GetCliplength(SoundType.hit_kick));
        // The table has no row for ninja_1, so its length is 0 and asking for it is no error.
        Assert.Equal(0f, Sound.GetCliplength(SoundType.ninja_1));
        var children = Enumerable.Range(0, Sound.Transform.ChildCount).Select(i => Sound.Transform.GetChild(i).SceneObject).ToList();
        Assert.Single(children, child => child.Name == "MyAudioListener" && child.GetComponent<AudioListener>() != null);
        var positional = children.Where(child => child.Name == "3DAudioSource").Select(child => child.GetComponent<AudioSource>()!).ToList();
        Assert.Equal(5, positional.Count);
        Assert.All(positional, source =>
        {
            Assert.Equal(1f, source.SpatialBlend);
            Assert.Equal(180f, source.Spread);
            Assert.Equal(30f, source.MaxDistance);
            Assert.Equal(0f, source.DopplerLevel);
            Assert.Equal(1f, source.CustomRolloffCurve!.Evaluate(0f));
            Assert.Equal(0f, source.CustomRolloffCurve.Evaluate(1f));
        });
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// The third argument of PlaySound marks music and so picks the master volume. Music gives 0.5
    /// * 0.8 = 0.4, and the effect gives 1 * 0.5 = 0.5.
    /// </summary>
    [Fact]
    public void NoStoredVolumes_MusicAtHalfAndEffectsAtFullRowVolume()
    {
        SetUp();

        Sound.PlaySound(SoundType.Lobby_Music, false, true);
        Sound.PlaySound(SoundType.hit_kick);

        Assert.Equal(0.5f, Sound.MasterBGMVolume);
        Assert.Equal(1f, Sound.MasterFXVolume);
        Assert.Equal(0.4f, Playing(SoundType.Lobby_Music)!.Volume, 5);
        Assert.Equal(0.5f, Playing(SoundType.hit_kick)!.Volume, 5);
    }

    [Fact]
    public void PlayBGM_SameTwiceIsNoOp_ThenANewMusicCrossFades()
    {
        SetUp();
        Sound.PlayBGM(SoundType.Lobby_Music);
        // Twelve frames are 1.2 seconds, enough for the fade-in to end at 0.5 * 0.8 = 0.4.
        RunFrames(12, Frame);
        var lobby = Playing(SoundType.Lobby_Music)!;
        Assert.Equal(0.4f, lobby.Volume, 4);

        Sound.PlayBGM(SoundType.Lobby_Music);
        // Asking for the music that already plays must not start a second source with the same
        // clip.
        Assert.Equal(1, AudioMixer.CountPlaying("Lobby_Music"));

        Sound.PlayBGM(SoundType.bgm_soccer);
        Assert.Equal(SoundType.bgm_soccer, Sound.GetLastBGMID());
        // After 0.5 seconds both fades are still under way, so each volume lies strictly between
        // silence and its full level, 0.4 for the old music and 0.3 for the new.
        RunFrames(5, Frame);
        var soccer = Playing(SoundType.bgm_soccer)!;
        Assert.InRange(lobby.Volume, 0.01f, 0.39f);
        Assert.InRange(soccer.Volume, 0.01f, 0.29f);
        // Together with the five frames above this makes 1.2 seconds, by which time the old source
        // has stopped and given up its clip's place in the mixer.
        RunFrames(7, Frame);

        Assert.False(lobby.IsPlaying);
        Assert.Equal(0.3f, soccer.Volume, 4);
        Assert.Null(Playing(SoundType.Lobby_Music));
    }

    /// <summary>
    /// The stop comes 0.2 seconds after the start, so the fade-out also has to work on music that
    /// may not have reached full volume.
    /// </summary>
    [Fact]
    public void StopLastBGM_FadesOutAndForgetsTheMusic()
    {
        SetUp();
        Sound.PlayBGM(SoundType.Lobby_Music);
        RunFrames(2, Frame);

        Sound.StopLastBGM();
        RunFrames(12, Frame);

        Assert.Equal(SoundType.None, Sound.GetLastBGMID());
        Assert.Null(Playing(SoundType.Lobby_Music));
    }

    /// <summary>
    /// For a while two sources hold the same clip, one fading out and one just started. The volume
    /// change and the second stop must reach the newer one. If they went to the older one, the
    /// newer would still be playing at the end, since the clip lasts 60 seconds and cannot run out
    /// here.
    /// </summary>
    [Fact]
    public void MusicStoppedAgainWhileTheLastOneFades_StopsTheNewerOne()
    {
        SetUp();
        Sound.PlayBGM(SoundType.Lobby_Music);
        RunFrames(2, Frame);
        Sound.StopLastBGM();
        Sound.PlayBGM(SoundType.Lobby_Music);
        RunFrames(2, Frame);

        Sound.SetLastBGMVolum(0.2f, false, 0f);
        Sound.StopLastBGM();
        RunFrames(12, Frame);

        Assert.Equal(0, AudioMixer.CountPlaying("Lobby_Music"));
    }

    /// <summary>
    /// No frame runs between the calls, so nothing can finish or be returned. Three sources is the
    /// limit, and the fourth sound takes over the source that started first, cutting its clip off.
    /// </summary>
    [Fact]
    public void FourEffectsInOneFrame_AddThreeSourcesAndTheFourthTakesTheOldest()
    {
        SetUp();

        Sound.PlaySound(SoundType.item_get);
        var oldest = Playing(SoundType.item_get)!;
        Sound.PlaySound(SoundType.item_use);
        Sound.PlaySound(SoundType.hit_goal);
        Sound.PlaySound(SoundType.hit_kick);

        Assert.Equal(3, Sources2D().Length);
        Assert.Equal("hit_kick", oldest.Clip!.Name);
        Assert.True(oldest.IsPlaying);
        Assert.Null(Playing(SoundType.item_get));
    }

    /// <summary>
    /// The two music sources are the oldest but are passed over. The third source goes from
    /// item_get to item_use and then to hit_kick, so at most one effect is heard beside two pieces
    /// of music.
    /// </summary>
    [Fact]
    public void MusicIsNeverCutOffForAnEffect()
    {
        SetUp();
        Sound.PlaySound(SoundType.Lobby_Music, false, true);
        Sound.PlaySound(SoundType.bgm_soccer, false, true);
        Sound.PlaySound(SoundType.item_get);
        Sound.PlaySound(SoundType.item_use);

        Sound.PlaySound(SoundType.hit_kick);

        Assert.NotNull(Playing(SoundType.Lobby_Music));
        Assert.NotNull(Playing(SoundType.bgm_soccer));
        Assert.Null(Playing(SoundType.item_get));
        Assert.NotNull(Playing(SoundType.hit_kick));
        // Two more effects must go on sharing that one source, without adding a fourth or touching
        // the music.
        Sound.PlaySound(SoundType.hit_goal);
        Sound.PlaySound(SoundType.item_get);
        Assert.Equal(3, Sources2D().Length);
        Assert.NotNull(Playing(SoundType.Lobby_Music));
    }

    [Fact]
    public void StolenSourceFadingOut_KeepsPlayingTheNewSound()
    {
        SetUp();
        Sound.PlaySound(SoundType.item_get);
        Sound.PlaySound(SoundType.item_use);
        Sound.PlaySound(SoundType.wing_1);
        RunFrames(1, Frame);
        // Starts a fade on the oldest sound, whose source the next sound then takes. The fade has
        // to be dropped at that moment, or it would go on lowering and finally stop the new sound.
        Sound.StopSound(SoundType.item_get, true);

        Sound.PlaySound(SoundType.hit_goal);
        // Three frames are 0.3 seconds, less than the 0.5 seconds of hit_goal, so the sound must
        // still be playing, and at its full volume of 1.
        RunFrames(3, Frame);

        var goal = Playing(SoundType.hit_goal);
        Assert.NotNull(goal);
        Assert.Equal(1f, goal.Volume);
    }

    [Fact]
    public void SixthPositionalSound_CutsOffTheOldest()
    {
        SetUp();
        var sounds = new[] { SoundType.item_get, SoundType.item_use, SoundType.wing_1, SoundType.hit_goal, SoundType.hit_kick };
        for (var i = 0; i < sounds.Length; i++)
        {
            Sound.PlaySound3DAtVector3AndForget(sounds[i], new Vector3(i, 0, 0));
        }

        var oldest = Playing(SoundType.item_get)!;
        // Even a music clip counts as an effect when played at a position: its volume is 1 * 0.8 =
        // 0.8, not the 0.4 it has as music.
        Sound.PlaySound3DAtVector3AndForget(SoundType.Lobby_Music, new Vector3(9, 0, 0));

        Assert.Same(oldest, Playing(SoundType.Lobby_Music));
        Assert.Equal(new Vector3(9, 0, 0), oldest.Transform.Position);
        Assert.Equal(0.8f, oldest.Volume);
        Assert.Equal(5, AudioMixer.Playing.Count(source => source.SpatialBlend == 1f));
        // One child is the listener, so five remain and the pool has not grown for the sixth
        // sound.
        Assert.Equal(5, Sound.Transform.ChildCount - 1);
    }

    [Fact]
    public void FollowingSound_MovesWithItsTargetAfterEachFrame()
    {
        SetUp();
        var target = new SceneObject("runner").Transform;
        target.Position = new Vector3(1, 2, 3);

        // The upper-case name must still find wing_1, so the lookup by name ignores case.
        Sound.PlaySound3DFollowTransformAndForget("WING_1", target);
        var source = Playing(SoundType.wing_1)!;
        RunFrames(1, Frame);
        Assert.Equal(new Vector3(1, 2, 3), source.Transform.Position);
        target.Position = new Vector3(4, 0, 0);
        RunFrames(1, Frame);

        Assert.Equal(new Vector3(4, 0, 0), source.Transform.Position);
        Assert.Equal(0.7f, source.Volume);
    }

    [Fact]
    public void PositionalSoundsPlayedAllMatchLong_AllocateNothing()
    {
        SetUp();
        var target = new SceneObject("bomb").Transform;

        // Each round runs 60 frames, or 6 seconds, which outlasts the 5 seconds of wing_1, so its
        // source is free again before the next round. The warm-up rounds let pools and lists reach
        // their size before allocations are counted.
        Allocations.AssertSteadyState(() =>
        {
            Sound.PlaySound3DFollowTransformAndForget(SoundType.wing_1, target);
            Sound.PlaySound3DFollowTransformAndForget(SoundType.hit_kick, target);
            RunFrames(60, Frame);
        }, warmup: 3, measured: 5);

        Assert.Null(Playing(SoundType.wing_1));
    }

    [Fact]
    public void SoundsPlayedAllMatchLong_AllocateNothing()
    {
        SetUp();

        // Four at once: the oldest gives up its source too.
        Allocations.AssertSteadyState(() =>
        {
            Sound.PlaySound(SoundType.wing_1);
            Sound.PlaySound(SoundType.hit_kick);
            Sound.PlaySound(SoundType.wing_1);
            Sound.PlaySound(SoundType.hit_kick);
            RunFrames(60, Frame);
        }, warmup: 3, measured: 5);

        // Shows that a round ends with its sounds finished, so the rounds do not pile up on each
        // other.
        Assert.Null(Playing(SoundType.wing_1));
    }

    [Fact]
    public void SoundsPlayedByNameAfterCollections_AllocateNothing()
    {
        SetUp();
        var target = new SceneObject("bomb").Transform;

        Allocations.AssertSteadyState(() =>
        {
            // A collection in each round would empty any cache that holds names only weakly, and
            // the next lookup would allocate again. The name lookup has to survive it.
            GC.Collect();
            Sound.PlaySound3DFollowTransformAndForget("wing_1", target);
            RunFrames(60, Frame);
        }, warmup: 3, measured: 5);

        Assert.Null(Playing(SoundType.wing_1));
    }

    /// <summary>
    /// None is a real SoundType name but is refused like an unknown one, while an empty name has
    /// its own message. Both methods are called, so each warning appears twice.
    /// </summary>
    [Theory]
    [InlineData("", "Empty Name : ")]
    [InlineData("nothing_here", "not find nothing_here")]
    [InlineData("None", "not find None")]
    public void ByNameWithBadName_WarnsAndPlaysNothing(string name, string warning)
    {
        SetUp();

        Sound.PlaySound3DFollowTransformAndForget(name, Sound.Transform);
        Sound.PlaySound3DAtVector3AndForget(name, Vector3.Zero);

        Assert.Equal([warning, warning], Logs.Of(LogType.Warning));
        Assert.Empty(AudioMixer.Playing);
    }

    /// <summary>
    /// Music volume goes in by message and effect volume by a direct call, and both must change
    /// sounds that already play. With 0.25 the music drops to 0.25 * 0.8 = 0.2, and a request of
    /// 1.7 is kept and stored as 1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Volumes_AreClampedAppliedAndStored(float requested, float kept)
    {
        SetUp();
        Sound.PlaySound(SoundType.Lobby_Music, false, true);
        Sound.PlaySound(SoundType.hit_kick);
        Sound.PlaySound3DAtVector3AndForget(SoundType.wing_1, Vector3.Zero);

        MessageBus.Send(new SetBGMVolumeMsg(requested));
        Sound.SetFXVolume(requested);

        Assert.Equal(kept, Sound.MasterBGMVolume);
        Assert.Equal(kept, Sound.MasterFXVolume);
        Assert.Equal(kept * 0.8f, Playing(SoundType.Lobby_Music)!.Volume, 5);
        Assert.Equal(kept * 0.5f, Playing(SoundType.hit_kick)!.Volume, 5);
        Assert.Equal(kept * 0.7f, Playing(SoundType.wing_1)!.Volume, 5);
        SettingsStore.Reset();
        Assert.Equal(kept, SettingsStore.GetFloat("masterbgm"));
        Assert.Equal(kept, SettingsStore.GetFloat("masterfx"));
    }

    /// <summary>
    /// SetUp is not called here, so the stored volumes must be read when the manager itself starts.
    /// They are written before the first use of Sound for that reason.
    /// </summary>
    [Fact]
    public void StoredVolumes_AreAppliedWhenTheManagerStarts()
    {
        SettingsStore.SetFloat("masterbgm", 0.2f);
        SettingsStore.SetFloat("masterfx", 0.6f);

        Assert.Equal(0.2f, Sound.MasterBGMVolume);
        Assert.Equal(0.6f, Sound.MasterFXVolume);
    }

    [Fact]
    public void Listener_SitsAtTheOriginWithoutTargetAndFollowsOne()
    {
        SetUp();
        var listener = AudioListener.Active!.Transform;
        // The listener is a child of the manager and would move along with it, so without a target
        // it has to be put back at the world origin.
        Sound.Transform.Position = new Vector3(5, 5, 5);
        RunFrames(1, Frame);
        Assert.Equal(Vector3.Zero, listener.Position);

        var camera = new SceneObject("camera").Transform;
        camera.Position = new Vector3(0, 10, -4);
        Sound.ListenerFollowtarget = camera;
        RunFrames(1, Frame);

        Assert.Equal(new Vector3(0, 10, -4), listener.Position);
    }

    [Fact]
    public void FinishedSounds_AreReapedOnePerListPerFrameAndTheirSourcesReused()
    {
        SetUp();
        Sound.PlaySound(SoundType.item_get);
        Sound.PlaySound(SoundType.item_use);
        Sound.PlaySound(SoundType.Lobby_Music, false, true);
        Assert.True(Sound.IsAudioPlaying(SoundType.item_get));

        Sound.StopAllSound();
        Assert.False(Sound.IsAudioPlaying(SoundType.item_get));
        RunFrames(1, Frame);
        Sound.PlaySound(SoundType.hit_kick);
        Sound.PlaySound(SoundType.hit_goal);

        // Two sources came back after one frame (one effect, one music); the other effect's is still listed.
        Assert.Equal(["hit_goal", "hit_kick", "item_use"], Sources2D().Select(source => source.Clip!.Name).Order());
        // The source of item_use still holds its clip but was stopped, so three clips are listed
        // and only two play.
        Assert.Equal(2, AudioMixer.Playing.Count);
    }

    [Fact]
    public void UncachedOrUnknownIds_PlayNothingAndAMissingRowIsLogged()
    {
        SetUp();

        Sound.PlaySound(SoundType.ninja_1);
        Sound.PlaySound3DAtVector3AndForget(SoundType.ninja_1, Vector3.Zero);
        // RunToEnd also asserts that the routine finishes, so a missing row must end the load with
        // an error and not leave it waiting.
        RunToEnd(Sound.Load(SoundType.ninja_1, false, false));

        Assert.Empty(AudioMixer.Playing);
        Assert.False(Sound.IsAudioPlaying(SoundType.ninja_1));
        Assert.True(Logs.Contains(LogType.Error, "Could not found 'BT_SoundRow' : ninja_1 of "));
    }

    [Fact]
    public void SoundTableMissingAtStartUp_IsLoadedByALaterLoad_AndTheSoundPlays()
    {
        // The file is moved away before SetUp, so the start-up load fails but must still come to
        // its end. The later Load then has to fetch the table before it can find the row.
        var kept = SoundTableFile + ".kept";
        File.Move(SoundTableFile, kept);
        SetUp();
        Assert.True(Logs.Contains(LogType.Error, "SoundTable Load Error"));
        Sound.PlaySound(SoundType.hit_kick);
        Assert.Empty(AudioMixer.Playing);

        // A patch brings the bundle.
        File.Move(kept, SoundTableFile);
        RunToEnd(Sound.Load(SoundType.hit_kick, false, false));
        Sound.PlaySound(SoundType.hit_kick);

        Assert.NotNull(Playing(SoundType.hit_kick));
    }

    [Fact]
    public void UnloadAllInstantCaches_DropsTheStartUpSetAndALaterLoadPlaysAgain()
    {
        SetUp();

        Sound.UnloadAllInstantCaches();
        // After the unload a play request stays silent. It does not load the clip on demand, so
        // callers must run Load first.
        Sound.PlaySound(SoundType.Lobby_Music, false, true);
        Assert.Empty(AudioMixer.Playing);
        Assert.True(Logs.Contains(LogType.Log, "UnloadAllInstantCaches - Lobby_Music - Lobby_Music - OK"));

        RunToEnd(Sound.Load(SoundType.Lobby_Music, false, true));
        Sound.PlaySound(SoundType.Lobby_Music, false, true);

        Assert.NotNull(Playing(SoundType.Lobby_Music));
        // IsAudioPlaying gives false here although the clip is playing, because it was started as
        // music. It cannot be used to ask about music.
        Assert.False(Sound.IsAudioPlaying(SoundType.Lobby_Music));
    }
}
