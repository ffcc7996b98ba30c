/*
 * Tests the UI controls on a shared canvas: sliders, dropdowns, toggles, input fields and scroll
 * views, together with the UiDriver lookups used to reach them by name. Most control tests follow
 * one pattern: add a listener that collects values in a list, change the control from code or
 * through simulated input, then compare the list with the changes that should have been announced.
 * The last tests cover text measurement and combined alpha.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ControlTests : EngineTest
{
    // Built in the constructor, after the base class has reset the engine.
    private readonly Canvas _canvas;

    public ControlTests() => _canvas = UiTree.Canvas();

    /// <summary>
    /// The control shares its object with an Image, which gives pointer input a graphic to hit. The
    /// name is what UiDriver later uses to find it.
    /// </summary>
    private T Control<T>(string name, Vector2 size)
        where T : Selectable, new()
    {
        var image = UiTree.Image(name, _canvas, size);
        return image.SceneObject.AddComponent<T>();
    }

    // A 400 × 300 view over a 1300 high content hung from its top edge.
    private ScrollRect ScrollView(string name, out RectTransform content)
    {
        var view = UiTree.Image(name, _canvas, new Vector2(400f, 300f));
        content = UiTree.Element("Content", view, new Vector2(400f, 1300f));
        // With anchor and pivot both at the top edge, a position of zero shows the start of the
        // list and a growing Y scrolls towards its end. The range is 1300 - 300 = 1000 units.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void Slider_NotifiesOnlyOnChange_AndClamps()
    {
        var slider = Control<Slider>("m_bgmSlider", new Vector2(400f, 40f));
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // Five writes, two notifications: 0.42 is new, its repeat is not, and 1.7 is clamped to 1
        // before it is announced. The silent write to 0.2 makes the last assignment a repeat too.
        slider.Value = 0.42f;
        slider.Value = 0.42f;
        slider.Value = 1.7f;
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = 0.2f;

        Assert.Equal([0.42f, 1f], heard);
        Assert.Equal(0.2f, slider.Value);
    }

    [Fact]
    public void Slider_WholeNumbers_RoundsTheValue()
    {
        var slider = Control<Slider>("Count", new Vector2(400f, 40f));
        slider.MinValue = 1f;
        slider.MaxValue = 6f;
        slider.WholeNumbers = true;

        // 3.6 rounds to 4, and the normalised value is taken from the rounded one: (4 - 1) / (6 -
        // 1) = 0.6.
        slider.Value = 3.6f;

        Assert.Equal(4f, slider.Value);
        Assert.Equal(0.6f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Slider_PressAlongItsTrack_SetsTheValueThere()
    {
        var slider = Control<Slider>("m_fxSlider", new Vector2(400f, 40f));
        Vector2 centre = UiDriver.ScreenCenter("m_fxSlider");

        // The track is 400 wide and its centre stands for 0.5, so 100 to the right gives 0.5 + 100
        // / 400 = 0.75, and 180 to the left gives 0.5 - 0.45 = 0.05. The press alone already sets
        // the value, before any move.
        UiPointers.Down(1, centre + new Vector2(100f, 0f));
        Assert.Equal(0.75f, slider.Value, 4);
        UiPointers.Move(1, centre + new Vector2(-180f, 0f));
        UiPointers.Up(1, centre + new Vector2(-180f, 0f));

        Assert.Equal(0.05f, slider.Value, 4);
        Assert.True(UiDriver.Slide("m_fxSlider", 0.3f));
        Assert.Equal(0.3f, slider.Value);
    }

    [Fact]
    public void Dropdown_NotifiesOnlyOnChange_ClampsAndShowsTheChoice()
    {
        var dropdown = Control<Dropdown>("m_serverChoice", new Vector2(300f, 60f));
        dropdown.CaptionText = UiTree.Text("Label", dropdown, "");
        dropdown.AddOptions(["asia", "kr", "us"]);
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);

        // The choice starts at 0, so the first write is no change. 2 is announced, and 9 is
        // clamped to the last index, which is 2 again and therefore silent.
        dropdown.Value = 0;
        dropdown.Value = 2;
        dropdown.Value = 9;
        dropdown.SetValueWithoutNotify(1);

        Assert.Equal([2], heard);
        // The silent write still has to refresh the caption. The text is read through the
        // dropdown's own name, although it belongs to the Label child.
        Assert.Equal("kr", UiDriver.ReadText("m_serverChoice"));
    }

    [Fact]
    public void Dropdown_ChosenByThePlayer_OnlyWhenItCanBeOpened()
    {
        var dropdown = Control<Dropdown>("m_serverChoice", new Vector2(300f, 60f));
        dropdown.AddOptions(["asia", "kr", "us"]);
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);

        Assert.True(UiDriver.Choose("m_serverChoice", 1));
        // A dropdown that is not interactable turns the driver's choice down with false and
        // announces nothing, so the list keeps its single entry.
        dropdown.Interactable = false;
        Assert.False(UiDriver.Choose("m_serverChoice", 2));

        Assert.Equal([1], heard);
    }

    [Fact]
    public void Toggle_ClickFlipsAndNotifies_SetWithoutNotifyIsSilent()
    {
        var toggle = Control<Toggle>("m_useSkillRotToggle", new Vector2(60f, 60f));
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);

        // The silent write has already turned the toggle on, so assigning true again is no change.
        // The press that flips it to false is the only event.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        UiDriver.Press("m_useSkillRotToggle");

        Assert.Equal([false], heard);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void InputField_TypingNotifiesPerCharacter_RespectsTheLimit_AndEndsOnSubmit()
    {
        var field = Control<InputField>("m_teamMatchTime", new Vector2(300f, 60f));
        field.CharacterLimit = 3;
        field.TextComponent = UiTree.Text("Text", field, "");
        field.Placeholder = UiTree.Text("Placeholder", field, "seconds");
        var changed = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changed.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // The limit of 3 drops the last zero without a notification, yet Type still returns true.
        // It also submits by default, which raises OnEndEdit once and takes the focus away.
        Assert.True(UiDriver.Type("m_teamMatchTime", "9000"));

        Assert.Equal(["9", "90", "900"], changed);
        Assert.Equal(["900"], ended);
        Assert.Equal("900", field.TextComponent.Value);
        // The placeholder is switched off once the field holds text.
        Assert.False(field.Placeholder.Enabled);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void InputField_NumberContent_AndCodeSetsNotifyOnlyOnChange()
    {
        var field = Control<InputField>("m_PUNSerializationRate", new Vector2(300f, 60f));
        field.ContentType = InputContentType.IntegerNumber;
        var changed = new List<string>();
        field.OnValueChanged.AddListener(changed.Add);

        // Integer content refuses the letter, so "1a0" is heard as "1" and then "10". Leaving out
        // the submit keeps the field focused for the last assertion.
        UiDriver.Type("m_PUNSerializationRate", "1a0", submit: false);
        // The field already holds this text, so the assignment is silent. Neither of the next two
        // calls adds an entry either.
        field.Text = "10";
        field.SetTextWithoutNotify("");
        field.Type("\b");

        Assert.Equal(["1", "10"], changed);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void InputField_NotInteractable_CannotBeTypedInto()
    {
        var field = Control<InputField>("Name", new Vector2(300f, 60f));
        // Typing through the driver is refused with false, just as choosing from a disabled
        // dropdown is.
        field.Interactable = false;

        Assert.False(UiDriver.Type("Name", "abc"));
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void ScrollView_NormalisedPositionMovesTheContent_WithinItsRange()
    {
        var scroll = ScrollView("m_rankerScrollRect", out var content);
        scroll.Horizontal = false;
        var heard = new List<Vector2>();
        scroll.OnValueChanged.AddListener(heard.Add);

        // Normalised positions run from 1 at the top to 0 at the bottom, the opposite way to the
        // content's Y.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = 0f;
        // The bottom is reached at the full range, 1300 - 300 = 1000. Half of it gives 500 below.
        Assert.Equal(new Vector2(0f, 1000f), content.AnchoredPosition);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(500f, content.AnchoredPosition.Y, 3);
        // One notification for each of the two writes; reading the position adds none. The event
        // carries the normalised position, not the offset in units.
        Assert.Equal(2, heard.Count);
        Assert.Equal(0.5f, heard[^1].Y, 4);
    }

    [Fact]
    public void ScrollView_Drag_MovesTheContent_AndStopsAtTheEnd()
    {
        var scroll = ScrollView("List", out var content);

        // One pixel of drag moves the content one unit, so dragging up by 120 scrolls the list by
        // 120.
        UiDriver.Drag("List", new Vector2(0f, 120f));
        Assert.Equal(new Vector2(0f, 120f), content.AnchoredPosition);
        // 120 + 5000 lies far past the end, so the content stops at 1000, which reads as
        // normalised position 0.
        UiDriver.Drag("List", new Vector2(0f, 5000f));

        Assert.Equal(1000f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void SliderInsideAScrollView_TakesTheDrag_AndTheListStays()
    {
        var scroll = ScrollView("List", out var content);
        var slider = UiTree.Image("m_skillSensitivity", content, new Vector2(400f, 40f), new Vector2(0f, -100f)).SceneObject.AddComponent<Slider>();
        var before = content.AnchoredPosition;

        // The drag has a vertical part that would scroll the list by 60 if the list received it.
        // The slider is nearer to the pressed graphic and takes the whole drag, using the
        // horizontal part: 0.5 - 100 / 400 = 0.25.
        UiDriver.Drag("m_skillSensitivity", new Vector2(-100f, 60f));

        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(before, content.AnchoredPosition);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Driver_FindsByNameOrPathEnd_ReadsTexts_AndTellsWhatIsShown()
    {
        var timer = UiTree.Element("Timer", _canvas, new Vector2(100f, 50f));
        UiTree.Text("Text_Sec", timer, "90");
        var other = UiTree.Element("Other", _canvas, new Vector2(100f, 50f));
        UiTree.Text("Text_Sec", other, "x");

        // Two objects share the name Text_Sec, and the parent's name in front of the slash tells
        // them apart.
        Assert.Equal("90", UiDriver.ReadText("Timer/Text_Sec"));
        Assert.Equal("x", UiDriver.ReadText("Other/Text_Sec"));
        Assert.Null(UiDriver.Find("Nope/Text_Sec"));
        Assert.True(UiDriver.IsShown("Timer/Text_Sec"));

        // The group sits on the parent, so the text counts as hidden although neither its own
        // alpha nor its active flag has changed. Finding it by name still works, as the reads
        // below show.
        timer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;

        Assert.False(UiDriver.IsShown("Timer/Text_Sec"));

        // The first in depth-first order among active objects: the timer's, deeper inside an earlier branch, until
        // the timer goes inactive.
        UiTree.Text("Text_Sec", UiTree.Element("Inner", timer, new Vector2(10f, 10f)), "inner");
        Assert.Equal("90", UiDriver.ReadText("Text_Sec"));
        Assert.Equal("inner", UiDriver.ReadText("Inner/Text_Sec"));
        timer.SceneObject.SetActive(false);
        Assert.Equal("x", UiDriver.ReadText("Text_Sec"));
        Assert.Null(UiDriver.Find("Inner/Text_Sec"));
    }

    [Fact]
    public void Driver_FindsTheFirstMatchAfterANewObjectARenameAReorderOrADestroy()
    {
        var first = UiTree.Element("First", _canvas, new Vector2(10f, 10f)).SceneObject;
        var second = UiTree.Element("Second", _canvas, new Vector2(10f, 10f)).SceneObject;
        // The search that finds nothing comes first on purpose: if a miss were remembered, the
        // object made next would not be found.
        Assert.Null(UiDriver.Find("Target"));

        var made = new SceneObject("Target");
        Assert.Same(made, UiDriver.Find("Target"));

        // Made is a root object created after the canvas, so a match inside the canvas comes
        // before it in search order.
        second.Name = "Target";
        Assert.Same(second, UiDriver.Find("Target"));

        first.Name = "Target";
        Assert.Same(first, UiDriver.Find("Target"));

        // Nothing is renamed here; only the sibling order changes, and that alone must change the
        // answer.
        second.Transform.SetAsFirstSibling();
        Assert.Same(second, UiDriver.Find("Target"));

        // Immediate destruction removes the object before the next search, which then falls back
        // to the other match.
        EngineObject.DestroyImmediate(second);
        Assert.Same(first, UiDriver.Find("Target"));
    }

    [Fact]
    public void Text_PreferredSize_AndLetterSpacing()
    {
        var text = UiTree.Text("Name", _canvas, "abcd\nab");
        text.FontSize = 20;
        var spacing = text.SceneObject.AddComponent<LetterSpacing>();
        spacing.Spacing = 10f;

        // The longest line counts: 4 characters at font size 20 give 40, or 10 each. Two lines of
        // 20 give the height of 40.
        Assert.Equal(40f, text.PreferredWidth);
        Assert.Equal(40f, text.PreferredHeight);
        // Letter spacing adds 6 to the plain width of 40, which fits 2 units for each of the 3
        // gaps in "abcd".
        Assert.Equal(46f, spacing.PreferredWidth);
    }

    [Fact]
    public void EffectiveAlpha_MultipliesColourRendererAndGroups()
    {
        var image = UiTree.Image("Fade", _canvas, new Vector2(10f, 10f));
        image.SetAlpha(0.5f);
        image.SceneObject.AddComponent<CanvasRenderer>().Alpha = 0.5f;
        _canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // Three independent factors multiply, the last from a group on the canvas above: 0.5 × 0.5
        // × 0.5 = 0.125.
        Assert.Equal(0.125f, image.EffectiveAlpha, 5);
    }
}
