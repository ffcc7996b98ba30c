using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// Playing and stopping. At most three two-dimensional and five positional sounds get new sources; beyond that the
/// oldest effect (never music) or the oldest positional sound gives up its source. Finished sounds are reaped after
/// each frame, one per list.
/// </summary>
public sealed partial class SoundManager
{
    /// <summary>Plays a two-dimensional sound; nothing when its clip is not cached.</summary>
    public void PlaySound(SoundType id, bool fade = false, bool isbgm = false)
    {
        if (!_caches.TryGetValue(id, out var cache))
        {
            return;
        }

        var master = isbgm ? m_masterBGMVolume : m_masterFXVolume;
        var source = _audioSourcePool.GetObject();
        if (source == null)
        {
            if (_playingAudio.Count + _playingBGMAudio.Count >= Max2DPlaying)
            {
                if (_playingAudio.First is { } oldest)
                {
                    _playingAudio.RemoveFirst();
                    _spare2DAudio.Push(oldest);
                    _audioSourcePool.PoolObject(oldest.Value.audioSource);
                }

                source = _audioSourcePool.GetObject();
                if (source == null)
                {
                    return;
                }
            }
            else
            {
                source = SceneObject.AddComponent<AudioSource>();
            }
        }

        Tweens.Kill(source);
        // Entries are reused with their list nodes, as the positional ones: kill voices play all match long.
        var list = isbgm ? _playingBGMAudio : _playingAudio;
        if (_spare2DAudio.TryPop(out var spare))
        {
            var playing = spare.Value;
            playing.clipCache = cache;
            playing.audioSource = source;
            playing.stopping = false;
            list.AddLast(spare);
        }
        else
        {
            list.AddLast(new PlayingAudio(cache, source));
        }

        var target = master * cache.data.Volum;
        Start(source, cache, fade ? 0f : target);
        if (fade)
        {
            source.TweenVolume(target, fadeDuration);
        }
    }

    /// <summary>Switches the music with a fade; nothing when it is already the current music.</summary>
    public void PlayBGM(SoundType id)
    {
        if (id == _lastBGM)
        {
            return;
        }

        StopLastBGM();
        PlaySound(id, true, true);
        _lastBGM = id;
    }

    /// <summary>Stops the oldest sound of the id in the music or effects list, at once or with a fade-out.</summary>
    public void StopSound(SoundType id, bool fade = false, bool isbgm = false)
    {
        foreach (var playing in isbgm ? _playingBGMAudio : _playingAudio)
        {
            // An entry already fading out is not the one to stop: stopping it again would leave a newer one playing.
            if (playing.clipCache.data.Type != id || playing.stopping)
            {
                continue;
            }

            playing.stopping = true;
            var source = playing.audioSource;
            if (fade)
            {
                // A fade-in still running would pull the volume up against the fade-out.
                Tweens.Kill(source);
                source.TweenVolume(0f, fadeDuration).OnComplete(source.Stop);
            }
            else
            {
                source.Stop();
            }

            return;
        }
    }

    public void StopLastBGM()
    {
        if (_lastBGM != SoundType.None)
        {
            StopSound(_lastBGM, true, true);
            _lastBGM = SoundType.None;
        }
    }

    /// <summary>Sets the current music's volume (absolute), at once or tweened.</summary>
    public void SetLastBGMVolum(float volum, bool fade, float fadeDuration)
    {
        foreach (var playing in _playingBGMAudio)
        {
            if (playing.clipCache.data.Type != _lastBGM || playing.stopping)
            {
                continue;
            }

            Tweens.Kill(playing.audioSource);
            if (fade)
            {
                playing.audioSource.TweenVolume(volum, fadeDuration);
            }
            else
            {
                playing.audioSource.Volume = volum;
            }

            return;
        }
    }

    /// <summary>Stops every source at once; the entries are reaped after the frame.</summary>
    public void StopAllSound()
    {
        foreach (var playing in _playingAudio)
        {
            playing.audioSource.Stop();
        }

        foreach (var playing in _playingBGMAudio)
        {
            playing.audioSource.Stop();
        }

        foreach (var playing in _playing3DAudio)
        {
            playing.audioSource.Stop();
        }
    }

    protected override void OnLateUpdate()
    {
        ReapFirstFinished(_playingAudio);
        ReapFirstFinished(_playingBGMAudio);
        Step3DAudio();
        StepListener();
    }

    private static void Start(AudioSource source, ClipCache cache, float startVolume)
    {
        source.Clip = cache.clip;
        source.Loop = cache.data.Loop;
        source.Volume = startVolume;
        source.Play();
    }

    private void ReapFirstFinished(LinkedList<PlayingAudio> list)
    {
        for (var node = list.First; node != null; node = node.Next)
        {
            if (!node.Value.audioSource.IsPlaying)
            {
                Recycle(node.Value.audioSource, _audioSourcePool);
                list.Remove(node);
                _spare2DAudio.Push(node);
                return;
            }
        }
    }

    private void StepListener()
    {
        if (!_audioListener.IsAlive())
        {
            return;
        }

        var listener = _audioListener.Transform;
        if (ListenerFollowtarget.IsAlive())
        {
            listener.Position = ListenerFollowtarget.Position;
            return;
        }

        listener.LocalPosition = Vector3.Zero;
        listener.LocalRotation = Quaternion.Identity;
        listener.LocalScale = Vector3.One;
        listener.Position = Vector3.Zero;
        listener.Rotation = Quaternion.Identity;
    }

    private static void Recycle(AudioSource source, Common.ObjectPool<AudioSource> pool)
    {
        source.Stop();
        source.Clip = null;
        pool.PoolObject(source);
    }
}
