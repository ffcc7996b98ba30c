using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Takes every hit on its owner and reports it, grade included, to the components bound to its event.</summary>
public class DamageReceivableEventSender : HitReceiver, IHitable
{
    public HitEvent OnDamageReceivableEvent = new();

    public bool IsControlled => false;

    public Transform CenterTr => Transform;

    public bool OnHitDamage(int grade, int damage, int photonViewID)
    {
        if (!IsOwnedHere)
        {
            return false;
        }

        var hit = Hit.Offered(grade, damage, photonViewID);
        OnDamageReceivableEvent.Invoke(hit.Grade, hit.Damage, hit.AttackerViewId);
        return true;
    }
}
