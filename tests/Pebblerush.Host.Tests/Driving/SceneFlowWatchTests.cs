/*
 * Tests the watch that follows a client's boot from outside: which overlay panels showed, in what
 * order, and which bundle version is stored. FakeFlow builds the overlay inside the sandbox, and
 * the tests switch its panels between calls of Observe. The watch's history grows only from what
 * an Observe call finds, so the order of switching and observing is what each test is about.
 */
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Tests.Driving;

public sealed class SceneFlowWatchTests : OneClientTest
{
    private readonly SceneFlowWatch _watch;

    public SceneFlowWatchTests()
        : base(typeof(FakeFlow))
    {
        _watch = new SceneFlowWatch(Client);
    }

    [Fact]
    public void Panels_AreRecordedInTheOrderTheyFirstShowed()
    {
        // The overlay does not exist yet; looking now must do no harm, and it also settles the
        // first bundle version as null.
        _watch.Observe();
        Call(nameof(FakeFlow.Start));
        Call(nameof(FakeFlow.Panel), SceneFlowWatch.SeedingPanel, "true");
        _watch.Observe();
        // One panel goes off and the next comes on between two looks, which gives the order of
        // first showing.
        Call(nameof(FakeFlow.Panel), SceneFlowWatch.SeedingPanel, "false");
        Call(nameof(FakeFlow.Panel), "NickName", "true");
        _watch.Observe();
        // The seeding panel shows a second time but must not be listed twice. NickName was not
        // switched off, so both are showing at the last look.
        Call(nameof(FakeFlow.Panel), SceneFlowWatch.SeedingPanel, "true");
        Call(nameof(FakeFlow.StoreBundleVersion), "0.0.1");
        _watch.Observe();

        Assert.Equal([SceneFlowWatch.SeedingPanel, "NickName"], _watch.PanelsSeen);
        Assert.Equal([SceneFlowWatch.SeedingPanel, "NickName"], _watch.Panels);
        Assert.True(_watch.Seeded);
        // The patch panel exists in the overlay but stays hidden, and existing alone must not
        // count as patched.
        Assert.False(_watch.Patched);
        // The version was stored after the first look, so the first version stays null while the
        // current one reads 0.0.1.
        Assert.Null(_watch.FirstBundleVersion);
        Assert.Equal("0.0.1", _watch.BundleVersion);
    }

    [Fact]
    public void ClientWithoutSceneManagerOrOverlay_HasNoRootNorPanels()
    {
        // FakeFlow.Start is not called, so the client runs frames without any overlay.
        Driver.Run(0.1);
        _watch.Observe();

        Assert.Null(_watch.Root);
        Assert.Equal("-", _watch.RootPath);
        Assert.Empty(_watch.Panels);
    }

    /// <summary>
    /// FakeFlow is called by name so that it runs in the client's sandbox; a direct call would run
    /// on the test's side.
    /// </summary>
    private void Call(string method, params string[] arguments) => Client.Call(typeof(FakeFlow).FullName!, method, arguments);
}

/// <summary>Runs inside the sandbox: a boot overlay (a backdrop that always shows, and panels a test switches), and the stored bundle version.</summary>
public static class FakeFlow
{
    /// <summary>
    /// Builds the tree the watch looks for: LoadingContent, the dialog below it, and the backdrop
    /// and panels as the dialog's children. It must run before Panel, which expects to find both
    /// the dialog and the named child.
    /// </summary>
    public static void Start()
    {
        var dialog = new SceneObject(SceneFlowWatch.OverlayDialogName);
        dialog.Transform.SetParent(new SceneObject("LoadingContent").Transform);
        // The backdrop stays active, yet the tests expect it in no list: a showing child is not a
        // panel for that reason alone.
        new SceneObject("Background").Transform.SetParent(dialog.Transform);
        foreach (var panel in new[] { "LoginCheck", SceneFlowWatch.SeedingPanel, SceneFlowWatch.PatchPanel, "NickName" })
        {
            var child = new SceneObject(panel);
            child.Transform.SetParent(dialog.Transform);
            // New objects are active, so each panel is hidden here until a test switches it on.
            child.SetActive(false);
        }
    }

    /// <summary>Arguments: the panel, "true" or "false".</summary>
    public static void Panel(string[] arguments) =>
        UiDriver.Find(SceneFlowWatch.OverlayDialogName)!.Transform.Find(arguments[0])!.SceneObject.SetActive(arguments[1] == "true");

    /// <summary>Argument: the version stored.</summary>
    public static void StoreBundleVersion(string[] arguments) => SettingsStore.SetString(SceneManager.m_bundleVersionKey, arguments[0]);
}
