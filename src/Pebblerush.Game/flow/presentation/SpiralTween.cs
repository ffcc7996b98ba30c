using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The in-house tween engine: a fixed pool of tween descriptors behind static factories, advanced once per
/// rendered frame by the component on one hidden container kept across scene loads. The pool never grows, so a
/// factory returns null when every slot is taken; chain settings with <c>?.</c>.
/// </summary>
public sealed partial class SpiralTween : Behaviour
{
    private const string OutOfSpaces = "SpiralTween - You have run out of available spaces for tweening.";

    // Generations stay below 0x8000 so that counter << 16 never reaches the sign bit: ids stay positive and
    // cancellable.
    private const uint MaxGeneration = 0x7FFF;

    public static bool throwErrors = true;
    public static STBase? tween;
    public static STBase[]? tweens;
    public static int[]? tweensFinished;
    public static int ruvTweens = 20;
    private static SceneObject? _tweenContainer;
    public static int frameRendered = -1;
    public static float deltaTimeActual;
    public static int i;
    public static int j;
    public static int finishedTweenCount;
    public static int tweeningCount = -1;
    public static int lastSerchIndex;
    public static int startSearchIndex;
    public static uint global_counter;

    public static readonly Curve easeInOutSine = new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    public static readonly Curve easeOutPunch = new(
        new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.3f, -0.1f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    public static readonly Curve easeInPunch = new(
        new CurveKey(0f, 0f, 0f, 2.5f),
        new CurveKey(0.51f, 1.05f, 0f, 0f),
        new CurveKey(0.78f, 0.98f, 0f, 0f),
        new CurveKey(1f, 1f, 0f, 0f));

    /// <summary>The hidden container whose component drives the pool.</summary>
    public static SceneObject tweenContainer
    {
        get
        {
            init();
            return _tweenContainer!;
        }
    }

    /// <summary>The number of taken slots up to <see cref="tweeningCount"/>.</summary>
    public static int tweensRunning
    {
        get
        {
            init();
            var count = 0;
            for (var k = 0; k <= tweeningCount && k < ruvTweens; k++)
            {
                if (tweens![k].toggle)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Forgets the pool and the container; for tests and a fresh engine.</summary>
    public static void Reset()
    {
        tween = null;
        tweens = null;
        tweensFinished = null;
        _tweenContainer = null;
        frameRendered = -1;
        deltaTimeActual = 0f;
        i = 0;
        j = 0;
        finishedTweenCount = 0;
        tweeningCount = -1;
        lastSerchIndex = 0;
        startSearchIndex = 0;
        global_counter = 0;
        throwErrors = true;
    }

    public static void init() => init(ruvTweens);

    /// <summary>Creates the pool and the container once; the argument has no effect.</summary>
    public static void init(int ruvSimultaneousTweens)
    {
        _ = ruvSimultaneousTweens;
        if (tweens is null)
        {
            tweens = new STBase[ruvTweens];
            tweensFinished = new int[ruvTweens];
            for (var k = 0; k < ruvTweens; k++)
            {
                tweens[k] = new STBase();
            }
        }

        // A reset engine takes the container with it; the pool itself carries on.
        if (!_tweenContainer.IsAlive())
        {
            var container = new SceneObject("~SprialTween2")
            {
                Flags = SceneObjectFlags.Static | SceneObjectFlags.HiddenFromHierarchy | SceneObjectFlags.NeverSaved,
            };
            _tweenContainer = container;
            container.AddComponent<SpiralTween>();
            Scenes.KeepAcrossLoads(container);
        }
    }

    /// <summary>The per-frame pass; runs at most once per frame.</summary>
    public static void update()
    {
        if (frameRendered == Time.FrameCount)
        {
            return;
        }

        init();
        deltaTimeActual = Time.DeltaTime;
        lastSerchIndex = 0;
        finishedTweenCount = 0;
        for (var k = 0; k <= tweeningCount && k < ruvTweens; k++)
        {
            tween = tweens![k];
            if (!tween.toggle)
            {
                continue;
            }

            lastSerchIndex = k;
            STBase.deltaTime = deltaTimeActual;
            if (TargetLost(tween) || tween.UpdateInternal())
            {
                tweensFinished![finishedTweenCount++] = k;
            }
        }

        tweeningCount = lastSerchIndex;
        frameRendered = Time.FrameCount;
        for (var k = 0; k < finishedTweenCount; k++)
        {
            removeTween(tweensFinished![k]);
        }
    }

    /// <summary>Reserves and resets a free descriptor with a new id; null when the pool is full.</summary>
    public static STBase? options()
    {
        init();
        j = 0;
        i = startSearchIndex;
        while (true)
        {
            if (j >= ruvTweens)
            {
                logError(OutOfSpaces);
                return null;
            }

            if (i >= ruvTweens)
            {
                i = 0;
            }

            if (!tweens![i].toggle)
            {
                if (tweeningCount < i + 1)
                {
                    tweeningCount = i + 1;
                }

                startSearchIndex = i + 1;
                break;
            }

            j++;
            i++;
        }

        tween = tweens[i];
        tween.Reset();
        global_counter++;
        if (global_counter > MaxGeneration)
        {
            global_counter = 0;
        }

        tween.setId((uint)i, global_counter);
        return tween;
    }

    /// <summary>Frees every tween of <paramref name="gameObject"/>, deactivating it first when asked.</summary>
    public static void cancel(SceneObject gameObject, bool disable = false)
    {
        init();
        if (disable)
        {
            gameObject.SetActive(false);
        }

        for (var k = 0; k <= tweeningCount && k < ruvTweens; k++)
        {
            if (tweens![k].toggle && ReferenceEquals(tweens[k].go, gameObject))
            {
                removeTween(k);
            }
        }
    }

    /// <summary>Frees the tween with that id if its slot still carries that generation.</summary>
    public static void cancel(int uniqueId)
    {
        if (uniqueId < 0)
        {
            return;
        }

        init();
        removeTween(uniqueId & 0xFFFF, uniqueId);
    }

    public static void cancelAll()
    {
        init();
        for (var k = 0; k <= tweeningCount && k < ruvTweens; k++)
        {
            removeTween(k);
        }
    }

    public static void removeTween(int index)
    {
        init();
        if (index < 0 || index >= ruvTweens || !tweens![index].toggle)
        {
            return;
        }

        tweens[index].toggle = false;
        startSearchIndex = index + 1 >= lastSerchIndex ? 0 : index;
    }

    public static void removeTween(int index, int uniqueId)
    {
        init();
        if (index >= 0 && index < ruvTweens && tweens![index].id == uniqueId)
        {
            removeTween(index);
        }
    }

    /// <summary>With no object, whether any tween runs; else whether one runs on <paramref name="gameObject"/>.</summary>
    public static bool isTweening(SceneObject? gameObject = null)
    {
        init();
        for (var k = 0; k <= lastSerchIndex && k < ruvTweens; k++)
        {
            if (tweens![k].toggle && (gameObject is null || ReferenceEquals(tweens[k].go, gameObject)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when that tween's slot is free and was not handed out again since.</summary>
    public static bool tweenComplete(int uniqueId)
    {
        if (uniqueId < 0)
        {
            return false;
        }

        init();
        var index = uniqueId & 0xFFFF;
        if (index >= ruvTweens)
        {
            return false;
        }

        var slot = tweens![index];
        return slot.counter == (uint)(uniqueId >> 16) && !slot.toggle;
    }

    public static STBase? logError(string error)
    {
        if (throwErrors)
        {
            Log.Error(error);
        }
        else
        {
            Log.Info(error);
        }

        return null;
    }

    protected override void OnUpdate() => update();

    // Nobody may be left to cancel a tween whose target was destroyed; its slot would otherwise be lost to the
    // small pool for the rest of the run.
    private static bool TargetLost(STBase tw) => tw.go is not null && !tw.go.IsAlive();
}
