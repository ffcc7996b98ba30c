using System.Text;
using Pebblerush.Scenarios.Tests.Scripts;

namespace Pebblerush.Scenarios.Tests;

public sealed class ContentScenarioTests
{
    [Fact]
    public void PublishedContent_IsDownloadedByASandboxedClient()
    {
        using var run = new ScenarioRun();
        run.World.Backend.PublishContent("1.0.0/1.0.0.txt", Encoding.UTF8.GetBytes("bundle:1.0.0\\Scenes\\lobby"));
        var client = run.AddClient("patcher");
        var script = typeof(ContentScript).FullName!;

        client.Call(script, nameof(ContentScript.Fetch), "1.0.0/1.0.0.txt");
        run.RunUntil(() => client.Call(script, nameof(ContentScript.Result)) is not null);

        Assert.Equal("bundle:1.0.0\\Scenes\\lobby", client.Call(script, nameof(ContentScript.Result)));
    }
}
