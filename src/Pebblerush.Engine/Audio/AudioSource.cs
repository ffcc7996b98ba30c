using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>
/// Plays one clip at a time. Playback advances with game time in <see cref="AudioMixer"/>; a clip that does
/// not loop ends by itself at its length. <see cref="SpatialBlend"/> 0 is heard the same everywhere, 1 fully by
/// distance to the <see cref="AudioListener"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _spatialBlend;

    /// <summary>The clip played.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1]; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>True when the clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>True to silence the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Whether the source starts playing each time it becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 for a flat sound, 1 for a fully positional one; clamped to [0, 1].</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Spread of a positional sound in degrees.</summary>
    public float Spread { get; set; }

    /// <summary>How distance lowers the volume.</summary>
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>The volume factor over distance / <see cref="MaxDistance"/> for <see cref="AudioRolloff.Custom"/>.</summary>
    public Curve? CustomRolloffCurve { get; set; }

    /// <summary>Distance within which a positional sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance beyond which a positional sound no longer fades.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Strength of the Doppler effect; 0 is none.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>True while the clip plays (not paused, not ended, not stopped).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    [JsonIgnore]
    public float Time { get; set; }

    /// <summary>Starts the clip from the beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        Time = 0f;
        IsPaused = false;
        if (Clip is null || !Clip.IsAlive() || !IsActiveAndEnabled)
        {
            IsPlaying = false;
            AudioMixer.Remove(this);
            return;
        }

        IsPlaying = true;
        AudioMixer.Add(this);
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        AudioMixer.Remove(this);
    }

    /// <summary>Holds playback where it is.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    /// <summary>Sets the custom roll-off curve and switches to it.</summary>
    public void SetCustomRolloff(Curve curve)
    {
        CustomRolloffCurve = curve;
        Rolloff = AudioRolloff.Custom;
    }

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying)
        {
            return;
        }

        if (Clip is null || !Clip.IsAlive())
        {
            Stop();
            return;
        }

        Time += deltaTime * Pitch;
        if (Time < Clip.Length)
        {
            return;
        }

        if (Loop && Clip.Length > 0f)
        {
            Time %= Clip.Length;
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();
}
