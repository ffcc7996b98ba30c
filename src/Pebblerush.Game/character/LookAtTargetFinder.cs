using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Finds the nearest candidate inside a cone in front of the object and within a radius.</summary>
public class LookAtTargetFinder : Behaviour
{
    protected List<Transform> m_seachTarget = [];
    protected Transform? m_lookAtTarget;
    public float m_angleRange = 140f;
    public float m_distance = 10f;

    /// <summary>
    /// Searches <see cref="m_seachTarget"/>, which it leaves sorted nearest first and without destroyed entries;
    /// the first entry within the radius whose ground direction lies inside the cone wins.
    /// </summary>
    public Transform? FindLookAtTarget()
    {
        var origin = Transform.Position;
        SortByDistance(m_seachTarget, origin);
        m_lookAtTarget = null;
        var forward = Transform.Forward;
        var cosHalf = MathF.Cos(m_angleRange * 0.5f * MathF.PI / 180f);
        var i = 0;
        while (i < m_seachTarget.Count)
        {
            var target = m_seachTarget[i];
            if (!target.IsAlive())
            {
                m_seachTarget.RemoveAt(i);
                continue;
            }

            var offset = target.Position - origin;
            if (offset.Length() > m_distance)
            {
                break;
            }

            offset.Y = 0f;
            if (offset.LengthSquared() > 0f && Vector3.Dot(Vector3.Normalize(offset), forward) > cosHalf)
            {
                m_lookAtTarget = target;
                break;
            }

            i++;
        }

        return m_lookAtTarget;
    }

    protected virtual void OnUpdated()
    {
    }

    protected override void OnUpdate() => OnUpdated();

    // An insertion sort in place: the lists are a handful of entries, and it neither allocates nor touches
    // destroyed entries (they sort last and the walk removes them).
    private static void SortByDistance(List<Transform> list, Vector3 origin)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var key = Key(item, origin);
            var j = i - 1;
            while (j >= 0 && Key(list[j], origin) > key)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static float Key(Transform target, Vector3 origin) =>
        target.IsAlive() ? Vector3.DistanceSquared(target.Position, origin) : float.MinValue;
}
