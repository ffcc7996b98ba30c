using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Hit feedback of a prop: shakes its local position along an offset, shaped by a curve over its duration.</summary>
public class Shaker : Behaviour
{
    public Curve ShakeFactorCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float ForceFactor = 0.1f;
    public float Duration = 0.3f;

    private float m_elapsedTime;
    private Vector3 m_ruvOffset;
    private Vector3 m_initPos;

    public bool IsWorking { get; private set; }

    public void Shake(Vector3 ruvOffset)
    {
        m_ruvOffset = ruvOffset;
        m_elapsedTime = 0f;
        IsWorking = true;
    }

    /// <summary>Bound to the force receiver's event on the template: shakes along the push, in local space.</summary>
    public void OnAddForce(int grade, Vector3 force) => Shake(Transform.InverseTransformDirection(force * ForceFactor));

    protected override void OnStart() => m_initPos = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        if (!IsWorking)
        {
            return;
        }

        m_elapsedTime += Time.DeltaTime;
        var t = Duration > 0f ? Math.Clamp(m_elapsedTime / Duration, 0f, 1f) : 1f;
        Transform.LocalPosition = m_initPos + (m_ruvOffset * ShakeFactorCurve.Evaluate(t));
        if (m_elapsedTime >= Duration)
        {
            IsWorking = false;
        }
    }
}
