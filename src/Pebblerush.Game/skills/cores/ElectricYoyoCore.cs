using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A yo-yo that flies straight until it touches an enemy; the owner then lists every enemy and every hittable
/// object without a character near that enemy, nearest first, and every client runs the same lightning chain along
/// the list. Link i strikes at the list's send time plus i × <see cref="AffectDelay"/> on the shared clock, so a
/// client that got the list late strikes the links it missed at once; each target's own client deals the hit.
/// </summary>
/// <remarks>
/// The chain is state in the yo-yo's update, compared against the wrapping millisecond clock, not a routine per
/// link. A strike confirmed after every lightning line is in use draws no line and still counts.
/// </remarks>
public class ElectricYoyoCore : YoyoCore
{
    /// <summary>A strike naming more victims than a chain holds.</summary>
    public static readonly RefusalCause LongerThanAChain = new(nameof(ElectricYoyoCore) + " " + WorkAffectorCall + " longer than a chain");

    /// <summary>A strike victim that is no enemy.</summary>
    public static readonly RefusalCause NamingNoEnemy = new(nameof(ElectricYoyoCore) + " " + WorkAffectorCall + " naming no enemy");

    private const string WorkAffectorCall = "WorkAffector";

    /// <summary>The longest chain taken from a list: what one search around the first enemy can hold.</summary>
    public const int MaxChain = 32;

    /// <summary>Metres per second along its forward direction.</summary>
    public float Speed = 10f;

    /// <summary>Radius of the chain search around the first enemy touched.</summary>
    public float Radius = 4f;

    public ColliderDetector? EnemyColliderDetector;
    public HPAffector? HPAffector;
    public PushAffector? PushAffector;
    public List<ElectricLine> ElectricLine_List = [];

    [NonSerialized]
    public int m_ElectricLineIndex;

    /// <summary>Seconds between successive links.</summary>
    public float AffectDelay = 1f;

    [NonSerialized]
    public List<int> m_affectedViewID_List = new(MaxChain);

    /// <summary>The layers the chain is searched on: "CharacterObject", "AffectedObject" and "ItemBox" unless a test says otherwise.</summary>
    [NonSerialized]
    public int ChainMask;

    public ParticleSystem? Vfx_Explosion;
    public string SFX_Explosion = string.Empty;
    public string SFX_Electric = string.Empty;

    private static readonly Collider[] s_found = new Collider[MaxChain];
    private static readonly int[] s_ids = new int[MaxChain];
    private static readonly float[] s_distances = new float[MaxChain];

    // The chain's ids for the call, one kept array per length: the call is written and run here at once, and its
    // handler copies what it keeps.
    private static readonly int[][] s_chains = [.. Enumerable.Range(0, MaxChain + 1).Select(static length => new int[length])];

    // The links this client strikes: the object's id, its shared-clock moment, and the push fixed when the list came.
    private readonly int[] _strikeIds = new int[MaxChain];
    private readonly int[] _strikeStamps = new int[MaxChain];
    private readonly Vector3[] _strikeForces = new Vector3[MaxChain];
    private readonly Vector3[] _strikeTorques = new Vector3[MaxChain];
    private int _strikeCount;
    private int _struckCount;

    private InterpolationToTransform? _interpolationToTransform;
    private OnAffectDelegate? _onAffect;
    private Action<Collider>? _onEnemy;

    /// <summary>Links struck by this client so far in this launch.</summary>
    public int StruckCount => _struckCount;

    public override void Work()
    {
        m_isWorking = true;
        LeaveHome();
        m_EndTime = Time.FixedTime + Duration;
        m_isFlying = true;
        ModelActiveChanger?.SetActive(true);
        SetDetector(true);
        m_ElectricLineIndex = 0;
        m_affectedViewID_List.Clear();
        _strikeCount = 0;
        _struckCount = 0;
        RestoreTrail();
        _interpolationToTransform?.ResetValues();
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        m_isFlying = false;
        ModelActiveChanger?.SetActive(false);
        SetDetector(false);
        HideTrail();
        _strikeCount = 0;
        RaiseStateEnd();
    }

    /// <summary>
    /// Every client: the chain, in link order. Only the yo-yo's owner sends it; ids beyond <see cref="MaxChain"/>, ids
    /// naming no hittable object here and team mates of the yo-yo's character are left out.
    /// </summary>
    [RemoteCall]
    public void WorkAffector(int[] viewIDs, MessageInfo info)
    {
        if (!FromOwner(info, WorkAffectorCall) || !m_isWorking || viewIDs is null)
        {
            return;
        }

        if (viewIDs.Length > MaxChain)
        {
            Client.Refusals.Count(LongerThanAChain);
        }

        m_affectedViewID_List.Clear();
        SetDetector(false);
        var sent = info.SentServerTimestamp;
        var previous = Transform.Position;
        var count = Math.Min(viewIDs.Length, MaxChain);
        for (var i = 0; i < count; i++)
        {
            var id = viewIDs[i];
            if (ChainTarget(id) is not { } target)
            {
                Client.Refusals.Count(NamingNoEnemy);
                continue;
            }

            m_affectedViewID_List.Add(id);
            var at = target.SceneObject.Transform.Position;
            if (target.IsMine && _strikeCount < MaxChain)
            {
                var dir = at - previous;
                dir = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Transform.Forward;
                var push = PushAffector;
                _strikeIds[_strikeCount] = id;
                _strikeStamps[_strikeCount] = unchecked(sent + (int)MathF.Round(i * AffectDelay * 1000f));
                _strikeForces[_strikeCount] = push.IsAlive() ? Vector3.Transform(push.Force, Rotations.LookRotation(dir, Vector3.UnitY)) : Vector3.Zero;
                _strikeTorques[_strikeCount] = push.IsAlive() ? Vector3.Cross(Vector3.UnitY, dir) * push.Torque : Vector3.Zero;
                _strikeCount++;
            }

            previous = at;
        }

        // The links already due (the first at once) strike in this call.
        StrikeDue();
    }

