/*
 * Loads a LoadingContent outside any bundle and records its progress and panel messages, to pin
 * down their exact sequence.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class LoadingContentTests : FlowTest
{
    [Fact]
    public void Progress_ShowsBundleListThenFiveCoreSteps_AndCompletes()
    {
        var progress = new List<(int Current, int Total)>();
        var panel = new List<bool>();
        // Listeners are added before Load so that the first message is caught.
        MessageBus.AddListener<SetLoadingProgressMsg>(m => progress.Add((m.Current, m.Total)));
        MessageBus.AddListener<VisibleLoadingUIMsg>(m => panel.Add(m.visible));
        var content = new SceneObject(nameof(LoadingContent)).AddComponent<LoadingContent>();
        content.ContentLoadingList.Add(new LoadingList { BundleName = "missing/one" });
        content.ContentLoadingList.Add(new LoadingList { BundleName = "missing/two" });
        var loaded = false;

        content.Load(_ => loaded = true);
        RunFrames(200, 0.05);

        Assert.True(loaded);
        // Two listed bundles give a total of 2, and (2, 2) is sent twice. Counting then starts
        // afresh at 1 of 5 for the core steps.
        Assert.Equal([(0, 2), (1, 2), (2, 2), (2, 2), (1, 5), (2, 5), (3, 5), (4, 5), (5, 5)], progress);
        Assert.Equal([true, false], panel);
    }
}
