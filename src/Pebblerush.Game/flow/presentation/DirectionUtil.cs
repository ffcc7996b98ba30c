using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The game-wide presentation animator: plays short staged UI animations as routines, at most one registered per
/// target in each channel so that a later request can replace it, and forgets the entries of destroyed targets
/// after every frame. Every routine eases with s = sin(elapsed / T × 90°) on scaled game time.
/// </summary>
public sealed partial class DirectionUtil : MonoSingleton<DirectionUtil>
{
    /// <summary>Degrees to radians, for the presentation routines.</summary>
    internal const float DegToRad = 0.017453292f;

    public Dictionary<Transform, Routine?> _colorcoroutine = [];
    public Dictionary<Transform, Routine?> _positioncoroutine = [];
    public Dictionary<Transform, Routine?> _scalecoroutine = [];
    public Dictionary<Transform, Routine?> _rotationcoroutine = [];
    public Dictionary<Image, Routine?> _masksizedeltacoroutine = [];
    public Dictionary<Image, Routine?> _fillamountcoroutine = [];
    public Dictionary<Image, Routine?> _imageswitchcoroutine = [];
    public List<Transform> errorKey = [];
    public List<Image> imageerrorKey = [];

    private static float now => Time.GameTime;

    public void RemoveCoroutine(Dictionary<Transform, Routine?> dic, Transform key) => Remove(dic, key);

    public void RemoveimageCoroutine(Dictionary<Image, Routine?> dic, Image key) => Remove(dic, key);

    public void CleanUpDictionary(Dictionary<Transform, Routine?> checkDic) => CleanUp(checkDic, errorKey);

    public void CleanUpDictionary_Image(Dictionary<Image, Routine?> checkDic) => CleanUp(checkDic, imageerrorKey);

    protected override void Init()
    {
        _colorcoroutine ??= [];
        _positioncoroutine ??= [];
        _scalecoroutine ??= [];
        _rotationcoroutine ??= [];
        _masksizedeltacoroutine ??= [];
        _fillamountcoroutine ??= [];
        _imageswitchcoroutine ??= [];
        errorKey ??= [];
        imageerrorKey ??= [];
    }

    protected override void OnLateUpdate()
    {
        CleanUpDictionary(_colorcoroutine);
        CleanUpDictionary(_positioncoroutine);
        CleanUpDictionary(_scalecoroutine);
        CleanUpDictionary(_rotationcoroutine);
        CleanUpDictionary_Image(_masksizedeltacoroutine);
        CleanUpDictionary_Image(_fillamountcoroutine);
        CleanUpDictionary_Image(_imageswitchcoroutine);
    }

    /// <summary>The sine ease at <paramref name="time"/> of a leg of <paramref name="length"/> begun at <paramref name="start"/>.</summary>
    public static float Ease(float start, float length, float time) => MathF.Sin(Angle(start, length, time));

    /// <summary>The ease's angle in radians; a leg of no length is at once at its end.</summary>
    public static float Angle(float start, float length, float time) =>
        length > 0f ? (time - start) * 90f / length * DegToRad : MathF.PI / 2f;

    private static void Remove<TKey>(Dictionary<TKey, Routine?> dic, TKey key)
        where TKey : notnull
    {
        if (dic.Remove(key, out var handle))
        {
            handle?.Stop();
        }
    }

    private static void CleanUp<TKey>(Dictionary<TKey, Routine?> checkDic, List<TKey> scratch)
        where TKey : Component
    {
        scratch.Clear();
        foreach (var (key, handle) in checkDic)
        {
            if (!key.IsAlive())
            {
                handle?.Stop();
                scratch.Add(key);
            }
            else if (handle is null)
            {
                scratch.Add(key);
            }
        }

        foreach (var key in scratch)
        {
            checkDic.Remove(key);
        }
    }

    /// <summary>
    /// Every request: nothing for an absent target; with <paramref name="removePrevDir"/> the target's running
    /// entry in the channel stops first. Without it a target that already has an entry keeps it, and the new
    /// routine still runs.
    /// </summary>
    private void Play<TKey>(Dictionary<TKey, Routine?> channel, TKey? target, bool removePrevDir, IEnumerator routine)
        where TKey : Component
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (removePrevDir)
        {
            Remove(channel, target);
        }

        channel.TryAdd(target, StartRoutine(routine));
    }

    /// <summary>
    /// The skeleton of every timed routine: wait <paramref name="delay"/> game seconds (none when null), run
    /// <paramref name="onStart"/>, then, while the target lives, <paramref name="begin"/> reads its start values
    /// and every frame until <paramref name="length"/> seconds have passed (that frame included)
    /// <paramref name="apply"/> gets the seconds elapsed; at the end <paramref name="final"/> sets the end value and
    /// <paramref name="onFinish"/> runs. A target destroyed on the way stops it silently, before its end value.
    /// </summary>
    private static IEnumerator Animate(Component target, float? delay, Action? onStart, float length, Action? begin, Action<float> apply, Action? final, Action? onFinish)
    {
        if (delay is { } seconds)
        {
            yield return new WaitSeconds(seconds);
        }

        onStart?.Invoke();
        if (!target.IsAlive())
        {
            yield break;
        }

        begin?.Invoke();
        var start = now;
        var end = start + length;
        float time;
        while (end >= (time = now))
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            apply(time - start);
            yield return null;
        }

        if (target.IsAlive())
        {
            final?.Invoke();
            onFinish?.Invoke();
        }
    }

    /// <summary>The sine ease <paramref name="elapsed"/> seconds into a leg of <paramref name="length"/>.</summary>
    private static float Eased(float length, float elapsed) => Ease(0f, length, elapsed);
}
