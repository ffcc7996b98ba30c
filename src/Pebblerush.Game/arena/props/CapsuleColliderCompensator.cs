using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Gives a capsule one size on the client that owns a view and another on every other client, once, on its first frame.</summary>
public class CapsuleColliderCompensator : Behaviour
{
    public NetworkView? OwnerPhotonView;
    public CapsuleCollider? TargetCollider;
    public float Local_Radius;
    public float Local_Height;
    public float Remote_Radius;
    public float Remote_Height;

    protected override void OnStart()
    {
        if (!TargetCollider.IsAlive() || !OwnerPhotonView.IsAlive())
        {
            return;
        }

        var local = OwnerPhotonView.IsMine;
        TargetCollider.Radius = local ? Local_Radius : Remote_Radius;
        TargetCollider.Height = local ? Local_Height : Remote_Height;
    }
}
