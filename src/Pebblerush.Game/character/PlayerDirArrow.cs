/*
 * Shows one of three arrows for the current charge level and briefly swells the two higher ones as
 * they appear. Init hides everything, picks the team marker and records the arrows' scales, so it
 * belongs before the first SetDirArrow. SetDirArrow goes through Pulse to PlayScaleDirection,
 * which stores a single running motion that OnUpdate advances and StopScaleMotion ends. Because
 * that motion is shared, starting one arrow's pulse ends the other's.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The direction and charge arrow under a character or vehicle. Other players' arrows also carry their team's
/// marker; a charge level's arrow pulses once when it appears.
/// </summary>
public class PlayerDirArrow : Behaviour
{
    public SceneObject? None_GO;
    public SceneObject? Red_GO;
    public SceneObject? Blue_GO;
    public SceneObject? Arrow_0_GO;
    public SceneObject? Arrow_1_GO;
    public SceneObject? Arrow_2_GO;

    public Vector3 m_arrow_1_OriginScale = Vector3.One;
    public float m_arrow_1_RuvScaleRatio = 0.4f;
    public float m_arrow_1_Duration = 0.1f;
    public Vector3 m_arrow_2_OriginScale = Vector3.One;
    public float m_arrow_2_RuvScaleRatio = 0.4f;
    public float m_arrow_2_Duration = 0.1f;

    private bool m_isPlayScaleMotion;
    private Transform? m_target;
    private Vector3 m_originscale;
    private float m_scaleratio;
    private float m_duration;
    private float m_startTime;
    private float m_endTime;

    public DirArrowTypeEnum ArrowType { get; private set; }

    /// <summary>Whether a pulse is running.</summary>
    public bool IsPulsing => m_isPlayScaleMotion;

    public void Init(TeamType teamType, bool isLocal)
    {
        SetDirArrow(DirArrowTypeEnum.None);
        None_GO?.SetActive(false);
        Red_GO?.SetActive(false);
        Blue_GO?.SetActive(false);
        // The local player's own arrow keeps all three markers hidden; for others, a team that is
        // neither blue nor red gets None_GO.
        if (!isLocal)
        {
            var marker = teamType switch
            {
                TeamType.blue => Blue_GO,
                TeamType.red => Red_GO,
                _ => None_GO,
            };
            marker?.SetActive(true);
        }

        // The scale set in the scene replaces the field's default and becomes the size each pulse
        // starts from and returns to; a missing arrow keeps the field's value.
        if (Arrow_1_GO.IsAlive())
        {
            m_arrow_1_OriginScale = Arrow_1_GO.Transform.LocalScale;
        }

        if (Arrow_2_GO.IsAlive())
        {
            m_arrow_2_OriginScale = Arrow_2_GO.Transform.LocalScale;
        }
    }

    public void SetDirArrow(DirArrowTypeEnum dirArrowType)
    {
        ArrowType = dirArrowType;
        Arrow_0_GO?.SetActive(false);
        Arrow_1_GO?.SetActive(false);
        Arrow_2_GO?.SetActive(false);
        switch (dirArrowType)
        {
            case DirArrowTypeEnum.Arrow_0:
                Arrow_0_GO?.SetActive(true);
                // This level has no pulse of its own, so one still running on a higher arrow is
                // ended here.
                StopScaleMotion();
                break;
            case DirArrowTypeEnum.Arrow_1:
                Pulse(Arrow_1_GO, m_arrow_1_OriginScale, m_arrow_1_RuvScaleRatio, m_arrow_1_Duration);
                break;
            case DirArrowTypeEnum.Arrow_2:
                Pulse(Arrow_2_GO, m_arrow_2_OriginScale, m_arrow_2_RuvScaleRatio, m_arrow_2_Duration);
                break;
        }
    }

    // Its frame call does something only while a pulse plays.
    public PlayerDirArrow() => FrameCallsPaused = true;

    public void PlayScaleDirection(Transform target, Vector3 originscale, float scaleratio, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Must run before the fields are overwritten: it gives the previous target its own origin
        // scale back, which would be lost once m_target and m_originscale change.
        StopScaleMotion();
        m_target = target;
        m_originscale = originscale;
        m_scaleratio = scaleratio;
        m_duration = duration;
        m_startTime = Time.GameTime;
        m_endTime = m_startTime + duration;
        target.LocalScale = originscale;
        m_isPlayScaleMotion = true;
        // Comes after the stop above, which pauses the frame calls; without it OnUpdate would not
        // advance the pulse.
        FrameCallsPaused = false;
    }

    protected override void OnUpdate()
    {
        if (!m_isPlayScaleMotion || m_target is null)
        {
            return;
        }

        var now = Time.GameTime;
        // A duration of zero or less skips the division below and ends the pulse on its first
        // frame, at the origin scale.
        if (now <= m_endTime && m_duration > 0f)
        {
            // Half a sine wave, so the scale leaves and rejoins the origin smoothly. With ratio
            // 0.4 and duration 0.1, it is 1 times the origin at the start, 1.4 times at 0.05 s and
            // 1 again at 0.1 s.
            m_target.LocalScale = m_originscale * (1f + (m_scaleratio * MathF.Sin(MathF.PI * (now - m_startTime) / m_duration)));
            return;
        }

        StopScaleMotion();
    }

    private void Pulse(SceneObject? arrow, Vector3 originscale, float ratio, float duration)
    {
        // A missing or destroyed arrow shows nothing, though ArrowType already reports its level.
        if (!arrow.IsAlive())
        {
            return;
        }

        arrow.SetActive(true);
        PlayScaleDirection(arrow.Transform, originscale, ratio, duration);
    }

    // A pulse cut short leaves its arrow at the origin scale, never stuck part-grown.
    private void StopScaleMotion()
    {
        // A target destroyed during its pulse is not written to, but the motion is still cleared
        // below.
        if (m_isPlayScaleMotion && m_target.IsAlive())
        {
            m_target.LocalScale = m_originscale;
        }

        m_isPlayScaleMotion = false;
        m_target = null;
        FrameCallsPaused = true;
    }
}
