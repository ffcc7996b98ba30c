using System.Text.Json.Serialization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

public partial class PlayerManager
{
    private SceneProp? _targetProp;
    private bool _local_IsAlreadyRequestGetOwnership;
    private bool _local_IsAlreadyRequestReleaseOwnership;

    [JsonIgnore]
    public SceneProp? TargetProp
    {
        get => _targetProp;
        set => _targetProp = value;
    }

    public bool Local_IsAlreadyRequestGetOwnership => _local_IsAlreadyRequestGetOwnership;

    public bool Local_IsAlreadyRequestReleaseOwnership => _local_IsAlreadyRequestReleaseOwnership;

    /// <summary>Owning client: claims the touched ball when the character is free to grab it and nothing is pending.</summary>
    public void Local_CheckCondition_GetOwnership(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!IsMine || _targetProp is not null || !CanGrab || OwnerPuppet is null)
        {
            return;
        }

        var prop = other.SceneObject.GetComponent<SceneProp>();
        if (!prop.IsAlive() || !prop.SceneObject.CompareTag(Define.Ball_Tag) || prop.Ownership.OwnerPuppet is not null)
        {
            return;
        }

        if ((prop.Rb?.Velocity.LengthSquared() ?? 0f) > GrabTargetRuvVelocitySqrMagnitude || _local_IsAlreadyRequestGetOwnership)
        {
            return;
        }

        _local_IsAlreadyRequestGetOwnership = true;
        prop.Ownership.Request_GetOwnership(OwnerPuppet);
    }

    /// <summary>Every client, after each decided request of this character.</summary>
    public void OnResponse_GetOwnership(Ownership ownership)
    {
        ArgumentNullException.ThrowIfNull(ownership);
        _local_IsAlreadyRequestGetOwnership = false;
        if (ownership.OwnerPuppet != OwnerPuppet || OwnerPuppet is null)
        {
            return;
        }

        _targetProp = ownership.GetComponent<SceneProp>();
        if (!IsMine)
        {
            return;
        }

        if (CanGrab)
        {
            Local_CheckAndSendCommand(CharacterStateEnum.GrabFor);
        }
        else if (!_local_IsAlreadyRequestReleaseOwnership)
        {
            _local_IsAlreadyRequestReleaseOwnership = true;
            ownership.Request_ReleaseOwnership();
        }
    }

    public void OnResponse_ReleaseOwnership()
    {
        _local_IsAlreadyRequestReleaseOwnership = false;
        _targetProp = null;
    }

    /// <summary>The grab ended with a target: give the prop up once.</summary>
    public void Local_Request_ReleaseTarget()
    {
        if (_targetProp is null || _local_IsAlreadyRequestReleaseOwnership)
        {
            return;
        }

        _local_IsAlreadyRequestReleaseOwnership = true;
        _targetProp.Ownership.Request_ReleaseOwnership();
    }
}
