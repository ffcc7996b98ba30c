/*
 * Checks the body's speed in each late update and switches the effects on or off through SetWork,
 * which other code can also call. SetWork drives the particles, the bump effects and the optional
 * animator trigger together, with isPlay holding the current state. While playing, the child named
 * "Model" can be turned along the velocity; its local pose from creation is put back on stopping.
 */
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The flight effects of a thrown prop: trails and bump sparks while it is fast, its model turned along its velocity.</summary>
public class VelocityEffect : Behaviour
{
    public List<ParticleSystem> ParticleSystem_List = [];
    public List<BumpEffect> BumpEffect_List = [];
    public float VelocitySqrThreshold = 4f;
    public bool IsUseBeginPlay = true;
    public bool IsUseEndPlay = true;
    public bool IsUseLookAtVelocity;
    public bool IsUseAnimTrg;
    public string _Work_AnimTrg = "Shoot";
    public string _Stop_AnimTrg = "None";

    private RigidBody? _rb;
    private Animator? _anim;
    private bool isPlay;
    private Transform? _pivot_Tr;
    private Vector3 originPos;
    private Quaternion originRot = Quaternion.Identity;

    public void SetWork(bool isWork)
    {
        // A repeated state ends here, so particles aren't replayed and the trigger isn't set again
        // each frame.
        if (isPlay == isWork)
        {
            return;
        }

        isPlay = isWork;
        foreach (var particles in ParticleSystem_List)
        {
            if (!particles.IsAlive())
            {
                continue;
            }

            if (isWork)
            {
                particles.Play();
            }
            else
            {
                particles.Stop();
            }
        }

        foreach (var bump in BumpEffect_List)
        {
            if (bump.IsAlive())
            {
                bump.IsWork = isWork;
            }
        }

        if (IsUseAnimTrg && _anim.IsAlive())
        {
            Util.ResetOthersAndSetTrigger(_anim, isWork ? _Work_AnimTrg : _Stop_AnimTrg);
        }

        if (!isWork && IsUseLookAtVelocity && _pivot_Tr is not null)
        {
            _pivot_Tr.LocalPosition = originPos;
            _pivot_Tr.LocalRotation = originRot;
        }
    }

    protected override void OnCreate()
    {
        _rb = GetComponent<RigidBody>();
        _anim = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        _pivot_Tr = Transform.Find("Model");
        if (_pivot_Tr is not null)
        {
            originPos = _pivot_Tr.LocalPosition;
            originRot = _pivot_Tr.LocalRotation;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_rb.IsAlive())
        {
            return;
        }

        // Compared squared, which avoids a root: with the threshold at 4 the switch is at speed 2,
        // so speed 3 (9) starts and speed 1 (1) stops. Exactly 4 changes nothing.
        var speedSqr = _rb.Velocity.LengthSquared();
        if (isPlay && IsUseEndPlay && speedSqr < VelocitySqrThreshold)
        {
            SetWork(false);
        }
        else if (!isPlay && IsUseBeginPlay && speedSqr > VelocitySqrThreshold)
        {
            SetWork(true);
        }

        // Reads isPlay after the switch above, so a stop in this frame keeps the restored pose.
        // Zero velocity is left out because it has no direction to look along.
        if (isPlay && IsUseLookAtVelocity && _pivot_Tr is not null && speedSqr > 0f)
        {
            _pivot_Tr.Rotation = Rotations.LookRotation(_rb.Velocity, Vector3.UnitY);
        }
    }
}
