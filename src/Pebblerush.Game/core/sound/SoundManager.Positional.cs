using System.Globalization;
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// Positional sounds, at a point or following an object. They never fade; the sixth while five play takes the
/// oldest one's source. A follower is moved to its target by the after-frame pass.
/// </summary>
public sealed partial class SoundManager
{
    public void PlaySound3DAtVector3AndForget(SoundType id, Vector3 position) => PlaySound3D(id, position, null);

    public void PlaySound3DAtVector3AndForget(string name, Vector3 position)
    {
        if (TryParseName(name, out var id))
        {
            PlaySound3D(id, position, null);
        }
    }

    public void PlaySound3DFollowTransformAndForget(SoundType id, Transform target) => PlaySound3D(id, null, target);

    public void PlaySound3DFollowTransformAndForget(string name, Transform target)
    {
        if (TryParseName(name, out var id))
        {
            PlaySound3D(id, null, target);
        }
    }

    /// <summary>A new child object "3DAudioSource" of the manager with a positional source.</summary>
    public AudioSource Create3DAudioSourceObject()
    {
        var sourceObject = new SceneObject("3DAudioSource");
        sourceObject.Transform.SetParent(Transform, false);
        return Add3DAudioSource(sourceObject.Transform);
    }

    /// <summary>Adds a positional source: fully spatial, spread 180, the custom roll-off to 30 units, no Doppler.</summary>
    public AudioSource Add3DAudioSource(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var source = transform.SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Spread = 180f;
        source.SetCustomRolloff(_3dAudioSourceCurv ??= RolloffCurve());
        source.MaxDistance = 30f;
        source.DopplerLevel = 0f;
        return source;
    }

    private void PlaySound3D(SoundType id, Vector3? position, Transform? target)
    {
        if (!_caches.TryGetValue(id, out var cache))
        {
            return;
        }

        var source = _3dAudioSourcePool.GetObject();
        if (source == null)
        {
            if (_playing3DAudio.Count >= Max3DPlaying)
            {
                var first = _playing3DAudio.First!;
                var oldest = first.Value;
                _playing3DAudio.Remove(first);
                _spare3DAudio.Push(first);
                _3dAudioSourcePool.PoolObject(oldest.audioSource);
                source = _3dAudioSourcePool.GetObject();
                if (source == null)
                {
                    return;
                }
            }
            else
            {
                source = Create3DAudioSourceObject();
            }
        }

        Tweens.Kill(source);
        // Entries are reused with their list nodes: hits and animation sounds play all match long.
        if (_spare3DAudio.TryPop(out var spare))
        {
            var playing = spare.Value;
            playing.clipCache = cache;
            playing.audioSource = source;
            playing.target = target;
            playing.stopping = false;
            _playing3DAudio.AddLast(spare);
        }
        else
        {
            _playing3DAudio.AddLast(new Playing3DAudio(cache, source, target));
        }
        if (position is { } point)
        {
            source.Transform.Position = point;
        }

        Start(source, cache, m_masterFXVolume * cache.data.Volum);
    }

    // Sounds by name, kept: the runtime holds an enum's parsed names only weakly, so after each collection parsing a
    // name built them again (kilobytes) at the next blast or animation sound of a match. Anything else the parse
    // accepts (numbers) still goes to it.
    private static readonly Dictionary<string, SoundType> s_soundsByName = SoundsByName();

    private static Dictionary<string, SoundType> SoundsByName()
    {
        var names = new Dictionary<string, SoundType>(StringComparer.OrdinalIgnoreCase);
        foreach (var id in Enum.GetValues<SoundType>())
        {
            names.TryAdd(id.ToString(), id);
        }

        return names;
    }

    private static bool TryParseName(string name, out SoundType id)
    {
        id = SoundType.None;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Empty Name : {0}", name));
            return false;
        }

        if ((!s_soundsByName.TryGetValue(name, out id) && !Enum.TryParse(name, true, out id)) || id == SoundType.None)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "not find {0}", name));
            return false;
        }

        return true;
    }

    private void Step3DAudio()
    {
        for (var node = _playing3DAudio.First; node != null; node = node.Next)
        {
            var playing = node.Value;
            if (!playing.audioSource.IsPlaying)
            {
                Recycle(playing.audioSource, _3dAudioSourcePool);
                _playing3DAudio.Remove(node);
                _spare3DAudio.Push(node);
                return;
            }

            if (playing.target.IsAlive())
            {
                playing.audioSource.Transform.Position = playing.target.Position;
            }
        }
    }
}
