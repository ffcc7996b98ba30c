namespace Pebblerush.Engine;

/// <summary>
/// The engine's main loop and its reset. One <see cref="Frame(double)"/> runs, in order:
/// the clocks and the scripted input advance; systems' frame start and queued scene loads; physics steps while the fixed clock is behind game time (each:
/// per-step calls, systems' physics step with the simulation and contacts, routines waiting for the end of the step);
/// per-frame updates; routines; timed calls; systems' update; late updates; routines waiting for the end of the frame;
/// deferred destroys; systems' frame end; the settings store's save when a value changed. A frame may hold several
/// physics steps or none.
/// </summary>
public static class EngineRuntime
{
    private static readonly List<EngineSystem> s_systems = [];

    // Each point walks a copy taken when the set last changed, so a system added or removed by a system (or by
    // something a system calls) neither runs twice nor makes another one skip its turn.
    private static SystemPoints s_running = SystemPoints.Empty;
    private static bool s_systemsChanged;
    private static bool s_inFrame;

    // Reads the wall time of each physics step for the frame-cost figures; it changes nothing the step does.
    private static readonly WallClock s_stepWatch = new();

    /// <summary>Frames per second the host aims for when it runs <see cref="Frame()"/>; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync: frames wait for this many 60 Hz screen refreshes (0 = off); takes precedence over the target frame rate.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Physics steps run since the last reset.</summary>
    public static long PhysicsStepsRun { get; private set; }

    /// <summary>Wall time those steps took, in ticks: per-step calls, the systems' step and the step's routines.</summary>
    public static long PhysicsStepWallTicks { get; private set; }

    /// <summary>True once <see cref="Quit"/> has begun.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>
    /// Runs one frame that starts <paramref name="seconds"/> after the previous one: a virtual clock jumps there, a
    /// wall clock waits for it. The frame's delta is the real time that actually passed.
    /// </summary>
    public static void Frame(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A frame lasts zero seconds or more.");
        }

