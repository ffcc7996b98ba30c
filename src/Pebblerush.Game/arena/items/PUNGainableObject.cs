using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A collectable coin of the gold battle. The client owning a touching character claims it with "Request_RPC"
/// through the server, once per participant until answered; every client grants the first claim while the coin has
/// no collector, so one collector everywhere. A won coin flies to its collector before it disappears.
/// </summary>
public class PUNGainableObject : NetworkBehaviour
{
    private const string RequestCall = "Request_RPC";

    public bool IsDelayedGain = true;
    public float FollowDuration = 0.5f;
    public float FollowYHeight = 1.5f;
    public Curve FollowYCurve = new();
    public SceneObject? Model_GO;
    public ParticleSystem? VFX_Appear;
    public ParticleSystem? VFX_Gain;
    public ItemEnum ItemEnum = ItemEnum.Coin;

    [NonSerialized]
    public PlayerInfo? OwnerPuppet;

    [NonSerialized]
    public Vector3 TargetPos;

    private readonly List<PlayerInfo> _requestPuppetList = [];
    private bool _isFollow;
    private float _followElapsedTime;
    private Vector3 _followStartPos;
    private Collider? _collider;

    /// <summary>Raised when the coin is won.</summary>
    public event Action<PUNGainableObject>? OnGainCall;

    /// <summary>Raised when a won coin's flight ends.</summary>
    public event Action<PUNGainableObject>? OnFollowEndCall;

    public bool IsWorking { get; set; }

    public Collider? Collider => _collider;

    public bool IsFollowing => _isFollow;

    /// <summary>Participants this client has claimed the coin for and not yet seen answered.</summary>
    public IReadOnlyList<PlayerInfo> RequestPuppetList => _requestPuppetList;

    public void Work() => IsWorking = true;

    /// <summary>Back to free and idle: no collector, visible, not flying, not working.</summary>
    public void Default()
    {
        OwnerPuppet = null;
        _requestPuppetList.Clear();
        if (_collider.IsAlive())
        {
            _collider.Enabled = true;
        }

        if (Model_GO.IsAlive())
        {
            Model_GO.SetActive(true);
        }

        _isFollow = false;
        _followElapsedTime = 0f;
        if (VFX_Appear.IsAlive())
        {
            VFX_Appear.Play();
        }

        IsWorking = false;
    }

    [RemoteCall]
    public void Request_RPC(byte puppetId, MessageInfo info)
    {
        if (View is not { } view || PuppetClaim.Claimant(view, puppetId, info, RequestCall) is not { } puppet)
        {
            return;
        }

        _requestPuppetList.Remove(puppet);
        if (OwnerPuppet is not null)
        {
            return;
        }

        OwnerPuppet = puppet;
        if (_collider.IsAlive())
        {
            _collider.Enabled = false;
        }

        if (IsDelayedGain)
        {
            _isFollow = true;
            _followElapsedTime = 0f;
            _followStartPos = Transform.Position;
        }
        else
        {
            Gain();
        }

        OnGainCall?.Invoke(this);
    }

    protected override void OnCreate() => _collider = GetComponent<Collider>();

    protected override void OnDisabled() => Default();

    protected override void OnTriggerEntered(Collider other) => TryClaim(other);

    protected override void OnTriggerStaying(Collider other) => TryClaim(other);

    protected override void OnUpdate()
    {
        if (!IsWorking || !_isFollow)
        {
            return;
        }

        _followElapsedTime += Time.DeltaTime;
        var t = FollowDuration > 0f ? Math.Clamp(_followElapsedTime / FollowDuration, 0f, 1f) : 1f;
        if (OwnerPuppet?.CharCore is { } collector && collector.IsAlive())
        {
            // From where the flight began, so the arc is drawn once rather than compounded frame by frame.
            var target = collector.CenterTr.Position;
            Transform.Position = Vector3.Lerp(_followStartPos, target, t) + (Vector3.UnitY * (FollowYCurve.Evaluate(t) * FollowYHeight));
        }

        if (_followElapsedTime >= FollowDuration)
        {
            _isFollow = false;
            Gain();
            OnFollowEndCall?.Invoke(this);
        }
    }

    private void Gain()
    {
        if (Model_GO.IsAlive())
        {
            Model_GO.SetActive(false);
        }

        if (VFX_Gain.IsAlive())
        {
            VFX_Gain.Play();
        }
    }

    private void TryClaim(Collider other)
    {
        if (!IsWorking || OwnerPuppet is not null || View is not { } view)
        {
            return;
        }

        var character = other.SceneObject.GetComponentInParent<PlayerManager>();
        if (!character.IsAlive() || character.IsDead || character.OwnerPuppet is not { } puppet)
        {
            return;
        }

        if (character.View is not { } characterView || !characterView.IsMine || _requestPuppetList.Contains(puppet))
        {
            return;
        }

        _requestPuppetList.Add(puppet);
        view.Call(RequestCall, CallTarget.AllViaServer, (byte)puppet.InGameID);
    }
}
