/*
 * Holds the state of one tween and advances it a frame at a time. SpiralTween.options resets a
 * slot and stamps its id, a factory fills in target, action, end value and time, and the caller
 * chains further settings. Each frame SpiralTween.update puts the frame time in the shared
 * deltaTime and calls UpdateInternal, which waits out the delay, captures the start values and
 * passes the eased progress to TweenActions.Apply. Once that returns true the pool frees the slot
 * for reuse, so a descriptor kept by a caller may later describe another animation.
 */
using System.Globalization;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// One tween of the fixed pool: animates one property of one target from a start to an end value. The pool owns
/// every instance for the whole run and hands them out again; settings chain and return the descriptor.
/// </summary>
public sealed class STBase
{
    public bool hasInitiliazed;
    /// <summary>
    /// True while the slot is taken: Reset sets it, SpiralTween.removeTween clears it, and update
    /// skips slots where it is false.
    /// </summary>
    public bool toggle;
    public bool onStart;
    public bool onComplete;
    public Transform? t;
    public RectTransform? rectT;
    public CanvasGroup? canvasG;
    public CanvasRenderer? canvasR;
    public Image? image;
    public SceneObject? go;
    public Curve? animationCurve;

    /// <summary>The frame time of the step in progress, shared by every descriptor.</summary>
    public static float deltaTime;

    public float direction;
    public float delay;
    public float time;
    public float ratioPassed;
    /// <summary>
    /// Seconds into the current leg, counting down on the way back of a ping-pong. It is not
    /// clamped, so a leg can end a little above time or below 0.
    /// </summary>
    public float passed;
    public float easePassed;
    public uint _id;
    public int loopCount;
    public uint counter;
    public float val;
    private Vector3 fromInternal;
    private Vector3 toInternal;
    /// <summary>
    /// End minus start, computed in Init and setFrom. Assigning from or to after that leaves it as
    /// it was.
    /// </summary>
    public Vector3 diff;
    public LoopType loopType;
    public EaseType ease;
    public TweenType action;
    public VisibleType visible;

    public Vector3 from
    {
        get => fromInternal;
        set => fromInternal = value;
    }

    public Vector3 to
    {
        get => toInternal;
        set => toInternal = value;
    }

    /// <summary>The slot index in the low 16 bits, the generation above.</summary>
    public int id => (int)(_id | (counter << 16));

    /// <summary>
    /// Keep this number rather than the descriptor to cancel or query a tween later: slot 3 in
    /// generation 2 gives 3 + 2 × 65536 = 131075, and a reused slot carries another generation.
    /// </summary>
    public int uniqueId => id;

    /// <summary>
    /// Leaves time, _id and counter alone, because setId and the factory's Fill write them right
    /// afterwards.
    /// </summary>
    public void Reset()
    {
        toggle = true;
        hasInitiliazed = false;
        onStart = false;
        onComplete = false;
        delay = 0f;
        passed = 0f;
        loopCount = 0;
        t = null;
        rectT = null;
        canvasG = null;
        canvasR = null;
        image = null;
        go = null;
        loopType = LoopType.once;
        ease = EaseType.Linear;
        action = TweenType.NotUsed;
        visible = VisibleType.NotUsed;
        direction = 1f;
        fromInternal = Vector3.Zero;
        toInternal = Vector3.Zero;
    }

    public void setId(uint id, uint global_counter)
    {
        _id = id;
        counter = global_counter;
    }

    public STBase setEase(EaseType easeType)
    {
        ease = easeType;
        return this;
    }

    public STBase setEase(Curve curve)
    {
        animationCurve = curve;
        ease = EaseType.AnimationCureve;
        return this;
    }

    public STBase setDelay(float seconds)
    {
        delay = seconds;
        return this;
    }

    public STBase setFrom(Vector3 value)
    {
        // Init must come first: it captures the target's current value, which the next line
        // replaces, and marks the tween initialised so that the first step does not capture again.
        // Action and target must therefore be set already.
        Init();
        fromInternal = value;
        diff = toInternal - fromInternal;
        return this;
    }

    public STBase setFrom(float value) => setFrom(new Vector3(value, 0f, 0f));

    public STBase setLoopPingPong(int count)
    {
        loopType = LoopType.pingPong;
        loopCount = count;
        return this;
    }

    public STBase setLoopClamp(int count)
    {
        loopType = LoopType.clamp;
        loopCount = count;
        return this;
    }

    public STBase setTweenAction(TweenType type)
    {
        action = type;
        return this;
    }

    public STBase OnStartVisible() => ArmStart(VisibleType.GameObject);

    public STBase OnStartVisible(CanvasGroup group, bool raycast) => ArmStart(UseGroup(group, raycast));

    public STBase OnStartVisible(CanvasRenderer renderer) => ArmStart(UseRenderer(renderer));

    public STBase OnStartVisible(CanvasRenderer renderer, Image img, bool raycast) => ArmStart(UseImage(renderer, img, raycast));

    public STBase OnCompleteInvisible() => ArmComplete(VisibleType.GameObject);

    public STBase OnCompleteInvisible(CanvasGroup group, bool raycast) => ArmComplete(UseGroup(group, raycast));

