using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Takes hits on its owner and spreads each with the remote call "OnDamaged" to <see cref="RpcTarget"/>, where it
/// raises the event that the object's own damage handling is bound to (the networked props, the dummies).
/// </summary>
public class PUNDamageEventSender : HitReceiver, IHitable
{
    private const string OnDamagedCall = "OnDamaged";

    public CallTarget RpcTarget = CallTarget.AllViaServer;

    public PUNDamageUnityEvent OnDamageUnityEvent = new();

    public Transform? Center;

    public Transform CenterTr => Center.IsAlive() ? Center : Transform;

    public bool OnHitDamage(int grade, int damage, int photonViewID)
    {
        if (!IsOwnedHere)
        {
            return false;
        }

        var hit = Hit.Offered(grade, damage, photonViewID);
        View!.Call(OnDamagedCall, RpcTarget, hit.Grade, hit.Damage, hit.AttackerViewId);
        return true;
    }

    [RemoteCall]
    public void OnDamaged(int grade, int damage, int photonViewID, MessageInfo info)
    {
        if (View is not { } view || !Hit.TryReceive(view, info, OnDamagedCall, grade, damage, photonViewID, out var hit))
        {
            return;
        }

        OnDamageUnityEvent.Invoke(hit.Grade, hit.Damage, hit.AttackerViewId);
    }
}
