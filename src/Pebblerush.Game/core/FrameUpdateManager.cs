using Pebblerush.Engine;

/// <summary>
/// Turns the engine's frame and physics loop into a fixed 50 Hz tick and an after-physics hook.
/// </summary>
/// <remarks>
/// The tick hands out fixed intervals, never the frame time: subscribers step their motion in equal slices,
/// so a long frame runs every missed tick at once (no cap) and a short one may run none. The after-physics
/// hook runs once after every engine physics step, after that step's contacts, so several times in a frame
/// that holds several steps; it pauses while the component is disabled.
/// </remarks>
public class FrameUpdateManager : Behaviour
{
    public static FrameUpdateManager? instance;

    public int Fps = 50;

    /// <summary>Fixed-tick subscribers; each call receives the tick length in seconds.</summary>
    public Action<float>? OnUpdateCall;

    // Kept in double precision, and compared with a tolerance of one engine clock tick: in single precision
    // 0.1 s - 0.08 s falls just short of 0.02 s, so a 0.1 s frame would run four ticks instead of five, and
    // after days of game time a 0.02 s step would no longer move the sum at all.
    private const double Tolerance = 1e-7;

    private double m_startTime;
    private double m_elapsedTime;
    private double m_interval;

    /// <summary>The after-physics hook.</summary>
    public HookList _onLateFixedUpdateCall = new("after physics");

    /// <summary>Runs right after <see cref="_onLateFixedUpdateCall"/>.</summary>
    public HookList _onAfterLateFixedUpdateCall = new("after physics, second");

    private readonly WaitPhysicsStep _waitForFixedUpdate;

    public FrameUpdateManager()
    {
        _waitForFixedUpdate = WaitPhysicsStep.Instance;
    }

    /// <summary>The one instance, created on first use and kept across scene loads.</summary>
    public static FrameUpdateManager Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var holder = new SceneObject("FrameUpdateManager");
                instance = holder.AddComponent<FrameUpdateManager>();
                Scenes.KeepAcrossLoads(holder);
            }

            return instance;
        }
    }

    // Each physics step is followed by the two hooks, in this order.
    protected override void OnEnabled() => StartRoutine(new AfterEachWait(_waitForFixedUpdate, () =>
    {
        _onLateFixedUpdateCall.Invoke();
        _onAfterLateFixedUpdateCall.Invoke();
    }));

    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnStart()
    {
        m_startTime = Time.GameTimeAsDouble;
        m_interval = 1.0 / Fps;
    }

    protected override void OnUpdate()
    {
        var tick = (float)m_interval;
        while (Time.GameTimeAsDouble - m_startTime - m_elapsedTime >= m_interval - Tolerance)
        {
            OnUpdateCall?.Invoke(tick);
            m_elapsedTime += m_interval;
        }
    }
}
