using System.Numerics;
using System.Runtime.InteropServices;

namespace Pebblerush.Engine;

/// <summary>
/// Sequential impulses on the contact points of one step, then a separate position pass.
/// Why it rests without jitter: velocities are only ever pushed to "not approaching" (or to the bounce speed), never
/// beyond, so no penetration fix is turned into speed; overlap deeper than a small slop is removed by moving the
/// bodies directly, which leaves their velocities alone. Contacts closer than the step's travel count as
/// speculative: the body may approach up to the gap and lands exactly on the surface instead of sinking in.
/// Each point starts from the impulses its pair needed in the previous step (warm starting), so a stack converges
/// within the step's few iterations instead of sagging.
/// </summary>
internal sealed class ContactSolver
{
    private const int VelocityIterations = 8;
    private const int PositionIterations = 3;
    private const float Slop = 0.005f;
    private const float PositionFactor = 0.4f;
    private const float MaxCorrection = 0.2f;
    private const float BounceThreshold = 1f;

    private readonly List<ContactConstraint> _constraints = [];

    public int Count => _constraints.Count;

    public void Clear() => _constraints.Clear();

    /// <summary>Adds the points of one manifold between side A (pushed along the normal) and side B.</summary>
    public bool Add(in ContactManifold manifold, in SolverSide a, in SolverSide b, float friction, float bounciness, float dt, ContactPair? previous)
    {
        var touching = false;
        var warm = previous is not null && previous.WarmCount == manifold.Count;
        for (var i = 0; i < manifold.Count; i++)
        {
            var point = manifold.Points[i];
            var c = new ContactConstraint
            {
                A = a,
                B = b,
                RA = point - a.Center,
                RB = point - b.Center,
                Separation = manifold.Separations[i],
                Friction = friction,
            };
            var n = manifold.Normal;
            Tangents(n, out var tangent1, out var tangent2);
            c.Normal = Row(c, n);
            c.Tangent1 = Row(c, tangent1);
            c.Tangent2 = Row(c, tangent2);
            c.FixedRelative = FixedPointVelocity(a, c.RA) - FixedPointVelocity(b, c.RB);
            var approach = Vector3.Dot(RelativeVelocity(c), n);
            var closesThisStep = c.Separation + (MathF.Min(approach, 0f) * dt) <= 0f;
            if (approach < -BounceThreshold && closesThisStep && bounciness > 0f)
            {
                c.Bias = -bounciness * approach;
            }
            else
            {
                c.Bias = c.Separation > 0f ? -c.Separation / dt : 0f;
            }

            touching |= c.Separation + (MathF.Min(approach, 0f) * dt) <= PhysicsWorld.ContactOffset;
            if (warm)
            {
                var impulse = previous!.Warm[i];
                c.Normal.Impulse = impulse.X;
                c.Tangent1.Impulse = impulse.Y;
                c.Tangent2.Impulse = impulse.Z;
                Apply(ref c, (n * impulse.X) + (tangent1 * impulse.Y) + (tangent2 * impulse.Z));
            }

            c.Pair = previous;
            c.Index = i;
            _constraints.Add(c);
        }

        return touching;
    }

    /// <summary>Names the pair of the constraints added since <paramref name="first"/>, so their impulses are kept for the next step.</summary>
    public void Bind(int first, ContactPair pair)
    {
        var constraints = CollectionsMarshal.AsSpan(_constraints);
        for (var i = first; i < constraints.Length; i++)
        {
            constraints[i].Pair = pair;
        }
    }

    /// <summary>Keeps each pair's final impulses for warm starting.</summary>
    public void StoreImpulses()
    {
        var constraints = CollectionsMarshal.AsSpan(_constraints);
        for (var i = 0; i < constraints.Length; i++)
        {
            ref var c = ref constraints[i];
            if (c.Pair is { } pair)
            {
                pair.Warm[c.Index] = new Vector3(c.Normal.Impulse, c.Tangent1.Impulse, c.Tangent2.Impulse);
                pair.WarmCount = c.Index + 1;
            }
        }
    }

    public void SolveVelocities()
    {
        var constraints = CollectionsMarshal.AsSpan(_constraints);
        for (var iteration = 0; iteration < VelocityIterations; iteration++)
        {
            for (var i = 0; i < constraints.Length; i++)
            {
                ref var c = ref constraints[i];
                var bodyA = c.A.Body;
                var bodyB = c.B.Body;
                var lambda = -(Speed(c.Normal, c.FixedRelative, bodyA, bodyB) - c.Bias) * c.Normal.Mass;
                var total = MathF.Max(c.Normal.Impulse + lambda, 0f);
                lambda = total - c.Normal.Impulse;
                c.Normal.Impulse = total;
                Push(c, c.Normal, lambda, bodyA, bodyB);

                // Both friction directions read the velocities left by the normal impulse.
                var limit = c.Friction * c.Normal.Impulse;
                var t1 = -Speed(c.Tangent1, c.FixedRelative, bodyA, bodyB) * c.Tangent1.Mass;
                var t2 = -Speed(c.Tangent2, c.FixedRelative, bodyA, bodyB) * c.Tangent2.Mass;
                var total1 = Math.Clamp(c.Tangent1.Impulse + t1, -limit, limit);
                t1 = total1 - c.Tangent1.Impulse;
                c.Tangent1.Impulse = total1;
                var total2 = Math.Clamp(c.Tangent2.Impulse + t2, -limit, limit);
                t2 = total2 - c.Tangent2.Impulse;
                c.Tangent2.Impulse = total2;
                Push(c, c.Tangent1, t1, bodyA, bodyB);
                Push(c, c.Tangent2, t2, bodyA, bodyB);
            }
        }
    }

