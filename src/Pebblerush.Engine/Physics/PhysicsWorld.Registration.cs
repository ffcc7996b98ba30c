using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// Registration: colliders and bodies join the world while enabled. A collider moves with the nearest enabled body
/// on its object or above it; adding or removing a body re-attaches the colliders below it. The steps pass over the
/// bodies that are not parked, a list made again only when a body joins, leaves, parks or comes back: a match keeps
/// dozens of pooled cores enabled and still under their characters.
/// </summary>
internal sealed partial class PhysicsWorld
{
    // Colliders that exist (made and not destroyed), and the slots room was made for.
    private int _existing;
    private int _reserved;

    public void Add(Collider collider)
    {
        if (collider.Handle >= 0)
        {
            return;
        }

        var handle = _freeHandles.Count > 0 ? _freeHandles.Pop() : _colliders.Count;
        if (handle == _colliders.Count)
        {
            _colliders.Add(null);
            Reserve(_colliders.Count);
        }

        _colliders[handle] = collider;
        collider.Handle = handle;
        collider.FatListed = false;

        // Rounds count per world: a collider that outlived a world must not look taken in this one's round.
        collider.SyncRound = 0;
        NoteLayerChanged(collider);
        NoteTriggerChanged(collider);
        collider.Transform.AddCollider(collider);
        collider.Body = null;
        Attach(collider, FindBody(collider, null));
        Refresh(collider, collider.Transform.ChainPoseStamp());
        _movingChanged = true;
        _triggersChanged = true;
        collider.Body?.InertiaChanged = true;
    }

    /// <summary>
    /// Counts a collider that was added to an object, enabled or active or not, and makes room for as many as exist
    /// at once: hit boxes are made with their characters but switch on in the middle of a fight, and pick-ups wait
    /// on switched-off objects, when the world reaching a new count of enabled colliders made its room.
    /// </summary>
    public void Made(Collider collider)
    {
        if (!collider.IsCounted)
        {
            collider.IsCounted = true;
            _existing++;
            Reserve(_existing);
        }
    }

    /// <summary>Stops counting a destroyed collider; the room it took stays.</summary>
    public void Gone(Collider collider)
    {
        if (collider.IsCounted)
        {
            collider.IsCounted = false;
            _existing = Math.Max(0, _existing - 1);
        }
    }

    /// <summary>
    /// Makes a pair, and room in the step's and the queries' lists and the broadphase, for each collider slot up to
    /// <paramref name="colliders"/>: a match's contacts and queries mount to new highs long after its objects were
    /// made, and a pair or list made then allocated in the middle of a fight. More contacts than colliders at once
    /// still make their own pairs.
    /// </summary>
    private void Reserve(int colliders)
    {
        if (colliders <= _reserved)
        {
            return;
        }

        _pairPool.EnsureCapacity(colliders);
        for (; _reserved < colliders; _reserved++)
        {
            _pairPool.Push(new ContactPair());
        }

        _colliders.EnsureCapacity(colliders);
        _moving.EnsureCapacity(colliders);
        _freeHandles.EnsureCapacity(colliders);
        _pairs.EnsureCapacity(colliders);
        _activePairs.EnsureCapacity(colliders);
        _pendingExits.EnsureCapacity(colliders);
        _events.EnsureCapacity(colliders);
        _candidates.EnsureCapacity(colliders);
        _moved.EnsureCapacity(colliders);
        _dynamicSolids.EnsureCapacity(colliders);
        _triggers.EnsureCapacity(colliders);
        _hash.Reserve(colliders);
        if (_queryEntries.Length < colliders)
        {
            Array.Resize(ref _queryEntries, Math.Max(colliders, _queryEntries.Length * 2));
        }

        Physics.ReserveQueries(colliders);
    }

    public void Remove(Collider collider)
    {
        var handle = collider.Handle;
        if (handle < 0)
        {
            return;
        }

        EndPairsOf(collider);
        _hash.Remove(handle);
        collider.FatListed = false;
        _colliders[handle] = null;
        _freeHandles.Push(handle);
        collider.Handle = -1;
        collider.Transform.RemoveCollider(collider);
        if (collider.Body is { } body)
        {
            body.ColliderCount--;
            body.InertiaChanged = true;
        }
        _movingChanged = true;
        _triggersChanged = true;
    }

