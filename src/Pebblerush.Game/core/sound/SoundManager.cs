using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>
/// Plays music, two-dimensional effects and positional effects from the sound table. Every clip is loaded once at
/// start-up; playing never loads. Sources are pooled and reused: a reused source first loses the volume tweens of its
/// earlier sound, whose completion would otherwise stop the new one.
/// </summary>
public sealed partial class SoundManager : MonoSingleton<SoundManager>
{
    public sealed class ClipCache
    {
        public SoundData data;
        public AudioClip clip;
        public bool instant;
        public bool loop;

        public ClipCache(SoundData data, AudioClip clip, bool instant, bool loop)
        {
            this.data = data;
            this.clip = clip;
            this.instant = instant;
            this.loop = loop;
        }
    }

    public class PlayingAudio
    {
        public ClipCache clipCache;
        public AudioSource audioSource;

        /// <summary>Set once a stop was asked for; the entry stays listed until its source is reaped.</summary>
        public bool stopping;

        public PlayingAudio(ClipCache clipCache, AudioSource audioSource)
        {
            this.clipCache = clipCache;
            this.audioSource = audioSource;
        }
    }

    public sealed class Playing3DAudio : PlayingAudio
    {
        public Transform? target;

        public Playing3DAudio(ClipCache clipCache, AudioSource audioSource, Transform? target)
            : base(clipCache, audioSource)
        {
            this.target = target;
        }

        /// <summary>A spare entry; playing fills in its clip and source before it is listed.</summary>
        internal static Playing3DAudio Spare() => new(null!, null!, null);
    }

    private const int Max2DPlaying = 3;
    private const int Max3DPlaying = 5;

    /// <summary>A general volume; none of the operations apply it.</summary>
    public float volume = 1f;

    /// <summary>Seconds of every fade-in and fade-out.</summary>
    public float fadeDuration = 1f;

    private SoundTableAsset? _table;

    /// <summary>The object the listener follows; set and cleared by the match camera.</summary>
    public Transform? ListenerFollowtarget;

    private AudioListener? _audioListener;
    private const string m_bgmKey = "masterbgm";
    private float m_masterBGMVolume = 1f;
    private const string m_fxKey = "masterfx";
    private float m_masterFXVolume = 1f;
    private readonly Dictionary<SoundType, ClipCache> _caches = [];
    private readonly Common.ObjectPool<AudioSource> _audioSourcePool = new();
    private readonly LinkedList<PlayingAudio> _playingAudio = new();
    private readonly LinkedList<PlayingAudio> _playingBGMAudio = new();
    private readonly Stack<LinkedListNode<PlayingAudio>> _spare2DAudio = new();
    private Curve? _3dAudioSourceCurv;
    private readonly Common.ObjectPool<AudioSource> _3dAudioSourcePool = new();
    private readonly LinkedList<Playing3DAudio> _playing3DAudio = new();
    private readonly Stack<LinkedListNode<Playing3DAudio>> _spare3DAudio = new();
    private SoundType _lastBGM = SoundType.None;

    public float MasterBGMVolume => m_masterBGMVolume;

    public float MasterFXVolume => m_masterFXVolume;

    protected override void Init()
    {
        MessageBus.AddListener<SetBGMVolumeMsg>(OnSetBGMVolumeMsg);
        MessageBus.AddListener<SetFXVolumeMsg>(OnSetFXVolumeMsg);
        SetBGMVolume(SettingsStore.GetFloat(m_bgmKey, 0.5f));
        SetFXVolume(SettingsStore.GetFloat(m_fxKey, 1f));
    }

    protected override void Release()
    {
        StopAllSound();
        UnloadAllLoadCaches();
        MessageBus.RemoveListener<SetBGMVolumeMsg>(OnSetBGMVolumeMsg);
        MessageBus.RemoveListener<SetFXVolumeMsg>(OnSetFXVolumeMsg);
    }

    /// <summary>Start-up loading: every row's clip, then the listener and five positional sources.</summary>
    public IEnumerator Setup()
    {
        _table = TableManager.Instance.GetTableClass<SoundTableAsset>();
        if (_table == null)
        {
            yield break;
        }

        foreach (var row in _table.GetSoundDataList().ToList())
        {
            yield return Load(row.Type, true, row.Loop);
        }

        var listenerObject = new SceneObject("MyAudioListener");
        listenerObject.Transform.SetParent(Transform, false);
        _audioListener = listenerObject.AddComponent<AudioListener>();

        _3dAudioSourceCurv = RolloffCurve();
        for (var i = 0; i < Max3DPlaying; i++)
        {
            _3dAudioSourcePool.PoolObject(Create3DAudioSourceObject());

            // With their entries, so the first moment of a match with five sounds at once makes none.
            _spare3DAudio.Push(new LinkedListNode<Playing3DAudio>(Playing3DAudio.Spare()));
        }
    }

