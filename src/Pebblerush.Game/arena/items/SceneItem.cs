using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A pick-up item on a spot or dropped by a broken prop. The client owning the touching character claims it with
/// "OnRequest" through the server; every client grants the first claim of the current version, so the same
/// character gets (and at once uses) the item everywhere. The version outlives <see cref="Init"/>, so a claim sent
/// for an earlier offer of this item is ignored.
/// </summary>
public class SceneItem : NetworkBehaviour
{
    private const string OnRequestCall = "OnRequest";

    public ItemEnum ItemEnum;
    public SceneObject? Model;
    public ParticleSystem? VFX_Catch;
    public Collider? m_collider;

    private bool m_isSendRequest;
    private bool m_isTaken;
    private byte m_version;

    /// <summary>Raised after a granted claim; the spot and the prop that own the item listen.</summary>
    public event Action? OnAcquireItemCall;

    public bool IsTaken => m_isTaken;

    public bool IsSendRequest => m_isSendRequest;

    public byte Version => m_version;

    /// <summary>Ready to be claimed: flags cleared, collision volume on, model shown.</summary>
    public void Init()
    {
        m_isSendRequest = false;
        m_isTaken = false;
        PickUpLook.Set(true, Model, m_collider);
    }

    protected override void OnCreate()
    {
        ItemDataManager.Prepare();
        if (!m_collider.IsAlive())
        {
            m_collider = GetComponent<Collider>();
        }

        Init();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!IsActiveAndEnabled || m_isTaken || m_isSendRequest || View is not { } view)
        {
            return;
        }

        var otherView = other.SceneObject.GetComponent<NetworkView>();
        if (!otherView.IsAlive() || !otherView.IsMine)
        {
            return;
        }

        var character = other.SceneObject.GetComponentInParent<PlayerManager>();
        if (!character.IsAlive() || character.IsDead || character.OwnerPuppet is not { } puppet)
        {
            return;
        }

        m_isSendRequest = true;
        view.Call(OnRequestCall, CallTarget.AllViaServer, m_version, (byte)puppet.InGameID);
    }

    [RemoteCall]
    public void OnRequest(byte version, byte puppetId, MessageInfo info)
    {
        if (View is not { } view || version != m_version || m_isTaken)
        {
            return;
        }

        if (PuppetClaim.Claimant(view, puppetId, info, OnRequestCall) is not { } puppet)
        {
            return;
        }

        m_isTaken = true;
        m_version = unchecked((byte)(version + 1));
        if (puppet.CharCore.IsAlive())
        {
            puppet.CharCore.SetItem(ItemEnum);
            puppet.CharCore.UseItem(ItemEnum);
        }

        PickUpLook.Set(false, Model, m_collider, VFX_Catch);
        OnAcquireItemCall?.Invoke();
    }
}