    /// <summary>Pushes overlapping bodies apart after they moved; separations are tracked from how far each body moved since detection.</summary>
    public void CorrectPositions()
    {
        var constraints = CollectionsMarshal.AsSpan(_constraints);
        for (var iteration = 0; iteration < PositionIterations; iteration++)
        {
            for (var i = 0; i < constraints.Length; i++)
            {
                ref var c = ref constraints[i];
                var moved = Displacement(c.A) - Displacement(c.B);
                var separation = c.Separation + Vector3.Dot(moved, c.Normal.Direction);
                if (separation >= -Slop)
                {
                    continue;
                }

                var inverseMass = c.A.InverseMass + c.B.InverseMass;
                if (inverseMass <= 0f)
                {
                    continue;
                }

                var push = MathF.Min(-(separation + Slop) * PositionFactor, MaxCorrection) / inverseMass;
                if (c.A.Body is { } bodyA)
                {
                    bodyA.CurrentPosition += c.Normal.Direction * (push * c.A.InverseMass);
                }

                if (c.B.Body is { } bodyB)
                {
                    bodyB.CurrentPosition -= c.Normal.Direction * (push * c.B.InverseMass);
                }
            }
        }
    }

    private static Vector3 Displacement(in SolverSide side) => side.Body is { } body ? body.CurrentPosition - body.StepStartPosition : side.FixedDisplacement;

    private static Vector3 RelativeVelocity(in ContactConstraint c) => PointVelocity(c.A, c.RA) - PointVelocity(c.B, c.RB);

    private static Vector3 PointVelocity(in SolverSide side, Vector3 r) => side.Body is { } body
        ? body.LinearVelocity + Vector3.Cross(body.Spin, r)
        : FixedPointVelocity(side, r);

    private static Vector3 FixedPointVelocity(in SolverSide side, Vector3 r) => side.Body is null
        ? side.FixedVelocity + Vector3.Cross(side.FixedSpin, r)
        : Vector3.Zero;

    // The relative speed of the contact point along a row: the unpushable sides' part is fixed for the step, and a
    // body's spin moves the point along the row as much as the spin lies along the row's lever arm.
    private static float Speed(in VelocityRow row, Vector3 fixedRelative, RigidBody? a, RigidBody? b)
    {
        var speed = Vector3.Dot(fixedRelative, row.Direction);
        if (a is not null)
        {
            speed += Vector3.Dot(a.LinearVelocity, row.Direction) + Vector3.Dot(a.Spin, row.ArmA);
        }

        if (b is not null)
        {
            speed -= Vector3.Dot(b.LinearVelocity, row.Direction) + Vector3.Dot(b.Spin, row.ArmB);
        }

        return speed;
    }

    private static void Push(in ContactConstraint c, in VelocityRow row, float impulse, RigidBody? a, RigidBody? b)
    {
        if (a is not null)
        {
            a.LinearVelocity += row.Direction * (impulse * c.A.InverseMass);
            a.Spin += row.TurnA * impulse;
        }

        if (b is not null)
        {
            b.LinearVelocity -= row.Direction * (impulse * c.B.InverseMass);
            b.Spin -= row.TurnB * impulse;
        }
    }

    private static VelocityRow Row(in ContactConstraint c, Vector3 direction)
    {
        var row = new VelocityRow
        {
            Direction = direction,
            ArmA = Vector3.Cross(c.RA, direction),
            ArmB = Vector3.Cross(c.RB, direction),
        };
        row.TurnA = c.A.InverseInertia * row.ArmA;
        row.TurnB = c.B.InverseInertia * row.ArmB;
        row.Mass = Inverse(c.A.InverseMass + c.B.InverseMass + Vector3.Dot(row.ArmA, row.TurnA) + Vector3.Dot(row.ArmB, row.TurnB));
        return row;
    }

    private static void Apply(ref ContactConstraint c, Vector3 impulse)
    {
        if (c.A.Body is { } a)
        {
            a.LinearVelocity += impulse * c.A.InverseMass;
            a.Spin += c.A.InverseInertia * Vector3.Cross(c.RA, impulse);
        }

        if (c.B.Body is { } b)
        {
            b.LinearVelocity -= impulse * c.B.InverseMass;
            b.Spin -= c.B.InverseInertia * Vector3.Cross(c.RB, impulse);
        }
    }

    private static float Inverse(float value) => value > 1e-9f ? 1f / value : 0f;

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) >= 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }

    private struct ContactConstraint
    {
        public SolverSide A;
        public SolverSide B;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 FixedRelative;
        public VelocityRow Normal;
        public VelocityRow Tangent1;
        public VelocityRow Tangent2;
        public float Separation;
        public float Friction;
        public float Bias;
        public ContactPair? Pair;
        public int Index;
    }

    /// <summary>One direction an impulse acts along at a contact point, with what it does to each body, and its running total.</summary>
    private struct VelocityRow
    {
        public Vector3 Direction;
        public Vector3 ArmA;
        public Vector3 ArmB;
        public Vector3 TurnA;
        public Vector3 TurnB;
        public float Mass;
        public float Impulse;
    }
}

/// <summary>One side of a contact: a dynamic body the solver moves, or something it cannot push (static, kinematic, a character controller) with the velocity it has.</summary>
internal struct SolverSide
{
    public RigidBody? Body;
    public Vector3 Center;
    public float InverseMass;
    public Vector3 InverseInertia;
    public Vector3 FixedVelocity;
    public Vector3 FixedSpin;
    public Vector3 FixedDisplacement;
}
