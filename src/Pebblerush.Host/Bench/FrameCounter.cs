using Pebblerush.Engine;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Bench;

/// <summary>
/// Measures each client frame while <see cref="Counting"/> is on: its wall time and the bytes the driving thread
/// allocated during it (the client runs on that thread, so that is the frame's own allocation). Room for the
/// durations is taken up front, so counting allocates nothing itself. Apart from that window, the frames of the
/// whole match are counted while <see cref="CountingMatch"/> is on: how many, and how many allocated.
/// </summary>
public sealed class FrameCounter : IFrameMeter
{
    private readonly WallClock _wall = new();
    private readonly long[] _durations;
    private readonly Dictionary<string, int> _allocatingByClient = new(StringComparer.Ordinal);
    private long _startTicks;
    private long _startBytes;

    public FrameCounter(int capacity) => _durations = new long[capacity];

    public bool Counting { get; set; }

    public bool CountingMatch { get; set; }

    public int MatchFrames { get; private set; }

    public int MatchAllocatingFrames { get; private set; }

    public long MatchAllocatedBytes { get; private set; }

    public int Frames { get; private set; }

    public int AllocatingFrames { get; private set; }

    public long AllocatedBytes { get; private set; }

    /// <summary>Frames that allocated, by client.</summary>
    public IReadOnlyDictionary<string, int> AllocatingByClient => _allocatingByClient;

    public void Begin(ClientSandbox client)
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = _wall.Ticks;
    }

    public void End(ClientSandbox client)
    {
        var ticks = _wall.Ticks - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (CountingMatch)
        {
            MatchFrames++;
            MatchAllocatingFrames += bytes > 0 ? 1 : 0;
            MatchAllocatedBytes += bytes;
        }

        if (!Counting || Frames >= _durations.Length)
        {
            return;
        }

        _durations[Frames++] = ticks;
        if (bytes > 0)
        {
            AllocatingFrames++;
            AllocatedBytes += bytes;
            _allocatingByClient[client.Name] = _allocatingByClient.GetValueOrDefault(client.Name) + 1;
        }
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the counted frames fall, in milliseconds.</summary>
    public double PercentileMilliseconds(double fraction)
    {
        if (Frames == 0)
        {
            return 0;
        }

        var sorted = _durations.AsSpan(0, Frames).ToArray();
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(fraction * Frames) - 1, 0, Frames - 1);
        return sorted[index] / (double)TimeSpan.TicksPerMillisecond;
    }
}
