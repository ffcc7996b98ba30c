/*
 * Tests the immediate-mode debug GUI by running frames and reading the elements that the last pass
 * recorded. Small behaviours draw in OnGui, while the tests queue presses and drags that take
 * effect in the next pass. The calls are written Engine.DebugGui because plain DebugGui would mean
 * this test namespace.
 */
using System.Numerics;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.DebugGui;

[Collection(EngineCollection.Name)]
public sealed class DebugGuiTests : EngineTest
{
    private static StatsWindow NewWindow() => new SceneObject("PhotonPlayerStatsGui").AddComponent<StatsWindow>();

    [Fact]
    public void Pass_RecordsWhatWasLaidOut_InOrder()
    {
        NewWindow();
        EngineRuntime.Frame(0.02);

        var elements = Engine.DebugGui.Elements;
        // The window comes before its content, and its own element carries its id of 300 as well.
        // Later elements are placed lower, so Y grows downwards.
        Assert.Equal(
            [(GuiElementKind.Window, "PlayerStats"), (GuiElementKind.Button, "To Log"), (GuiElementKind.Label, "[Id] Name"), (GuiElementKind.Button, "Reset")],
            elements.Select(e => (e.Kind, e.Text)));
        Assert.All(elements, e => Assert.Equal(300, e.WindowId));
        Assert.True(elements[2].Rect.Y > elements[1].Rect.Y);
    }

    [Fact]
    public void PressedButton_IsTrueInTheNextPassOnly_AndSetsChanged()
    {
        var window = NewWindow();
        // The press only waits here, so no reset is counted until a frame draws the button. The
        // second frame shows that it is used up, and the untouched Logs count that it reached no
        // other button.
        Engine.DebugGui.PressButton("Reset", windowId: 300);
        Assert.Equal(0, window.Resets);

        EngineRuntime.Frame(0.02);
        Assert.Equal(1, window.Resets);
        Assert.Equal(1, window.ChangedPasses);
        EngineRuntime.Frame(0.02);

        Assert.Equal(1, window.Resets);
        Assert.Equal(1, window.ChangedPasses);
        Assert.Equal(0, window.Logs);
    }

    /// <summary>
    /// The press is dropped by a pass that doesn't draw the button. If it were kept, enabling the
    /// window later would trigger a reset nobody asked for at that moment.
    /// </summary>
    [Fact]
    public void PressForAButtonNotDrawn_Lapses()
    {
        var window = NewWindow();
        window.Enabled = false;
        Engine.DebugGui.PressButton("Reset");
        EngineRuntime.Frame(0.02);

        window.Enabled = true;
        EngineRuntime.Frame(0.02);

        Assert.Equal(0, window.Resets);
    }

    [Fact]
    public void DraggedWindow_MovesByTheDelta()
    {
        var window = NewWindow();

        Engine.DebugGui.DragWindowBy(300, new Vector2(25f, -10f));
        EngineRuntime.Frame(0.02);

        // The window starts at (0, 300), so a drag by (25, -10) ends at (25, 290). The behaviour's
        // own rectangle and the recorded element must agree.
        Assert.Equal(new Vector2(25f, 290f), window.Rect.Position);
        Assert.Equal(new Vector2(25f, 290f), Engine.DebugGui.Find(GuiElementKind.Window, "PlayerStats")!.Rect.Position);
    }

    [Fact]
    public void StyledLabelOutsideWindows_AndNothingDrawnOnceTheDrawerIsGone()
    {
        var checker = new SceneObject("FrameChecker").AddComponent<FrameLabel>();
        EngineRuntime.Frame(0.02);
        var label = Assert.Single(Engine.DebugGui.Elements);
        // Outside a window the id is -1. Elements are rebuilt on each pass, so a frame without a
        // drawer leaves the list empty rather than showing the last label.
        Assert.Equal(-1, label.WindowId);
        Assert.Equal(Color.Cyan, label.Style!.TextColor);

        checker.Enabled = false;
        EngineRuntime.Frame(0.02);

        Assert.Empty(Engine.DebugGui.Elements);
    }

    private sealed class StatsWindow : Behaviour
    {
        public Rect Rect { get; set; } = new(0f, 300f, 320f, 200f);

        public int Resets { get; private set; }

        public int Logs { get; private set; }

        public int ChangedPasses { get; private set; }

        /// <summary>
        /// Window returns the rectangle after any drag, and it must be stored, because the next
        /// pass hands it in again; otherwise the window would jump back.
        /// </summary>
        protected internal override void OnGui() => Rect = Engine.DebugGui.Window(300, Rect, Draw, "PlayerStats");

        private void Draw(int id)
        {
            if (Engine.DebugGui.Button("To Log"))
            {
                Logs++;
            }

            Engine.DebugGui.Label("[Id] Name");
            if (Engine.DebugGui.Button("Reset"))
            {
                Resets++;
            }

            // Read after both buttons, so that a press of either shows, and counted at most once
            // in a pass.
            if (Engine.DebugGui.Changed)
            {
                ChangedPasses++;
            }

            Engine.DebugGui.DragWindow();
        }
    }

    private sealed class FrameLabel : Behaviour
    {
        /// <summary>
        /// Kept in a field so that the passes share one style object.
        /// </summary>
        private readonly GuiStyle _style = new() { FontSize = 43, TextColor = Color.Cyan };

        protected internal override void OnGui() => Engine.DebugGui.Label(new Rect(0f, 0f, 1920f, 43f), "16.7ms (60.0) //worst : 60.0", _style);
    }
}
