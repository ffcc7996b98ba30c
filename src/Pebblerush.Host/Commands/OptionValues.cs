using System.Globalization;
using System.Numerics;
using System.Reflection;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Checks a command line's options and their values before the parser reads it, so each usage error is one plain
/// sentence: the parser's own words tell a person little ("Failed to convert 'abc' to Nullable`1." for a value that is
/// no number, "Failed to convert '99999999999999' to Int32." for one out of range, "Unknown command 'extra'" for an
/// argument of a command that takes none), and an option left without its value even takes the word
/// "__default_command" as that value ("play --data" ran on a folder of that name). The options, their kinds and their
/// ranges are read from the command's settings, so there is one list.
/// </summary>
public static class OptionValues
{
    /// <summary>The commands and their settings.</summary>
    private static readonly Dictionary<string, Type> s_settings = new(StringComparer.Ordinal)
    {
        ["play"] = typeof(PlayCommand.Settings),
        ["serve"] = typeof(ServeCommand.Settings),
        ["client"] = typeof(ClientCommand.Settings),
        ["bench"] = typeof(BenchCommand.Settings),
    };

    /// <summary>
    /// The one-sentence error of the first thing wrong on the command line of <paramref name="command"/> (whose name
    /// is the first argument unless it was left out, for the default command), or null. An option it does not know
    /// ends the check: the parser names it.
    /// </summary>
    public static string? Check(string command, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!s_settings.TryGetValue(command, out var settings))
        {
            return null;
        }

        var options = Options(settings);
        var first = args.Count > 0 && args[0] == command ? 1 : 0;
        for (var i = first; i < args.Count; i++)
        {
            var argument = args[i];
            if (argument == "--")
            {
                // What follows is passed on as it is, never read as options.
                return null;
            }

            if (!argument.StartsWith('-'))
            {
                return i == 0
                    ? "there is no command '" + argument + "': the commands are " + string.Join(", ", s_settings.Keys.SkipLast(1)) + " and " + s_settings.Keys.Last()
                    : command + " takes no argument '" + argument + "', only options";
            }

            var (name, inline) = argument.Split('=', 2) is [var option, var value] ? (option, value) : (argument, null);
            if (!options.TryGetValue(name, out var property))
            {
                // An option the command does not know (or --help): the parser names it.
                return null;
            }

            if (property.PropertyType == typeof(bool))
            {
                // A flag may be given its value: "--dev true".
                i += inline is null && i + 1 < args.Count && bool.TryParse(args[i + 1], out _) ? 1 : 0;
                continue;
            }

            var given = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
            if (Wrong(settings, name, property, given) is { } error)
            {
                return error;
            }
        }

        return null;
    }

    // What is wrong with the value of one option, or null; the range a whole number must fit is the one the settings check.
    private static string? Wrong(Type settings, string name, PropertyInfo property, string? value)
    {
        var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        var kind = type == typeof(int) || type == typeof(long) ? "a whole number" : type == typeof(float) || type == typeof(double) ? "a number" : "a value";
        if (value is null)
        {
            return name + " needs " + kind;
        }

        if (kind == "a value")
        {
            return null;
        }

        if (kind == "a number")
        {
            return double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _) ? null : name + " must be a number";
        }

        if (!BigInteger.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            return name + " must be a whole number";
        }

        var (min, max) = type == typeof(int) ? (int.MinValue, int.MaxValue) : (long.MinValue, (BigInteger)long.MaxValue);
        if (whole >= min && whole <= max)
        {
            return null;
        }

        // The settings' own check of the nearest value the option can hold names the option's range, where it has one.
        var instance = (CommandSettings)Activator.CreateInstance(settings)!;
        property.SetValue(instance, type == typeof(int) ? (whole < 0 ? int.MinValue : int.MaxValue) : (object)(whole < 0 ? long.MinValue : long.MaxValue));
        return instance.Validate() is { Successful: false, Message: { } range } && range.StartsWith(name + " ", StringComparison.Ordinal)
            ? range
            : name + " must be a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
    }

    // Long ("--seed") and short option names to the settings property they set.
    private static Dictionary<string, PropertyInfo> Options(Type settings)
    {
        var options = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var property in settings.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetCustomAttribute<CommandOptionAttribute>() is { } option)
            {
                foreach (var longName in option.LongNames)
                {
                    options["--" + longName] = property;
                }

                foreach (var shortName in option.ShortNames)
                {
                    options["-" + shortName] = property;
                }
            }
        }

        return options;
    }
}
