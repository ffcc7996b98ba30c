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
                Normal = manifold.Normal,
                RA = point - a.Center,
                RB = point - b.Center,
                Separation = manifold.Separations[i],
                Friction = friction,
            };
            var n = c.Normal;
            c.NormalMass = Inverse(EffectiveMass(c, n));
            Tangents(n, out c.Tangent1, out c.Tangent2);
            c.TangentMass1 = Inverse(EffectiveMass(c, c.Tangent1));
            c.TangentMass2 = Inverse(EffectiveMass(c, c.Tangent2));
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
                c.NormalImpulse = impulse.X;
                c.TangentImpulse1 = impulse.Y;
                c.TangentImpulse2 = impulse.Z;
                Apply(ref c, (n * impulse.X) + (c.Tangent1 * impulse.Y) + (c.Tangent2 * impulse.Z));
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
                pair.Warm[c.Index] = new Vector3(c.NormalImpulse, c.TangentImpulse1, c.TangentImpulse2);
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
                var relative = RelativeVelocity(c);
                var vn = Vector3.Dot(relative, c.Normal);
                var lambda = -(vn - c.Bias) * c.NormalMass;
                var total = MathF.Max(c.NormalImpulse + lambda, 0f);
                lambda = total - c.NormalImpulse;
                c.NormalImpulse = total;
                Apply(ref c, c.Normal * lambda);

                var limit = c.Friction * c.NormalImpulse;
                relative = RelativeVelocity(c);
                var t1 = -Vector3.Dot(relative, c.Tangent1) * c.TangentMass1;
                var total1 = Math.Clamp(c.TangentImpulse1 + t1, -limit, limit);
                t1 = total1 - c.TangentImpulse1;
                c.TangentImpulse1 = total1;
                var t2 = -Vector3.Dot(relative, c.Tangent2) * c.TangentMass2;
                var total2 = Math.Clamp(c.TangentImpulse2 + t2, -limit, limit);
                t2 = total2 - c.TangentImpulse2;
                c.TangentImpulse2 = total2;
                Apply(ref c, (c.Tangent1 * t1) + (c.Tangent2 * t2));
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
                var separation = c.Separation + Vector3.Dot(moved, c.Normal);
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
                    bodyA.CurrentPosition += c.Normal * (push * c.A.InverseMass);
                }

                if (c.B.Body is { } bodyB)
                {
                    bodyB.CurrentPosition -= c.Normal * (push * c.B.InverseMass);
                }
            }
        }
    }

    private static Vector3 Displacement(in SolverSide side) => side.Body is { } body ? body.CurrentPosition - body.StepStartPosition : side.FixedDisplacement;

    private static Vector3 RelativeVelocity(in ContactConstraint c) => PointVelocity(c.A, c.RA) - PointVelocity(c.B, c.RB);

    private static Vector3 PointVelocity(in SolverSide side, Vector3 r) => side.Body is { } body
        ? body.LinearVelocity + Vector3.Cross(body.Spin, r)
        : side.FixedVelocity + Vector3.Cross(side.FixedSpin, r);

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

    private static float EffectiveMass(in ContactConstraint c, Vector3 direction)
    {
        var crossA = Vector3.Cross(c.RA, direction);
        var crossB = Vector3.Cross(c.RB, direction);
        return c.A.InverseMass + c.B.InverseMass
            + Vector3.Dot(crossA, c.A.InverseInertia * crossA)
            + Vector3.Dot(crossB, c.B.InverseInertia * crossB);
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
        public Vector3 Normal;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 Tangent1;
        public Vector3 Tangent2;
        public float Separation;
        public float Friction;
        public float Bias;
        public float NormalMass;
        public float TangentMass1;
        public float TangentMass2;
        public float NormalImpulse;
        public float TangentImpulse1;
        public float TangentImpulse2;
        public ContactPair? Pair;
        public int Index;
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
