using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The die on a dice bomb: shows a face by the local rotation of its die, at once or turning there over
/// <see cref="LerpTime"/>; an auto-rotating die (for show) keeps turning to a new face that differs from the last.
/// </summary>
public class DiceModel : Behaviour
{
    public Transform? DiceTr;
    public int m_Num = 1;
    public float LerpTime = 0.3f;
    public bool AutoRotation;

    [NonSerialized]
    public bool m_islerp;

    [NonSerialized]
    public float m_t;

    [NonSerialized]
    public Quaternion m_start = Quaternion.Identity;

    [NonSerialized]
    public Quaternion m_end = Quaternion.Identity;

    [NonSerialized]
    public GameObjActiveChanger? m_gameObjActiveChanger;

    private WaitSeconds? _lerpWait;

    /// <summary>The face shown (or being turned to).</summary>
    public int Num => m_Num;

    /// <summary>The die's local rotation for a face; any number outside 1 to 6 shows the face of 1.</summary>
    public static Quaternion FaceRotation(int num) => num switch
    {
        2 => Rotations.Euler(0f, -90f, 0f),
        3 => Rotations.Euler(0f, 90f, 0f),
        4 => Rotations.Euler(-90f, 0f, 0f),
        5 => Rotations.Euler(90f, 0f, 0f),
        6 => Rotations.Euler(0f, 180f, 0f),
        _ => Quaternion.Identity,
    };

    public void SetForwardDiceNum(int num, bool isLerp)
    {
        m_Num = num;
        var face = FaceRotation(num);
        var die = DiceTr ?? Transform;
        if (isLerp)
        {
            m_start = die.LocalRotation;
            m_end = face;
            m_t = LerpTime;
            m_islerp = true;
        }
        else
        {
            die.LocalRotation = face;
            m_islerp = false;
        }
    }

    public void Show() => m_gameObjActiveChanger?.SetActive(true);

    public void Hide() => m_gameObjActiveChanger?.SetActive(false);

    protected override void OnCreate() => m_gameObjActiveChanger = GetComponentInChildren<GameObjActiveChanger>(includeInactive: true);

    protected override void OnStart()
    {
        if (AutoRotation)
        {
            StartRoutine(AutoRotate());
        }
    }

    // Routines stop with the disabled die.
    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnUpdate()
    {
        if (!m_islerp)
        {
            return;
        }

        m_t -= Time.DeltaTime;
        var t = LerpTime > 0f ? Math.Clamp(1f - (m_t / LerpTime), 0f, 1f) : 1f;
        (DiceTr ?? Transform).LocalRotation = Quaternion.Slerp(m_start, m_end, t);
        if (m_t <= 0f)
        {
            m_islerp = false;
        }
    }

    private IEnumerator AutoRotate()
    {
        _lerpWait ??= new WaitSeconds(LerpTime);
        while (true)
        {
            // A show die draws locally; nothing of the match depends on its face.
            var next = m_Num;
            while (next == m_Num)
            {
                next = SharedRandom.Range(1, 7);
            }

            SetForwardDiceNum(next, isLerp: true);
            yield return _lerpWait;
        }
    }
}
