using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// The headless mixer: it keeps the sources that play, advances them with the frame's game time (ending clips
/// that do not loop at their length) and tells what is heard at which volume. Nothing is played out loud.
/// </summary>
public static class AudioMixer
{
    /// <summary>How many playing sources the list has room for from the start.</summary>
    public const int ReservedSources = 64;

    // Room for the sources a match plays at once, so its busiest moment grows no list.
    private static readonly List<AudioSource> s_playing = new(ReservedSources);
    private static readonly MixerSystem s_system = new();

    /// <summary>Raised when a source starts playing a clip.</summary>
    public static event Action<AudioSource>? Started;

    /// <summary>Overall volume applied on top of every source, in [0, 1].</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>The sources that play or are paused, in the order they started.</summary>
    public static IReadOnlyList<AudioSource> Playing => s_playing;

    /// <summary>True when some source is playing a clip of that name.</summary>
    public static bool IsPlaying(string clipName) => CountPlaying(clipName) > 0;

    /// <summary>Number of sources playing a clip of that name.</summary>
    public static int CountPlaying(string clipName)
    {
        int count = 0;
        foreach (AudioSource source in s_playing)
        {
            if (source.IsPlaying && source.Clip?.Name == clipName)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The volume <paramref name="source"/> is heard at now: 0 when it does not play, is muted or nobody listens;
    /// else volume × master, with the positional part lowered by the distance to the listener.
    /// </summary>
    public static float EffectiveVolume(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        AudioListener? listener = AudioListener.Active;
        if (!source.IsPlaying || source.Mute || listener is null)
        {
            return 0f;
        }

        float volume = source.Volume * Math.Clamp(MasterVolume, 0f, 1f);
        if (source.SpatialBlend <= 0f)
        {
            return volume;
        }

        float distance = Vector3.Distance(source.Transform.Position, listener.Transform.Position);
        float attenuation = Attenuation(source, distance);
        return volume * ((1f - source.SpatialBlend) + (source.SpatialBlend * attenuation));
    }

    /// <summary>The factor by which distance lowers a positional source, in [0, 1].</summary>
    public static float Attenuation(AudioSource source, float distance)
    {
        ArgumentNullException.ThrowIfNull(source);
        float max = Math.Max(source.MaxDistance, 1e-6f);
        float min = Math.Max(source.MinDistance, 1e-6f);
        float factor = source.Rolloff switch
        {
            AudioRolloff.Custom => source.CustomRolloffCurve?.Evaluate(distance / max) ?? 1f,
            AudioRolloff.Linear => max <= min ? (distance <= min ? 1f : 0f) : (max - distance) / (max - min),
            _ => min / Math.Clamp(distance, min, Math.Max(max, min)),
        };
        return Math.Clamp(factor, 0f, 1f);
    }

    /// <summary>Moves every playing source on by <paramref name="deltaTime"/> seconds.</summary>
    public static void Advance(float deltaTime)
    {
        for (int i = s_playing.Count - 1; i >= 0; i--)
        {
            if (i < s_playing.Count)
            {
                s_playing[i].Advance(deltaTime);
            }
        }
    }

    /// <summary>Forgets every source and listener of <see cref="Started"/>, and restores the master volume.</summary>
    public static void Reset()
    {
        s_playing.Clear();
        Started = null;
        MasterVolume = 1f;
    }

    internal static void Add(AudioSource source)
    {
        EngineRuntime.AddSystem(s_system);
        if (!s_playing.Contains(source))
        {
            s_playing.Add(source);
        }

        Started?.Invoke(source);
    }

    internal static void Remove(AudioSource source) => s_playing.Remove(source);

    private sealed class MixerSystem : EngineSystem
    {
        public override void OnUpdate() => Advance(Time.DeltaTime);
    }
}
