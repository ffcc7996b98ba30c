/*
 * Publishes a small text file on the run's backend, has a client's ContentScript fetch it by the
 * same path, and expects the probe to report completion, the identical text and null as its last
 * value.
 */
using System.Text;
using Pebblerush.Scenarios.Tests.Scripts;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests;

public sealed class ContentScenarioTests
{
    [Fact]
    public void PublishedContent_IsDownloadedByASandboxedClient()
    {
        using var run = new ScenarioRun(scripts: [typeof(ContentScript).Assembly]);
        run.World.Backend.PublishContent("1.0.0/1.0.0.txt", Encoding.UTF8.GetBytes("bundle:1.0.0\\Scenes\\lobby"));
        var client = run.AddClient("patcher");

        client.Start<ContentScript>("1.0.0/1.0.0.txt");
        run.RunUntil(() => client.Probe<ContentFacts>(ContentScript.ProbeName).Done);

        Assert.Equal(new ContentFacts(true, "bundle:1.0.0\\Scenes\\lobby", null), client.Probe<ContentFacts>(ContentScript.ProbeName));
    }
}
