using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>One client's view of a match whose players leave: who drives each participant, and the standings.</summary>
/// <param name="State">The running manager's state, or null before one exists (and after the match root).</param>
/// <param name="Master">The room's master client as this client knows it; 0 outside a room.</param>
/// <param name="ActorNrs">Each participant's actor number in roster order; 0 marks a bot.</param>
/// <param name="Owners">The owner of each participant's first view (0 once the character is gone).</param>
/// <param name="BotDriven">Whether each participant's character takes its input from a bot brain.</param>
/// <param name="Deaths">Each participant's death count.</param>
/// <param name="Score">The team match's red and blue points; empty outside a team match.</param>
public sealed record ChaosFacts(string? State, int Master, int[] ActorNrs, int[] Owners, bool[] BotDriven, int[] Deaths, int[] Score)
{
    /// <summary>The team whose points are higher, or "draw".</summary>
    public string Winner => Score.Length < 2 || Score[0] == Score[1] ? "draw" : Score[0] > Score[1] ? "red" : "blue";
}

/// <summary>Runs inside a game client: answers <see cref="ChaosFacts"/> about the match it plays.</summary>
public sealed class ChaosMatchScript : SandboxScript
{
    public const string ProbeName = "match.chaos";

    /// <summary>Runs inside the client: its connection to the room server is gone, as when the network drops.</summary>
    public static void Drop() => RealtimeNetwork.Disconnect();

    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static () =>
    {
        var manager = GameManagerBase._BaseInstance;
        var team = manager.IsAlive() ? manager as TeamMatchGameManager : null;
        var roster = GameManagerBase.PuppetList;
        return new ChaosFacts(
            manager.IsAlive() ? manager._gameState.ToString() : null,
            RealtimeNetwork.MasterClient?.ActorNumber ?? 0,
            [.. roster.Select(static p => p.ActorNr)],
            [.. roster.Select(static p => p.NetworkViews.Length > 0 && p.NetworkViews[0].IsAlive() ? p.NetworkViews[0].OwnerActorNumber : 0)],
            [.. roster.Select(static p => p.CharCore.IsAlive() && p.CharCore.InputSource is InputSourceAI)],
            [.. roster.Select(static p => p.DeadCount)],
            team is null ? [] : [team.m_killScoreRed, team.m_killScoreBlue]);
    });
}
