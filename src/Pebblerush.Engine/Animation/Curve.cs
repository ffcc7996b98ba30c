namespace Pebblerush.Engine;

/// <summary>
/// A curve of keys joined by cubic Hermite segments. Outside the keys' range it holds the first or last value,
/// so callers may evaluate any time without checking bounds. An infinite tangent makes a segment a step.
/// </summary>
public sealed class Curve
{
    private List<CurveKey> _keys = [];

    /// <summary>An empty curve; it evaluates to 0.</summary>
    public Curve()
    {
    }

    /// <summary>A curve with the given keys, sorted by time.</summary>
    public Curve(params CurveKey[] keys)
    {
        Keys = [.. keys];
    }

    /// <summary>The keys in time order. Setting the list sorts a copy of it.</summary>
    public List<CurveKey> Keys
    {
        get => _keys;
        set
        {
            _keys = [.. value];
            _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new CurveKey(timeStart, valueStart, 0f, slope), new CurveKey(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        int index = 0;
        while (index < _keys.Count && _keys[index].Time <= key.Time)
        {
            index++;
        }

        _keys.Insert(index, key);
        return index;
    }

    /// <summary>The curve's value at <paramref name="time"/>; the end values outside the keys' range.</summary>
    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[count - 1].Time)
        {
            return _keys[count - 1].Value;
        }

        int next = 1;
        while (_keys[next].Time < time)
        {
            next++;
        }

        return EvaluateSegment(_keys[next - 1], _keys[next], time);
    }

    private static float EvaluateSegment(CurveKey from, CurveKey to, float time)
    {
        float span = to.Time - from.Time;
        if (span <= 0f)
        {
            return to.Value;
        }

        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
        {
            return from.Value;
        }

        float t = (time - from.Time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2f * t3) - (3f * t2) + 1f;
        float h10 = t3 - (2f * t2) + t;
        float h01 = (-2f * t3) + (3f * t2);
        float h11 = t3 - t2;
        return (h00 * from.Value) + (h10 * span * from.OutTangent) + (h01 * to.Value) + (h11 * span * to.InTangent);
    }
}
