/*
 * Exercises the global content's dialogs: popups, fade, buffering and button lock. The constructor
 * loads and enters GlobalContent, so each test starts with the popup and fade dialogs entered.
 * Requests go through GlobalContent's static methods or the message bus, and frames are then run
 * so that popups can open, close and return to their pool. Results are read from the dialogs
 * themselves or from the callbacks handed in.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Platform.Messaging;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class GlobalContentTests : BundleFlowTest
{
    /// <summary>
    /// The base constructor has already built the bundles, the UI manager and the routine host that
    /// LoadContent needs. Enter has to follow the load, because an earlier message would be lost.
    /// </summary>
    public GlobalContentTests()
    {
        LoadContent<GlobalContent>();
        IContent.RequestContentEnter<GlobalContent>();
    }

    private static T Dialog<T>()
        where T : IDialog => UIManager.Instance.Get(typeof(T).Name)!.GetComponent<T>()!;

    /// <summary>
    /// Collects the popups that are switched on. Inactive ones are skipped, which keeps those
    /// waiting in the pool out of the result.
    /// </summary>
    private static List<Popup_OkCancel> VisibleOkCancel()
    {
        var found = new List<Popup_OkCancel>();
        Dialog<GlobalPopupDialog>().GetComponentsInChildren(found, includeInactive: false);
        return found;
    }

    [Fact]
    public void Enter_ShowsThePopupAndFadeDialogsInTheGlobalContainerInDrawOrder()
    {
        Assert.True(Dialog<GlobalPopupDialog>().isEnter);
        Assert.True(Dialog<GlobalFadeDialog>().isEnter);
        // Buffering and button lock are loaded but stay off on enter; each waits for its own
        // request.
        Assert.False(Dialog<GlobalBufferingDialog>().isEnter);
        Assert.False(Dialog<GlobalButtonLockDialog>().isEnter);
        var container = UIManager.Instance.screenCanvasGlobalContent!.Transform;
        var names = Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).SceneObject.Name);
        // Child order is draw order, so popups come last and lie above the fade, the button lock
        // and the buffering display.
        Assert.Equal(["GlobalPlayerInfoCardDialog", "GlobalFadeDialog", "GlobalButtonLockDialog", "GlobalBufferingDialog", "GlobalPopupDialog"], names);
        Assert.NotNull(ContentsLoader.Instance.Transform.Find("GlobalContent/" + GlobalContent.TouchSetupName));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Exit_HidesAllFourGlobalDialogs()
    {
        // Both are switched on first because enter leaves them off. Without this the checks on
        // them after the exit would prove nothing.
        GlobalContent.VisibleBufferingUI(true);
        GlobalContent.SetButtonLock(true);

        IContent.RequestContentExit<GlobalContent>();

        Assert.False(Dialog<GlobalPopupDialog>().isEnter);
        Assert.False(Dialog<GlobalFadeDialog>().isEnter);
        Assert.False(Dialog<GlobalBufferingDialog>().isEnter);
        Assert.False(Dialog<GlobalButtonLockDialog>().isEnter);
    }

    [Fact]
    public void ThreeOkPopupsInOneStep_EachShowsItsOwnText_AndAllReturnToThePool()
    {
        var pressed = new List<int>();
        var popupDialog = Dialog<GlobalPopupDialog>();
        // The pool starts with one popup, so three requests in one step force two more to be made.
        // All three are in the pool at the end.
        Assert.Equal(1, popupDialog.OkCancelPoolCount);

        for (var i = 0; i < 3; i++)
        {
            // Each callback needs its own copy. The loop variable is shared by all closures, so
            // capturing i would record 3 for every press.
            var index = i;
            GlobalContent.ShowPopup_Ok("message " + i, () => pressed.Add(index));
        }

        EngineRuntime.Frame(0.3);
        var shown = VisibleOkCancel();
        Assert.Equal(["message 0", "message 1", "message 2"], shown.Select(p => p.m_titleText!.Value));
        Assert.Equal(0, popupDialog.OkCancelPoolCount);
        foreach (var popup in shown)
        {
            popup.OnClick_OkBtn();
        }

        // Pressed popups are given two frames to close before the pool is counted.
        RunFrames(2, 0.1);
        Assert.Equal([0, 1, 2], pressed);
        Assert.Empty(VisibleOkCancel());
        Assert.Equal(3, popupDialog.OkCancelPoolCount);
    }

    [Fact]
    public void OkCancelPopup_PressedByName_RunsCancel()
    {
        var ok = 0;
        var cancel = 0;
        GlobalContent.ShowPopup_OkCancel("sure?", () => ok++, () => cancel++);
        RunFrames(3, 0.1);

        Assert.True(UiDriver.Press("CancelBtn"));
        RunFrames(2, 0.1);

        Assert.Equal(0, ok);
        Assert.Equal(1, cancel);
    }

    [Fact]
    public void InputPopup_TypedTextReachesOk()
    {
        string? entered = null;
        GlobalContent.ShowPopup_Input("name?", string.Empty, "nickname", text => entered = text, null);
        // The cancel callback is null, which this test can afford because it presses only OK.
        RunFrames(3, 0.1);

        Assert.True(UiDriver.Type("InputField", "Pebble"));
        Assert.True(UiDriver.Press("OkBtn"));
        RunFrames(2, 0.1);

        Assert.Equal("Pebble", entered);
        // A count of one shows that the input popup went back to its pool after OK.
        Assert.Equal(1, Dialog<GlobalPopupDialog>().InputPoolCount);
    }

    [Fact]
    public void TestInfoPanel_ShowsOnlyOnce_WaitPanelFollowsEachRequest()
    {
        var popupDialog = Dialog<GlobalPopupDialog>();
        var panel = popupDialog.m_testInfoPopup!;
        MessageBus.Send(new VisibleTestInfoPopupMsg { visible = true });
        Assert.True(panel.ActiveSelf);
        popupDialog.m_testInfoPopup_CloseBtn!.OnClick.Invoke();
        Assert.False(panel.ActiveSelf);

        // The panel was shown and closed once already, so a second request leaves it off. The wait
        // panel below has no such memory and follows the flag each time.
        MessageBus.Send(new VisibleTestInfoPopupMsg { visible = true });
        Assert.False(panel.ActiveSelf);

        MessageBus.Send(new VisibleWaitPopupMsg { visible = true });
        Assert.True(popupDialog.m_pleaseWaitPopup!.ActiveSelf);
        MessageBus.Send(new VisibleWaitPopupMsg { visible = false });
        Assert.False(popupDialog.m_pleaseWaitPopup.ActiveSelf);
    }

    [Fact]
    public void FadeFromTheBundle_RevealsAndSwitchesTheCoverOff()
    {
        var cover = Dialog<GlobalFadeDialog>().m_fade!;

        GlobalContent.DoFade(true, 0.2f);
        // The cover is opaque as soon as the call returns. Three frames of 0.1 s then outlast the
        // 0.2 s fade, after which the cover's object is switched off.
        Assert.Equal(1f, cover.Color.A);
        RunFrames(3, 0.1);

        Assert.False(cover.SceneObject.ActiveSelf);
    }
}
