namespace Pebblerush.Engine;

/// <summary>
/// Registration: colliders and bodies join the world while enabled. A collider moves with the nearest enabled body
/// on its object or above it; adding or removing a body re-attaches the colliders below it.
/// </summary>
internal sealed partial class PhysicsWorld
{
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
            ReserveContacts(_colliders.Count);
        }

        _colliders[handle] = collider;
        collider.Handle = handle;
        collider.Body = FindBody(collider, null);
        Refresh(collider, collider.Transform.ChainPoseStamp());
        _movingChanged = true;
        collider.Body?.InertiaChanged = true;
    }

    /// <summary>
    /// Makes a pair, and room in the step's and the queries' lists, for each collider slot as the world first reaches
    /// that many: a match's contacts and queries mount to new highs long after its objects were made, and a pair or
    /// list made then allocated in the middle of a fight. More contacts than colliders at once still make their own pairs.
    /// </summary>
    private void ReserveContacts(int colliders)
    {
        _pairPool.Push(new ContactPair());
        _pairs.EnsureCapacity(colliders);
        _activePairs.EnsureCapacity(colliders);
        _pendingExits.EnsureCapacity(colliders);
        _events.EnsureCapacity(colliders);
        _candidates.EnsureCapacity(colliders);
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
        _colliders[handle] = null;
        _freeHandles.Push(handle);
        collider.Handle = -1;
        collider.Body?.InertiaChanged = true;
        _movingChanged = true;
    }

    public void Add(RigidBody body)
    {
        if (body.IsRegistered)
        {
            return;
        }

        body.IsRegistered = true;
        body.WrittenStamp = -1;
        body.SyncFromTransform();
        _bodies.Add(body);
        body.GetComponentsInChildren(_scratch);
        foreach (var collider in _scratch)
        {
            if (collider.Handle >= 0)
            {
                collider.Body = FindBody(collider, null);
            }
        }

        _scratch.Clear();
        _movingChanged = true;
    }

    public void Remove(RigidBody body)
    {
        if (!body.IsRegistered)
        {
            return;
        }

        body.IsRegistered = false;
        body.HasMoveTarget = false;
        body.HasRotationTarget = false;
        _bodies.Remove(body);
        foreach (var collider in _colliders)
        {
            if (collider is not null && collider.Body == body)
            {
                collider.Body = FindBody(collider, body);
            }
        }

        _movingChanged = true;
    }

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
