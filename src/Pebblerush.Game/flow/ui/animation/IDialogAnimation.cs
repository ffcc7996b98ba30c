/*
 * Moves, rotates, scales and fades an element between its rest pose and configured values.
 * PlayInAnimation and PlayOutAnimation take the same steps: capture the rest pose if needed, stop
 * running channels, finish the opposite direction, raise the start event, set the end time and
 * start a routine for each enabled channel. Each routine waits, interpolates and writes its value
 * through Apply, while OnUpdate compares the clock with the end time and raises the finish event.
 * A finish is raised inside a play call only when the total is zero or the opposite direction was
 * still pending.
 */
using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Animates one element of the screen in and out with up to four channels per direction. The finish of a
/// direction comes from a timer set to its longest channel, not from the channels, so it fires even when the
/// element was inactive while the channels would have run.
/// </summary>
public class IDialogAnimation : Behaviour
{
    /// <summary>
    /// These values index _channels and select the case in Apply, so a further channel needs a
    /// larger array and a case of its own ahead of the default, which is the fade.
    /// </summary>
    private const int MoveChannel = 0;
    private const int RotateChannel = 1;
    private const int ScaleChannel = 2;
    private const int FadeChannel = 3;

    /// <summary>
    /// When absent, the component's own object is animated. The fade does not follow this
    /// reference: it uses the canvas group of the own object.
    /// </summary>
    [Serialized]
    public Transform? m_AnimationTarget;
    public bool m_useInAnimation;
    public bool m_useOutAnimation;
    public IDialogAnimations m_InAnimation = new();
    public IDialogAnimations m_OutAnimation = new();

    /// <summary>
    /// Filled by StartChannel. A routine obtained from the public Play methods and started
    /// elsewhere is not recorded here, so StopCoroutine_All does not reach it.
    /// </summary>
    private readonly Routine?[] _channels = new Routine?[4];
    private bool m_doingInAnimation;
    /// <summary>
    /// A point on the Time.GameTime clock, not a length; it has meaning only while
    /// m_doingInAnimation is set.
    /// </summary>
    private float m_endTime_InAnimation;
    private bool m_doingOutAnimation;
    private float m_endTime_OutAnimation;
    /// <summary>
    /// Doubles as the mark that Resolve has run: null means the rest pose is not known yet.
    /// </summary>
    private RectTransform? m_rectTransform;
    private Vector3 m_startPos;
    private Vector3 m_startRotate;
    private Vector3 m_startScale;
    private CanvasGroup? m_canvasGroup;

    public UiEvent OnInAnimationsStart { get; } = new();

    public UiEvent OnInAnimationsFinish { get; } = new();

    public UiEvent OnOutAnimationsStart { get; } = new();

    public UiEvent OnOutAnimationsFinish { get; } = new();

    /// <summary>True while an in-animation's finish is pending.</summary>
    public bool IsDoingInAnimation => m_doingInAnimation;

    /// <summary>True while an out-animation's finish is pending.</summary>
    public bool IsDoingOutAnimation => m_doingOutAnimation;

