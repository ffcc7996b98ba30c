using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A whirlwind: a volume that pulls what stands in it toward its centre, with a strength read from a curve over
/// the nearness. Receivers decide where they act; free bodies are pulled by their owner. There is no affect-all
/// switch and the exclude list is kept but not read.
/// </summary>
public class GravitationAffector : BaseAffector
{
    public int Grade;

    /// <summary>The pull in the frame that faces the centre: z toward it, y along the volume's up.</summary>
    public Vector3 Force;

    /// <summary>Distance at which the curve argument reaches 0.</summary>
    public float RuvRadius = 1f;

    /// <summary>Horizontal distance beyond which the pull is re-aimed at the centre.</summary>
    public float Threshold;

    [NonSerialized]
    public Vector3 m_prevForce;

    public Curve ForceCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The pull on an object standing at <paramref name="position"/>.</summary>
    public Vector3 Pull(Vector3 position)
    {
        var local = Transform.InverseTransformPoint(position);
        var flat = new Vector3(local.X, 0f, local.Z);
        var d = flat.Length();
        Vector3 force;
        if (d > Threshold)
        {
            var toCentre = Transform.Position - Transform.TransformPoint(flat);
            force = Vector3.Transform(Force, Rotations.LookRotation(toCentre, Transform.Up));
        }
        else
        {
            force = m_prevForce;
        }

        // A zero radius would make the curve argument not-a-number; such a volume pulls at its full nearness.
        var nearness = RuvRadius > 0f ? (RuvRadius - d) / RuvRadius : 1f;
        return force * ForceCurve.Evaluate(nearness);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_prevForce = Force;
    }

    protected override void ProcessTrigger(Collider other)
    {
        if (!IsWorking)
        {
            return;
        }

        var target = other.SceneObject;
        if (target.GetComponent<IForceReceivable>() is { } receiver)
        {
            if (!CheckCanAffect(target) || Affector.IsSameTeam(_affector, target.GetComponent<AffectedObject>()))
            {
                return;
            }

            AddAffectedObject(target);
            receiver.AddForce(Grade, Pull(target.Transform.Position), false);
        }
        else if (other.AttachedBody is { IsKinematic: false } body)
        {
            if (target.GetComponent<NetworkView>() is { IsMine: false } || !CheckCanAffect(target))
            {
                return;
            }

            AddAffectedObject(target);
            body.AddForce(Pull(target.Transform.Position));
        }
    }
}
