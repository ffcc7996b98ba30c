/*
 * Checks which kinds of failure AssertNoFailure finds in a set of clients. Each test starts a
 * script that leaves known traces in its client, refusals or a logged error, then calls the check
 * with chosen Failures flags. ScenarioRun owns the clients, so disposing the run ends a test.
 */
using Pebblerush.Engine;
using Pebblerush.Testing.Scenarios;
using Xunit.Sdk;

namespace Pebblerush.Host.Tests.Sandbox;

public sealed class ClientFailuresTests : IDisposable
{
    private readonly ScenarioRun _run = new(scripts: [typeof(RefusingScript).Assembly]);

    [Theory]
    [InlineData(Failures.Error, false)]
    [InlineData(Failures.Refusal, true)]
    [InlineData(Failures.Warning, true)]
    [InlineData(Failures.Error | Failures.Refusal, true)]
    public void EachKindOfFailure_IsFoundOnlyWhenChecked(Failures kinds, bool found)
    {
        // A bare client warns that the content has no first scene; the script refuses what it is told to.
        var quiet = _run.AddClient("quiet");
        var refusing = _run.AddClient("refusing");
        refusing.Start<RefusingScript>("2");

        // Without this warning the Failures.Warning case would have nothing to find, and the
        // Failures.Error case could not show that warnings are passed over.
        Assert.Contains(refusing.Log, static line => line.Type == LogType.Warning);
        var failure = Record.Exception(() => new[] { quiet, refusing }.AssertNoFailure(kinds));

        Assert.Equal(found, failure is not null);
        if (failure is not null)
        {
            Assert.IsType<TrueException>(failure);
            // In the Warning case quiet comes first and has warned too, so the message must go on
            // past it.
            Assert.Contains("refusing: ", failure.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ALoggedError_IsAFailureOfTheGame()
    {
        var client = _run.AddClient("a");
        client.Start<LoggingScript>();

        Assert.Throws<TrueException>(() => client.AssertNoFailure());
        // The same log passes once errors are not asked for.
        client.AssertNoFailure(Failures.Refusal);
    }

    public void Dispose() => _run.Dispose();
}

/// <summary>Logs one error inside a sandbox.</summary>
public sealed class LoggingScript : SandboxScript
{
    protected override void Start(IReadOnlyList<string> arguments) => Log.Error("an error of the game");
}
