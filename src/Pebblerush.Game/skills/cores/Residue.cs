using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The fire a simple bomb leaves: its hit boxes burn whatever stays in the area, each with its own re-hit interval,
/// until its time is up on the real-time clock (game-time scaling does not stretch it). Started again while burning,
/// it burns anew from then.
/// </summary>
public class Residue : Behaviour
{
    public ParticleSystem? Vfx;
    public float Duration = 3f;

    [NonSerialized]
    public AffectorContainer? AffectorContainer;

    [NonSerialized]
    public bool _isWork;

    [NonSerialized]
    public float EndTime;

    public void Work()
    {
        _isWork = true;
        EndTime = Time.RealTimeSinceStartup + Duration;
        if (AffectorContainer.IsAlive())
        {
            AffectorContainer.SetIsWorking(true);
        }

        if (Vfx.IsAlive())
        {
            Vfx.Play();
        }
    }

    public void Stop()
    {
        _isWork = false;
        if (AffectorContainer.IsAlive())
        {
            AffectorContainer.SetIsWorking(false);
        }

        if (Vfx.IsAlive())
        {
            Vfx.Stop();
        }
    }

    protected override void OnCreate() => AffectorContainer = GetComponentInChildren<AffectorContainer>(includeInactive: true);

    protected override void OnPhysicsStep()
    {
        if (_isWork && Time.RealTimeSinceStartup >= EndTime)
        {
            Stop();
        }
    }
}
