using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>One client's view of the end of a team match: its clock, its board and the deaths it booked.</summary>
/// <param name="State">The running manager's state, or null before one exists.</param>
/// <param name="Remaining">Seconds of the match clock left.</param>
/// <param name="Board">The red and blue points the board shows.</param>
/// <param name="Booked">The red and blue points the booked deaths make: each team's total of the other side's deaths.</param>
public sealed record MatchEndFacts(string? State, float Remaining, int[] Board, int[] Booked);

/// <summary>Runs inside a game client: answers <see cref="MatchEndFacts"/> and knocks its own character out when told.</summary>
public sealed class MatchEndScript : SandboxScript
{
    public const string ProbeName = "match.end";

    /// <summary>Runs inside the client: its own character takes a hit of all its HP, which its owner accepts and sends on.</summary>
    public static void KnockOutOwn()
    {
        var character = GameManagerBase.LocalPlayerInfo?.CharCore ?? throw new InvalidOperationException("No local character.");
        character.OnHitDamage(1, character.Hp, 0);
    }

    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static () =>
    {
        var manager = GameManagerBase._BaseInstance as TeamMatchGameManager;
        var roster = GameManagerBase.PuppetList;
        int DeathsOf(int team) => roster.Where(p => p.TeamNr == team).Sum(static p => p.DeadCount);
        return new MatchEndFacts(
            manager?._gameState.ToString(),
            manager?.RemainingTime ?? 0f,
            manager is null ? [] : [manager.m_killScoreRed, manager.m_killScoreBlue],
            [DeathsOf((int)TeamType.blue), DeathsOf((int)TeamType.red)]);
    });
}
