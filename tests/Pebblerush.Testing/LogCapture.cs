using Pebblerush.Engine;
using Xunit;

namespace Pebblerush.Testing;

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(string Text, string StackTrace, LogType Type)
{
    /// <summary>True for errors, failed assertions and exceptions.</summary>
    public bool IsFailure => Type.IsFailure();
}

/// <summary>Records every line of the engine's log while it is alive; assert on what a flow logged.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public LogCapture()
    {
        Log.MessageLogged += OnLogged;
    }

    /// <summary>Every line so far, in order.</summary>
    public IReadOnlyList<LogEntry> Lines => _entries;

    /// <summary>The texts of the lines of one type, in order.</summary>
    public IReadOnlyList<string> Of(LogType type) => _entries.Where(entry => entry.Type == type).Select(entry => entry.Text).ToList();

    /// <summary>True when a line of that type contains the text.</summary>
    public bool Contains(LogType type, string text) => _entries.Any(entry => entry.Type == type && entry.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Fails the test when an error, failed assertion or exception was logged, showing the first one.</summary>
    public void AssertNoErrors()
    {
        var failure = _entries.FirstOrDefault(entry => entry.IsFailure);
        Assert.True(!failure.IsFailure, "Logged " + failure.Type + ": " + failure.Text + Environment.NewLine + failure.StackTrace);
    }

    /// <summary>Forgets what was captured so far.</summary>
    public void Clear() => _entries.Clear();

    public void Dispose() => Log.MessageLogged -= OnLogged;

    private void OnLogged(string text, string stackTrace, LogType type) => _entries.Add(new LogEntry(text, stackTrace, type));
}