        Time.ClockSource.WaitUntil(Time.LastFrameClockTicks + Time.ToTicks(seconds));
        RunFrame();
    }

    /// <summary>Runs one frame paced by <see cref="VSyncCount"/> or <see cref="TargetFrameRate"/> (no wait when neither is set).</summary>
    public static void Frame() => Frame(FrameInterval);

    /// <summary>The frame length the settings ask for, in seconds (0 when unpaced).</summary>
    public static double FrameInterval => VSyncCount > 0 ? VSyncCount / 60.0 : TargetFrameRate > 0 ? 1.0 / TargetFrameRate : 0.0;

    /// <summary>Adds a system to every frame; adding one twice does nothing.</summary>
    public static void AddSystem(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (s_systems.ContainsReference(system))
        {
            return;
        }

        var index = s_systems.Count;
        while (index > 0 && s_systems[index - 1].Order > system.Order)
        {
            index--;
        }

        s_systems.Insert(index, system);
        s_systemsChanged = true;
    }

    /// <summary>Removes a system; removing one that is not there does nothing.</summary>
    public static void RemoveSystem(EngineSystem system) => s_systemsChanged |= s_systems.Remove(system);

    /// <summary>
    /// Quits: every enabled behaviour's quit call, the systems' quit, then every object is destroyed, and last the
    /// settings are saved, so what any of those wrote is kept.
    /// </summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        var behaviours = new List<Behaviour>();
        Scenes.FindAllOfType(behaviours);
        foreach (var behaviour in behaviours)
        {
            if (behaviour.IsLive)
            {
                Lifecycle.Call(behaviour, BehaviourCallback.ApplicationQuit, static b => b.OnApplicationQuit());
            }
        }

        ForEachSystem(RunningSystems().Quit, "quit", default(QuitCall));
        Scenes.DestroyAll();
        SettingsStore.SaveIfUnsaved();
    }

    /// <summary>
    /// Clears every engine static (scenes and objects, clocks, routines, timed calls, systems, layers, input, shared
    /// random, settings, folders, log handlers, physics, navigation) for tests and client sandboxes.
    /// </summary>
    public static void Reset()
    {
        Scenes.Reset();
        AssetSystem.Reset();
        Lifecycle.Reset();
        Routines.Reset();
        TimedCalls.Reset();
        Destruction.Reset();
        Time.Reset();
        LocalClock.Reset();
        Layers.Reset();
        Physics.Reset();
        Navigation.Reset();
        Input.Reset();
        SharedRandom.Reset();
        SettingsStore.Reset();
        ApplicationEnvironment.Reset();
        Presentation.Reset();
        Log.Reset();
        AllocationSites.Reset();
        EngineObject.ResetInstanceIds();
        s_systems.Clear();
        s_running = SystemPoints.Empty;
        s_systemsChanged = false;
        s_inFrame = false;
        PhysicsStepsRun = 0;
        PhysicsStepWallTicks = 0;
        IsQuitting = false;
        TargetFrameRate = -1;
        VSyncCount = 0;
    }

    private static void RunFrame()
    {
        if (s_inFrame)
        {
            throw new InvalidOperationException("A frame cannot be run from inside a frame.");
        }

        s_inFrame = true;
        try
        {
            // Attribution is switched between frames; read once, it costs the frame one flag read.
            var attributing = AllocationSites.Enabled;
            var mark = MarkIf(attributing);
            Time.BeginFrame();
            Input.BeginFrame();
            ForEachSystem(RunningSystems().FrameStart, "frame start", default(FrameStartCall));
            NoteIf(attributing, "phase frame start", mark);
            mark = MarkIf(attributing);
            Scenes.RunPendingLoads();
            NoteIf(attributing, "phase scene loads", mark);
            mark = MarkIf(attributing);
            Lifecycle.RunPendingStarts();
            NoteIf(attributing, "phase starts", mark);
            mark = MarkIf(attributing);
            RunPhysicsSteps();
            NoteIf(attributing, "phase physics steps", mark);
            Lifecycle.RunPendingStarts();
            Lifecycle.Updates.Run(default(UpdateCall));
            mark = MarkIf(attributing);
            Routines.RunFramePass();
            NoteIf(attributing, "phase routines", mark);
            mark = MarkIf(attributing);
            TimedCalls.RunDue();
            NoteIf(attributing, "phase timed calls", mark);
            mark = MarkIf(attributing);
            ForEachSystem(RunningSystems().Update, "system update", default(SystemUpdateCall));
            NoteIf(attributing, "phase systems", mark);
            Lifecycle.LateUpdates.Run(default(LateUpdateCall));
            DebugGui.RunPass(Lifecycle.Guis);
            mark = MarkIf(attributing);
            Routines.RunFrameEnd();
            Destruction.RunDeferred();
            ForEachSystem(RunningSystems().FrameEnd, "frame end", default(FrameEndCall));
            SettingsStore.SaveIfChanged();
            NoteIf(attributing, "phase frame end", mark);
        }
        finally
        {
            s_inFrame = false;
        }
    }

    private static void RunPhysicsSteps()
    {
        var step = Time.FixedStepTicks;
        var stepSeconds = Time.FixedDeltaTime;
        while (Time.FixedTicks + step <= Time.GameTicks)
        {
            Time.FixedTicks += step;
            Time.InPhysicsStep = true;
            var started = s_stepWatch.Ticks;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.PhysicsSteps.Run(default(PhysicsStepCall));
                ForEachSystem(RunningSystems().PhysicsStep, "step system", new SystemStepCall(stepSeconds));

                var attributing = AllocationSites.Enabled;
                var routinesMark = MarkIf(attributing);
                Routines.RunStepEnd();
                NoteIf(attributing, "step routines", routinesMark);
            }
            finally
            {
                Time.InPhysicsStep = false;
                PhysicsStepWallTicks += s_stepWatch.Ticks - started;
                PhysicsStepsRun++;
            }
        }
    }

    // The call is a struct so that each point is compiled with the systems' method called directly.
    private static void ForEachSystem<TCall>(EngineSystem[] systems, string site, TCall call)
        where TCall : struct, ISystemCall
    {
        var attributing = AllocationSites.Enabled;
        for (var i = 0; i < systems.Length; i++)
        {
            var mark = MarkIf(attributing);
            try
            {
                call.Invoke(systems[i]);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }

            if (attributing)
            {
                AllocationSites.Note(site, systems[i], mark);
            }
        }
    }

    private static long MarkIf(bool attributing) => attributing ? AllocationSites.Mark() : 0;

    private static void NoteIf(bool attributing, string phase, long mark)
    {
        if (attributing)
        {
            AllocationSites.Note(phase, null, mark);
        }
    }

    private static SystemPoints RunningSystems()
    {
        if (s_systemsChanged)
        {
            s_running = new SystemPoints(s_systems.ToArray());
            s_systemsChanged = false;
        }

        return s_running;
    }

    private interface ISystemCall
    {
        void Invoke(EngineSystem system);
    }

    private readonly struct FrameStartCall : ISystemCall
    {
        public void Invoke(EngineSystem system) => system.OnFrameStart();
    }

    private readonly struct SystemStepCall(float step) : ISystemCall
    {
        public void Invoke(EngineSystem system) => system.OnPhysicsStep(step);
    }

    private readonly struct SystemUpdateCall : ISystemCall
    {
        public void Invoke(EngineSystem system) => system.OnUpdate();
    }

    private readonly struct FrameEndCall : ISystemCall
    {
        public void Invoke(EngineSystem system) => system.OnFrameEnd();
    }

    private readonly struct QuitCall : ISystemCall
    {
        public void Invoke(EngineSystem system) => system.OnQuit();
    }
}
