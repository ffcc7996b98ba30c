using Pebblerush.Engine;

namespace Pebblerush.Testing;

/// <summary>Records every line logged while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Text, LogType Type)> _lines = [];

    public LogCapture() => Log.MessageLogged += OnLogged;

    /// <summary>Every line so far, in order.</summary>
    public IReadOnlyList<(string Text, LogType Type)> Lines => _lines;

    /// <summary>The lines of one type, in order.</summary>
    public IReadOnlyList<string> Of(LogType type) => _lines.Where(line => line.Type == type).Select(line => line.Text).ToList();

    public void Dispose() => Log.MessageLogged -= OnLogged;

    private void OnLogged(string text, string stackTrace, LogType type) => _lines.Add((text, type));
}
