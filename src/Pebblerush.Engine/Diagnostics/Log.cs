using System.Diagnostics;

namespace Pebblerush.Engine;

/// <summary>Severity of a log line, in the order the engine reports them.</summary>
public enum LogType
{
    /// <summary>An ordinary information line.</summary>
    Log,
    /// <summary>Something unexpected that the caller recovered from.</summary>
    Warning,
    /// <summary>A failure the caller reports as a value.</summary>
    Error,
    /// <summary>A failed assertion.</summary>
    Assert,
    /// <summary>An exception caught and logged.</summary>
    Exception,
}

/// <summary>Handler of every logged line: the text, the stack (empty for plain lines) and the type.</summary>
public delegate void LogHandler(string text, string stackTrace, LogType type);

/// <summary>The engine's log. One per client; tests capture it through <see cref="MessageLogged"/>.</summary>
public static class Log
{
    /// <summary>Raised for every line, after it is written to the console sink.</summary>
    public static event LogHandler? MessageLogged;

    /// <summary>Where plain text goes; the host sets a terminal sink, tests leave it off.</summary>
    public static Action<string, LogType>? Sink { get; set; }

    public static void Info(object? message) => Write(message, LogType.Log);

    public static void Warning(object? message) => Write(message, LogType.Warning);

    public static void Error(object? message) => Write(message, LogType.Error);

    public static void Assert(bool condition, object? message)
    {
        if (!condition)
        {
            Write(message ?? "Assertion failed", LogType.Assert);
        }
    }

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.GetType().FullName + ": " + exception.Message;
        Emit(text, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    private static void Write(object? message, LogType type)
    {
        var text = message?.ToString() ?? "Null";
        // Stacks are costly; only lines that describe a fault carry one.
        var stack = type == LogType.Log ? string.Empty : new StackTrace(2, false).ToString();
        Emit(text, stack, type);
    }

    private static void Emit(string text, string stack, LogType type)
    {
        Sink?.Invoke(text, type);
        MessageLogged?.Invoke(text, stack, type);
    }

    /// <summary>Drops every handler; used between tests and by the client sandbox.</summary>
    public static void Reset()
    {
        MessageLogged = null;
        Sink = null;
    }
}
