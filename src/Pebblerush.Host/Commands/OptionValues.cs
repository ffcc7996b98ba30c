using System.Globalization;
using System.Reflection;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// Checks the values of a command's number options before the command line is parsed: the parser's own words for a
/// value that is no number ("Failed to convert 'abc' to Nullable`1.") tell a person nothing, where "--seed must be a
/// whole number" does. The options and their kinds are read from the command's settings, so there is one list.
/// </summary>
public static class NumberOptions
{
    private static readonly Dictionary<string, Type> s_settings = new(StringComparer.Ordinal)
    {
        ["play"] = typeof(PlayCommand.Settings),
        ["serve"] = typeof(ServeCommand.Settings),
        ["client"] = typeof(ClientCommand.Settings),
        ["bench"] = typeof(BenchCommand.Settings),
    };

    /// <summary>The one-sentence error of the first number option of <paramref name="command"/> whose value is no number of its kind, or null.</summary>
    public static string? Check(string command, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!s_settings.TryGetValue(command, out var settings))
        {
            return null;
        }

        var kinds = Kinds(settings);
        for (var i = 0; i < args.Count; i++)
        {
            var (name, value) = args[i].Split('=', 2) is [var option, var inline] ? (option, inline) : (args[i], i + 1 < args.Count ? args[i + 1] : null);
            if (value is not null && kinds.TryGetValue(name, out var whole) && !IsNumber(value, whole))
            {
                return name + " must be " + (whole ? "a whole number" : "a number");
            }
        }

        return null;
    }

    // Long option name ("--seed") to true for a whole number, false for any number.
    private static Dictionary<string, bool> Kinds(Type settings)
    {
        var kinds = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var property in settings.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            bool? whole = type == typeof(int) || type == typeof(long) ? true : type == typeof(float) || type == typeof(double) ? false : null;
            if (whole is { } kind && property.GetCustomAttribute<CommandOptionAttribute>() is { } option)
            {
                foreach (var longName in option.LongNames)
                {
                    kinds["--" + longName] = kind;
                }
            }
        }

        return kinds;
    }

    private static bool IsNumber(string value, bool whole) => whole
        ? long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
        : double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _);
}
