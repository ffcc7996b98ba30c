/*
 * Tests when audio sources count as playing and how loud they are heard. Helpers place a source or
 * a listener in the scene, the tests start playback, and clip time moves only through the frames
 * they run. AudioMixer then answers from shared state which clips play and at what volume, given
 * the active listener, the master volume and the source's own settings.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Audio;

[Collection(EngineCollection.Name)]
public sealed class AudioMixerTests : EngineTest
{
    private static AudioSource NewSource(string clip, float length, Vector3 position = default)
    {
        var obj = new SceneObject("source");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip { Name = clip, Length = length };
        return source;
    }

    private static AudioListener NewListener(Vector3 position = default)
    {
        var obj = new SceneObject("MyAudioListener");
        obj.Transform.Position = position;
        return obj.AddComponent<AudioListener>();
    }

    [Fact]
    public void ClipThatDoesNotLoop_EndsAtItsLength()
    {
        NewListener();
        var source = NewSource("Game_Ready", 1f);
        source.Play();
        Assert.True(AudioMixer.IsPlaying("Game_Ready"));

        // Nine frames of 0.1 s reach 0.9 s of a 1 s clip, and two more pass its end at 1.1 s. The
        // test avoids looking at exactly 1.0 s, where rounding would decide.
        RunFrames(9, 0.1);
        Assert.True(source.IsPlaying);
        RunFrames(2, 0.1);

        Assert.False(source.IsPlaying);
        Assert.False(AudioMixer.IsPlaying("Game_Ready"));
        Assert.Empty(AudioMixer.Playing);
    }

    [Fact]
    public void LoopingClip_KeepsPlaying_AndPauseHoldsItsTime()
    {
        NewListener();
        var source = NewSource("Lobby_Music", 1f);
        source.Loop = true;
        source.Play();
        // 25 frames of 0.1 s make 2.5 s, so the 1 s clip has wrapped twice and stands at 0.5 s.
        // The three paused frames must not move it.
        RunFrames(25, 0.1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Pause();
        RunFrames(3, 0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        source.UnPause();
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The listener is 100 units away, but the source is not positional, so distance takes nothing
    /// off: 0.5 * 0.8 = 0.4.
    /// </summary>
    [Fact]
    public void FlatSource_IsHeardAtVolumeTimesMaster()
    {
        NewListener(new Vector3(100f, 0f, 0f));
        var source = NewSource("bgm", 10f);
        source.Volume = 0.5f;
        AudioMixer.MasterVolume = 0.8f;
        source.Play();

        Assert.Equal(0.4f, AudioMixer.EffectiveVolume(source), 5);
    }

    /// <summary>
    /// The curve is read at distance / MaxDistance. At 15 of 30 that is 0.5, where the cubic
    /// between the keys gives 0.5 * 1 + 0.125 * -0.1 - 0.125 * -3.5 = 0.925. A straight line would
    /// give 0.5, so the tangents matter. Beyond the last key, as at 60, its value of 0 holds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 0.925f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 0f)]
    public void PositionalSource_FollowsItsCustomCurveOverDistance(float distance, float expected)
    {
        NewListener();
        var source = NewSource("hit_kick", 5f, new Vector3(distance, 0f, 0f));
        source.SpatialBlend = 1f;
        source.MaxDistance = 30f;
        source.SetCustomRolloff(new Curve(new CurveKey(0f, 1f, 0f, -0.1f), new CurveKey(1f, 0f, -3.5f, 0f)));
        source.Play();

        Assert.Equal(expected, AudioMixer.EffectiveVolume(source), 3);
    }

    /// <summary>
    /// One cause of silence is tested at a time: the listener is added before muting, and the mute
    /// is lifted before Stop, so that Stop alone explains the last zero.
    /// </summary>
    [Fact]
    public void SilentCases_NoListener_Muted_Stopped()
    {
        var source = NewSource("play", 5f);
        source.Play();
        Assert.Equal(0f, AudioMixer.EffectiveVolume(source));

        NewListener();
        source.Mute = true;
        Assert.Equal(0f, AudioMixer.EffectiveVolume(source));
        source.Mute = false;
        source.Stop();
        Assert.Equal(0f, AudioMixer.EffectiveVolume(source));
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenTheSourceBecomesEnabled()
    {
        var obj = new SceneObject("Ambience");
        // The object is inactive while the clip and PlayOnAwake are set, so both are in place when
        // the source is first enabled.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip { Name = "Other03_Mono", Length = 2f };
        source.PlayOnAwake = true;

        obj.SetActive(true);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_WithoutClip_PlaysNothing_AndVolumeIsClamped()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Play();
        source.Volume = 1.7f;

        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Started_ReportsEachPlay_AndDisablingStops()
    {
        var heard = new List<string>();
        AudioMixer.Started += s => heard.Add(s.Clip!.Name);
        var source = NewSource("item_get", 1f);
        source.Play();
        // Playing again while the clip runs is reported as a new start, but it reuses the source,
        // so only one playing clip is counted.
        source.Play();
        Assert.Equal(["item_get", "item_get"], heard);
        Assert.Equal(1, AudioMixer.CountPlaying("item_get"));

        source.Enabled = false;

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A second listener doesn't take over: the earlier one stays active, and the conflict shows
    /// only as a warning.
    /// </summary>
    [Fact]
    public void SecondListener_IsWarnedAbout_AndTheFirstIsUsed()
    {
        var first = NewListener();
        NewListener();

        Assert.Same(first, AudioListener.Active);
        Assert.True(Logs.Contains(LogType.Warning, "audio listeners"));
    }
}
