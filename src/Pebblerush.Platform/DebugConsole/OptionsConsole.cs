using System.ComponentModel;
using System.Reflection;
using Pebblerush.Engine;

namespace Pebblerush.Platform.DebugConsole;

/// <summary>
/// The in-game debug console: lists the public properties and parameterless methods of one options object
/// by category, shows and hides (in a window or docked to the screen's edge), and runs and edits entries.
/// While shown it is drawn in the immediate-mode debug GUI, whose buttons the host can press; tests can also read
/// <see cref="Categories"/> and drive entries directly.
/// </summary>
public static class OptionsConsole
{
    private static readonly List<ConsoleCategory> s_categories = [];
    private static readonly Dictionary<string, ConsoleEntry> s_byMember = new(StringComparer.Ordinal);
    private static OptionsConsoleView? s_view;

    /// <summary>Raised when an entry's value was read again after a change notification.</summary>
    public static event Action<ConsoleEntry>? EntryRefreshed;

    /// <summary>The options object listed; none until <see cref="SetOptions"/>.</summary>
    public static object? Options { get; private set; }

    /// <summary>The categories in the order their first member is declared.</summary>
    public static IReadOnlyList<ConsoleCategory> Categories => s_categories;

    /// <summary>True while the console is shown.</summary>
    public static bool IsVisible { get; private set; }

    /// <summary>True when the console was shown docked to the screen's edge rather than as a window.</summary>
    public static bool IsDocked { get; private set; }

    /// <summary>Lists <paramref name="options"/> in place of the earlier options object; none empties the console.</summary>
    public static void SetOptions(object? options)
    {
        if (Options is INotifyPropertyChanged previous)
        {
            previous.PropertyChanged -= OnPropertyChanged;
        }

        Options = options;
        s_categories.Clear();
        s_byMember.Clear();
        if (options is null)
        {
            return;
        }

        var entries = Members(options.GetType()).Select(member => new ConsoleEntry(options, member)).ToList();
        foreach (var group in entries.OrderBy(entry => entry.DeclarationIndex).GroupBy(entry => entry.Category))
        {
            var ordered = group.OrderBy(entry => entry.Order).ThenBy(entry => entry.DeclarationIndex).ToList();
            s_categories.Add(new ConsoleCategory(group.Key, ordered));
        }

        foreach (var entry in entries)
        {
            s_byMember[entry.MemberName] = entry;
        }

        if (options is INotifyPropertyChanged notifying)
        {
            notifying.PropertyChanged += OnPropertyChanged;
        }
    }

    /// <summary>The entry of the member <paramref name="memberName"/>, or none.</summary>
    public static ConsoleEntry? Find(string memberName) => s_byMember.GetValueOrDefault(memberName);

    /// <summary>The entry of the member <paramref name="memberName"/>; throws when the options have none.</summary>
    public static ConsoleEntry Get(string memberName) =>
        Find(memberName) ?? throw new KeyNotFoundException("The console has no entry " + memberName + ".");

    /// <summary>Shows the console and reads every value again.</summary>
    public static void Show(bool docked = false)
    {
        IsVisible = true;
        IsDocked = docked;
        if (!s_view.IsAlive())
        {
            var host = new SceneObject("OptionsConsole");
            Scenes.KeepAcrossLoads(host);
            s_view = host.AddComponent<OptionsConsoleView>();
        }

        foreach (var entry in s_byMember.Values)
        {
            entry.Refresh();
        }
    }

    /// <summary>Hides the console.</summary>
    public static void Hide() => IsVisible = false;

    /// <summary>No options, hidden, no listeners.</summary>
    public static void Reset()
    {
        SetOptions(null);
        IsVisible = false;
        IsDocked = false;
        EntryRefreshed = null;
        s_view = null;
    }

    // A change of a name that is no entry (a notification under another name) refreshes nothing.
    private static void OnPropertyChanged(object? sender, PropertyChangedEventArgs args)
    {
        if (string.IsNullOrEmpty(args.PropertyName))
        {
            foreach (var entry in s_byMember.Values)
            {
                Refresh(entry);
            }
        }
        else if (s_byMember.TryGetValue(args.PropertyName, out var entry))
        {
            Refresh(entry);
        }
    }

    private static void Refresh(ConsoleEntry entry)
    {
        entry.Refresh();
        EntryRefreshed?.Invoke(entry);
    }

    private static IEnumerable<MemberInfo> Members(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var property in type.GetProperties(flags))
        {
            if (IsOwn(property) && property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                yield return property;
            }
        }

        foreach (var method in type.GetMethods(flags))
        {
            if (IsOwn(method) && !method.IsSpecialName && !method.IsGenericMethodDefinition && method.GetParameters().Length == 0)
            {
                yield return method;
            }
        }
    }

    private static bool IsOwn(MemberInfo member) =>
        member.DeclaringType != typeof(object) && member.DeclaringType != typeof(ConsoleOptionsBase);
}
