using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// The client's traffic-statistics debug window: message counts and bytes, the round trip and its variance,
/// the longest gaps, with buttons to reset the counts and to switch counting on and off.
/// </summary>
public sealed class TrafficStatisticsWindow : ClientDebugWindow
{
    public TrafficStatisticsWindow()
        : base(100, new Rect(0, 100, 240, 120))
    {
    }

    /// <summary>The window is drawn.</summary>
    public bool WindowOn { get; set; }

    /// <summary>Shows the round trip, its variance and the longest gaps.</summary>
    public bool HealthStatsVisible { get; set; }

    /// <summary>Shows the message and byte counts.</summary>
    public bool TrafficStatsOn { get; set; }

    /// <summary>Shows the reset and start/stop buttons.</summary>
    public bool ButtonsOn { get; set; }

    protected override bool IsShown => WindowOn;

    protected override string Title => "Messages";

    protected override void DrawContents()
    {
        var traffic = Client.Traffic;
        var now = Client.LocalTime;
        if (TrafficStatsOn)
        {
            DebugGui.Label("Out " + Text(traffic.OutgoingMessages) + " | In " + Text(traffic.IncomingMessages) + " | Sum " + Text(traffic.OutgoingMessages + traffic.IncomingMessages));
            DebugGui.Label("Bytes out " + Text(traffic.OutgoingBytes) + " | in " + Text(traffic.IncomingBytes));
            DebugGui.Label("Elapsed " + Text(traffic.ElapsedMilliseconds(now) / 1000) + " s");
        }

        if (HealthStatsVisible)
        {
            DebugGui.Label("Ping " + Text(traffic.RoundTripTime) + " (+/-" + Text(traffic.RoundTripTimeVariance) + ") ms");
            DebugGui.Label("Longest send gap " + Text(traffic.LongestSendGap) + " ms, dispatch gap " + Text(traffic.LongestDispatchGap) + " ms");
        }

        if (ButtonsOn)
        {
            if (DebugGui.Button(traffic.Enabled ? "Stop" : "Start"))
            {
                traffic.Enabled = !traffic.Enabled;
            }

            if (DebugGui.Button("Reset"))
            {
                traffic.Reset(now);
            }
        }

        DebugGui.DragWindow();
    }
}
