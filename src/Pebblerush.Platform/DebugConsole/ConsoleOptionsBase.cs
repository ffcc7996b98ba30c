using System.ComponentModel;

namespace Pebblerush.Platform.DebugConsole;

/// <summary>
/// Base of an options object for the console: its public properties and parameterless methods become the
/// console's entries, and <see cref="OnPropertyChanged"/> tells the console to read an entry again.
/// </summary>
public abstract class ConsoleOptionsBase : INotifyPropertyChanged
{
    /// <summary>Raised when a value that an entry shows has changed; the name is the entry's member name.</summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Raises <see cref="PropertyChanged"/> for <paramref name="propertyName"/>.</summary>
    protected void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
}
