using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>A behaviour with access to the network view on its object (or the nearest parent).</summary>
public abstract class NetworkBehaviour : Behaviour
{
    private NetworkView? _view;

    /// <summary>The view, looked up once.</summary>
    public NetworkView? View => _view.IsAlive() ? _view : _view = GetComponentInParent<NetworkView>(includeInactive: true);

    /// <summary>The client of the view, else the façade's.</summary>
    public RealtimeClient Client => View?.Client ?? RealtimeNetwork.Client;
}

/// <summary>
/// A network behaviour that receives the realtime callbacks while enabled: it registers when enabled and
/// unregisters when disabled. Every callback is virtual and empty here.
/// </summary>
public abstract class NetworkListenerBehaviour : NetworkBehaviour, IConnectionListener, ILobbyListener, IMatchmakingListener, IRoomListener, IEventListener
{
    private RealtimeClient? _registeredWith;

    public virtual void OnMasterServerReached()
    {
    }

    public virtual void OnDisconnected(DisconnectCause cause)
    {
    }

    public virtual void OnLobbyJoined()
    {
    }

    public virtual void OnRoomCreated()
    {
    }

    public virtual void OnCreateRoomFailed(short errorCode, string message)
    {
    }

    public virtual void OnRoomJoined()
    {
    }

    public virtual void OnJoinRoomFailed(short errorCode, string message)
    {
    }

    public virtual void OnJoinRandomRoomFailed(short errorCode, string message)
    {
    }

    public virtual void OnRoomLeft()
    {
    }

    public virtual void OnFriendListUpdated(IReadOnlyList<FriendInfo> friends)
    {
    }

    public virtual void OnPlayerEntered(Player player)
    {
    }

    public virtual void OnPlayerLeft(Player player)
    {
    }

    public virtual void OnRoomPropertiesChanged(PropertyTable changed)
    {
    }

    public virtual void OnPlayerPropertiesChanged(Player player, PropertyTable changed)
    {
    }

    public virtual void OnMasterClientChanged(Player newMaster)
    {
    }

    public virtual void OnEvent(RoomEvent roomEvent)
    {
    }

    protected override void OnEnabled()
    {
        _registeredWith = Client;
        _registeredWith.AddListener(this);
    }

    protected override void OnDisabled()
    {
        _registeredWith?.RemoveListener(this);
        _registeredWith = null;
    }
}
