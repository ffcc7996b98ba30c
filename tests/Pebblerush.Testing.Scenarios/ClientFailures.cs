using Pebblerush.Engine;
using Pebblerush.Host.Sandbox;
using Xunit;

namespace Pebblerush.Testing.Scenarios;

/// <summary>The kinds of failure a scenario checks that its clients had none of.</summary>
[Flags]
public enum Failures
{
    /// <summary>An error, failed assertion or exception the game logged.</summary>
    Error = 1,

    /// <summary>A peer's message the client refused, as the client's refusal counter has it (not its log).</summary>
    Refusal = 2,

    /// <summary>Any warning the client logged; a refusal's line is one too.</summary>
    Warning = 4,
}

/// <summary>
/// The one check that a scenario's clients failed in none of the given ways; by default neither an error nor a
/// refusal, since an honest match gives its clients nothing to refuse.
/// </summary>
public static class ClientFailures
{
    /// <summary>Fails the test when any of <paramref name="clients"/> had a failure of <paramref name="kinds"/>, naming each.</summary>
    public static void AssertNoFailure(this IEnumerable<ClientSandbox> clients, Failures kinds = Failures.Error | Failures.Refusal)
    {
        ArgumentNullException.ThrowIfNull(clients);
        var found = clients.SelectMany(client => FailuresOf(client, kinds)).ToList();
        Assert.True(found.Count == 0, string.Join(Environment.NewLine, found));
    }

    /// <summary>Fails the test when <paramref name="client"/> had a failure of <paramref name="kinds"/>, naming each.</summary>
    public static void AssertNoFailure(this ClientSandbox client, Failures kinds = Failures.Error | Failures.Refusal) => new[] { client }.AssertNoFailure(kinds);

    private static IEnumerable<string> FailuresOf(ClientSandbox client, Failures kinds)
    {
        ArgumentNullException.ThrowIfNull(client);
        foreach (var line in client.Log)
        {
            if ((line.IsFailure && kinds.HasFlag(Failures.Error)) || (line.Type == LogType.Warning && kinds.HasFlag(Failures.Warning)))
            {
                yield return client.Name + ": " + line.Type + " " + line.Text;
            }
        }

        if (kinds.HasFlag(Failures.Refusal) && client.RefusalCount is var refused and > 0)
        {
            // The counter's lines (at the 1st, 10th, 100th ... of a cause) say which causes.
            yield return client.Name + ": refused " + refused + " peer messages; its warnings:" + Environment.NewLine
                + string.Join(Environment.NewLine, client.Log.Where(static line => line.Type == LogType.Warning).Select(static line => "  " + line.Text));
        }
    }
}