    public void Add(RigidBody body)
    {
        if (body.IsRegistered)
        {
            return;
        }

        body.IsRegistered = true;
        body.IsParked = false;
        body.ColliderCount = 0;
        body.WrittenStamp = -1;
        body.SyncFromTransform();
        _bodies.Add(body);
        _stepBodies.EnsureCapacity(_bodies.Count);
        body.GetComponentsInChildren(_scratch);
        foreach (var collider in _scratch)
        {
            if (collider.Handle >= 0)
            {
                Attach(collider, FindBody(collider, null));
            }
        }

        _scratch.Clear();
        _movingChanged = true;
        _stepBodiesChanged = true;
    }

    public void Remove(RigidBody body)
    {
        if (!body.IsRegistered)
        {
            return;
        }

        // A body switched off drops what was asked of its next step: it comes back as it stands then.
        body.IsRegistered = false;
        body.IsParked = false;
        body.HasMoveTarget = false;
        body.HasRotationTarget = false;
        body.PendingForce = Vector3.Zero;
        body.PendingTorque = Vector3.Zero;
        _bodies.Remove(body);
        foreach (var collider in _colliders)
        {
            if (collider is not null && collider.Body == body)
            {
                Attach(collider, FindBody(collider, body));
            }
        }

        body.ColliderCount = 0;
        _movingChanged = true;
        _stepBodiesChanged = true;
    }

    /// <summary>Leaves a body out of the steps from the next pass on (see <see cref="RigidBody.CanPark"/>).</summary>
    private void Park(RigidBody body)
    {
        body.IsParked = true;
        _stepBodiesChanged = true;
    }

    /// <summary>
    /// Brings a parked body back: it takes its transform's pose now, as the passes it missed would have, and stands
    /// where a step's start would have left it, so a body brought back inside a step (a carry) moves from there.
    /// </summary>
    internal void Unpark(RigidBody body)
    {
        body.IsParked = false;
        body.SyncFromTransform();
        body.StepStartPosition = body.CurrentPosition;
        body.StepStartRotation = body.CurrentRotation;
        _stepBodiesChanged = true;
    }

    /// <summary>Makes sure a body takes part in the step under way (a participant about to move it).</summary>
    internal static void JoinStep(RigidBody body)
    {
        if (body.IsParked)
        {
            Current.Unpark(body);
        }
    }

    private void RebuildStepBodies()
    {
        if (!_stepBodiesChanged)
        {
            return;
        }

        _stepBodiesChanged = false;
        _stepBodies.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!_bodies[i].IsParked)
            {
                _stepBodies.Add(_bodies[i]);
            }
        }
    }

    // A registered collider counts toward its body's colliders; a body that gains one takes part in the steps again.
    private void Attach(Collider collider, RigidBody? body)
    {
        if (collider.Body is { } previous)
        {
            previous.ColliderCount--;
        }

        collider.Body = body;
        if (body is not null)
        {
            body.ColliderCount++;
            if (body.IsParked)
            {
                Unpark(body);
            }
        }
    }

    /// <summary>A registered collider became a trigger or stopped being one.</summary>
    public void NoteTriggerChanged(Collider collider)
    {
        _queryEntries[collider.Handle].IsTrigger = collider.IsTrigger;
        _triggersChanged = true;
    }

    /// <summary>A registered collider's object changed its layer.</summary>
    public void NoteLayerChanged(Collider collider) => _queryEntries[collider.Handle].LayerBit = 1 << collider.Layer;

    public void AddParticipant(IStepParticipant participant)
    {
        if (!_participants.Contains(participant))
        {
            _participants.Add(participant);
        }
    }

    public void RemoveParticipant(IStepParticipant participant) => _participants.Remove(participant);

    private static RigidBody? FindBody(Collider collider, RigidBody? excluded)
    {
        for (var transform = collider.Transform; transform is not null; transform = transform.Parent)
        {
            var body = transform.SceneObject.GetComponent<RigidBody>();
            if (body is not null && body != excluded && !body.IsDestroyed && body.Enabled)
            {
                return body;
            }
        }

        return null;
    }
}