    /// <summary>Plays the in set toward the rest pose.</summary>
    public void PlayInAnimation()
    {
        Resolve();
        StopCoroutine_All();
        // A pending out-animation is closed before the in-animation starts, so its listeners still
        // get their finish event. Its flag is cleared first, so OnUpdate will not raise that
        // finish again.
        if (m_doingOutAnimation)
        {
            m_doingOutAnimation = false;
            OnOutAnimationsFinish.Invoke();
        }

        OnInAnimationsStart.Invoke();
        if (m_useInAnimation)
        {
            m_InAnimation.SetTotalDuration();
        }

        // With nothing to wait for, start and finish are raised in the same call and no channel
        // runs.
        if (m_InAnimation.m_totalDuration == 0f)
        {
            OnInAnimationsFinish.Invoke();
            return;
        }

        // Playing again while this direction is pending replaces the end time, so both starts
        // share one finish.
        m_endTime_InAnimation = Time.GameTime + m_InAnimation.m_totalDuration;
        m_doingInAnimation = true;
        // The timer is already set at this point, so an inactive element skips only the visible
        // motion and its finish stays pending.
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var set = m_InAnimation;
        // The in direction ends at the rest pose: position, rotation and scale run from the
        // configured value to the stored one.
        StartChannel(MoveChannel, set.m_MoveAni, set.m_MoveAni.GetTargetPosition(m_rectTransform!, m_startPos), m_startPos);
        StartChannel(RotateChannel, set.m_RotateAni, set.m_RotateAni.m_Rotate, m_startRotate);
        StartChannel(ScaleChannel, set.m_ScaleAni, set.m_ScaleAni.m_Scale, m_startScale);
        // Alpha travels in X so that the fade can share the vector interpolation. Both ends come
        // from the settings; the rest pose holds no alpha.
        StartChannel(FadeChannel, set.m_FadeAni, new Vector3(set.m_FadeAni.m_StartAlpha, 0f, 0f), new Vector3(set.m_FadeAni.m_EndAlpha, 0f, 0f));
    }

    /// <summary>Plays the out set away from the rest pose.</summary>
    public void PlayOutAnimation()
    {
        Resolve();
        StopCoroutine_All();
        if (m_doingInAnimation)
        {
            m_doingInAnimation = false;
            OnInAnimationsFinish.Invoke();
        }

        OnOutAnimationsStart.Invoke();
        if (m_useOutAnimation)
        {
            m_OutAnimation.SetTotalDuration();
        }

        if (m_OutAnimation.m_totalDuration == 0f)
        {
            OnOutAnimationsFinish.Invoke();
            return;
        }

        m_endTime_OutAnimation = Time.GameTime + m_OutAnimation.m_totalDuration;
        m_doingOutAnimation = true;
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var set = m_OutAnimation;
        // The reverse of the in direction: the stored rest value is the start and the configured
        // one the end. The fade below is not reversed, so the out set carries its own start and
        // end alpha.
        StartChannel(MoveChannel, set.m_MoveAni, m_startPos, set.m_MoveAni.GetTargetPosition(m_rectTransform!, m_startPos));
        StartChannel(RotateChannel, set.m_RotateAni, m_startRotate, set.m_RotateAni.m_Rotate);
        StartChannel(ScaleChannel, set.m_ScaleAni, m_startScale, set.m_ScaleAni.m_Scale);
        StartChannel(FadeChannel, set.m_FadeAni, new Vector3(set.m_FadeAni.m_StartAlpha, 0f, 0f), new Vector3(set.m_FadeAni.m_EndAlpha, 0f, 0f));
    }

    /// <summary>Stops the running channel routines where they are.</summary>
    public void StopCoroutine_All()
    {
        for (var i = 0; i < _channels.Length; i++)
        {
            _channels[i]?.Stop();
            _channels[i] = null;
        }
    }

    /// <summary>The move channel: the anchored position from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public IEnumerator PlayMove(float delay, float duration, Vector3 start, Vector3 end, Curve? curve) =>
        PlayChannel(MoveChannel, delay, duration, start, end, curve);

    /// <summary>The rotation channel: world euler angles.</summary>
    public IEnumerator PlayRotate(float delay, float duration, Vector3 start, Vector3 end, Curve? curve) =>
        PlayChannel(RotateChannel, delay, duration, start, end, curve);

    /// <summary>The scale channel: the local scale.</summary>
    public IEnumerator PlayScale(float delay, float duration, Vector3 start, Vector3 end, Curve? curve) =>
        PlayChannel(ScaleChannel, delay, duration, start, end, curve);

    /// <summary>The fade channel: the canvas group's alpha; the start value shows at once, during the delay.</summary>
    public IEnumerator PlayFade(float delay, float duration, float startfade, float endfade, Curve? curve) =>
        PlayChannel(FadeChannel, delay, duration, new Vector3(startfade, 0f, 0f), new Vector3(endfade, 0f, 0f), curve);

