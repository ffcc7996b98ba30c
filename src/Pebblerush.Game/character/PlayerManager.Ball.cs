using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

public partial class PlayerManager
{
    /// <summary>The ball this character holds, as the ball claim keeps it; the ball's owner decides the requests that change it.</summary>
    public SceneProp? TargetProp
    {
        get => _ballClaim.TargetProp;
        set => _ballClaim.TargetProp = value;
    }

    public bool Local_IsAlreadyRequestGetOwnership => _ballClaim.IsRequestingGet;

    /// <summary>Owning client: claims the touched ball when the character is free to grab it and nothing is pending.</summary>
    public void Local_CheckCondition_GetOwnership(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _ballClaim.CheckTouched(other);
    }

    /// <summary>Every client, after each decided request of this character.</summary>
    public void OnResponse_GetOwnership(Ownership ownership)
    {
        ArgumentNullException.ThrowIfNull(ownership);
        _ballClaim.OnGetDecided(ownership);
    }

    public void OnResponse_ReleaseOwnership() => _ballClaim.OnReleased();

    /// <summary>The grab ended with a target: give the prop up once.</summary>
    public void Local_Request_ReleaseTarget() => _ballClaim.Release();
}
