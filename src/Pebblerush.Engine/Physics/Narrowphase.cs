using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>Contact points between two collider shapes, including near (speculative) contacts within a margin.</summary>
internal static class Narrowphase
{
    /// <summary>Fills <paramref name="manifold"/> (normal from b toward a) when the shapes are closer than <paramref name="margin"/>.</summary>
    public static bool Collide(in WorldShape a, in WorldShape b, float margin, ref ContactManifold manifold)
    {
        manifold.Clear();
        if (a.IsBox && b.IsBox)
        {
            return BoxBox.Collide(a, b, margin, ref manifold);
        }

        if (a.IsBox)
        {
            if (!RoundedAgainst(b, a, margin, ref manifold))
            {
                return false;
            }

            // The points lie mid-way between the surfaces, so only the normal turns round.
            manifold.Normal = -manifold.Normal;
            return true;
        }

        return RoundedAgainst(a, b, margin, ref manifold);
    }

    /// <summary>True when the two shapes overlap (touching counts).</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        var manifold = default(ContactManifold);
        return Collide(a, b, 0f, ref manifold) && manifold.Deepest() <= 0f;
    }

    private static bool RoundedAgainst(in WorldShape rounded, in WorldShape target, float margin, ref ContactManifold manifold)
    {
        var contact = ShapeMath.Measure(rounded.A, rounded.B, rounded.Radius, target);
        if (contact.Separation > margin)
        {
            return false;
        }

        manifold.Normal = contact.Normal;

        // A capsule lying along a box face touches it with its whole length: one point at each end keeps it from rocking.
        if (target.IsBox && rounded.Kind == ShapeKind.Capsule && contact.Separation > -rounded.Radius)
        {
            var endA = ShapeMath.MeasurePoint(rounded.A, rounded.Radius, target);
            var endB = ShapeMath.MeasurePoint(rounded.B, rounded.Radius, target);
            if (endA.Separation <= margin && endB.Separation <= margin
                && Vector3.Dot(endA.Normal, contact.Normal) > 0.99f && Vector3.Dot(endB.Normal, contact.Normal) > 0.99f)
            {
                manifold.Add(MidPoint(endA), endA.Separation);
                manifold.Add(MidPoint(endB), endB.Separation);
                return true;
            }
        }

        manifold.Add(MidPoint(contact), contact.Separation);
        return true;
    }

    private static Vector3 MidPoint(in Proximity contact) => contact.Point + (contact.Normal * (contact.Separation * 0.5f));
}
