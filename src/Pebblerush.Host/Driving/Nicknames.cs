using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;

namespace Pebblerush.Host.Driving;

/// <summary>
/// Nicknames a scripted player gives the game: drawn from a seeded generator (a word pair and a number, so a
/// seed repeats them and a refused name has a ready successor), always within the game's nickname rules.
/// </summary>
public static class Nicknames
{
    private static readonly string[] s_first =
    [
        "Swift", "Brave", "Lucky", "Mossy", "Sunny", "Quiet", "Bold", "Rusty", "Happy", "Tiny", "Clever", "Dusty",
    ];

    private static readonly string[] s_second =
    [
        "Pebble", "Otter", "Comet", "Badger", "Wren", "Maple", "Falcon", "Acorn", "Pike", "Heron", "Ember", "Fox",
    ];

    /// <summary>Shortest name the game accepts.</summary>
    public const int MinLength = LoginContent.MinNameLength;

    /// <summary>Longest name the game accepts.</summary>
    public const int MaxLength = LoginContent.MaxNameLength;

    /// <summary>True when the game's checks pass <paramref name="name"/>: 3 to 25 characters, no space.</summary>
    public static bool IsValid(string? name) =>
        name is { Length: >= MinLength and <= MaxLength } && !name.Contains(' ', StringComparison.Ordinal);

    /// <summary>The next name from <paramref name="random"/>, for example "MossyOtter4821".</summary>
    public static string Draw(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return s_first[random.Next(s_first.Length)] + s_second[random.Next(s_second.Length)]
            + random.Next(10, 10000).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The generator of one client's names: the same run seed and client number give the same names.</summary>
    public static Random For(int seed, int client) => new(unchecked((seed * 397) ^ (client * 7919) ^ 0x5f3759df));
}
