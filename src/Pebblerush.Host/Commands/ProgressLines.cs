using System.Globalization;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Commands;

/// <summary>
/// The run's progress as lines, for an output that is no terminal (a file, a pipe): the board is redrawn in place and
/// shows nothing there, so a long run would be silent until its summary. One line per client for each step of its
/// way (sign-in, the tutorial, the lobby, matchmaking, a match's start and end, the settlement), written once the
/// step is seen.
/// </summary>
public sealed class ProgressLines
{
    private readonly Dictionary<string, Seen> _seen = new(StringComparer.Ordinal);

    /// <summary>
    /// The lines for what <paramref name="name"/> did since its last look: none while it stays in a step. The step is
    /// <see cref="ClientStatus.StepOf"/> of the same facts.
    /// </summary>
    public IEnumerable<string> Look(string name, double seconds, string? root, ClientFacts facts, MatchFacts match)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(match);
        if (!_seen.TryGetValue(name, out var seen))
        {
            _seen[name] = seen = new Seen();
        }

        var prefix = name + " at " + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s: ";
        var lines = new List<string>();
        if (facts.SignedIn && !seen.SignedIn)
        {
            seen.SignedIn = true;
            lines.Add(prefix + "signed in as player " + facts.PlayerId);
        }

        var step = ClientStatus.StepOf(root, facts, match);
        if (match.InMatch)
        {
            seen.Score = match.Score;
        }

        // The result screen lets its values go as it closes: that is no step back to settling.
        if (step == seen.Step || (seen.Step == ClientStatus.ResultStep && step == ClientStatus.SettlingStep))
        {
            return lines;
        }

        var was = seen.Step;
        seen.Step = step;
        if (was is ClientStatus.MatchStep or ClientStatus.TrainingStep)
        {
            lines.Add(prefix + (was == ClientStatus.TrainingStep ? "training match ended" : "match ended, " + seen.Score));

            // A match's scene stays up a moment after its end, which is no loading.
            if (step == ClientStatus.LoadingStep)
            {
                return lines;
            }
        }

        lines.Add(prefix + Says(step, match));
        return lines;
    }

    private static string Says(string step, MatchFacts match) => step switch
    {
        ClientStatus.MatchStep => "match started, " + match.Mode + " on " + match.Map + (match.Team is "none" or "-" or "" ? string.Empty : ", team " + match.Team),
        ClientStatus.TrainingStep => "training match started",
        ClientStatus.SettlingStep => "settling, the result screen waits for the backend",
        ClientStatus.ResultStep => "settled, the result screen shows the backend's values",
        "tutorial" => "on the tutorial",
        "lobby" => "in the lobby",
        _ => step,
    };

    private sealed class Seen
    {
        public bool SignedIn { get; set; }

        public string? Step { get; set; }

        public string Score { get; set; } = "-";
    }
}
