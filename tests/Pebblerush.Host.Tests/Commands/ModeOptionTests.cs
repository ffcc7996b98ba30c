/*
 * Checks the help text of the --mode options by reflection: the description on each command's Mode
 * property must be its own lead, then the joined mode names and a full stop.
 */
using System.ComponentModel;
using System.Reflection;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Host.Commands;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>The --mode options name the modes their check takes: the lobby's, from the mode registry.</summary>
public sealed class ModeOptionTests
{
    [Theory]
    [InlineData(typeof(PlayCommand.Settings), "The game mode the players ask for: ")]
    [InlineData(typeof(ClientCommand.Settings), "The game mode the player picks for its matches: ")]
    public void ModeHelp_ListsEveryModeOfTheLobby(Type settings, string lead)
    {
        var help = settings.GetProperty("Mode")!.GetCustomAttribute<DescriptionAttribute>()!.Description;

        // The list is built with the helper that the theory below pins to literal strings, so an
        // error in the joining shows there.
        Assert.Equal(lead + ModeOptionDescriptionAttribute.Listed(PlayCommand.Settings.Modes) + ".", help);
        // Order counts here too, since Assert.Equal compares the sequences element by element.
        Assert.Equal(GameModes.InLobby.Select(static mode => mode.Name), PlayCommand.Settings.Modes);
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "A" }, "A")]
    [InlineData(new[] { "A", "B" }, "A or B")]
    [InlineData(new[] { "A", "B", "C", "D" }, "A, B, C or D")]
    public void Listed_JoinsTheLastWithOr(string[] names, string listed)
        => Assert.Equal(listed, ModeOptionDescriptionAttribute.Listed(names));
}
