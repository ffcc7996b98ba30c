/*
 * Compares two values by walking them together: tables by key whatever their order, arrays element
 * by element, and everything else, down to the leaves, by Equals.
 */
using System.Collections;

namespace Pebblerush.Realtime.Wire;

/// <summary>Value equality of realtime values (arrays and tables by content), used by compare-and-set.</summary>
public static class ValueEquality
{
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (a is IDictionary<object, object?> da && b is IDictionary<object, object?> db)
        {
            if (da.Count != db.Count)
            {
                return false;
            }

            // One direction is enough: with equal counts, finding each key of one table in the
            // other leaves no extra key.
            foreach (var pair in da)
            {
                if (!db.TryGetValue(pair.Key, out var other) || !AreEqual(pair.Value, other))
                {
                    return false;
                }
            }

            return true;
        }

        if (a is Array aa && b is Array ab)
        {
            // Element types must match too, so an int[] and an object[] both holding 1 differ.
            if (aa.GetType() != ab.GetType() || aa.Length != ab.Length)
            {
                return false;
            }

            var ea = ((IEnumerable)aa).GetEnumerator();
            var eb = ((IEnumerable)ab).GetEnumerator();
            while (ea.MoveNext() && eb.MoveNext())
            {
                if (!AreEqual(ea.Current, eb.Current))
                {
                    return false;
                }
            }

            return true;
        }

        // Equals on boxed numbers converts nothing: int 1 and long 1 are unequal.
        return a.Equals(b);
    }
}
