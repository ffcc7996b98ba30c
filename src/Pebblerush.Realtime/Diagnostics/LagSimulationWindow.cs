/*
 * Shows the client's lag simulation and changes it while the client runs. While Visible is set,
 * the base's drawing pass calls DrawContents, which prints the measured round trip and then a
 * label and buttons for each setting. A click writes straight to the client's LagSimulation
 * object, so the window holds no settings of its own.
 */
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>The client's lag-simulation debug window: switches the simulation and steps its lag, jitter and loss.</summary>
public sealed class LagSimulationWindow : ClientDebugWindow
{
    public LagSimulationWindow()
        : base(101, new Rect(0, 240, 240, 160))
    {
    }

    /// <summary>The window is drawn.</summary>
    public bool Visible { get; set; }

    protected override bool IsShown => Visible;

    protected override string Title => "Lag simulation";

    protected override void DrawContents()
    {
        var simulation = Client.LagSimulation;
        DebugGui.Label("Round trip " + Text(Client.Traffic.RoundTripTime) + " (+/-" + Text(Client.Traffic.RoundTripTimeVariance) + ") ms");
        if (DebugGui.Button(simulation.Enabled ? "Simulation on" : "Simulation off"))
        {
            simulation.Enabled = !simulation.Enabled;
        }

        DebugGui.Label("Lag " + Text(simulation.IncomingLag + simulation.OutgoingLag) + " ms");
        if (DebugGui.Button("Lag +10"))
        {
            // Each direction takes half the step, so the total in the label rises by 10. That
            // label is already drawn and shows the change from the next pass.
            simulation.IncomingLag += 5;
            simulation.OutgoingLag += 5;
        }

        if (DebugGui.Button("Lag -10"))
        {
            // Each direction stops at zero by itself, so unequal lags may lose less than 10 in
            // total: 3 in and 8 out become 0 and 3.
            simulation.IncomingLag = Math.Max(0, simulation.IncomingLag - 5);
            simulation.OutgoingLag = Math.Max(0, simulation.OutgoingLag - 5);
        }

        DebugGui.Label("Jitter " + Text(simulation.Jitter) + " ms");
        if (DebugGui.Button("Jitter +5"))
        {
            simulation.Jitter += 5;
        }

        if (DebugGui.Button("Jitter -5"))
        {
            simulation.Jitter = Math.Max(0, simulation.Jitter - 5);
        }

        DebugGui.Label("Loss " + Text(simulation.IncomingLossPercent) + " %");
        if (DebugGui.Button("Loss +1"))
        {
            simulation.IncomingLossPercent = Math.Min(100, simulation.IncomingLossPercent + 1);
            // The label shows incoming loss only, so a different outgoing value is overwritten
            // here.
            simulation.OutgoingLossPercent = simulation.IncomingLossPercent;
        }

        if (DebugGui.Button("Loss -1"))
        {
            simulation.IncomingLossPercent = Math.Max(0, simulation.IncomingLossPercent - 1);
            simulation.OutgoingLossPercent = simulation.IncomingLossPercent;
        }

        DebugGui.DragWindow();
    }
}
