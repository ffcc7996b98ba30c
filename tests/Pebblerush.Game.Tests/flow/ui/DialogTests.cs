/*
 * Tests the life of a dialog: Load hides its view and subscribes it on the message bus under its
 * class name, requests then show or hide it, and Unload ends the subscription. LobbyMoneyDialog
 * stands for dialogs in general and logs its callbacks in Calls, which the tests count or compare.
 * Most of the cases concern animated exits, where the view may be hidden only after the dialog's
 * own animation and those of its parts have all ended. Requests act within the call; only
 * animation time needs frames.
 */
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class DialogTests : FlowTest
{
    /// <summary>
    /// The dialogs below are parented to ScreenContainer, so the UI manager has to be built first.
    /// </summary>
    public DialogTests() => BuildUIManager();

    /// <summary>
    /// Builds and loads a dialog. A negative dialogOut leaves the dialog without an animation of
    /// its own, while 0 gives it one of zero length; each entry in parts adds a child whose in and
    /// out animations both last that many seconds.
    /// </summary>
    private LobbyMoneyDialog Loaded(float dialogIn = 0f, float dialogOut = -1f, params float[] parts)
    {
        var dialog = BuildDialog<LobbyMoneyDialog>(ScreenContainer, d =>
        {
            if (dialogOut >= 0f)
            {
                AddAnimation(d.SceneObject, dialogIn, dialogOut);
            }

            foreach (var seconds in parts)
            {
                var part = new SceneObject("Part");
                part.Transform.SetParent(d.dialogView!.Transform, keepWorldPose: false);
                part.AddComponent<RectTransform>();
                d._uiInAnimations.Add(AddAnimation(part, seconds, seconds));
            }
        });
        // Loading comes last, so the dialog already has its animations and parts by then.
        dialog.Load();
        return dialog;
    }

    [Fact]
    public void Load_HidesViewAndListensOnClassName()
    {
        var dialog = Loaded();

        Assert.False(dialog.dialogView!.ActiveSelf);
        // Requests are addressed by type, so the class name is the key under which the dialog must
        // listen.
        Assert.Equal(1, MessageBus.ListenerCount<ShowDialogMsg>("LobbyMoneyDialog"));
        Assert.Equal(1, MessageBus.ListenerCount<HideDialogMsg>("LobbyMoneyDialog"));
        Assert.Equal(["load"], dialog.Calls);
    }

    [Fact]
    public void RequestEnterAnimated_ShowsAndStartsEveryAnimationInTheSameStep()
    {
        var dialog = Loaded(0.3f, 0.3f, 0.5f);
        var part = dialog._uiInAnimations[0];

        IDialog.RequestDialogEnter<LobbyMoneyDialog>(true);

        // No frame has run since the request, so showing the view and starting the animations must
        // happen within that call.
        Assert.True(dialog.dialogView!.ActiveSelf);
        Assert.True(dialog.isEnter);
        Assert.True(dialog.GetComponent<IDialogAnimation>()!.IsDoingInAnimation);
        Assert.True(part.IsDoingInAnimation);
        Assert.Equal(["load", "inStart", "enter"], dialog.Calls);
    }

    [Fact]
    public void RequestEnterWithoutAni_PartsStillPlayIn()
    {
        var dialog = Loaded(0.3f, 0.3f, 0.5f);

        // The argument turns off only the dialog's own animation; its parts play in regardless.
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(false);

        Assert.False(dialog.GetComponent<IDialogAnimation>()!.IsDoingInAnimation);
        Assert.True(dialog._uiInAnimations[0].IsDoingInAnimation);
    }

    [Fact]
    public void AnimatedExit_HidesOnceAfterTheLongestAnimation()
    {
        var dialog = Loaded(0.3f, 0.3f, 0.5f, 0.5f);
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(false);

        IDialog.RequestDialogExit<LobbyMoneyDialog>(true);
        // At 0.4 s the dialog's 0.3 s animation is over but the 0.5 s parts are not, so the view
        // must still be shown. At 0.6 s everything has ended, and three finished animations may
        // cause only one exit.
        RunFrames(8, 0.05);

        Assert.True(dialog.dialogView!.ActiveSelf);
        Assert.True(dialog.isEnter);
        RunFrames(4, 0.05);
        Assert.False(dialog.dialogView.ActiveSelf);
        Assert.False(dialog.isEnter);
        Assert.Equal(1, dialog.Count("exit"));
    }

    [Fact]
    public void ExitWithoutAni_HidesAtOnceDespiteAnimations()
    {
        var dialog = Loaded(0.3f, 0.3f, 0.5f);
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(true);

        // Without animation the exit does not wait, even though the in animations have just begun.
        IDialog.RequestDialogExit<LobbyMoneyDialog>(false);

        Assert.False(dialog.dialogView!.ActiveSelf);
        Assert.Equal(1, dialog.Count("exit"));
    }

    [Fact]
    public void AnimatedExitOfHiddenDialog_PlaysAndExitsAtItsEnd()
    {
        var dialog = Loaded(0.3f, 0.3f);

        // A dialog that was never entered still plays its out animation, and its exit callback
        // comes at the end rather than at once.
        IDialog.RequestDialogExit<LobbyMoneyDialog>(true);
        Assert.Equal(0, dialog.Count("exit"));
        RunFrames(7, 0.05);

        Assert.Equal(1, dialog.Count("exit"));
        Assert.False(dialog.dialogView!.ActiveSelf);
    }

    [Fact]
    public void PartsOnlyAnimatedExit_WaitsForEveryPart()
    {
        var dialog = Loaded(0f, -1f, 0.2f, 0.4f);
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(false);

        IDialog.RequestDialogExit<LobbyMoneyDialog>(true);
        // 0.3 s is past the first part but not the second at 0.4 s; hiding at the first finished
        // part would fail here.
        RunFrames(6, 0.05);
        Assert.True(dialog.dialogView!.ActiveSelf);
        RunFrames(3, 0.05);

        Assert.False(dialog.dialogView.ActiveSelf);
        Assert.Equal(1, dialog.Count("exit"));
    }

    [Fact]
    public void ZeroLengthOutAnimationWithParts_HidesAfterThePartsEveryTime()
    {
        // The dialog's own animation finishes immediately, so the 0.3 s part alone decides when
        // the view is hidden.
        var dialog = Loaded(0f, 0f, 0.3f);

        // The second round shows that the wait for the parts starts afresh on each exit and keeps
        // nothing from the one before.
        for (var round = 1; round <= 2; round++)
        {
            IDialog.RequestDialogEnter<LobbyMoneyDialog>(true);
            IDialog.RequestDialogExit<LobbyMoneyDialog>(true);

            Assert.True(dialog.dialogView!.ActiveSelf);
            RunFrames(8, 0.05);
            Assert.False(dialog.dialogView.ActiveSelf);
            Assert.Equal(round, dialog.Count("exit"));
        }
    }

    [Fact]
    public void ShowDuringAnimatedHide_IsIgnoredAndTheHideCompletes()
    {
        var dialog = Loaded(0.3f, 0.3f);
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(false);
        IDialog.RequestDialogExit<LobbyMoneyDialog>(true);
        RunFrames(2, 0.05);

        // The dialog still counts as entered while its out animation runs, so this request has no
        // effect and is not kept for later.
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(true);
        RunFrames(6, 0.05);

        Assert.False(dialog.dialogView!.ActiveSelf);
        Assert.False(dialog.isEnter);
        Assert.Equal(1, dialog.Count("enter"));
        Assert.Equal(1, dialog.Count("exit"));
    }

    [Fact]
    public void ShowOfShownDialog_DoesNothing()
    {
        var dialog = Loaded();
        dialog.EnterDialog(false);

        dialog.EnterDialog(true);

        Assert.Equal(1, dialog.Count("enter"));
    }

    [Fact]
    public void Requests_BeforeLoadAndAfterUnload_AreLost()
    {
        var dialog = BuildDialog<LobbyMoneyDialog>(ScreenContainer);
        // Hiding is done by Load, so before loading the view has to be hidden by hand for the
        // check to mean anything.
        dialog.dialogView!.SetActive(false);
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(false);
        Assert.False(dialog.dialogView.ActiveSelf);

        // Loading does not replay the earlier request, since nobody was listening when it was
        // sent.
        dialog.Load();
        dialog.Unload();
        IDialog.RequestDialogEnter<LobbyMoneyDialog>(false);

        Assert.False(dialog.dialogView.ActiveSelf);
        Assert.Equal(0, dialog.Count("enter"));
    }

    [Fact]
    public void UnloadThenDestroy_TearsDownTwiceWithoutErrors()
    {
        var dialog = Loaded();

        dialog.Unload();
        // Destruction takes effect with the next frame, hence the single short step before the
        // asserts.
        EngineObject.Destroy(dialog.SceneObject);
        RunFrames(1, 0.02);

        // Unload and destruction each run the whole teardown, so exit and unload callbacks must
        // tolerate a second call.
        Assert.Equal(2, dialog.Count("exit"));
        Assert.Equal(2, dialog.Count("unload"));
        Assert.Equal(0, MessageBus.ListenerCount<ShowDialogMsg>("LobbyMoneyDialog"));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void DialogWithoutView_FailsAtCreationWithItsName()
    {
        var root = new SceneObject("Broken");
        root.AddComponent<LobbyRankMainDialog>();

        // The failure surfaces as a log line and not as an exception from AddComponent; it must
        // carry the object's name so the faulty dialog can be found.
        Assert.Contains(Logs.Lines, line => line.IsFailure && line.Text.Contains("Broken dialogView Null", StringComparison.Ordinal));
    }
}
