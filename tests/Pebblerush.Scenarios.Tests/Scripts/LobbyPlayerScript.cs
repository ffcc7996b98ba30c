using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What the lobby's user state holds: the selected character and whether it is owned.</summary>
public sealed record LobbyPlayerFacts(string Selected, bool SelectedOwned);

/// <summary>
/// Runs inside a game client and does what a player does through the store and the back key: "buy" and a
/// character name buys it with gold (a bought character becomes the selected one), "quit" quits the game;
/// "watch" only offers the probe.
/// </summary>
public sealed class LobbyPlayerScript : SandboxScript
{
    public const string ProbeName = "lobby-player";

    /// <summary>Arguments: "watch", "buy" and a character name, or "quit".</summary>
    protected override void Start(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        Probe(ProbeName, static () => new LobbyPlayerFacts(
            UserManager.Instance.CharacterType.ToString(),
            UserManager.Instance.IsAcquireCharacter(UserManager.Instance.CharacterType)));
        if (arguments[0] == "buy")
        {
            UserManager.Instance.BuyCharacter(Enum.Parse<CharacterType>(arguments[1]), PriceType.Gold, null, null);
        }
        else if (arguments[0] == "quit")
        {
            SceneManager.Instance.QuitApplication();
        }
    }
}
