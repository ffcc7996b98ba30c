/*
 * Checks that the room number is read from a panel's text as a string, which keeps the leading
 * zero of 055757, and is null where the text has no digits.
 */
using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

public sealed class LobbyWalkTests
{
    [Theory]
    [InlineData("방 번호 055757", "055757")]
    [InlineData("055757", "055757")]
    [InlineData("방 번호 ", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void RoomNumber_IsTheDigitsOfThePanelsText(string? text, string? number) => Assert.Equal(number, LobbyWalk.NumberIn(text));
}
