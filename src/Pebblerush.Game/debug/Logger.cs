using Pebblerush.Engine;
using EngineLog = Pebblerush.Engine.Log;

/// <summary>The log wrapper the developer tools write through.</summary>
public static class Logger
{
    /// <summary>Whether the running build is a development build.</summary>
    public static bool isDebugBuild => ApplicationEnvironment.IsDevelopmentBuild;

    public static void Log(object message) => EngineLog.Info(message);

    // The engine's log keeps no per-object context; the line is the same either way.
    public static void Log(object message, SceneObject? context) => EngineLog.Info(message);

    public static void LogWarning(object message) => EngineLog.Warning(message);

    public static void LogWarning(object message, SceneObject? context) => EngineLog.Warning(message);

    public static void LogError(object message) => EngineLog.Error(message);

    public static void LogError(object message, SceneObject? context) => EngineLog.Error(message);
}
