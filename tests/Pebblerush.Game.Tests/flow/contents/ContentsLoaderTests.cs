/*
 * Follows contents through ContentsLoader: loading, queued and repeated requests, enter and exit
 * by message, and unloading. Load and Sequence start routines on the host, and their callbacks
 * write to the shared _completed list, which shows both the order and the frame of each
 * completion. Frames advance only when a test runs them, so an assertion placed before RunUntil
 * sees what the request did at once.
 */
using System.Collections;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Contents.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class ContentsLoaderTests : BundleFlowTest
{
    /// <summary>
    /// Holds one entry per callback in the order they came, written as name or tag, "@" and frame
    /// number, such as "SampleContent@12".
    /// </summary>
    private readonly List<string> _completed = [];

    private static ContentsLoader Loader => ContentsLoader.Instance;

    /// <summary>
    /// A tag replaces the content's name in the entry, so that two requests for the same content
    /// can be told apart.
    /// </summary>
    private Routine Load(string name, string? tag = null) =>
        Run(Loader.Load(name, content => _completed.Add((tag ?? content.Name) + "@" + Time.FrameCount)));

    private Routine Sequence(params string[] names) => Run(LoadInTurn(names));

    /// <summary>
    /// Yielding each load holds back the next request until the current one has ended, whether it
    /// succeeded or failed.
    /// </summary>
    private IEnumerator LoadInTurn(string[] names)
    {
        foreach (var name in names)
        {
            yield return Loader.Load(name, content => _completed.Add(content.Name + "@" + Time.FrameCount));
        }
    }

    [Fact]
    public void Load_CompletesInALaterFrame_WithItsDialogsLoadedAndHidden()
    {
        // The frame is noted before the request so that completion can be shown to fall in a later
        // one.
        var frame = Time.FrameCount;
        var routine = Load("SampleContent");
        Assert.Empty(_completed);

        RunUntil(routine);

        var entry = Assert.Single(_completed);
        Assert.StartsWith("SampleContent@", entry, StringComparison.Ordinal);
        Assert.True(Frame(entry) > frame);
        foreach (var name in new[] { "SampleMenuDialog", "SamplePanelDialog" })
        {
            var dialog = UIManager.Instance.Get(name);
            Assert.NotNull(dialog);
            Assert.Same(ScreenContainer.Transform, dialog.Transform.Parent);
            // The dialog sits in its container already, but its view stays off until the content
            // is entered.
            Assert.False(dialog.GetComponent<IDialog>()!.dialogView!.ActiveSelf);
        }

        var content = Loader.Transform.Find("SampleContent")!.SceneObject.GetComponent<SampleContent>()!;
        Assert.Equal(2, content._uiLoader!.dialogList.Count);
        Assert.False(content.isActive);
    }

    [Fact]
    public void ContentsLoadedInTurn_CompleteOneAfterAnother()
    {
        var routine = Sequence("GlobalContent", "SampleContent");

        RunUntil(routine);

        Assert.Equal(2, _completed.Count);
        Assert.StartsWith("GlobalContent@", _completed[0], StringComparison.Ordinal);
        Assert.StartsWith("SampleContent@", _completed[1], StringComparison.Ordinal);
        Assert.True(Frame(_completed[1]) > Frame(_completed[0]));
    }

    [Fact]
    public void LoadOfLoadedContent_CallsBackInTheSameStep()
    {
        RunUntil(Load("SampleContent"));
        _completed.Clear();

        var routine = Load("SampleContent", "again");

        // The routine is done without any frame having run, and the entry carries the current
        // frame number.
        Assert.True(routine.IsDone);
        Assert.Equal(["again@" + Time.FrameCount], _completed);
    }

    [Fact]
    public void LoadWhileLoading_QueuesTheCallback_BothRunInRequestOrder()
    {
        var first = Load("SampleContent", "first");
        var second = Load("SampleContent", "second");
        // The second request merely adds its callback to the load in progress, so its routine ends
        // at once while the content is still loading. The test has to wait on the first routine.
        Assert.True(second.IsDone);

        RunUntil(first);

        Assert.Equal(2, _completed.Count);
        Assert.StartsWith("first@", _completed[0], StringComparison.Ordinal);
        Assert.StartsWith("second@", _completed[1], StringComparison.Ordinal);
    }

    [Fact]
    public void MissingContent_EndsItsLoadWithAnError_AndTheNextContentLoads()
    {
        var routine = Sequence("NoSuchContent", "SampleContent");

        RunUntil(routine);

        Assert.Contains(Logs.Lines, line => line.IsFailure && line.Text.Contains("NoSuchContent content could not be loaded", StringComparison.Ordinal));
        // The missing content logs an error and never calls back, so the single entry belongs to
        // SampleContent.
        Assert.Single(_completed);
        Assert.StartsWith("SampleContent@", _completed[0], StringComparison.Ordinal);
    }

    [Fact]
    public void EnterAndExitByMessage_ActivateTheContentAndItsDialog()
    {
        RunUntil(Load("SampleContent"));
        var menu = UIManager.Instance.Get("SampleMenuDialog")!.GetComponent<IDialog>()!;

        IContent.RequestContentEnter<SampleContent>();
        Assert.True(Loader.IsActiveContent<SampleContent>());
        Assert.True(menu.isEnter);
        // Entering a second time changes nothing but logs a warning.
        IContent.RequestContentEnter<SampleContent>();
        Assert.True(Logs.Contains(LogType.Warning, "SampleContent are entered."));

        IContent.RequestContentExit<SampleContent>();
        Assert.False(Loader.IsActiveContent<SampleContent>());
        Assert.False(menu.isEnter);
    }

    [Fact]
    public void MessagesBeforeLoad_AreLost()
    {
        // Nothing listens for this message before the content exists, and it is not kept for
        // later. Enter has to be requested after the load.
        IContent.RequestContentEnter<SampleContent>();

        RunUntil(Load("SampleContent"));

        Assert.False(Loader.IsActiveContent<SampleContent>());
    }

    [Fact]
    public void Unload_DestroysContentAndDialogs_AndStopsListening()
    {
        RunUntil(Load("SampleContent"));
        var menu = UIManager.Instance.Get("SampleMenuDialog")!;

        Loader.Unload("SampleContent");
        // The destroyed objects are checked only after a frame has run.
        EngineRuntime.Frame(0.02);

        Assert.False(menu.IsAlive());
        Assert.Null(UIManager.Instance.Get("SampleMenuDialog"));
        Assert.Null(Loader.Transform.Find("SampleContent"));
        // Content messages are keyed by content name. A listener left behind here would react to
        // the next enter request for a content already gone.
        Assert.Equal(0, MessageBus.ListenerCount<EnterContentMsg>("SampleContent"));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("contents/samplecontent"));
        // Unloading a content that is no longer there has to pass without logging an error.
        Loader.Unload("SampleContent");
        Logs.AssertNoErrors();
    }

    [Fact]
    public void UnloadOfDontDestroyContent_LeavesItLoadedEnteredAndListening()
    {
        RunUntil(Load("GlobalContent"));
        IContent.RequestContentEnter<GlobalContent>();

        // The loader leaves this content alone: it is still active, and its exit listener is still
        // registered exactly once.
        Loader.Unload("GlobalContent");

        Assert.True(Loader.IsActiveContent<GlobalContent>());
        Assert.Equal(1, MessageBus.ListenerCount<ExitContentMsg>("GlobalContent"));
    }

    /// <summary>
    /// Takes the number after the "@", so "SampleContent@12" gives 12. It relies on names and tags
    /// having no "@" of their own.
    /// </summary>
    private static int Frame(string entry) => int.Parse(entry.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
}
