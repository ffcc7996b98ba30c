using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The robot vehicle.</summary>
public class VehicleCore : NetworkBehaviour
{
    [NonSerialized]
    public Transform? m_centerTr;

    public Transform CenterTr => m_centerTr.IsAlive() ? m_centerTr : Transform;

    /// <summary>Lets the rider off.</summary>
    public virtual void GetOff()
    {
    }

    public virtual void OnAnimEvent(string str)
    {
    }
}
