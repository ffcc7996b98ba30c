using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Finding the step's contacts and delivering them. Only pairs with something moving are tested: a collider on a
/// body or a character controller against anything; two static colliders never meet. Solid contacts need a dynamic
/// body on one side. A pair's calls reach the behaviours of each collider's object and of its body's object.
/// Exits of colliders that were disabled or destroyed are delivered at the next step, before that step's contacts.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<(int, int, bool), ContactPair> _pairs = [];
    private readonly List<ContactPair> _activePairs = [];
    private readonly List<ContactPair> _pendingExits = [];
    private readonly List<(ContactPair Pair, ContactPhase Phase)> _events = [];
    private readonly Stack<ContactPair> _pairPool = new();

    // Up to this many possible partners are checked one by one before a mover asks the broadphase.
    private const int FewPartners = 16;

    private readonly List<Collider> _dynamicSolids = [];
    private readonly List<Collider> _triggers = [];

    // The boxes of the few possible partners side by side, read once per pass rather than from each collider per mover.
    private readonly Reach[] _dynamicReach = new Reach[FewPartners];
    private readonly Reach[] _triggerReach = new Reach[FewPartners];
    private bool _triggersChanged = true;

    private void DetectSolids(float dt)
    {
        _solver.Clear();
        _dynamicSolids.Clear();
        for (var i = 0; i < _moving.Count; i++)
        {
            var mover = _moving[i];
            UpdateFatBounds(mover);
            if (!mover.IsTrigger && mover.Body is { IsDynamic: true })
            {
                if (_dynamicSolids.Count < FewPartners)
                {
                    _dynamicReach[_dynamicSolids.Count] = new Reach(mover.FatBounds);
                }

                _dynamicSolids.Add(mover);
            }
        }

        // Solid contacts need a dynamic body's solid, and every one on the move is on the list: without one, no
        // mover has a partner (a match's characters and vehicles are all kinematic).
        if (_dynamicSolids.Count == 0)
        {
            return;
        }

        var manifold = default(ContactManifold);
        for (var i = 0; i < _moving.Count; i++)
        {
            var mover = _moving[i];
            if (mover.IsTrigger || IsResting(mover))
            {
                continue;
            }

            var moverDynamic = mover.Body is { IsDynamic: true };
            var bounds = mover.FatBounds;

            // A mover without a dynamic body pairs only with solids of dynamic bodies, all of them on the list made
            // above, and the broadphase lists every collider whose box meets the mover's. With none of them in reach
            // the query would find nothing to pair, and with one that one is all it would pair.
            var only = default(Collider);
            if (!moverDynamic && _dynamicSolids.Count <= FewPartners && !OnlyOneInReach(_dynamicReach, _dynamicSolids, bounds, out only))
            {
                continue;
            }

            var moverActive = IsActive(mover);
            var moverSide = Side(mover, dt);
            if (only is not null)
            {
                PairSolids(mover, moverActive, moverDynamic, moverSide, bounds, only, dt, ref manifold);
                continue;
            }

            _candidates.Clear();
            _hash.Query(bounds, _candidates);
            for (var c = 0; c < _candidates.Count; c++)
            {
                PairSolids(mover, moverActive, moverDynamic, moverSide, bounds, _colliders[_candidates[c]], dt, ref manifold);
            }
        }
    }

    private void PairSolids(Collider mover, bool moverActive, bool moverDynamic, in SolverSide moverSide, Bounds bounds, Collider? other, float dt, ref ContactManifold manifold)
    {
        // The cheap field tests first: most candidates of a kinematic mover are static, of any mover solid.
        if (other is null || other.IsTrigger || (!moverDynamic && other.Body is not { IsDynamic: true })
            || !bounds.Intersects(other.FatBounds) || !CanPair(mover, other))
        {
            return;
        }

        var resting = IsResting(other);
        if (resting && !moverActive)
        {
            // Something still beside a sleeper leaves it asleep.
            return;
        }

        var otherSide = Side(other, dt);
        var relativeSpeed = (Velocity(moverSide) - Velocity(otherSide)).Length();
        if (!Narrowphase.Collide(mover.Shape, other.Shape, (relativeSpeed * dt) + ContactOffset, ref manifold))
        {
            return;
        }

        if (resting)
        {
            // Something moving touches a sleeper: it wakes and takes part from this step on.
            other.Body!.WakeUp();
        }

        var friction = PhysicsMaterial.CombineFriction(mover.SurfaceMaterial, other.SurfaceMaterial);
        var bounce = PhysicsMaterial.CombineBounciness(mover.SurfaceMaterial, other.SurfaceMaterial);
        _pairs.TryGetValue(Key(mover, other, isTrigger: false), out var previous);
        var first = _solver.Count;
        if (_solver.Add(manifold, moverSide, otherSide, friction, bounce, dt, previous))
        {
            var pair = previous is null ? Touch(mover, other, isTrigger: false) : Keep(previous);
            _solver.Bind(first, pair);
            var relative = Velocity(otherSide) - Velocity(moverSide);
            var (self, partner) = pair.A == mover ? (pair.ForA, pair.ForB) : (pair.ForB, pair.ForA);
            self.Fill(mover, other, manifold, 1f, relative);
            partner.Fill(other, mover, manifold, -1f, -relative);
        }
    }

    private void DetectTriggers()
    {
        if (_triggersChanged)
        {
            RebuildTriggers();
        }

        var fewTriggers = _triggers.Count <= FewPartners;
        for (var i = 0; fewTriggers && i < _triggers.Count; i++)
        {
            _triggerReach[i] = new Reach(_triggers[i].Shape.Bounds);
        }

        for (var i = 0; i < _moving.Count; i++)
        {
            var mover = _moving[i];
            if (IsResting(mover))
            {
                continue;
            }

            // A solid mover meets only triggers: as for the solids, the query is left out when it could find at most one.
            var only = default(Collider);
            if (!mover.IsTrigger && fewTriggers && !OnlyOneInReach(_triggerReach, _triggers, mover.Shape.Bounds, out only))
            {
                continue;
            }

            if (only is not null)
            {
                PairTrigger(mover, only);
                continue;
            }

            _candidates.Clear();
            _hash.Query(mover.Shape.Bounds, _candidates);
            for (var c = 0; c < _candidates.Count; c++)
            {
                PairTrigger(mover, _colliders[_candidates[c]]);
            }
        }
    }

    private void PairTrigger(Collider mover, Collider? other)
    {
        if (other is null || !(mover.IsTrigger || other.IsTrigger) || !CanPair(mover, other))
        {
            return;
        }

        if (mover.Shape.Bounds.Intersects(other.Shape.Bounds) && Narrowphase.Overlaps(mover.Shape, other.Shape))
        {
            TouchTrigger(mover, other);
        }
    }

    // A lasting trigger contact is found again every step, mostly by a collider with one trigger partner: the pair
    // either side was last found in is the one the table would give, while the world keeps it.
    private void TouchTrigger(Collider mover, Collider other)
    {
        var pair = KeptPair(mover.LastTriggerPair, mover, other) ?? KeptPair(other.LastTriggerPair, mover, other);
        pair = pair is null ? Touch(mover, other, isTrigger: true) : Keep(pair);
        mover.LastTriggerPair = pair;
        other.LastTriggerPair = pair;
    }

    private static ContactPair? KeptPair(ContactPair? pair, Collider a, Collider b) =>
        pair is { Listed: true, IsTrigger: true } && ((pair.A == a && pair.B == b) || (pair.A == b && pair.B == a)) ? pair : null;

    /// <summary>
    /// Whether any of <paramref name="partners"/> has a box (in <paramref name="reach"/>, by index) meeting
    /// <paramref name="bounds"/>; <paramref name="only"/> is set when exactly one has, since the broadphase's order
    /// matters only between two or more.
    /// </summary>
    private static bool OnlyOneInReach(Reach[] reach, List<Collider> partners, Bounds bounds, out Collider? only)
    {
        only = null;
        var box = new Reach(bounds);
        for (var i = 0; i < partners.Count; i++)
        {
            if (box.Meets(reach[i]))
            {
                if (only is not null)
                {
                    only = null;
                    return true;
                }

                only = partners[i];
            }
        }

        return only is not null;
    }

    private void RebuildTriggers()
    {
        _triggersChanged = false;
        _triggers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is { IsTrigger: true } trigger)
            {
                _triggers.Add(trigger);
            }
        }
    }

    // Each pair is tested once: from the moving collider; between two moving ones from the later handle, unless
    // the other is asleep (a sleeper searches for nothing).
    private static bool CanPair(Collider mover, Collider? other) =>
        other is not null
        && other != mover
        && !(other.IsMoving && !IsResting(other) && other.Handle < mover.Handle)
        && (mover.Body is null || mover.Body != other.Body)
        && Physics.LayersCollide(mover.Layer, other.Layer);

    private ContactPair Touch(Collider a, Collider b, bool isTrigger)
    {
        var key = Key(a, b, isTrigger);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Set(a, b, isTrigger);
            _pairs.Add(key, pair);
            pair.Listed = true;
            _activePairs.Add(pair);
        }

        return Keep(pair);
    }

    private ContactPair Keep(ContactPair pair)
    {
        pair.LastStep = _stepIndex;
        return pair;
    }

    private void EndPairsOf(Collider collider)
    {
        for (var i = _activePairs.Count - 1; i >= 0; i--)
        {
            var pair = _activePairs[i];
            if (pair.Involves(collider))
            {
                pair.A.Body?.WakeUp();
                pair.B.Body?.WakeUp();
                _pairs.Remove(Key(pair));
                pair.Listed = false;
                _activePairs.RemoveAt(i);
                _pendingExits.Add(pair);
            }
        }
    }

    private void DeliverContacts()
    {
        _events.Clear();
        for (var i = 0; i < _pendingExits.Count; i++)
        {
            _events.Add((_pendingExits[i], ContactPhase.Exited));
        }

        _pendingExits.Clear();
        var kept = 0;
        for (var i = 0; i < _activePairs.Count; i++)
        {
            var pair = _activePairs[i];
            if (pair.LastStep == _stepIndex)
            {
                _events.Add((pair, pair.IsNew ? ContactPhase.Entered : ContactPhase.Staying));
                pair.IsNew = false;
                _activePairs[kept++] = pair;
            }
            else if (IsQuiet(pair.A) && IsQuiet(pair.B) && (IsResting(pair.A) || IsResting(pair.B)))
            {
                // Nobody looked for this contact because everything in it rests: it lasts, silently.
                _activePairs[kept++] = pair;
            }
            else
            {
                _pairs.Remove(Key(pair));
                pair.Listed = false;
                _events.Add((pair, ContactPhase.Exited));
            }
        }

        _activePairs.RemoveRange(kept, _activePairs.Count - kept);
        for (var i = 0; i < _events.Count; i++)
        {
            var (pair, phase) = _events[i];
            Deliver(pair.A, pair.B, pair.ForA, pair.IsTrigger, phase);
            Deliver(pair.B, pair.A, pair.ForB, pair.IsTrigger, phase);
        }

        for (var i = 0; i < _events.Count; i++)
        {
            if (_events[i].Phase == ContactPhase.Exited)
            {
                _pairPool.Push(_events[i].Pair);
            }
        }

        _events.Clear();
    }

    private static void Deliver(Collider self, Collider other, Collision collision, bool isTrigger, ContactPhase phase)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var target = self.SceneObject;
        Send(target, other, collision, isTrigger, phase);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && body.SceneObject != target)
        {
            Send(body.SceneObject, other, collision, isTrigger, phase);
        }
    }

    private static void Send(SceneObject target, Collider other, Collision collision, bool isTrigger, ContactPhase phase)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        switch (phase)
        {
            case ContactPhase.Entered when isTrigger:
                Contacts.TriggerEntered(target, other);
                break;
            case ContactPhase.Staying when isTrigger:
                Contacts.TriggerStaying(target, other);
                break;
            case ContactPhase.Exited when isTrigger:
                Contacts.TriggerExited(target, other);
                break;
            case ContactPhase.Entered:
                Contacts.CollisionEntered(target, collision);
                break;
            case ContactPhase.Staying:
                Contacts.CollisionStaying(target, collision);
                break;
            default:
                Contacts.CollisionExited(target, collision);
                break;
        }
    }

    private static bool IsResting(Collider collider) => collider.Body is { Resting: true };

    // Whether the collider can wake a sleeper: an awake dynamic body, a kinematic body on the move, a moving controller.
    private static bool IsActive(Collider collider) => collider.Body is { } body
        ? body.IsActive
        : collider is CharacterController controller && controller.Velocity != Vector3.Zero;

    private static bool IsQuiet(Collider collider) => IsResting(collider) || !IsActive(collider);

    private static (int, int, bool) Key(ContactPair pair) => Key(pair.A, pair.B, pair.IsTrigger);

    private static (int, int, bool) Key(Collider a, Collider b, bool isTrigger) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId, isTrigger) : (b.InstanceId, a.InstanceId, isTrigger);

    private static Vector3 Velocity(in SolverSide side) => side.Body?.LinearVelocity ?? side.FixedVelocity;

    private static SolverSide Side(Collider collider, float dt)
    {
        var body = collider.Body;
        if (body is { IsDynamic: true })
        {
            return new SolverSide
            {
                Body = body,
                Center = body.CurrentPosition,
                InverseMass = body.InverseMass,
                InverseInertia = body.InverseInertia,
            };
        }

        var velocity = body?.LinearVelocity ?? (collider as CharacterController)?.Velocity ?? Vector3.Zero;
        return new SolverSide
        {
            Center = body?.CurrentPosition ?? collider.Shape.Center,
            FixedVelocity = velocity,
            FixedSpin = body?.Spin ?? Vector3.Zero,
            // A controller moves between steps, not inside them.
            FixedDisplacement = body is null ? Vector3.Zero : velocity * dt,
        };
    }

    /// <summary>A box by its corners, as <see cref="Bounds.Intersects"/> compares them.</summary>
    private readonly struct Reach(Bounds bounds)
    {
        private readonly Vector3 _min = bounds.Min;
        private readonly Vector3 _max = bounds.Max;

        public bool Meets(in Reach other) =>
            _min.X <= other._max.X && _max.X >= other._min.X && _min.Y <= other._max.Y && _max.Y >= other._min.Y && _min.Z <= other._max.Z && _max.Z >= other._min.Z;
    }
}
