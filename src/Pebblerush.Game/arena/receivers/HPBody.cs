using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// HP that the object's damage events lower (bound in the template, for example to a sender's event). It takes no
/// direct hits, keeps its HP for its life and clamps at 0, still reporting further damage there.
/// </summary>
public class HPBody : HitReceiver, IHitable
{
    public int HP;

    [NonSerialized]
    public int m_ruvHP;

    public HPDamagedEvent OnHPDamagedEvent = new();

    public Transform CenterTr => Transform;

    public bool OnHitDamage(int grade, int damage, int photonViewID) => false;

    public void OnDamaged(int grade, int damage, int photonViewID)
    {
        // Bound to other components' events: the hit is brought into range here too, so nothing bound can heal.
        var hit = Hit.Offered(grade, damage, photonViewID);
        var previous = HP;
        HP = Math.Max(HP - hit.Damage, 0);
        OnHPDamagedEvent.Invoke(HP, previous, hit.AttackerViewId);
    }

    public void PunSetDamage()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ruvHP = HP;
    }
}