    public STBase OnCompleteInvisible(CanvasRenderer renderer) => ArmComplete(UseRenderer(renderer));

    public STBase OnCompleteInvisible(CanvasRenderer renderer, Image img, bool raycast) => ArmComplete(UseImage(renderer, img, raycast));

    public STBase onCompleteSetRaycast(Image img)
    {
        image = img;
        visible = VisibleType.UI_IMAGE_RaycastHit;
        return this;
    }

    /// <summary>Captures the start values from the target; runs at the first step or from <see cref="setFrom(Vector3)"/>.</summary>
    public void Init()
    {
        hasInitiliazed = true;
        // A time of 0 or less would make passed / time meaningless. With the smallest positive
        // float, the first step with a positive frame time clamps to ratio 1 and ends the leg.
        if (time <= 0f)
        {
            time = float.Epsilon;
        }

        TweenActions.CaptureStart(this);
        diff = toInternal - fromInternal;
    }

    /// <summary>One step with <see cref="deltaTime"/>; true when the tween has finished.</summary>
    public bool UpdateInternal()
    {
        // The step that uses up the delay still returns without animating, and the excess is
        // dropped: a delay of 0.1 at 0.04 per frame goes 0.06, 0.02, -0.02, and the fourth step is
        // the first to move.
        if (direction == 0f || delay > 0f)
        {
            delay -= deltaTime;
            return false;
        }

        if (!hasInitiliazed)
        {
            Init();
        }

        // Runs after Init and before Apply. A fade to 1 from alpha 0 thus captures 0 before the
        // switch sets alpha to 1, and Apply then writes the eased value in the same step.
        if (onStart)
        {
            onStart = false;
            TweenActions.SwitchVisible(this, true);
        }

        passed += direction * deltaTime;
        ratioPassed = Math.Clamp(passed / time, 0f, 1f);
        TweenActions.Apply(this, EasePassed());

        var legEnded = (direction > 0f && passed >= time) || (direction < 0f && passed <= 0f);
        if (!legEnded)
        {
            return false;
        }

        // A count of 3 gives three legs; a ping-pong count of 2 is once there and once back. A
        // count of 0 drops to -1, misses the test for 0 below and keeps looping until the tween is
        // removed.
        loopCount--;
        if (loopType == LoopType.pingPong)
        {
            direction = -direction;
        }
        else
        {
            passed = float.Epsilon;
        }

        var finished = loopCount == 0 || loopType == LoopType.once;
        // Comes after Apply, so an alpha of 0 set here replaces the end value just written.
        if (onComplete)
        {
            onComplete = false;
            TweenActions.SwitchVisible(this, false);
        }

        return finished;
    }

    public override string ToString() =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"name:{(t.IsAlive() ? t.SceneObject.Name : "gameObject:null")} toggle:{toggle} passed:{passed} time:{time} delay:{delay} direction:{direction} from:{fromInternal} to:{toInternal} diff:{diff} id:{id} hasInitiliazed:{hasInitiliazed}");

    /// <summary>
    /// Presets also overwrite animationCurve. The result may leave 0..1: easeInPunch has a key of
    /// 1.05 at ratio 0.51, so a move from 0 to 100 reaches 105 there before settling at 100.
    /// </summary>
    private float EasePassed()
    {
        switch (ease)
        {
            case EaseType.Linear:
                easePassed = ratioPassed;
                break;
            case EaseType.EaseInOutSine:
                animationCurve = SpiralTween.easeInOutSine;
                easePassed = animationCurve.Evaluate(ratioPassed);
                break;
            case EaseType.EaseInPunch:
                animationCurve = SpiralTween.easeInPunch;
                easePassed = animationCurve.Evaluate(ratioPassed);
                break;
            case EaseType.EaseOutPunch:
                animationCurve = SpiralTween.easeOutPunch;
                easePassed = animationCurve.Evaluate(ratioPassed);
                break;
            case EaseType.AnimationCureve when animationCurve is not null:
                easePassed = animationCurve.Evaluate(ratioPassed);
                break;
        }

        return easePassed;
    }

    // The visibility switch's target: each sets the object it switches and names its kind.
    private VisibleType UseGroup(CanvasGroup group, bool raycast)
    {
        canvasG = group;
        return raycast ? VisibleType.UI_CANVASGROUP_RaycastHit : VisibleType.UI_CANVASGROUP;
    }

    private VisibleType UseRenderer(CanvasRenderer renderer)
    {
        canvasR = renderer;
        return VisibleType.UI_CANVASRENDERER;
    }

    private VisibleType UseImage(CanvasRenderer renderer, Image img, bool raycast)
    {
        canvasR = renderer;
        image = img;
        return raycast ? VisibleType.UI_IMAGE_RaycastHit : VisibleType.UI_IMAGE;
    }

    /// <summary>
    /// Both switches share the one visible field, so when a start and a completion switch are
    /// armed, the later call decides the kind for both.
    /// </summary>
    private STBase ArmStart(VisibleType kind)
    {
        visible = kind;
        onStart = true;
        return this;
    }

    private STBase ArmComplete(VisibleType kind)
    {
        visible = kind;
        onComplete = true;
        return this;
    }
}
