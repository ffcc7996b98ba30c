using Pebblerush.Realtime.Server.Matchmaking;

namespace Pebblerush.Realtime.Server.Tests.Matchmaking;

public class LobbyFilterTests
{
    private static readonly Dictionary<object, object?> Room = new()
    {
        ["C0"] = 0,
        ["gmg"] = 2,
        ["m"] = "Map_2",
        ["gt"] = 180.5f,
    };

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
        Assert.False(LobbyFilter.TryParse(text, out var filter, out var error));
        Assert.Null(filter);
        Assert.NotEmpty(error);
    }
}
