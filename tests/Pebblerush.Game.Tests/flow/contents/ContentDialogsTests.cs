/*
 * Checks how a content and the dialogs from its bundle load, exit and unload together. The
 * recording content and dialogs note each lifecycle call in their Calls list, and the tests
 * compare those lists after driving ContentsLoader, UIManager or an exit message. Content must be
 * loaded through LoadContent before its dialogs can be looked up.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class ContentDialogsTests : BundleFlowTest
{
    public ContentDialogsTests()
        : base(RecordingBundles.Define)
    {
    }

    /// <summary>
    /// Finds the dialog under its type's name, so class and dialog names must match. It throws if
    /// the dialog is not loaded.
    /// </summary>
    private static T Dialog<T>()
        where T : IDialog => UIManager.Instance.Get(typeof(T).Name)!.GetComponent<T>()!;

    [Fact]
    public void DialogsFromTheBundle_LoadOnceEach_AndSitInDrawOrder()
    {
        var content = LoadContent<RecordingContent>();

        var container = UIManager.Instance.screenCanvasContent!.Transform;
        Assert.Equal("LobbyMoneyDialog", container.GetChild(0).SceneObject.Name);
        Assert.Equal("LobbyRankMainDialog", container.GetChild(1).SceneObject.Name);
        Assert.Equal(["load"], Dialog<LobbyMoneyDialog>().Calls);
        Assert.Equal(["loaded"], content.Calls);
        Assert.Equal(1f, content._uiLoader!.CalculateLoadingProgress());
        Logs.AssertNoErrors();
    }

    [Fact]
    public void TwoLoadsAtOnce_TheFirstCompletionEndsBothWaits_TheOtherCallbackComesLater()
    {
        var completed = new List<string>();
        var slow = Run(ContentsLoader.Instance.Load("SlowContent", content => completed.Add(content.Name)));
        var quick = Run(ContentsLoader.Instance.Load("RecordingContent", content => completed.Add(content.Name)));

        RunUntil(quick);

        // The quick content's completion has also ended the slow routine, although SlowContent has
        // not called back. A finished routine is therefore no proof that its own content is ready;
        // the callback is.
        Assert.True(slow.IsDone);
        Assert.Equal(["RecordingContent"], completed);
        ContentsLoader.Instance.Transform.Find("SlowContent")!.SceneObject.GetComponent<SlowContent>()!.SetLoadComplete();
        RunFrames(2, 0.02);
        Assert.Equal(["RecordingContent", "SlowContent"], completed);
    }

    [Fact]
    public void LoadOfALoadedDialog_CallsBackBeforeReturning()
    {
        LoadContent<RecordingContent>();
        SceneObject? reused = null;

        // No frame runs between this call and the check, so the callback has to happen inside Load
        // itself.
        UIManager.Instance.Load("LobbyMoneyDialog", "RecordingContent", dialog => reused = dialog);

        Assert.Same(UIManager.Instance.Get("LobbyMoneyDialog"), reused);
        Assert.Same(UIManager.Instance.screenCanvasContent!.Transform, reused!.Transform.Parent);
    }

    [Fact]
    public void UnloadOfANeverEnteredContent_ExitsIt_AndTearsEachDialogDownTwice()
    {
        var content = LoadContent<RecordingContent>();
        // Both references are taken before the unload, since the lookup by name returns null
        // afterwards.
        var money = Dialog<LobbyMoneyDialog>();
        var rank = Dialog<LobbyRankMainDialog>();

        ContentsLoader.Instance.Unload("RecordingContent");
        EngineRuntime.Frame(0.02);

        Assert.Equal(["loaded", "exit", "unload"], content.Calls);
        foreach (var dialog in new RecordingDialog[] { money, rank })
        {
            // Each dialog is torn down twice in one unload, so its exit and unload code must bear
            // being run again.
            Assert.Equal(2, dialog.Count("exit"));
            Assert.Equal(2, dialog.Count("unload"));
        }

        Assert.Null(UIManager.Instance.Get("LobbyMoneyDialog"));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void ExitOfANeverEnteredContent_StillRunsItsExit()
    {
        var content = LoadContent<RecordingContent>();

        // The exit runs during this call, without a frame in between and without an earlier enter.
        IContent.RequestContentExit<RecordingContent>();

        Assert.Equal(["loaded", "exit"], content.Calls);
        Assert.False(content.isActive);
    }

    [Fact]
    public void MissingDialogTemplate_IsLogged_AndTheContentStillCompletes()
    {
        // LoadContent fails the test unless the content calls back, so getting past this line
        // already proves that a missing template does not block completion.
        var content = LoadContent<BrokenContent>();

        Assert.Single(content._uiLoader!.dialogList);
        Assert.Contains(Logs.Lines, line => line.IsFailure && line.Text.Contains("MissingDialog", StringComparison.Ordinal));
    }
}
