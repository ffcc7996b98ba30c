using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Platform.Tweening;

/// <summary>
/// The tweening library: makes tweens, steps every running one once per frame (in the order they were
/// made, in the engine's update point) and kills them by id or target. Tweens made during a step start
/// stepping in the next frame. A tween whose target is a destroyed engine object ends without completing.
/// </summary>
/// <remarks>
/// Running tweens allocate nothing: the list is compacted in place after each step, and tweens call
/// their getters, setters and lerps, all made when the tween was.
/// </remarks>
public static class Tweens
{
    private const int ShakeSeed = 0x5EED;

    private static readonly List<Tween> s_running = new(64);
    private static System.Random s_shakeRandom = new(ShakeSeed);
    private static bool s_stepping;

    // Holds the place of a replayed tween until the list is compacted.
    private static readonly Tween s_ended = new EndedTween();

    /// <summary>The ease of new tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are running or waiting for their delay.</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in s_running)
            {
                count += tween.IsActive ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Tweens a float from its current value to <paramref name="endValue"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    /// <summary>Tweens a 3-vector from its current value to <paramref name="endValue"/>.</summary>
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    /// <summary>Tweens a colour from its current value to <paramref name="endValue"/>, each channel kept in [0, 1].</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ValueTween<Color>(getter, setter, endValue, duration, static (a, b, t) => Color.Lerp(a, b, t)));

    /// <summary>Turns a rotation to <paramref name="endValue"/> the shortest way.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new ValueTween<Quaternion>(getter, setter, endValue, duration, static (a, b, t) => Quaternion.Slerp(a, b, t)));

    /// <summary>Punches a vector value by <paramref name="punch"/>; it ends where it started.</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Shakes a vector value by up to <paramref name="strength"/> per axis; it ends where it started.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Add(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Steps every running tween by the frame's scaled or real time; the engine calls it once per frame.</summary>
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (s_stepping)
        {
            return;
        }

        s_stepping = true;
        try
        {
            var count = s_running.Count;
            for (var i = 0; i < count && i < s_running.Count; i++)
            {
                var tween = s_running[i];
                try
                {
                    tween.Step(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception exception)
                {
                    // A failing getter or setter ends its own tween, not the others of the frame.
                    tween.Kill();
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            s_stepping = false;
            Compact();
        }
    }

    /// <summary>
    /// Ends every tween whose id equals, or whose target is, <paramref name="idOrTarget"/> (for a scene object: whose
    /// target is it or one of its components); returns how many.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var killed = 0;
        for (var i = 0; i < s_running.Count; i++)
        {
            var tween = s_running[i];
            if (tween.IsActive && Matches(tween, idOrTarget))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        Compact();
        return killed;
    }

    /// <summary>
    /// Plays <paramref name="tween"/> again from its start, as a new tween made the same way would run: it steps from
    /// the next frame, after the tweens running now, and takes its start value at its first step. A running one is
    /// stopped where it is first. An effect that recurs all match long (a count's punch) keeps its tween and replays
    /// it, so it allocates nothing.
    /// </summary>
    public static T Replay<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Kill();
        var at = s_running.IndexOfReference(tween);
        if (at >= 0)
        {
            // Its old place ends with it; a step walking the list meanwhile must not meet it twice.
            s_running[at] = s_ended;
            Compact();
        }

        tween.Rewind();
        return Add(tween);
    }

    /// <summary>Ends every tween; returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < s_running.Count; i++)
        {
            if (s_running[i].IsActive)
            {
                s_running[i].Kill(complete);
                killed++;
            }
        }

        Compact();
        return killed;
    }

    /// <summary>True while a tween with that id or target is active.</summary>
    public static bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        foreach (var tween in s_running)
        {
            if (tween.IsActive && Matches(tween, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops every tween without completing it and restores the defaults and the shake sequence.</summary>
    public static void Reset()
    {
        s_running.Clear();
        DefaultEase = Ease.OutQuad;
        s_shakeRandom = new System.Random(ShakeSeed);
    }

    internal static float NextRandom() => (float)s_shakeRandom.NextDouble();

    private static T Add<T>(T tween)
        where T : Tween
    {
        // Registering is idempotent; an engine reset drops the system, the next tween brings it back.
        EngineRuntime.AddSystem(TweenSystem.Instance);
        s_running.Add(tween);
        return tween;
    }

    // A scene object stands for the tweens of all its components: "every tween of this object".
    private static bool Matches(Tween tween, object idOrTarget) =>
        ReferenceEquals(tween.Target, idOrTarget)
        || Equals(tween.Id, idOrTarget)
        || (idOrTarget is SceneObject sceneObject && tween.Target is Component component && ReferenceEquals(component.SceneObject, sceneObject));

    // Removes ended tweens in place, keeping the order; not during a step, whose loop indexes the list.
    private static void Compact()
    {
        if (s_stepping)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < s_running.Count; i++)
        {
            if (s_running[i].IsActive)
            {
                s_running[kept++] = s_running[i];
            }
        }

        s_running.RemoveRange(kept, s_running.Count - kept);
    }

    private sealed class EndedTween : Tween
    {
        public EndedTween()
            : base(0f) => Kill();

        private protected override void OnBegin()
        {
        }

        private protected override void Apply(float progress)
        {
        }
    }
}
