using System.ComponentModel;

namespace Pebblerush.Host.Commands;

/// <summary>
/// The help text of a <c>--mode</c> option: its lead, then the modes a player can ask for, as the mode registry has
/// them when the help is read, so the list is the one the option's check takes.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ModeOptionDescriptionAttribute(string lead) : DescriptionAttribute
{
    public override string Description => lead + ": " + Listed(PlayCommand.Settings.Modes) + ".";

    /// <summary>"A", "A or B", "A, B or C".</summary>
    public static string Listed(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        return names.Count < 2 ? string.Join(string.Empty, names) : string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1];
    }
}
