namespace Pebblerush.Engine;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/> and advances once per frame; fixed time
/// advances in steps of <see cref="FixedDeltaTime"/>; real time comes from the clock source. All are kept in whole
/// ticks, so a frame of 0.1 s holds exactly five 0.02 s steps and waits end on the frame they are due.
/// While a physics step runs, <see cref="GameTime"/> and <see cref="DeltaTime"/> report the step's values.
/// </summary>
public static class Time
{
    /// <summary>The physics step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = DefaultFixedDeltaTime;
    private static IClockSource s_clock = new VirtualClock();
    private static long s_clockOrigin;

    /// <summary>Game time in seconds: the frame's, or the current physics step's while one runs.</summary>
    public static float GameTime => (float)GameTimeAsDouble;

    /// <summary>Game time in seconds, in double precision.</summary>
    public static double GameTimeAsDouble => ToSeconds(InPhysicsStep ? FixedTicks : GameTicks);

    /// <summary>Game time of the current frame, in seconds, also inside a physics step.</summary>
    public static float FrameTime => (float)ToSeconds(GameTicks);

    /// <summary>Scaled seconds since the previous frame, or the step length inside a physics step.</summary>
    public static float DeltaTime => InPhysicsStep ? s_fixedDeltaTime : (float)ToSeconds(DeltaTicks);

    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime => (float)ToSeconds(UnscaledDeltaTicks);

    /// <summary>Game time of the current (or last) physics step, in seconds.</summary>
    public static float FixedTime => (float)ToSeconds(FixedTicks);

    /// <summary>Length of a physics step in game seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            }

            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Speed of game time relative to real time; 0 stops game time and physics.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is zero or more.");
            }

            s_timeScale = value;
        }
    }

    /// <summary>Real seconds since start-up, read live from the clock source.</summary>
    public static float RealTimeSinceStartup => (float)RealTimeSinceStartupAsDouble;

    /// <summary>Real seconds since start-up, in double precision.</summary>
    public static double RealTimeSinceStartupAsDouble => ToSeconds(RealTicks);

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Game seconds since the last single scene load.</summary>
    public static float TimeSinceSceneLoad => (float)ToSeconds(GameTicks - SceneLoadTicks);

    /// <summary>True while a physics step (its per-step calls, simulation and after-step routines) runs.</summary>
    public static bool InPhysicsStep { get; internal set; }

    /// <summary>The clock that real time comes from. Setting it starts real time from zero at the new clock's present.</summary>
    public static IClockSource ClockSource
    {
        get => s_clock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_clock = value;
            s_clockOrigin = value.Ticks;
            LastFrameClockTicks = s_clockOrigin;
        }
    }

    internal static long GameTicks { get; set; }

    internal static long DeltaTicks { get; set; }

    internal static long UnscaledDeltaTicks { get; set; }

    internal static long FixedTicks { get; set; }

    internal static long SceneLoadTicks { get; set; }

    internal static long LastFrameClockTicks { get; set; }

    internal static long RealTicks => s_clock.Ticks - s_clockOrigin;

    internal static long FixedStepTicks => ToTicks(s_fixedDeltaTime);

    internal static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    internal static double ToSeconds(long ticks) => ticks / (double)TimeSpan.TicksPerSecond;

    internal static void MarkSceneLoaded() => SceneLoadTicks = GameTicks;

    /// <summary>Advances the frame clocks by the real time that passed since the last frame.</summary>
    internal static void BeginFrame()
    {
        var now = s_clock.Ticks;
        UnscaledDeltaTicks = Math.Max(0L, now - LastFrameClockTicks);
        LastFrameClockTicks = now;
        DeltaTicks = s_timeScale == 1f ? UnscaledDeltaTicks : (long)Math.Round(UnscaledDeltaTicks * (double)s_timeScale);
        GameTicks += DeltaTicks;
        FrameCount++;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = DefaultFixedDeltaTime;
        GameTicks = 0;
        DeltaTicks = 0;
        UnscaledDeltaTicks = 0;
        FixedTicks = 0;
        SceneLoadTicks = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        ClockSource = new VirtualClock();
    }
}
