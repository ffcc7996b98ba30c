using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Who rides the vehicle and whose client decides for it, and whether the rider's input drives it. The owner is
/// kept apart from the views: the realtime layer passes a leaver's views to the master before the leave callback
/// runs, so the views no longer tell who owned them.
/// </summary>
internal sealed class VehicleRide
{
    private PlayerManager? m_charCore;
    private int m_ownerActor;
    private bool m_canControl;
    private bool m_cachedCanControl;

    /// <summary>The character riding, or null.</summary>
    public PlayerManager? Rider
    {
        get => m_charCore;
        set => m_charCore = value;
    }

    /// <summary>The actor this vehicle last handed its views to.</summary>
    public int OwnerActor => m_ownerActor;

    public bool CanControl
    {
        get => m_canControl;
        set => m_canControl = value;
    }

    /// <summary>Hands every view of the vehicle to <paramref name="actor"/>.</summary>
    public void HandTo(int actor, List<NetworkView> views)
    {
        m_ownerActor = actor;
        foreach (var view in views)
        {
            if (view.IsAlive())
            {
                view.OwnerActorNumber = actor;
            }
        }
    }

    /// <summary>A hidden wreck takes no input; showing it again gives back what it had.</summary>
    public void Hide()
    {
        m_cachedCanControl = m_canControl;
        m_canControl = false;
    }

    public void Show() => m_canControl = m_cachedCanControl;
}