    /// <summary>Loads one clip into the cache; nothing for <see cref="SoundType.None"/> or a cached id.</summary>
    public IEnumerator Load(SoundType id, bool instant, bool loop)
    {
        if (id == SoundType.None || _caches.ContainsKey(id))
        {
            yield break;
        }

        if (_table == null)
        {
            // A table that failed at start-up (say, before a patch brought its bundle) is loaded again here; the
            // table manager retries only what it lacks. Asking it first would log a table that is merely not loaded yet.
            var tables = TableManager.Instance;
            if (!tables.HasTable<SoundTableAsset>())
            {
                yield return tables.Load();
            }

            _table = tables.GetTableClass<SoundTableAsset>();
            if (_table == null)
            {
                yield break;
            }
        }

        var row = _table.GetSoundDataList().Find(data => data.Type == id);
        if (row == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not found 'BT_SoundRow' : {0} of {1}", id, Name));
            yield break;
        }

        AudioClip? loaded = null;
        yield return AssetBundleLoader.Instance.LoadAsync<AudioClip>(row.BundleName, row.FileName, asset => loaded = asset as AudioClip);
        if (loaded == null || _caches.ContainsKey(id))
        {
            yield break;
        }

        // A looping clip plays from the bundle's own object; a short one is a copy owned by the manager.
        var clip = loop ? loaded : new AudioClip(loaded);
        _caches[id] = new ClipCache(row, clip, instant, loop);
    }

    /// <summary>Music master = value clamped to 0..1, applied to the playing music and stored.</summary>
    public void SetBGMVolume(float value)
    {
        m_masterBGMVolume = Math.Clamp(value, 0f, 1f);
        ApplyMaster(_playingBGMAudio, m_masterBGMVolume);
        SettingsStore.SetFloat(m_bgmKey, m_masterBGMVolume);
        SettingsStore.Save();
    }

    /// <summary>Effects master = value clamped to 0..1, applied to the playing effects and positional sounds and stored.</summary>
    public void SetFXVolume(float value)
    {
        m_masterFXVolume = Math.Clamp(value, 0f, 1f);
        ApplyMaster(_playingAudio, m_masterFXVolume);
        foreach (var playing in _playing3DAudio)
        {
            ApplyMaster(playing, m_masterFXVolume);
        }

        SettingsStore.SetFloat(m_fxKey, m_masterFXVolume);
        SettingsStore.Save();
    }

    public SoundType GetLastBGMID() => _lastBGM;

    /// <summary>Length in seconds of the cached clip; 0 for an id that is not cached.</summary>
    public float GetCliplength(SoundType id) => _caches.TryGetValue(id, out var cache) ? cache.clip.Length : 0f;

    /// <summary>True when an effect of the start-up set with this id's clip is playing.</summary>
    public bool IsAudioPlaying(SoundType id)
    {
        if (!_caches.TryGetValue(id, out var cache))
        {
            return false;
        }

        foreach (var playing in _playingAudio)
        {
            if (playing.clipCache.instant && ReferenceEquals(playing.clipCache.clip, cache.clip) && playing.audioSource.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Destroys the manager's copies of short clips and empties the cache.</summary>
    public void UnloadAllLoadCaches()
    {
        foreach (var cache in _caches.Values)
        {
            DestroyOwnedClip(cache);
        }

        _caches.Clear();
    }

    /// <summary>Drops every entry of the start-up set; later loads stay cached.</summary>
    public void UnloadAllInstantCaches()
    {
        foreach (var (id, cache) in _caches.ToList())
        {
            if (cache.instant)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "UnloadAllInstantCaches - {0} - {1} - OK", id, cache.clip.Name));
                DestroyOwnedClip(cache);
                _caches.Remove(id);
            }
            else
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "UnloadAllInstantCaches - {0} - {1} - NO", id, cache.clip.Name));
            }
        }
    }

    // A looping clip is the open bundle's own object: destroying it would leave a later load of the same
    // bundle a dead clip, so only the manager's copies are destroyed.
    private static void DestroyOwnedClip(ClipCache cache)
    {
        if (!cache.loop)
        {
            EngineObject.Destroy(cache.clip);
        }
    }

    private static void ApplyMaster(LinkedList<PlayingAudio> list, float master)
    {
        foreach (var playing in list)
        {
            ApplyMaster(playing, master);
        }
    }

    private static void ApplyMaster(PlayingAudio playing, float master)
    {
        if (playing.audioSource.IsPlaying)
        {
            playing.audioSource.Volume = playing.clipCache.data.Volum * master;
        }
    }

    private void OnSetBGMVolumeMsg(SetBGMVolumeMsg msg) => SetBGMVolume(msg.volume);

    private void OnSetFXVolumeMsg(SetFXVolumeMsg msg) => SetFXVolume(msg.volume);

    // Time is the distance as a fraction of the maximum distance, value the volume factor.
    private static Curve RolloffCurve() => new(new CurveKey(0f, 1f, 0f, -0.1f), new CurveKey(1f, 0f, -3.5f, 0f));
}
