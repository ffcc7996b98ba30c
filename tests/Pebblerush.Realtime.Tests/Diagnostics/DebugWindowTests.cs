/*
 * Checks the two debug windows by drawing engine frames and looking up what they drew. A press
 * made through DebugGui is handled in a later frame, and the labels show the change only once
 * drawn again. So each test presses, runs two frames, and then checks both the client's settings
 * and the elements on screen.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Realtime.Tests.Diagnostics;

[Collection(EngineCollection.Name)]
public sealed class DebugWindowTests : EngineTest
{
    [Fact]
    public void TrafficWindow_ShowsCountsAndItsButtonsWork()
    {
        var client = new RealtimeClient();
        var window = new SceneObject("stats").AddComponent<TrafficStatisticsWindow>();
        window.Client = client;
        window.TrafficStatsOn = true;
        window.HealthStatsVisible = true;
        window.ButtonsOn = true;

        EngineRuntime.Frame(0.016);
        // The other flags only choose the content; with WindowOn unset nothing is drawn.
        Assert.Null(DebugGui.Find(GuiElementKind.Window, "Messages"));

        window.WindowOn = true;
        EngineRuntime.Frame(0.016);
        // A fresh client has counted nothing, and the window must still show its zeros.
        Assert.NotNull(DebugGui.Find(GuiElementKind.Label, "Out 0 | In 0 | Sum 0"));
        DebugGui.PressButton("Start");
        EngineRuntime.Frame(0.016);
        EngineRuntime.Frame(0.016);

        Assert.True(client.Traffic.Enabled);
        // The same button now offers the opposite action.
        Assert.NotNull(DebugGui.Find(GuiElementKind.Button, "Stop"));
    }

    [Fact]
    public void LagWindow_SwitchesAndStepsTheSimulation()
    {
        var client = new RealtimeClient();
        var window = new SceneObject("lag").AddComponent<LagSimulationWindow>();
        window.Client = client;
        window.Visible = true;
        EngineRuntime.Frame(0.016);

        DebugGui.PressButton("Simulation off");
        DebugGui.PressButton("Lag +10");
        DebugGui.PressButton("Loss +1");
        EngineRuntime.Frame(0.016);
        EngineRuntime.Frame(0.016);

        Assert.True(client.LagSimulation.Enabled);
        // One press adds 10 ms to the round trip as a whole, so the two directions are checked as
        // a sum, matching the label.
        Assert.Equal(10, client.LagSimulation.IncomingLag + client.LagSimulation.OutgoingLag);
        // Loss is stepped in whole percent on outgoing traffic.
        Assert.Equal(1, client.LagSimulation.OutgoingLossPercent);
        Assert.NotNull(DebugGui.Find(GuiElementKind.Label, "Lag 10 ms"));
    }
}
