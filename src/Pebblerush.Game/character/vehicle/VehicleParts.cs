using System.Collections;
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The parts of a vehicle, found below its root when it is created, and the sizes of its body: the movement
/// controller and the pick-up capsule stand taller while ridden and shrink back when left.
/// </summary>
internal sealed class VehicleParts
{
    private readonly List<NetworkView> m_views = [];
    private TransformSync? m_transformView;
    private ForceReceivableBody? m_forceReceivableBody;
    private CharacterController? m_charCtrl;
    private CharacterAnimatorController? m_animCtrl;
    private VehicleMoveState? m_moveState;
    private PickUpRequester? m_pickUpRequester;
    private VisualModel? m_visualModel;
    private ModelColorFlicker? m_modelColorFlicker;
    private PushAffector? m_kickAffector;
    private PlayerDirArrow? m_playerDirArrow;
    private CapsuleCollider? m_PickUpCapsuleCollider;
    private Collider? m_hitCheckCollider;

    /// <summary>Every network view below the root: a boarding hands them all to the rider's client.</summary>
    public List<NetworkView> Views => m_views;

    public TransformSync? TransformView => m_transformView;

    public ForceReceivableBody? ForceReceivableBody => m_forceReceivableBody;

    public CharacterController? Controller => m_charCtrl;

    public CharacterAnimatorController? AnimCtrl => m_animCtrl;

    public VehicleMoveState? MoveState => m_moveState;

    public PickUpRequester? PickUpRequester => m_pickUpRequester;

    public VisualModel? VisualModel => m_visualModel;

    public ModelColorFlicker? ColorFlicker => m_modelColorFlicker;

    /// <summary>The hit box of the running robot, which knocks back what it touches.</summary>
    public PushAffector? KickAffector => m_kickAffector;

    public PlayerDirArrow? DirArrow => m_playerDirArrow;

    /// <summary>The kick hit box's collider, where a hit's effect shows.</summary>
    public Collider? HitCheckCollider => m_hitCheckCollider;

    public void Find(Component root)
    {
        m_views.Clear();
        root.GetComponentsInChildren(m_views, includeInactive: true);
        m_transformView = root.GetComponentInChildren<TransformSync>(includeInactive: true);
        m_forceReceivableBody = root.GetComponentInChildren<ForceReceivableBody>(includeInactive: true);
        m_charCtrl = root.GetComponent<CharacterController>();
        m_animCtrl = root.GetComponentInChildren<CharacterAnimatorController>(includeInactive: true);
        m_moveState = root.GetComponentInChildren<VehicleMoveState>(includeInactive: true);
        m_pickUpRequester = root.GetComponentInChildren<PickUpRequester>(includeInactive: true);
        m_visualModel = root.GetComponentInChildren<VisualModel>(includeInactive: true);
        m_modelColorFlicker = root.GetComponentInChildren<ModelColorFlicker>(includeInactive: true);
        m_kickAffector = root.GetComponentInChildren<PushAffector>(includeInactive: true);
        m_playerDirArrow = root.GetComponentInChildren<PlayerDirArrow>(includeInactive: true);
        m_PickUpCapsuleCollider = m_pickUpRequester?.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        m_hitCheckCollider = m_kickAffector?.GetComponent<Collider>();
    }

    /// <summary>Sets the centre height and height of the controller and the pick-up capsule at once.</summary>
    public void SetSizes(float y, float height, float pickUpHeight)
    {
        if (m_charCtrl.IsAlive())
        {
            m_charCtrl.Center = new Vector3(m_charCtrl.Center.X, y, m_charCtrl.Center.Z);
            m_charCtrl.Height = height;
        }

        if (m_PickUpCapsuleCollider.IsAlive() && m_charCtrl.IsAlive())
        {
            m_PickUpCapsuleCollider.Center = m_charCtrl.Center;
            m_PickUpCapsuleCollider.Height = pickUpHeight;
        }
    }

    /// <summary>Grows or shrinks the controller and the pick-up capsule to these sizes over <paramref name="duration"/> seconds.</summary>
    public IEnumerator Resize(float duration, float y, float height, float pickUpHeight)
    {
        if (!m_charCtrl.IsAlive())
        {
            yield break;
        }

        var fromY = m_charCtrl.Center.Y;
        var fromHeight = m_charCtrl.Height;
        var fromPickUp = m_PickUpCapsuleCollider.IsAlive() ? m_PickUpCapsuleCollider.Height : pickUpHeight;
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            var k = t / duration;
            SetSizes(float.Lerp(fromY, y, k), float.Lerp(fromHeight, height, k), float.Lerp(fromPickUp, pickUpHeight, k));
            yield return null;
        }

        SetSizes(y, height, pickUpHeight);
    }
}
