namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// An enum value's name, kept once made: the probes read states, teams and modes at every frame of a scripted
/// player, and naming a value boxes it each time.
/// </summary>
internal static class EnumText<T>
    where T : struct, Enum
{
    private static readonly Dictionary<T, string> s_names = [];

    // The value named last: a client asks for the same state, team or root frame after frame.
    private static T s_last;
    private static string? s_lastName;

    public static string Of(T value)
    {
        if (s_lastName is { } last && EqualityComparer<T>.Default.Equals(value, s_last))
        {
            return last;
        }

        if (!s_names.TryGetValue(value, out var name))
        {
            name = value.ToString();
            s_names[value] = name;
        }

        s_last = value;
        s_lastName = name;
        return name;
    }
}
