namespace Pebblerush.Engine;

/// <summary>What a log line's type says about a run.</summary>
public static class LogTypeExtensions
{
    /// <summary>True for errors, failed assertions and exceptions.</summary>
    public static bool IsFailure(this LogType type) => type is LogType.Error or LogType.Assert or LogType.Exception;
}
