using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Turns a head bone toward a target.</summary>
public class LookAtTarget : Behaviour
{
    public bool m_disableX;
    public bool m_disableZ;
    public bool m_useSmooth;

    [NonSerialized]
    public Transform? ApplyTransform;

    [NonSerialized]
    public Vector3 OriginRotation;

    public void SetApplyTransform(Transform? applyTransform, Vector3 originRotation)
    {
        ApplyTransform = applyTransform;
        OriginRotation = originRotation;
    }
}
