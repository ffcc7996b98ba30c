using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The hit box that takes HP. It offers a hit to every eligible overlapping target on every client; the victim
/// decides where it accepts (a character only on its owner). The attacker id it passes is its own view's id, so the
/// object carries its own network view; accepted hits can be confirmed to every copy with "OnHPAffect".
/// While enabled it is on the bots' hazard list.
/// </summary>
public class HPAffector : HitBoxAffector
{
    private const string OnHPAffectCall = "OnHPAffect";

    private NetworkView? _view;
    private AddTargetHPAffectorMsg? _addMsg;
    private RemoveTargetHPAffectorMsg? _removeMsg;

    [NonSerialized]
    public ColliderContainer? ColliderContainer;

    public override event OnAffectDelegate? OnAffect_Call;

    /// <summary>The view on this object: its id is the attacker id victims credit, and it carries the confirmations.</summary>
    public NetworkView? View => _view.IsAlive() ? _view : _view = GetComponent<NetworkView>();

    public override void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        ColliderContainer?.SetIsWorking(isWorking);
        if (!isWorking)
        {
            m_affectCount = 0;
            m_affectInfoList.Clear();
        }
    }

    /// <summary>Offers one hit to the object of <paramref name="viewID"/>, chosen by the launcher: no working flag, exclude list, team test or record.</summary>
    public void HitOnce(int viewID)
    {
        var victim = (View?.Client ?? RealtimeNetwork.Client).FindView(viewID);
        if (victim?.GetComponent<IHitable>() is not { } hitable)
        {
            return;
        }

        if (hitable.OnHitDamage(Grade, Damage, AttackerViewId) && EnableNetAffectCheck)
        {
            HitConfirmation.SendFromVictimOwner(View, OnHPAffectCall, viewID);
        }
    }

    [RemoteCall]
    public void OnHPAffect(int viewID, MessageInfo info)
    {
        if (HitConfirmation.IsFromVictimOwner(View, viewID, info, OnHPAffectCall))
        {
            HitConfirmation.Raise(OnAffect_Call, ref m_affectCount, viewID);
        }
    }

    protected override void KeepColliders(ColliderContainer colliders) => ColliderContainer = colliders;

    // A template authored with the hit box on starts live.
    protected override void OnStart() => ColliderContainer?.SetIsWorking(IsWorking);

    protected override void OnEnabled() => MessageBus.Send(_addMsg ??= new AddTargetHPAffectorMsg(this));

    protected override void OnDisabled() => MessageBus.Send(_removeMsg ??= new RemoveTargetHPAffectorMsg(this));

    private int AttackerViewId => View?.ViewId ?? 0;

    protected override void ProcessTrigger(Collider other)
    {
        if (!IsWorking)
        {
            return;
        }

        // A staying target is mostly one hit within the interval: the record answers that before any lookup on the
        // target. The tests only read, so their order leaves every outcome as it was.
        var target = other.SceneObject;
        if (!MayHitNow(target) || target.GetComponent<IHitable>() is not { } hitable || !IsEligible(target))
        {
            return;
        }

        // The record comes first, so the interval runs on every client whether or not the victim accepts there.
        AddAffectedObject(target);
        if (hitable.OnHitDamage(Grade, Damage, AttackerViewId) && EnableNetAffectCheck && HitConfirmation.ViewOf(target) is { } victim)
        {
            HitConfirmation.SendFromVictimOwner(View, OnHPAffectCall, victim.ViewId);
        }
    }
}
