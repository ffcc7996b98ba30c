/*
 * Follows presses, touches and drags from a screen point to the component that should receive
 * them. Most tests build a canvas with one button, send input through UiDriver or through the
 * input state plus a frame, and then read the click counter. They vary what lies between pointer
 * and button: covering graphics, canvas groups, sorting order, hidden graphics and handlers
 * further up the tree.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class PointerRoutingTests : EngineTest
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the count starts at zero every
    /// time.
    /// </summary>
    private int _clicks;

    /// <summary>
    /// The button lies 300 units below the canvas centre. Its counting listener is registered
    /// before those a test adds, which matters where the order of listeners is checked.
    /// </summary>
    private Button NewButton(Component parent, string name = "Button_Ready") =>
        UiTree.Button(name, parent, new Vector2(200f, 80f), new Vector2(0f, -300f), () => _clicks++);

    [Fact]
    public void Press_ReachesAnInteractableButton()
    {
        NewButton(UiTree.Canvas());

        Assert.True(UiDriver.Press("Button_Ready"));

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void NotInteractable_ButtonOrGroup_TakesThePressWithoutClicking()
    {
        var canvas = UiTree.Canvas();
        var button = NewButton(canvas);
        button.Interactable = false;
        UiDriver.Press("Button_Ready");
        Assert.Equal(0, _clicks);

        // The button is made interactable again so that the group on the canvas is the only thing
        // left to stop the click.
        button.Interactable = true;
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        UiDriver.Press("Button_Ready");

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void CoveringPanel_BlocksThePress_UntilItsGroupLetsHitsThrough()
    {
        var canvas = UiTree.Canvas();
        NewButton(canvas);
        // Added after the button, the panel is the later sibling and lies on top. It has no click
        // handler, yet it takes the hit, and Press reports false.
        var cover = UiTree.Image("InputLock", canvas, new Vector2(1920f, 1080f));

        Assert.False(UiDriver.Press("Button_Ready"));
        Assert.Equal(0, _clicks);

        cover.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.True(UiDriver.Press("Button_Ready"));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ButtonGroupThatLetsHitsThrough_CannotBePressed()
    {
        var canvas = UiTree.Canvas();
        var button = NewButton(canvas);
        // Here the group is on the button itself, so its own graphic no longer takes hits and
        // nothing is left to press.
        button.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Assert.False(UiDriver.Press("Button_Ready"));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void ChildGraphic_PassesItsPressToTheButtonAbove()
    {
        var button = NewButton(UiTree.Canvas());
        // With the button's own image out of the way only the label can be hit, so a click proves
        // that the press travelled up from child to parent.
        button.GetComponent<Image>()!.RaycastTarget = false;
        UiTree.Text("Label", button, "OK");

        Assert.True(UiDriver.Press("Button_Ready/Label"));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void HigherSortingOrder_IsOnTop()
    {
        var low = UiTree.Canvas("Screen", sortingOrder: 0);
        NewButton(low);
        var high = UiTree.Canvas("Global", sortingOrder: 10);
        var overlay = UiTree.Image("Fade", high, new Vector2(1920f, 1080f));

        Assert.Same(overlay, UiPointers.RaycastTop(UiDriver.ScreenCenter("Button_Ready")));
        // Dropping the order from 10 to -1 puts the whole canvas below the button's, which stays
        // at 0.
        high.SortingOrder = -1;
        Assert.NotSame(overlay, UiPointers.RaycastTop(UiDriver.ScreenCenter("Button_Ready")));
    }

    [Fact]
    public void HiddenOrNonTargetGraphics_AreNotHit()
    {
        var canvas = UiTree.Canvas();
        var button = NewButton(canvas);
        var image = button.GetComponent<Image>()!;
        Vector2 centre = UiDriver.ScreenCenter("Button_Ready");

        // Each way of hiding the graphic is undone before the next one is tried, so each null
        // result has a single cause.
        image.RaycastTarget = false;
        Assert.Null(UiPointers.RaycastTop(centre));
        image.RaycastTarget = true;
        image.Enabled = false;
        Assert.Null(UiPointers.RaycastTop(centre));
        image.Enabled = true;
        button.SceneObject.SetActive(false);
        Assert.Null(UiPointers.RaycastTop(centre));
        // Pressing an inactive object throws, unlike a covered one, where Press returns false.
        Assert.Throws<InvalidOperationException>(() => UiDriver.Press("Button_Ready"));
    }

    [Fact]
    public void Touch_OnTheButton_ClicksThroughTheFrame()
    {
        NewButton(UiTree.Canvas());
        Vector2 centre = UiDriver.ScreenCenter("Button_Ready");

        // Touch input only sets state; the frame after it delivers the press. Begin and end get a
        // frame each, so the press can be observed while it is held.
        Engine.Input.BeginTouch(0, centre);
        EngineRuntime.Frame(0.02);
        Assert.True(UiPointers.IsPressOverUi(0));
        Engine.Input.EndTouch(0);
        EngineRuntime.Frame(0.02);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void MouseReleasedElsewhere_DoesNotClick()
    {
        NewButton(UiTree.Canvas());
        Engine.Input.SetMousePosition(UiDriver.ScreenCenter("Button_Ready"));
        Engine.Input.PressMouseButton(0);
        EngineRuntime.Frame(0.02);
        // Move and release fall in the same frame. The release must be judged at the new position,
        // which is off the button, or the click would still count.
        Engine.Input.SetMousePosition(new Vector2(5f, 5f));
        Engine.Input.ReleaseMouseButton(0);
        EngineRuntime.Frame(0.02);

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Drag_GoesToTheDragHandler_InOrder_AndSuppressesTheClick()
    {
        var canvas = UiTree.Canvas();
        var button = NewButton(canvas);
        // The pad sits on the canvas, above the button. The press belongs to the button, but since
        // that does not take drags, the drag goes up to the pad.
        var pad = canvas.SceneObject.AddComponent<DragPad>();

        UiDriver.Drag("Button_Ready", new Vector2(100f, 0f));

        Assert.Equal("start", pad.Journal[0]);
        Assert.Equal("end", pad.Journal[^1]);
        Assert.Equal(100f, pad.Moved.X, 3);
        Assert.Equal(0, _clicks);
        // Once a drag has begun the click is dropped altogether; it must not move up to the pad,
        // which also handles clicks.
        Assert.False(pad.Clicked);
        Assert.NotNull(button);
    }

    [Fact]
    public void SmallMove_StaysAClick()
    {
        NewButton(UiTree.Canvas());

        // Four pixels is too little to start a drag, so the release still counts as a click.
        UiDriver.Drag("Button_Ready", new Vector2(4f, 0f));

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ListenerThatThrows_IsLogged_AndLaterListenersRun()
    {
        var button = NewButton(UiTree.Canvas());
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => _clicks += 10);

        UiDriver.Press("Button_Ready");

        // The first listener adds 1, the second throws and the third adds 10, so 11 shows that the
        // failure stopped neither neighbour.
        Assert.Equal(11, _clicks);
        Assert.Single(Logs.Of(LogType.Exception));
    }

    /// <summary>
    /// Records the order of drag events and adds up their deltas. It handles clicks as well, so
    /// that a click arriving by mistake would be noticed.
    /// </summary>
    private sealed class DragPad : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler, IPointerClickHandler
    {
        public List<string> Journal { get; } = [];

        public Vector2 Moved { get; private set; }

        public bool Clicked { get; private set; }

        public void OnDragStart(PointerEvent pointer) => Journal.Add("start");

        public void OnDrag(PointerEvent pointer)
        {
            Journal.Add("drag");
            Moved += pointer.Delta;
        }

        public void OnDragEnd(PointerEvent pointer) => Journal.Add("end");

        public void OnPointerClick(PointerEvent pointer) => Clicked = true;
    }
}
