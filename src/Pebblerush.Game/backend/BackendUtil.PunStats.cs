using System.Globalization;
using Pebblerush.Realtime;

namespace Tinderwick.Backend;

// The realtime client's traffic statistics as text: a diagnostic nothing in the game calls.
public static partial class BackendUtil
{
    private const string CountsLine = "Out {0,4} | In {1,4} | Sum {2,4}";

    public static void SetPunStats(bool isOn) => RealtimeNetwork.Traffic.Enabled = isOn;

    public static void ResetPunStats() => RealtimeNetwork.Traffic.Reset(RealtimeNetwork.Client.LocalTime);

    public static void LogPunStats()
    {
    }

    /// <summary>Counts, per-second averages, both directions' texts, ping and the longest gaps; leaves the switch as it was.</summary>
    public static string GetPunStats()
    {
        var traffic = RealtimeNetwork.Traffic;
        var outgoing = traffic.OutgoingMessages;
        var incoming = traffic.IncomingMessages;
        var seconds = traffic.ElapsedMilliseconds(RealtimeNetwork.Client.LocalTime) / 1000;
        if (seconds == 0)
        {
            seconds = 1;
        }

        // The library keeps no operation-response callbacks apart from events, so that slot reads 0.
        var timing = string.Format(
            CultureInfo.InvariantCulture,
            "ping: {6}[+/-{7}]ms resent:{8} \n\nmax ms between\nsend: {0,4} \ndispatch: {1,4} \n\nlongest dispatch for: \nev({3}):{2,3}ms \nop({5}):{4,3}ms",
            traffic.LongestSendGap,
            traffic.LongestDispatchGap,
            traffic.LongestEventCallback,
            traffic.LongestEventCode,
            0,
            0,
            traffic.RoundTripTime,
            traffic.RoundTripTimeVariance,
            traffic.ResentReliable);
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}\n{1}\n{2}\n{3}\n{4}\n{5}",
            string.Format(CultureInfo.InvariantCulture, CountsLine, outgoing, incoming, outgoing + incoming),
            string.Format(CultureInfo.InvariantCulture, "{0}sec average:", seconds),
            string.Format(CultureInfo.InvariantCulture, CountsLine, outgoing / seconds, incoming / seconds, (outgoing + incoming) / seconds),
            "Incoming: \n" + traffic.IncomingText(),
            "Outgoing: \n" + traffic.OutgoingText(),
            timing);
    }
}
