using Pebblerush.Engine;
using Pebblerush.Realtime;

/// <summary>A networked object of a <see cref="GameObjectPool"/>, named by its network view id.</summary>
public class PoolGameObject : Behaviour
{
    private GameObjectPool? m_pool;
    private NetworkView? m_photonView;

    /// <summary>The view id of the object's network view; 0 without one.</summary>
    public int ViewID
    {
        get
        {
            // Pooled objects usually wait inactive, so their creation step may not have run yet.
            m_photonView ??= GetComponent<NetworkView>();
            return m_photonView is null ? 0 : m_photonView.ViewId;
        }
    }

    public void SetPool(GameObjectPool pool) => m_pool = pool;

    /// <summary>Puts the object back at the end of its pool.</summary>
    public void ReturnToPool() => m_pool?.ReturnObject(this);

    protected override void OnCreate() => m_photonView = GetComponent<NetworkView>();
}
