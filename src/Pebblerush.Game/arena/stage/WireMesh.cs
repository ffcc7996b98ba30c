using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A wire fence that rattles when a body hits it: hard hits play the big reaction, the rest the small one.</summary>
public class WireMesh : Behaviour
{
    public float PunchDuration = 0.3f;
    public float PunchFactor = 1f;
    public float V;
    public float BigImpactThreshold = 5f;
    public string _smallImpact_AnimTrigger = "SmallImpact";
    public string _bigImpact_AnimTrigger = "BigImpact";

    private Vector3 _initPos;
    private Transform? _tr;
    private Animator? _anim;

    /// <summary>The trigger the last impact set, or null.</summary>
    public string? LastImpact { get; private set; }

    /// <summary>The reaction to a body hitting at <paramref name="velocity"/>: big above the squared-speed threshold.</summary>
    public string ImpactTrigger(Vector3 velocity) =>
        velocity.LengthSquared() > BigImpactThreshold ? _bigImpact_AnimTrigger : _smallImpact_AnimTrigger;

    protected override void OnCreate()
    {
        _tr = Transform;
        _initPos = _tr.Position;
        _anim = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (collision.Body is not { } body)
        {
            return;
        }

        SoundManager.Instance.PlaySound3DAtVector3AndForget(SoundType.hit_iron_window, _tr?.Position ?? _initPos);
        LastImpact = ImpactTrigger(body.Velocity);
        _anim?.SetTrigger(LastImpact);
    }
}
