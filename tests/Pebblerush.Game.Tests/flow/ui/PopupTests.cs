/*
 * Drives the OK/Cancel and input popups through showing, clicking and hiding. Helpers build a
 * popup on a canvas, wire its body and call Init; tests then call Show with the click actions and
 * an end callback that collects the popup in a list. Showing and hiding are animated, so frames
 * are stepped between actions: six frames of 0.05 s finish a show and four finish a hide. The
 * popup is handed to the end callback when the hide is over, not at the click.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Testing;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class PopupTests : FlowTest
{
    private readonly Canvas _canvas;
    /// <summary>
    /// Typed as object so one list can take either popup kind from the end callback.
    /// </summary>
    private readonly List<object> _ended = [];

    public PopupTests() => _canvas = UiTree.Canvas();

    /// <summary>
    /// Wires the parts both popups share. The generic constraint matches PopupBase, whose type
    /// argument is the derived popup itself. OK sits at x -100 and Cancel at 100, the two-button
    /// layout.
    /// </summary>
    private static void Body<T>(PopupBase<T> popup, Component parent)
        where T : PopupBase<T>
    {
        var body = UiTree.Image("Body", parent, new Vector2(600f, 300f));
        popup.m_contents = body.Transform;
        popup.m_titleText = UiTree.Text("Title", body, string.Empty);
        popup.m_okBtn = UiTree.Button("OkBtn", body, new Vector2(120f, 60f), new Vector2(-100f, -100f));
        popup.m_cancelBtn = UiTree.Button("CancelBtn", body, new Vector2(120f, 60f), new Vector2(100f, -100f));
    }

    private Popup_OkCancel OkCancel()
    {
        var root = UiTree.Element("Popup_OkCancel", _canvas, new Vector2(600f, 300f));
        var popup = root.SceneObject.AddComponent<Popup_OkCancel>();
        Body(popup, root);
        // Init runs after the fields are wired, so it can see the buttons and their starting
        // positions.
        popup.Init();
        return popup;
    }

    private Popup_Input Input()
    {
        var root = UiTree.Element("Popup_Input", _canvas, new Vector2(600f, 300f));
        var popup = root.SceneObject.AddComponent<Popup_Input>();
        Body(popup, root);
        var field = UiTree.Image("Field", popup.m_contents!, new Vector2(400f, 60f)).SceneObject.AddComponent<InputField>();
        popup.m_inputField = field;
        popup.m_inputplaceholder = UiTree.Text("Placeholder", field, string.Empty);
        // Starts with old text, so a Show that failed to overwrite the entry would be noticed.
        popup.m_inputText = UiTree.Text("Entry", field, "stale");
        popup.Init();
        return popup;
    }

    [Fact]
    public void OkOnly_CentresOkAndHidesCancel_OkCancelRestoresOk()
    {
        var popup = OkCancel();

        // The overload with one action is the OK-only form: it moves OK from -100 to 0 and hides
        // Cancel.
        popup.Show("one", null, _ended.Add);
        Assert.Equal(0f, popup.m_okBtn!.Transform.LocalPosition.X);
        Assert.False(popup.m_cancelBtn!.SceneObject.ActiveSelf);
        Assert.Equal("one", popup.m_titleText!.Value);
        RunFrames(6, 0.05);
        popup.OnClick_OkBtn();
        // The first popup must finish hiding before it is shown again. The second Show has to undo
        // the OK-only layout, because the same object is reused.
        RunFrames(4, 0.05);

        popup.Show("two", null, null, _ended.Add);
        Assert.Equal(-100f, popup.m_okBtn.Transform.LocalPosition.X, 3);
        Assert.True(popup.m_cancelBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowAndHide_ScaleAndFadeTheBody_ThenHandThePopupBack()
    {
        var popup = OkCancel();
        var ok = 0;

        popup.Show("title", () => ok++, _ended.Add);
        // The starting scale and the zero alpha are set inside Show itself, before any frame runs,
        // so the popup does not flash at full size.
        Assert.Equal(new Vector3(0.4f, 0.4f, 0.4f), popup.m_contents!.LocalScale);
        Assert.Equal(0f, popup.m_titleText!.Color.A);
        RunFrames(6, 0.05);
        Assert.Equal(Vector3.One, popup.m_contents.LocalScale);
        Assert.Equal(1f, popup.m_titleText.Color.A);

        UiDriver.Press("OkBtn");
        Assert.Equal(1, ok);
        // The action has already run at the click, but the popup is not handed back until the hide
        // animation ends.
        Assert.Empty(_ended);
        RunFrames(4, 0.05);

        Assert.Equal(Vector3.Zero, popup.m_contents.LocalScale);
        Assert.Equal(0f, popup.m_titleText.Color.A);
        Assert.Equal([popup], _ended);
    }

    [Fact]
    public void ClickDuringShow_RunsTheActionOnce_SecondClickHidesWithoutAction()
    {
        var popup = OkCancel();
        var ok = 0;
        var cancel = 0;
        popup.Show("title", () => ok++, () => cancel++, _ended.Add);
        // 0.1 s in, the show animation is still running.
        RunFrames(2, 0.05);

        // A click during the show runs its action but does not start the hide: the body still
        // grows to full size and nothing is handed back.
        popup.OnClick_OkBtn();
        RunFrames(6, 0.05);
        Assert.Equal(1, ok);
        Assert.Empty(_ended);
        Assert.Equal(Vector3.One, popup.m_contents!.LocalScale);

        // The one action was used up by the first click, so this second click just hides the popup
        // and the cancel action stays unused.
        popup.OnClick_cancelBtn();
        RunFrames(4, 0.05);
        Assert.Equal(1, ok);
        Assert.Equal(0, cancel);
        Assert.Equal([popup], _ended);
    }

    [Fact]
    public void NullOkAction_ClickOnlyHides()
    {
        var popup = OkCancel();
        popup.Show("title", null, _ended.Add);
        RunFrames(6, 0.05);

        popup.OnClick_OkBtn();
        RunFrames(4, 0.05);

        Assert.Single(_ended);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// OK is pressed without typing, so it returns the default text. A null default becomes an
    /// empty string in the field, in the entry and in the value passed on.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Pebble", "Pebble")]
    public void InputShow_SetsFieldMirrorAndEntry(string? defaultText, string expected)
    {
        var popup = Input();
        string? received = null;

        popup.Show("name?", defaultText, "type here", text => received = text, null, _ended.Add);
        RunFrames(6, 0.05);
        popup.OnClick_OkBtn();

        Assert.Equal(expected, popup.m_inputField!.Text);
        Assert.Equal(expected, popup.m_inputText!.Value);
        Assert.Equal("type here", popup.m_inputplaceholder!.Value);
        Assert.Equal(expected, received);
    }

    [Fact]
    public void InputTyped_PassesTheEntryToOk()
    {
        var popup = Input();
        string? received = null;
        var cancelled = 0;
        popup.Show("name?", "old", "type here", text => received = text, () => cancelled++, _ended.Add);
        RunFrames(6, 0.05);

        // Changing the field's text must update the separate entry text as well, replacing "old",
        // and OK then passes on the new value.
        popup.m_inputField!.Text = "Quill";
        Assert.Equal("Quill", popup.m_inputText!.Value);
        popup.OnClick_OkBtn();
        RunFrames(4, 0.05);

        Assert.Equal("Quill", received);
        Assert.Equal(0, cancelled);
        Assert.Equal([popup], _ended);
    }
}
