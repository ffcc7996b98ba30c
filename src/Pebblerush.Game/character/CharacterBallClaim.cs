using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A character's claim on the ball: the owner asks for a free, slow ball it touches and gives it up after the grab;
/// every client learns each decided request. One request of each kind is pending at a time, so a persisting contact
/// asks once, not every physics step.
/// </summary>
internal sealed class CharacterBallClaim
{
    private readonly PlayerManager _charCore;
    private bool _local_IsAlreadyRequestGetOwnership;
    private bool _local_IsAlreadyRequestReleaseOwnership;

    public CharacterBallClaim(PlayerManager charCore) => _charCore = charCore;

    /// <summary>The ball this character holds.</summary>
    public SceneProp? TargetProp { get; set; }

    public bool IsRequestingGet => _local_IsAlreadyRequestGetOwnership;

    public void CheckTouched(Collider other)
    {
        var pm = _charCore;
        if (!pm.IsMine || TargetProp is not null || !pm.CanGrab || pm.OwnerPuppet is null)
        {
            return;
        }

        var prop = other.SceneObject.GetComponent<SceneProp>();
        if (!prop.IsAlive() || !prop.SceneObject.CompareTag(Define.Ball_Tag) || prop.Ownership.OwnerPuppet is not null)
        {
            return;
        }

        if ((prop.Rb?.Velocity.LengthSquared() ?? 0f) > pm.GrabTargetRuvVelocitySqrMagnitude || _local_IsAlreadyRequestGetOwnership)
        {
            return;
        }

        _local_IsAlreadyRequestGetOwnership = true;
        prop.Ownership.Request_GetOwnership(pm.OwnerPuppet);
    }

    public void OnGetDecided(Ownership ownership)
    {
        var pm = _charCore;
        _local_IsAlreadyRequestGetOwnership = false;
        if (ownership.OwnerPuppet != pm.OwnerPuppet || pm.OwnerPuppet is null)
        {
            return;
        }

        TargetProp = ownership.GetComponent<SceneProp>();
        if (!pm.IsMine)
        {
            return;
        }

        if (pm.CanGrab)
        {
            pm.Local_CheckAndSendCommand(CharacterStateEnum.GrabFor);
        }
        else if (!_local_IsAlreadyRequestReleaseOwnership)
        {
            _local_IsAlreadyRequestReleaseOwnership = true;
            ownership.Request_ReleaseOwnership();
        }
    }

    public void OnReleased()
    {
        _local_IsAlreadyRequestReleaseOwnership = false;
        TargetProp = null;
    }

    /// <summary>The owning client gives up the ball its character holds, once; the other clients' copies send nothing.</summary>
    public void Release()
    {
        if (!_charCore.IsMine || TargetProp is null || _local_IsAlreadyRequestReleaseOwnership)
        {
            return;
        }

        _local_IsAlreadyRequestReleaseOwnership = true;
        TargetProp.Ownership.Request_ReleaseOwnership();
    }
}
