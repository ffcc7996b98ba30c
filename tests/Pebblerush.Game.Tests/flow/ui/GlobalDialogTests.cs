/*
 * Sends fade, spinner and button-lock requests through the static GlobalContent and checks how the
 * loaded dialogs answer. The constructor builds the UI manager before a dialog is placed under
 * GlobalContainer. A test then builds its dialog, fills the needed fields in the configure
 * callback, calls Load, sends a request and steps frames by hand, so elapsed time is frame count
 * times step. Results are read from the dialog's own view objects.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class GlobalDialogTests : FlowTest
{
    public GlobalDialogTests() => BuildUIManager();

    private GlobalFadeDialog Fade()
    {
        // The cover is assigned inside the callback so that it is already in place when Load runs.
        var dialog = BuildDialog<GlobalFadeDialog>(GlobalContainer, d =>
            d.m_fade = UiTree.Image("Cover", d.dialogView!.GetComponent<RectTransform>()!, new Vector2(1920f, 1080f)));
        dialog.Load();
        return dialog;
    }

    [Fact]
    public void DoFadeVisible_OpaqueAtOnce_ClearAndOffAfterItsDuration()
    {
        var cover = Fade().m_fade!;

        GlobalContent.DoFade(true, 0.5f);
        Assert.Equal(1f, cover.Color.A);
        Assert.True(cover.SceneObject.ActiveSelf);
        // 11 frames of 0.05 s make 0.55 s, just past the 0.5 s fade.
        RunFrames(11, 0.05);

        Assert.Equal(0f, cover.Color.A);
        Assert.False(cover.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DoFadeHidden_CoversAndStaysOn()
    {
        var cover = Fade().m_fade!;

        GlobalContent.DoFade(false, 0.2f);
        Assert.Equal(0f, cover.Color.A);
        RunFrames(6, 0.05);

        Assert.Equal(1f, cover.Color.A);
        Assert.True(cover.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CoverDuringReveal_IsNotSwitchedOffByTheEarlierFade()
    {
        var cover = Fade().m_fade!;
        GlobalContent.DoFade(true, 0.3f);
        // Two frames use 0.1 s of the 0.3 s reveal, so it is still running when the cover request
        // arrives.
        RunFrames(2, 0.05);

        GlobalContent.DoFade(false, 0.5f);
        // 0.6 s outlasts both the 0.2 s left of the reveal and the new 0.5 s fade, so a leftover
        // switch-off from the reveal would show up here.
        RunFrames(12, 0.05);

        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.Equal(1f, cover.Color.A);
    }

    [Fact]
    public void Spinner_ShownTwiceHiddenOnce_IsHidden()
    {
        var spinner = BuildDialog<GlobalBufferingDialog>(GlobalContainer);
        spinner.Load();

        GlobalContent.VisibleBufferingUI(true);
        // Shows are not counted: one hide has to undo both.
        GlobalContent.VisibleBufferingUI(true);
        Assert.True(spinner.isEnter);
        GlobalContent.VisibleBufferingUI(false);

        Assert.False(spinner.dialogView!.ActiveSelf);
    }

    [Fact]
    public void ButtonLock_ShowsAndHidesTheLockView()
    {
        var lockDialog = BuildDialog<GlobalButtonLockDialog>(GlobalContainer);
        lockDialog.Load();

        GlobalContent.SetButtonLock(true);
        Assert.True(lockDialog.dialogView!.ActiveSelf);
        GlobalContent.SetButtonLock(false);

        Assert.False(lockDialog.dialogView.ActiveSelf);
    }

    [Fact]
    public void Requests_WithoutGlobalDialogs_AreLostSilently()
    {
        // Only the UI manager exists here and no dialog was loaded, so nothing answers these
        // calls.
        GlobalContent.DoFade(true, 0.2f);
        GlobalContent.VisibleBufferingUI(true);
        GlobalContent.SetButtonLock(true);
        GlobalContent.ShowPopup_Ok("lost", null);
        GlobalContent.ShowPopup_OkCancel("lost", null, null);
        GlobalContent.ShowPopup_Input("lost", string.Empty, string.Empty, null, null);
        RunFrames(2, 0.05);

        Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(10, 9)]
    public void SpinnerSetUp_FansOutCopiesWithRisingOpacity(int amount, int copies)
    {
        var spinner = BuildDialog<GlobalBufferingDialog>(GlobalContainer, d =>
        {
            var group = UiTree.Element("Circle", d.dialogView!.GetComponent<RectTransform>()!, new Vector2(100f, 100f));
            d.m_loadingCircleGroup = group.Transform;
            d.m_loadingBar = UiTree.Image("Bar", group, new Vector2(10f, 30f)).SceneObject;
            d.m_loadingBarAmount = amount;
        });

        spinner.Load();

        var group = spinner.m_loadingCircleGroup!;
        // Child 0 is the bar itself, hence copies + 1. An amount of 4 gives copies at 90, 180 and
        // 270 degrees with alpha 0.25, 0.5 and 0.75; an amount of 1 adds none.
        Assert.Equal(copies + 1, group.ChildCount);
        for (var k = 1; k <= copies; k++)
        {
            var copy = group.GetChild(k);
            Assert.Equal(360f / amount * k % 360f, copy.EulerAngles.Z, 2);
            Assert.Equal((float)k / amount, copy.SceneObject.GetComponent<Image>()!.Color.A, 4);
        }
    }

    [Fact]
    public void Spinner_TurnsBySpeedTimesFrameTime()
    {
        var spinner = BuildDialog<GlobalBufferingDialog>(GlobalContainer, d =>
        {
            d.m_loadingCircleGroup = UiTree.Element("Circle", d.dialogView!.GetComponent<RectTransform>()!, new Vector2(100f, 100f)).Transform;
            d.m_speed = 90f;
        });
        spinner.Load();

        // 90 degrees per second over 5 frames of 0.1 s gives 45 degrees.
        RunFrames(5, 0.1);

        Assert.Equal(45f, spinner.m_loadingCircleGroup!.EulerAngles.Z, 2);
    }
}