    /// <summary>Every client: a target's client confirmed its strike.</summary>
    public void OnAffect(int viewID)
    {
        if (!m_isWorking)
        {
            return;
        }

        // The yo-yo vanishes at the first strike and waits for its end.
        m_isFlying = false;
        ModelActiveChanger?.SetActive(false);
        if (Hittable(viewID) is not { } victim)
        {
            return;
        }

        IHitable? previous = null;
        var found = false;
        foreach (var id in m_affectedViewID_List)
        {
            if (Hittable(id) is not { } entry)
            {
                // An entry ahead of the victim vanished here: no line for this strike.
                return;
            }

            if (id == viewID)
            {
                found = true;
                break;
            }

            previous = entry;
        }

        if (!found)
        {
            return;
        }

        if (previous is null)
        {
            if (Vfx_Explosion.IsAlive())
            {
                Vfx_Explosion.Stop();
                Vfx_Explosion.Play();
            }

            SkillEvents.PlayFollowing(SFX_Explosion, Transform);
        }

        var index = m_ElectricLineIndex++;
        if (index < ElectricLine_List.Count && ElectricLine_List[index] is { } line && line.IsAlive())
        {
            line.Work(victim.CenterTr, previous?.CenterTr);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _interpolationToTransform = Util.AddLerpToTrToModel(Transform);
        ChainMask = Layers.GetMask("CharacterObject", "AffectedObject", "ItemBox");
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (HPAffector.IsAlive())
        {
            HPAffector.OnAffect_Call += _onAffect ??= OnAffect;
        }

        if (EnemyColliderDetector.IsAlive())
        {
            EnemyColliderDetector.OnTriggerEnterCall += _onEnemy ??= OnEnemyDetectColliderEnter;
        }
    }

    protected override void OnDestroyed()
    {
        if (HPAffector.IsAlive() && _onAffect is not null)
        {
            HPAffector.OnAffect_Call -= _onAffect;
        }

        if (EnemyColliderDetector.IsAlive() && _onEnemy is not null)
        {
            EnemyColliderDetector.OnTriggerEnterCall -= _onEnemy;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!m_isWorking)
        {
            return;
        }

        if (Time.FixedTime >= m_EndTime && IsMine)
        {
            View!.RPC_Now(StopCall, CallTarget.Others);
            Stop();
            return;
        }

        if (m_isFlying)
        {
            Transform.Position += Transform.Forward * Speed * Time.FixedDeltaTime;
        }
    }

    protected override void OnUpdate()
    {
        if (m_isWorking)
        {
            StrikeDue();
        }
    }

    private void StrikeDue()
    {
        if (_struckCount >= _strikeCount)
        {
            return;
        }

        var now = Client.ServerTimestamp;
        while (_struckCount < _strikeCount && unchecked(now - _strikeStamps[_struckCount]) >= 0)
        {
            var i = _struckCount++;
            var id = _strikeIds[i];
            if (HPAffector.IsAlive())
            {
                HPAffector.HitOnce(id);
            }

            SkillEvents.PlayFollowing(SFX_Electric, Transform);
            if (PushAffector.IsAlive())
            {
                PushAffector.PushOnce(id, _strikeForces[i], _strikeTorques[i]);
            }
        }
    }

    // The owner, at the first touch of an enemy: one chain per launch.
    private void OnEnemyDetectColliderEnter(Collider other)
    {
        if (!IsMine || !m_isWorking || other.SceneObject.GetComponent<IHitable>() is not { } touched || IsMate(other.SceneObject.GetComponent<AffectedObject>()))
        {
            return;
        }

        var here = Transform.Position;
        var found = Physics.OverlapSphereNonAlloc(touched.CenterTr.Position, Radius, s_found, ChainMask);
        var count = 0;
        for (var i = 0; i < found; i++)
        {
            var obj = s_found[i].SceneObject;
            s_found[i] = null!;
            if (obj.GetComponent<NetworkView>() is not { } view || obj.GetComponent<IHitable>() is not { } hitable || IsMate(obj.GetComponent<AffectedObject>()))
            {
                continue;
            }

            s_ids[count] = view.ViewId;
            s_distances[count] = Vector3.DistanceSquared(here, hitable.CenterTr.Position);
            count++;
        }

        Array.Sort(s_distances, s_ids, 0, count);
        var ids = s_chains[count];
        Array.Copy(s_ids, ids, count);
        View!.Call(WorkAffectorCall, CallTarget.All, ids);
    }

    // A chain link: a hittable object with a view here that is not a team mate of the yo-yo's character.
    private NetworkView? ChainTarget(int viewID)
    {
        var view = Client.FindView(viewID);
        return view is not null && view.GetComponent<IHitable>() is not null && !IsMate(view.GetComponent<AffectedObject>()) ? view : null;
    }

    private IHitable? Hittable(int viewID) => Client.FindView(viewID)?.GetComponent<IHitable>();

    private bool IsMate(AffectedObject? target)
    {
        var mine = m_charCore.IsAlive() ? m_charCore.OwnerPuppet : null;
        var theirs = target.IsAlive() ? target.CharCore?.OwnerPuppet : null;
        return mine is not null && theirs is not null && mine.TeamNr == theirs.TeamNr;
    }

    private void SetDetector(bool on)
    {
        if (EnemyColliderDetector.IsAlive())
        {
            EnemyColliderDetector.SetIsWorking(on);
        }
    }
}
