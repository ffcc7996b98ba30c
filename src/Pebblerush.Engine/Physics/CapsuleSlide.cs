using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>Where a character controller's move touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>The move touched nothing.</summary>
    None = 0,

    /// <summary>The move touched something at the sides.</summary>
    Sides = 1,

    /// <summary>The move touched something above (a ceiling).</summary>
    Above = 2,

    /// <summary>The move touched something below (the ground).</summary>
    Below = 4,
}

/// <summary>Told of every surface a sliding move runs into.</summary>
internal interface ISlideObserver
{
    void OnSlideHit(in RaycastHit hit, Vector3 direction, float length);
}

/// <summary>An upright capsule to slide: its owner (whose own colliders are ignored), its core segment relative to the position, and its limits.</summary>
internal readonly record struct SlideCapsule(Collider Self, Vector3 Bottom, Vector3 Top, float Radius, float SlopeLimitCos, float StepOffset, int LayerMask)
{
    /// <summary>The capsule of <paramref name="shape"/> relative to <paramref name="position"/>, walking slopes up to <paramref name="slopeLimitDegrees"/>.</summary>
    public static SlideCapsule Of(Collider self, in WorldShape shape, Vector3 position, float slopeLimitDegrees, float stepOffset, int layerMask) =>
        new(self, shape.A - position, shape.B - position, shape.Radius, MathF.Cos(slopeLimitDegrees * (MathF.PI / 180f)), stepOffset, layerMask);
}

/// <summary>
/// Collide and slide for upright capsules (the character controller and the movement motor): sweep along the move,
/// stop a skin short of what is hit, keep the rest of the move along the surface, and try again a few times.
/// Surfaces steeper than the slope limit are treated as walls for a move that would climb them, and slid down by one
/// that would not; a wall no higher than the step offset is stepped onto.
/// Solid colliders of dynamic bodies do not block: the simulation pushes those out of the way.
/// </summary>
internal static class CapsuleSlide
{
    public const float Skin = 0.01f;
    private const int Iterations = 4;
    private const float MinMove = 1e-5f;

    /// <summary>Moves <paramref name="position"/> by <paramref name="motion"/> as far as the world allows; returns where it touched.</summary>
    public static CollisionFlags Move(in SlideCapsule capsule, ref Vector3 position, Vector3 motion, ISlideObserver? observer, out RaycastHit ground)
    {
        var flags = CollisionFlags.None;
        ground = default;
        var remaining = motion;
        for (var i = 0; i < Iterations && remaining.LengthSquared() > MinMove * MinMove; i++)
        {
            var length = remaining.Length();
            var direction = remaining / length;
            if (!Sweep(capsule, position, direction, length + Skin, out var hit))
            {
                position += remaining;
                break;
            }

            var advance = MathF.Max(hit.Distance - Skin, 0f);
            position += direction * advance;
            observer?.OnSlideHit(hit, direction, length);
            var kind = Classify(hit.Normal);
            flags |= kind;
            if (kind == CollisionFlags.Below)
            {
                ground = hit;
            }

            remaining = direction * (length - advance);
            var normal = hit.Normal;
            var walkable = normal.Y >= capsule.SlopeLimitCos;
            if (!walkable && normal.Y > -0.2f)
            {
                var horizontal = new Vector3(remaining.X, 0f, remaining.Z);
                if (capsule.StepOffset > 0f && horizontal.LengthSquared() > MinMove * MinMove && TryStep(capsule, ref position, horizontal, out var stepGround))
                {
                    flags |= CollisionFlags.Below;
                    ground = stepGround;
                    remaining = new Vector3(0f, MathF.Min(remaining.Y, 0f), 0f);
                    continue;
                }

                // Too steep to climb: slide along it as along a vertical wall, unless sliding along the surface
                // itself climbs nothing (a fall or a move across it), which slides down it as it would fall.
                var along = remaining - (normal * Vector3.Dot(remaining, normal));
                if (along.Y <= 0f)
                {
                    remaining = along;
                    continue;
                }

                var wall = new Vector3(normal.X, 0f, normal.Z);
                if (wall.LengthSquared() > 1e-8f)
                {
                    normal = Vector3.Normalize(wall);
                }
            }

            remaining -= normal * Vector3.Dot(remaining, normal);
        }

        return flags;
    }

    /// <summary>The first blocking surface along the move (overlaps at the start block only a move further in).</summary>
    public static bool Sweep(in SlideCapsule capsule, Vector3 position, Vector3 direction, float distance, out RaycastHit hit) =>
        Physics.Cast(position + capsule.Bottom, position + capsule.Top, capsule.Radius, direction, distance, capsule.LayerMask, TriggerQuery.Ignore, capsule.Self, CastOptions.StartOverlaps | CastOptions.SkipDynamicBodies, out hit);

    private static CollisionFlags Classify(Vector3 normal) => normal.Y > 0.2f ? CollisionFlags.Below : normal.Y < -0.2f ? CollisionFlags.Above : CollisionFlags.Sides;

    private static bool TryStep(in SlideCapsule capsule, ref Vector3 position, Vector3 horizontal, out RaycastHit ground)
    {
        ground = default;
        var rise = Sweep(capsule, position, Vector3.UnitY, capsule.StepOffset + Skin, out var ceiling) ? ceiling.Distance - Skin : capsule.StepOffset;
        if (rise < 0.01f)
        {
            return false;
        }

        var raised = position + (Vector3.UnitY * rise);
        var length = horizontal.Length();
        var direction = horizontal / length;
        var forward = Sweep(capsule, raised, direction, length + Skin, out var wall) ? MathF.Max(wall.Distance - Skin, 0f) : length;
        if (forward < 0.01f)
        {
            return false;
        }

        var ahead = raised + (direction * forward);
        if (!Sweep(capsule, ahead, -Vector3.UnitY, rise + Skin, out ground) || ground.Normal.Y < capsule.SlopeLimitCos)
        {
            return false;
        }

        position = ahead - (Vector3.UnitY * MathF.Max(ground.Distance - Skin, 0f));
        return true;
    }
}
