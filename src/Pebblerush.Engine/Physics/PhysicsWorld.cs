using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>Something the world calls inside each step: the movement motor's platform carry and overlap correction.</summary>
internal interface IStepParticipant
{
    /// <summary>Every body has taken its new pose; transforms are not written yet.</summary>
    void AfterBodiesMoved(float dt);

    /// <summary>Transforms and shapes are up to date; contacts have not been looked for yet.</summary>
    void AfterBodiesWritten();
}

/// <summary>
/// The simulation, run as an engine system once per physics step: bodies take their transforms' poses, velocities
/// integrate, solid contacts are found and solved, bodies move and write their transforms back, trigger overlaps are
/// found at the new poses, and the contacts of the step are delivered. Colliders and bodies register themselves
/// while enabled; everything here is kept in reused lists, so a steady scene allocates nothing per step.
/// </summary>
internal sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Contacts closer than this count as touching.</summary>
    public const float ContactOffset = 0.01f;

    private const float CellSize = 2f;
    private const float FatMargin = 0.02f;

    private static PhysicsWorld? s_current;
    private static int s_shapeEdits;

    private readonly List<Collider?> _colliders = [];
    private readonly Stack<int> _freeHandles = new();
    private readonly List<Collider> _moving = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<RigidBody> _stepBodies = [];
    private readonly List<IStepParticipant> _participants = [];
    private readonly SpatialHash _hash = new(CellSize);
    private readonly List<int> _candidates = [];
    private readonly List<Collider> _scratch = [];
    private readonly List<Collider> _moved = [];
    private QueryEntry[] _queryEntries = new QueryEntry[64];
    private readonly ContactSolver _solver = new();
    private bool _movingChanged = true;
    private bool _stepBodiesChanged = true;
    private long _bodiesClock = -1;
    private long _shapesClock = -1;
    private int _shapesEdits = -1;
    private int _shapesRound;
    private bool _stepping;
    private int _stepIndex;

    /// <summary>The world of this engine, created and registered with the frame loop on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (s_current is null)
            {
                s_current = new PhysicsWorld();
                EngineRuntime.AddSystem(s_current);
            }

            return s_current;
        }
    }

    /// <summary>The world if one exists (queries before any collider find nothing).</summary>
    public static PhysicsWorld? Existing => s_current;

    public IReadOnlyList<Collider?> Colliders => _colliders;

    /// <summary>The collider in a broadphase slot (null for a free slot).</summary>
    public Collider? ColliderAt(int handle) => _colliders[handle];

    public SpatialHash Hash => _hash;

    /// <summary>The queries' first look at each slot (see <see cref="QueryEntry"/>); a free slot's is stale.</summary>
    public QueryEntry[] QueryEntries => _queryEntries;

    public static void Reset()
    {
        if (s_current is not null)
        {
            EngineRuntime.RemoveSystem(s_current);
            foreach (var collider in s_current._colliders)
            {
                if (collider is not null)
                {
                    collider.Handle = -1;
                    collider.FatListed = false;
                    collider.LastTriggerPair = null;
                    collider.Body = null;
                    collider.Transform.RemoveCollider(collider);
                }
            }

            foreach (var body in s_current._bodies)
            {
                body.IsRegistered = false;
                body.IsParked = false;
                body.ColliderCount = 0;
            }
        }

        Transform.ForgetMoved();
        s_current = null;
    }

    public static void NoteShapeEdit() => s_shapeEdits++;

    /// <summary>
    /// Brings every body that is not parked and every collider's shape (and the broadphase) up to its transform, when
    /// anything moved since the last time; a parked body reads its transform when it is read or comes back.
    /// </summary>
    public void Sync()
    {
        RebuildStepBodies();
        if (Transform.PoseClock != _bodiesClock)
        {
            for (var i = 0; i < _stepBodies.Count; i++)
            {
                _stepBodies[i].SyncFromTransform();
            }

            _bodiesClock = Transform.PoseClock;
        }

        SyncShapes();
    }

    /// <summary>
    /// What a query needs: the colliders' shapes and the broadphase. Between steps the bodies take their transforms'
    /// poses at the next step's start (or when read), since a query only reads shapes; game code moves characters
    /// between queries all frame long, and a pass over every body at each query cost more than the queries. Inside a
    /// step, where bodies and transforms differ until they are written, a query syncs the whole world as before.
    /// </summary>
    public void SyncForQuery()
    {
        if (_stepping)
        {
            Sync();
        }
        else
        {
            SyncShapes();
        }
    }

    // Refreshes, in handle order, the colliders whose chain stamp has changed since their last refresh: only when a
    // transform with a collider on it or below it has moved (or a shape was edited) since the last pass, since any
    // change of a collider's chain stamp comes with such a move. After an edit the pass looks at every collider; else
    // only at those on or below the transforms moved since (a handful of a match's colliders), sorted back into handle
    // order, so the same colliders are refreshed in the same order as by a look at all of them.
    private void SyncShapes()
    {
        if (Transform.ColliderPoseClock == _shapesClock && s_shapeEdits == _shapesEdits)
        {
            return;
        }

        if (s_shapeEdits != _shapesEdits)
        {
            Transform.ForgetMoved();
            for (var i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i] is { } collider)
                {
                    RefreshIfMoved(collider);
                }
            }
        }
        else
        {
            Transform.TakeMovedColliders(_moved, ++_shapesRound);
            SortByHandle(_moved);
            for (var i = 0; i < _moved.Count; i++)
            {
                RefreshIfMoved(_moved[i]);
            }

            _moved.Clear();
        }

        _shapesClock = Transform.ColliderPoseClock;
        _shapesEdits = s_shapeEdits;
    }

    private void RefreshIfMoved(Collider collider)
    {
        var stamp = collider.Transform.ChainPoseStamp();
        if (stamp != collider.ShapeStamp)
        {
            Refresh(collider, stamp);
        }
    }

    // An insertion sort: the list is short and mostly in order already.
    private static void SortByHandle(List<Collider> colliders)
    {
        for (var i = 1; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var j = i - 1;
            while (j >= 0 && colliders[j].Handle > collider.Handle)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }

            colliders[j + 1] = collider;
        }
    }

    /// <summary>Re-reads one collider's shape now (a character controller after its move).</summary>
    public void Refresh(Collider collider)
    {
        if (collider.Handle >= 0)
        {
            Refresh(collider, collider.Transform.ChainPoseStamp());
        }
    }

    public override void OnPhysicsStep(float step)
    {
        _stepping = true;
        try
        {
            _stepIndex++;
            if (_movingChanged)
            {
                RebuildMoving();
            }

            Sync();
            IntegrateVelocities(step);
            DetectSolids(step);
            _solver.SolveVelocities();
            _solver.StoreImpulses();
            IntegratePositions(step);
            for (var i = 0; i < _participants.Count; i++)
            {
                _participants[i].AfterBodiesMoved(step);
            }

            _solver.CorrectPositions();

            // A participant may have brought a parked body back (a carry).
            RebuildStepBodies();
            for (var i = 0; i < _stepBodies.Count; i++)
            {
                var body = _stepBodies[i];
                body.UpdateSleep(step);
                if (body.CurrentPosition != body.StepStartPosition || body.CurrentRotation != body.StepStartRotation)
                {
                    body.WriteToTransform();
                }

                if (body.CanPark)
                {
                    Park(body);
                }
            }

            Sync();

            // A participant that moves its body refreshes its own collider.
            for (var i = 0; i < _participants.Count; i++)
            {
                _participants[i].AfterBodiesWritten();
            }

            DetectTriggers();
            DeliverContacts();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void IntegrateVelocities(float dt)
    {
        var gravity = Physics.Gravity;
        for (var i = 0; i < _stepBodies.Count; i++)
        {
            var body = _stepBodies[i];
            if (body.InertiaChanged)
            {
                ComputeInertia(body);
            }

            body.StepStartPosition = body.CurrentPosition;
            body.StepStartRotation = body.CurrentRotation;
            body.Resting = body.IsDynamic && body.IsSleeping;
            if (body.Resting)
            {
                body.LinearVelocity = Vector3.Zero;
                body.Spin = Vector3.Zero;
            }
            else if (body.IsDynamic)
            {
                var velocity = body.LinearVelocity + (((body.UseGravity ? gravity : Vector3.Zero) + body.PendingForce) * dt);
                body.LinearVelocity = velocity / (1f + (body.Drag * dt));
                body.Spin = body.Mask((body.Spin + (body.PendingTorque * dt)) / (1f + (body.AngularDrag * dt)));
            }
            else
            {
                body.LinearVelocity = body.HasMoveTarget ? (body.MoveTarget - body.CurrentPosition) / dt : Vector3.Zero;
                body.Spin = body.HasRotationTarget ? AngularVelocityBetween(body.CurrentRotation, body.RotationTarget, dt) : Vector3.Zero;
            }

            body.PendingForce = Vector3.Zero;
            body.PendingTorque = Vector3.Zero;
        }
    }

    private void IntegratePositions(float dt)
    {
        for (var i = 0; i < _stepBodies.Count; i++)
        {
            var body = _stepBodies[i];
            if (body.HasMoveTarget)
            {
                body.CurrentPosition = body.MoveTarget;
            }
            else if (body.IsDynamic)
            {
                body.CurrentPosition += body.LinearVelocity * dt;
            }

            if (body.HasRotationTarget)
            {
                body.CurrentRotation = body.RotationTarget;
            }
            else if (body.IsDynamic && body.Spin != Vector3.Zero)
            {
                var spin = new Quaternion(body.Spin * (0.5f * dt), 0f);
                body.CurrentRotation = Quaternion.Normalize(body.CurrentRotation + (spin * body.CurrentRotation));
            }

            body.HasMoveTarget = false;
            body.HasRotationTarget = false;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sin = new Vector3(delta.X, delta.Y, delta.Z);
        var length = sin.Length();
        if (length < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(length, delta.W);
        return sin / length * (angle / dt);
    }

    private void ComputeInertia(RigidBody body)
    {
        body.InertiaChanged = false;
        var inertia = 0.4f * body.Mass * 0.25f;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider is null || collider.Body != body || collider.IsTrigger)
            {
                continue;
            }

            var shape = collider.Shape;
            if (shape.IsBox)
            {
                var h = shape.HalfExtents;
                inertia = 2f * body.Mass * h.LengthSquared() / 9f;
            }
            else
            {
                var halfLength = Vector3.Distance(shape.A, shape.B) * 0.5f;
                inertia = body.Mass * ((0.4f * shape.Radius * shape.Radius) + (halfLength * halfLength / 3f));
            }

            break;
        }

        body.InverseInertiaScalar = inertia > 1e-6f ? 1f / inertia : 0f;
    }

    private void RebuildMoving()
    {
        _movingChanged = false;
        _moving.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is { IsMoving: true } collider)
            {
                _moving.Add(collider);
            }
        }
    }

    private void Refresh(Collider collider, long stamp)
    {
        collider.Shape = collider.ShapeAt(stamp);
        collider.ShapeStamp = stamp;
        ref var entry = ref _queryEntries[collider.Handle];
        entry.Min = collider.Shape.Bounds.Min;
        entry.Max = collider.Shape.Bounds.Max;
        UpdateFatBounds(collider);
    }

    // A moving collider sits in the broadphase with its bounds grown by the distance it may travel in a step, so a
    // pair is found from either side whichever of the two is fast.
    private void UpdateFatBounds(Collider collider)
    {
        var bounds = collider.Shape.Bounds;
        if (collider.IsMoving)
        {
            var speed = collider is CharacterController controller ? controller.Velocity.Length() : collider.Body?.LinearVelocity.Length() ?? 0f;
            bounds.Expand(2f * ((speed * Time.FixedDeltaTime) + FatMargin));
        }

        // Half the calls find the box as it was (a still mover's step, a refresh that moved nothing): the broadphase
        // would find the same cells and keep its entry, so it is left unread.
        if (collider.FatListed && SameBits(bounds, collider.FatBounds))
        {
            return;
        }

        collider.FatBounds = bounds;
        _hash.Set(collider.Handle, bounds);
        collider.FatListed = true;
    }

    private static bool SameBits(in Bounds a, in Bounds b) =>
        SameBits(a.Center, b.Center) && SameBits(a.Extents, b.Extents);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
