namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// An enum value's name, kept once made: the probes read states, teams and modes at every frame of a scripted
/// player, and naming a value boxes it each time.
/// </summary>
internal static class EnumText<T>
    where T : struct, Enum
{
    private static readonly Dictionary<T, string> s_names = [];

    public static string Of(T value)
    {
        if (!s_names.TryGetValue(value, out var name))
        {
            name = value.ToString();
            s_names[value] = name;
        }

        return name;
    }
}
