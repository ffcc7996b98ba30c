using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Takes hits of at least <see cref="Grade"/> on its owner and reports them to the components bound to its event.</summary>
public class DamageReceivableBody : HitReceiver, IHitable
{
    public DamagedEvent OnDamagedEvent = new();

    /// <summary>The lowest grade accepted.</summary>
    public int Grade;

    public Transform CenterTr => Transform;

    public bool OnHitDamage(int grade, int damage, int photonViewID)
    {
        if (!IsOwnedHere || grade < Grade)
        {
            return false;
        }

        var hit = Hit.Offered(grade, damage, photonViewID);
        OnDamagedEvent.Invoke(hit.Damage, hit.AttackerViewId);
        return true;
    }
}