    /// <summary>
    /// Capturing the pose on creation takes it before a channel has moved the element.
    /// </summary>
    protected override void OnCreate() => Resolve();

    protected override void OnUpdate()
    {
        var now = Time.GameTime;
        // With a start at 10 and a total of 2, the finish is raised by the first update at 12 or
        // later.
        if (m_doingInAnimation && m_endTime_InAnimation <= now)
        {
            OnInAnimationsFinish.Invoke();
            m_doingInAnimation = false;
        }

        if (m_doingOutAnimation && m_endTime_OutAnimation <= now)
        {
            OnOutAnimationsFinish.Invoke();
            m_doingOutAnimation = false;
        }
    }

    // The rest pose is taken once, on creation (or at the first play, when that comes first).
    private void Resolve()
    {
        // Capturing again after an interrupted animation would make a halfway pose the new rest
        // pose, so later calls return here.
        if (m_rectTransform is not null)
        {
            return;
        }

        var target = m_AnimationTarget.IsAlive() ? m_AnimationTarget.SceneObject : SceneObject;
        m_rectTransform = target.GetComponent<RectTransform>() ?? target.AddComponent<RectTransform>();
        m_startPos = m_rectTransform.AnchoredPosition3D;
        // Rotation is kept in world angles but scale in local terms, matching what Apply writes
        // back.
        m_startRotate = m_rectTransform.Transform.EulerAngles;
        m_startScale = m_rectTransform.Transform.LocalScale;
        m_canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    private void StartChannel(int channel, BaseAnimationStruct record, Vector3 start, Vector3 end)
    {
        if (record.m_useAnimation)
        {
            _channels[channel] = StartRoutine(PlayChannel(channel, record.m_StartDelay, record.m_Duration, start, end, record.Easing));
        }
    }

    private IEnumerator PlayChannel(int channel, float delay, float duration, Vector3 start, Vector3 end, Curve? curve)
    {
        Resolve();
        // Without this the element would show its old alpha during the delay and then jump; the
        // other channels keep their current value until the delay is over.
        if (channel == FadeChannel)
        {
            Apply(channel, start);
        }

        var calledAt = Time.GameTime;
        // The first test holds even for a delay of 0, so the routine yields at least once and
        // StartChannel has stored it before it can clear its slot.
        while (Time.GameTime <= calledAt + delay)
        {
            yield return null;
        }

        // The duration counts from the frame that ended the delay, so a late frame does not
        // shorten the motion.
        var startTime = Time.GameTime;
        var endTime = startTime + duration;
        while (true)
        {
            var now = Time.GameTime;
            // A duration of 0 or less goes straight to the end value and never reaches the
            // division below. The exact end value is written because the last interpolated step
            // normally falls short of it.
            if (now > endTime || duration <= 0f)
            {
                Apply(channel, end);
                _channels[channel] = null;
                yield break;
            }

            // Started at 10 with a duration of 2, the ratio at 10.5 is 0.25, so a linear move from
            // 0 to 100 stands at 25.
            var ratio = (now - startTime) / duration;
            if (curve is not null)
            {
                // The result is not clamped, so a curve that leaves the range 0 to 1 carries the
                // value past its start or end.
                ratio = curve.Evaluate(ratio);
            }

            Apply(channel, start + ((end - start) * ratio));
            yield return null;
        }
    }

    private void Apply(int channel, Vector3 value)
    {
        switch (channel)
        {
            case MoveChannel:
                m_rectTransform!.AnchoredPosition3D = value;
                break;
            case RotateChannel:
                m_rectTransform!.Transform.EulerAngles = value;
                break;
            case ScaleChannel:
                m_rectTransform!.Transform.LocalScale = value;
                break;
            default:
                m_canvasGroup!.Alpha = value.X;
                break;
        }
    }
}
