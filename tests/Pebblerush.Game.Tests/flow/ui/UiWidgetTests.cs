/*
 * Checks the custom button, the slot record and the component lookups on small UI trees built by
 * hand under one canvas. The constructor makes the canvas and subscribes to the static click
 * event, each test adds the elements it needs, and Dispose takes the subscription back. Pointer
 * presses are followed by frames of a fixed length, so a scale can be compared at a known time.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Flow.Ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the tweens
/// and the click event are static state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UiWidgetTests : GameTest
{
    private readonly Canvas _canvas;
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<(FindComponent.ButtonType Type, int Id)> _clicks = [];

    public UiWidgetTests()
    {
        SpiralTween.Reset();
        _canvas = UiTree.Canvas();
        CustomUiButton.OnClick += Record;
    }

    public override void Dispose()
    {
        // The static event would otherwise keep this instance alive and go on recording clicks
        // made by later tests.
        CustomUiButton.OnClick -= Record;
        SpiralTween.Reset();
        base.Dispose();
    }

    private void Record(FindComponent.ButtonType type, int id) => _clicks.Add((type, id));

    private CustomUiButton Button(string name, FindComponent.ButtonType type, int id)
    {
        var button = UiTree.Image(name, _canvas, new Vector2(100f, 40f)).SceneObject.AddComponent<CustomUiButton>();
        button.select = type;
        button.id = id;
        return button;
    }

    [Fact]
    public void PressAndRelease_SwellsToOnePointOneAndBackToOne()
    {
        var button = Button("ready", FindComponent.ButtonType.Ready, 0);
        var rect = button.rectT!;
        var center = UiDriver.ScreenCenter("ready");

        UiPointers.Down(7, center);
        EngineRuntime.Frame(0.05);
        // The swell is even over 0.1 s: at 0.05 s half of the 0.1 gain is there, 1 + 0.05 = 1.05.
        Assert.Equal(1.05f, rect.LocalScale.X, 3);
        EngineRuntime.Frame(0.05);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), rect.LocalScale);

        UiPointers.Up(7, center);
        EngineRuntime.Frame(0.05);
        Assert.Equal(1.05f, rect.LocalScale.X, 3);
        // One frame would complete the 0.1 s; the second shows that the scale rests at 1 and
        // doesn't overshoot.
        RunFrames(2, 0.05);
        Assert.Equal(Vector3.One, rect.LocalScale);
    }

    [Fact]
    public void Click_ReportsKindAndNumberToEveryListener()
    {
        Button("slot", FindComponent.ButtonType.CharacterSelect, 3);
        var second = new List<int>();
        void Other(FindComponent.ButtonType type, int id) => second.Add(id);
        CustomUiButton.OnClick += Other;

        Assert.True(UiDriver.Press("slot"));
        // Dispose removes only Record, so the local listener has to go here, before an assertion
        // can end the test.
        CustomUiButton.OnClick -= Other;

        Assert.Equal([(FindComponent.ButtonType.CharacterSelect, 3)], _clicks);
        Assert.Equal([3], second);
    }

    [Fact]
    public void HiddenSlot_TakesItsPartsAndHidesWaitingAndReady()
    {
        var team = UiTree.Element("Team", _canvas, new Vector2(300f, 300f));
        for (var k = 0; k < 3; k++)
        {
            // The order of the children counts: Waiting is 0, Name is 1 and Image_Ready is 2, and
            // the text is looked up below as child 1.
            var slot = UiTree.Image("Slot" + k, team, new Vector2(80f, 80f));
            UiTree.Element("Waiting", slot, new Vector2(10f, 10f)).SceneObject.AddComponent<CanvasRenderer>();
            UiTree.Element("Name", slot, new Vector2(10f, 10f)).SceneObject.AddComponent<Text>();
            var ready = UiTree.Element("Image_Ready", slot, new Vector2(10f, 10f));
            ready.SceneObject.AddComponent<CanvasGroup>();
        }

        // Index 2 picks the third of the three slots; with false, both the waiting and the ready
        // part must end at alpha 0.
        var record = new FindComponent.UiSlot(team.Transform, 2, false);

        var third = team.Transform.GetChild(2);
        Assert.Same(third.GetComponent<RectTransform>(), record.rootRectT);
        Assert.Same(third.GetChild(1).GetComponent<Text>(), record.textName);
        Assert.Equal(0f, record.waitingCanvasR!.Alpha);
        Assert.Equal(0f, record.ready.canvasG!.Alpha);
        Assert.False(record.ready.canvasG.BlocksRaycasts);
        Assert.Same(third.GetComponent<Image>(), record.imageFace);
    }

    [Fact]
    public void Lookups_FindByPathAndIndexAndLeaveMissingPartsEmpty()
    {
        var root = UiTree.Element("Root", _canvas, new Vector2(10f, 10f));
        var label = UiTree.Element("Label", UiTree.Element("Group", root, new Vector2(10f, 10f)), new Vector2(10f, 10f));
        label.SceneObject.AddComponent<CanvasRenderer>();
        label.SceneObject.AddComponent<Text>();

        var text = new FindComponent.UiText(root.Transform, "Group/Label", true);
        var missing = new FindComponent.UiImage(root.Transform, "Nothing", true);

        Assert.Same(label, text.rectT);
        Assert.Equal(1f, text.canvasR!.Alpha);
        Assert.Same(label, FindComponent.FindChild<RectTransform>(root.Transform, 0)?.Transform.GetChild(0).GetComponent<RectTransform>());
        // The root has a single child, so index 5 is out of range and must give null, not throw.
        Assert.Null(FindComponent.FindChild<Text>(root.Transform, 5));
        Assert.Null(missing.image);
        Assert.Null(missing.canvasR);
    }
}
