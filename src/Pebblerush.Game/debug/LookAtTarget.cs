using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Test;

/// <summary>
/// A prototype that turns <see cref="m_applyTransform"/> toward the nearest listed target inside a cone in front of
/// this object. Nothing creates it; the characters' own look-at is another component.
/// </summary>
public class LookAtTarget : Behaviour
{
    public Transform? m_applyTransform;
    public Transform? m_attachCenter;
    public bool m_useRevisionRotate;
    public List<Transform?> m_seachTarget = [];
    public Transform? m_lookAtTarget;
    public float m_angleRange = 150f;
    public float m_distance = 10f;
    public bool m_disableX;
    public bool m_disableY;
    public bool m_disableZ;
    public bool m_useSmooth;
    public float m_smoothLookAtSpeed = 500f;
    public float m_linerInterpolationSpeed = 0.5f;

    // The engine draws no debug lines headless; the switch is kept for the scenes that set it.
    public bool m_drawLine;
    public Quaternion m_startRotate = Quaternion.Identity;
    public Quaternion m_lastRotate = Quaternion.Identity;

    /// <summary>Wraps an angle into 0..360.</summary>
    public static float ConvertRotationPoint(float p)
    {
        while (p < 0f)
        {
            p += 360f;
        }

        while (p > 360f)
        {
            p -= 360f;
        }

        return p;
    }

    public static Vector3 ConvertRotationEuler(Vector3 v) => new(ConvertRotationPoint(v.X), ConvertRotationPoint(v.Y), ConvertRotationPoint(v.Z));

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in -180..180.</summary>
    public static float GetRotationShortValue(float from, float to)
    {
        if (from > to)
        {
            var over = 360f - from + to;
            return over < from - to ? over : -(from - to);
        }

        var under = from + 360f - to;
        return under < to - from ? -under : to - from;
    }

    public float ConvertLinearInterpolationPoint(float from, float to) => (m_linerInterpolationSpeed * to) + ((1f - m_linerInterpolationSpeed) * from);

    public Vector3 ConvertLookAtRotation(Vector3 from, Vector3 to) => new(Smooth(from.X, to.X), Smooth(from.Y, to.Y), Smooth(from.Z, to.Z));

    /// <summary>The flat direction at <paramref name="a"/> degrees from this object's yaw.</summary>
    public Vector3 GetBoundaryDirecionVector(float a)
    {
        var y = (Transform.EulerAngles.Y + a) * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(y), 0f, MathF.Cos(y));
    }

    public void ResetRotation()
    {
        if (m_applyTransform.IsAlive())
        {
            m_applyTransform.Rotation = m_startRotate;
        }
    }

    public void SetForwardRotation()
    {
        // An error entry: the turn past 180 degrees is what this prototype was made to catch.
        Log.Error("SetForwardRotation");
        if (m_applyTransform.IsAlive())
        {
            m_applyTransform.Rotation = Rotations.Euler(Transform.EulerAngles + Rotations.ToEuler(m_startRotate));
        }
    }

    /// <summary>True when the applied yaw is more than half a turn from this object's: it is set forward instead.</summary>
    public bool DoResetRotation()
    {
        if (!m_applyTransform.IsAlive())
        {
            return false;
        }

        var a = ConvertRotationPoint(Rotations.ToEuler(Rotations.Euler(Transform.EulerAngles + Rotations.ToEuler(m_startRotate))).Y);
        var b = ConvertRotationPoint(m_applyTransform.EulerAngles.Y);
        if (MathF.Max(a, b) - MathF.Min(a, b) > 180f)
        {
            SetForwardRotation();
            return true;
        }

        return false;
    }

    protected override void OnCreate()
    {
        if (m_applyTransform.IsAlive())
        {
            m_startRotate = m_applyTransform.Rotation;
        }
    }

    protected override void OnUpdate()
    {
        var own = Transform.Position;
        m_seachTarget.Sort((x, y) => Distance(own, x).CompareTo(Distance(own, y)));
        m_lookAtTarget = null;
        var cone = MathF.Cos(m_angleRange * 0.5f * (MathF.PI / 180f));
        var i = 0;
        while (i < m_seachTarget.Count)
        {
            if (m_seachTarget[i] is not { } target || !target.IsAlive())
            {
                m_seachTarget.RemoveAt(i);
                continue;
            }

            var offset = target.Position - own;
            if (offset.Length() > m_distance)
            {
                break;
            }

            if (offset.LengthSquared() > 0f && Vector3.Dot(Transform.Forward, Vector3.Normalize(offset)) > cone)
            {
                m_lookAtTarget = target;
                break;
            }

            i++;
        }

        if (m_lookAtTarget is null && m_applyTransform.IsAlive())
        {
            m_lastRotate = m_applyTransform.Rotation;
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_lookAtTarget is not { } target || !target.IsAlive() || !m_applyTransform.IsAlive() || DoResetRotation())
        {
            return;
        }

        var look = Rotations.LookRotation(target.Position - Transform.Position, Vector3.UnitY);
        var goal = Rotations.ToEuler(Rotations.Euler(Rotations.ToEuler(look) + Rotations.ToEuler(m_startRotate)));
        var angles = m_useSmooth ? ConvertLookAtRotation(Rotations.ToEuler(m_lastRotate), goal) : goal;
        var current = m_applyTransform.EulerAngles;
        angles = new Vector3(m_disableX ? current.X : angles.X, m_disableY ? current.Y : angles.Y, m_disableZ ? current.Z : angles.Z);
        m_applyTransform.Rotation = Rotations.Euler(angles);
        m_lastRotate = m_applyTransform.Rotation;
    }

    private float Smooth(float from, float to) => from + (GetRotationShortValue(from, to) * Time.DeltaTime * m_smoothLookAtSpeed);

    // An empty entry sorts first, so the walk removes it before it can stop at a far target.
    private static float Distance(Vector3 own, Transform? target) =>
        target is not null && target.IsAlive() ? Vector3.Distance(own, target.Position) : -1f;
}
