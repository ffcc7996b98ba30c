/*
 * Tests the parser and evaluator of the text filters that pick rooms by their listed properties.
 * Filters are parsed with TryParse and, when accepted, matched against one fixed property table.
 * Three groups cover the truth of valid filters, the rejection of malformed ones, and the limits
 * on nesting and length, for which Hostile builds texts of an exact depth or size.
 */
using Pebblerush.Realtime.Server.Matchmaking;

namespace Pebblerush.Realtime.Server.Tests.Matchmaking;

public class LobbyFilterTests
{
    /// <summary>
    /// Holds an int, a string and a float so that comparisons of each kind are covered. "C1" is
    /// absent on purpose: tests use it as the missing property.
    /// </summary>
    private static readonly Dictionary<object, object?> Room = new()
    {
        ["C0"] = 0,
        ["gmg"] = 2,
        ["m"] = "Map_2",
        ["gt"] = 180.5f,
    };

    /// <summary>
    /// A comparison with a missing property is false, so "C1 = 0" fails and its NOT holds. A string
    /// compared with a number, as in "m = 2", is false and not an error.
    /// </summary>
    [Theory]
    [InlineData("C0 = 0", true)]
    [InlineData("C0 = 1", false)]
    [InlineData("C0 == 0 AND gmg = 2", true)]
    [InlineData("C0 = 1 OR gmg >= 2", true)]
    [InlineData("C0 = 1 OR gmg > 2", false)]
    [InlineData("NOT (C0 = 1)", true)]
    [InlineData("m = 'Map_2' and gt < 200", true)]
    [InlineData("m <> 'Map_2'", false)]
    [InlineData("m != 'Map_3'", true)]
    [InlineData("C1 = 0", false)]
    [InlineData("NOT C1 = 0", true)]
    [InlineData("m = 2", false)]
    [InlineData("(C0 = 0 OR C0 = 1) AND (gmg <= 1 OR m = 'Map_2')", true)]
    public void Filter_MatchesListedProperties(string text, bool expected)
    {
        Assert.True(LobbyFilter.TryParse(text, out var filter, out _));
        Assert.Equal(expected, filter!.Matches(Room));
    }

    [Theory]
    [InlineData("C0 =")]
    [InlineData("C0 = 0 AND")]
    [InlineData("(C0 = 0")]
    [InlineData("C0 ! 0")]
    [InlineData("m = 'open")]
    [InlineData("C0 = 0; DROP TABLE rooms")]
    [InlineData("")]
    public void MalformedFilter_IsRejected(string text)
    {
        // A rejected text must give a null filter and a non-empty error.
        Assert.False(LobbyFilter.TryParse(text, out var filter, out var error));
        Assert.Null(filter);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// For nested shapes the size is a depth and for chains a length in characters. MaxDepth and
    /// MaxLength are themselves accepted, and one more is refused.
    /// </summary>
    [Theory]
    [InlineData("parentheses", LobbyFilter.MaxDepth, true)]
    [InlineData("parentheses", LobbyFilter.MaxDepth + 1, false)]
    [InlineData("parentheses", 20_000, false)]
    [InlineData("nots", LobbyFilter.MaxDepth, true)]
    [InlineData("nots", LobbyFilter.MaxDepth + 1, false)]
    [InlineData("nots", 20_000, false)]
    [InlineData("or-chain", LobbyFilter.MaxLength, true)]
    [InlineData("or-chain", LobbyFilter.MaxLength + 1, false)]
    [InlineData("and-chain", LobbyFilter.MaxLength, true)]
    [InlineData("and-chain", 60_000, false)]
    public void HostileFilter_IsBoundedByDepthAndLength(string shape, int size, bool accepted)
    {
        var text = Hostile(shape, size);

        Assert.Equal(accepted, LobbyFilter.TryParse(text, out var filter, out var error));
        if (accepted)
        {
            // Each shape is built so that, when accepted, it matches the room.
            Assert.True(filter!.Matches(Room));
        }
        else
        {
            Assert.Null(filter);
            // A nested text is longer than its depth, so a size above MaxLength surely breaks the
            // length limit, and that error is expected in place of the nesting one.
            Assert.Contains(size > LobbyFilter.MaxLength ? "characters" : "nested", error, StringComparison.Ordinal);
        }
    }

    /// <summary>A filter of the given shape: nesting <paramref name="size"/> deep, or a chain exactly <paramref name="size"/> characters long.</summary>
    private static string Hostile(string shape, int size)
    {
        switch (shape)
        {
            case "parentheses":
                return new string('(', size) + "C0 = 0" + new string(')', size);
            case "nots":
                // An even count of NOTs keeps the comparison's truth.
                return string.Concat(Enumerable.Repeat("NOT ", size)) + (size % 2 == 0 ? "C0 = 0" : "C0 = 1");
            default:
                // In the or-chain the links are false and the closing "C0 = 0" makes it true; in
                // the and-chain all parts are true. A match therefore needs the chain evaluated to
                // its end.
                var link = shape == "or-chain" ? "C0 = 1 OR " : "C0 = 0 AND ";
                var text = new System.Text.StringBuilder();
                // The 6 keeps room for the final "C0 = 0". For an or-chain of 30, two links of 10
                // fit, the ending brings it to 26, and 4 spaces fill it up.
                while (text.Length + link.Length + 6 <= size)
                {
                    text.Append(link);
                }

                text.Append("C0 = 0");
                // The size must be at least 6, or the padding count turns negative and Append
                // throws.
                return text.Append(' ', size - text.Length).ToString();
        }
    }
}
