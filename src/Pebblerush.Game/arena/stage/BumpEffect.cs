using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Contact sparks of a flying prop: each contact while working plays its effects at the contact, along its normal.</summary>
public class BumpEffect : Behaviour
{
    public bool IsWork;
    public List<ParticleSystem> Vfx_List = [];

    protected override void OnCollisionEntered(Collision collision)
    {
        if (!IsWork)
        {
            return;
        }

        foreach (var vfx in Vfx_List)
        {
            if (vfx.IsAlive())
            {
                vfx.Transform.SetPositionAndRotation(collision.Point, Rotations.LookRotation(collision.Normal, Vector3.UnitY));
                vfx.Play();
            }
        }
    }
}
