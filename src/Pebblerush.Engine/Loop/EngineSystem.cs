namespace Pebblerush.Engine;

/// <summary>
/// A system that the frame loop steps without knowing what it is: the physics simulation, presentation (animators,
/// audio, tweens) and the platform clients (deliver incoming at frame start, flush outgoing at frame end).
/// Register with <see cref="EngineRuntime.AddSystem"/>; systems run in ascending <see cref="Order"/>, then in
/// registration order. Override only the points you need.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Position among the systems at every point; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, after the clocks advanced and before any physics step (deliver what arrived).</summary>
    public virtual void OnFrameStart()
    {
    }

    /// <summary>
    /// Inside each physics step, after the behaviours' per-step calls and before the routines waiting for the end of
    /// the step: this is where the simulation moves bodies and delivers contacts (<see cref="Contacts"/>).
    /// </summary>
    public virtual void OnPhysicsStep(float step)
    {
    }

    /// <summary>Per frame after updates, routines and timed calls, before late updates (animators, tweens, audio).</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Very end of the frame, after deferred destroys (flush what goes out).</summary>
    public virtual void OnFrameEnd()
    {
    }

    /// <summary>The application quits, after the behaviours' quit calls and before objects are destroyed.</summary>
    public virtual void OnQuit()
    {
    }
}
