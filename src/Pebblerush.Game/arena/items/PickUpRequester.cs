using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The winning client's actor number of a ride claim.</summary>
public sealed class PickUpEvent : AuthoredEvent<int>
{
}

/// <summary>
/// The claim point of a rideable object. Touching it shows the ride button, the button sends "OnRequest" with the
/// claim's version through the server, and every client grants the first claim of the current version: the same
/// client boards everywhere. A claim sent before the point was taken and freed again carries an old version.
/// </summary>
public class PickUpRequester : NetworkBehaviour
{
    /// <summary>A pick-up request from a player not in the room.</summary>
    public static readonly RefusalCause PlayerNotInRoom = new(OnRequestCall + " from a player not in the room");

    private const string OnRequestCall = "OnRequest";

    public SceneObject? Model;
    public ParticleSystem? VFX_Catch;
    public Collider? m_collider;
    public PickUpEvent OnPickUpCall = new();
    public VehicleCore? VehicleCore;

    private bool m_isSendRequest;
    private bool m_isTaken;
    private byte m_version;

    public bool IsSendRequest => m_isSendRequest;

    public bool IsTaken => m_isTaken;

    public byte Version => m_version;

    /// <summary>Sends this client's claim once.</summary>
    public void Request()
    {
        if (m_isTaken || m_isSendRequest || View is not { } view)
        {
            return;
        }

        m_isSendRequest = true;
        view.Call(OnRequestCall, CallTarget.AllViaServer, m_version);
    }

    /// <summary>The point is free again (the vehicle became rideable).</summary>
    public void Reset()
    {
        m_isSendRequest = false;
        m_isTaken = false;
        if (m_collider.IsAlive())
        {
            m_collider.Enabled = true;
        }
    }

    [RemoteCall]
    public void OnRequest(byte version, MessageInfo info)
    {
        if (View is not { } view || version != m_version || m_isTaken)
        {
            return;
        }

        // The sender boards itself, so it must be a player still in the room.
        if (info.Sender is null)
        {
            view.Client.Refusals.Count(PlayerNotInRoom);
            return;
        }

        m_isTaken = true;
        m_version = unchecked((byte)(m_version + 1));
        PickUpLook.Set(false, Model, m_collider, VFX_Catch);

        if (view.IsMine)
        {
            GameManagerBase._BaseInstance?.CheckAndHideRideButton(this);
        }

        OnPickUpCall.Invoke(info.SenderActorNumber);
    }

    protected override void OnCreate()
    {
        if (!m_collider.IsAlive())
        {
            m_collider = GetComponent<Collider>();
        }

        Reset();
        PickUpLook.Set(true, Model, m_collider);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (Toucher(other) is { } character && !character.IsDead)
        {
            GameManagerBase._BaseInstance?.ShowRideButton(this, character.CenterTr.Position);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (Toucher(other) is not null)
        {
            GameManagerBase._BaseInstance?.HideRideButton(this);
        }
    }

    // The local player's character touching the free point, if any.
    private PlayerManager? Toucher(Collider other)
    {
        if (!IsActiveAndEnabled || m_isTaken || m_isSendRequest)
        {
            return null;
        }

        var otherView = other.SceneObject.GetComponent<NetworkView>();
        if (!otherView.IsAlive() || otherView.IsSceneView || !otherView.IsMine)
        {
            return null;
        }

        // Bots are owned by the master too: only the local player's own character is offered the ride it would board.
        var character = other.SceneObject.GetComponent<PlayerManager>();
        return character.IsAlive() && character.IsLocal ? character : null;
    }
}
