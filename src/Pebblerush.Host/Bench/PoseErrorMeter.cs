using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Bench;

/// <summary>
/// How far remote copies are shown from where their owners really are. Every frame it reads every client's
/// characters: each owner's body pose, and on the other clients each copy's shown pose and the newest pose received.
/// A copy necessarily shows its owner some time late; the copies' delay is taken as the whole frames (up to
/// <see cref="MaxLagSeconds"/>) that make the mean error smallest, and the error of each sample is the distance to the
/// owner's pose that many frames earlier. The baseline is the same for a copy that jumps to each received sample.
/// The moments after an owner is placed (revived, teleported) are left out.
/// </summary>
public sealed class PoseErrorMeter(double frameSeconds)
{
    public const double MaxLagSeconds = 0.5;

    /// <summary>An owner moving farther than this in one frame was placed (a revival, a teleport), not walking.</summary>
    public const float JumpMetres = 1f;

    private readonly Dictionary<int, List<(float X, float Z, float Yaw)>> _owners = [];
    private readonly Dictionary<int, List<int>> _jumps = [];
    private readonly List<Sample> _samples = [];
    private int _frame;

    public int Samples => _samples.Count;

    /// <summary>Owners placed during the measurement, whose copies' catching up was left out.</summary>
    public int Jumps => _jumps.Values.Sum(static frames => frames.Count);

    /// <summary>Reads every client's characters at this frame (all clients stand at the same game time).</summary>
    public void Read(IReadOnlyList<ClientSandbox> clients)
    {
        var facts = clients.Select(static c => c.Probe<PoseFacts>(ClientProbes.Poses)).ToList();
        foreach (var pose in facts.SelectMany(static f => f.Characters).Where(static p => p.Mine))
        {
            if (!_owners.TryGetValue(pose.ViewId, out var track))
            {
                _owners[pose.ViewId] = track = [];
            }

            // A frame the track missed (the character was not there) repeats the last pose, so indexes stay frames.
            while (track.Count < _frame)
            {
                track.Add(track.Count > 0 ? track[^1] : (pose.LatestX, pose.LatestZ, pose.LatestYaw));
            }

            if (track.Count > 0 && Distance(pose.LatestX, pose.LatestZ, track[^1].X, track[^1].Z) > JumpMetres)
            {
                (_jumps.TryGetValue(pose.ViewId, out var jumps) ? jumps : _jumps[pose.ViewId] = []).Add(_frame);
            }

            track.Add((pose.LatestX, pose.LatestZ, pose.LatestYaw));
        }

        foreach (var pose in facts.SelectMany(static f => f.Characters).Where(static p => !p.Mine))
        {
            _samples.Add(new Sample(_frame, pose.ViewId, pose.X, pose.Z, pose.Yaw, pose.LatestX, pose.LatestZ, pose.LatestYaw));
        }

        _frame++;
    }

    /// <summary>The shown copies' p99 distance (m) and yaw error (degrees) at their delay, and that delay (s).</summary>
    public (double P99Distance, double P99Yaw, double LagSeconds) Shown() => Measure(static s => (s.X, s.Z, s.Yaw));

    /// <summary>The same for copies that jump to the newest received sample.</summary>
    public (double P99Distance, double P99Yaw, double LagSeconds) Snapped() => Measure(static s => (s.LatestX, s.LatestZ, s.LatestYaw));

    private (double, double, double) Measure(Func<Sample, (float X, float Z, float Yaw)> shown)
    {
        var maxLag = (int)Math.Round(MaxLagSeconds / frameSeconds);
        var bestLag = 0;
        var bestMean = double.MaxValue;
        for (var lag = 0; lag <= maxLag; lag++)
        {
            var sum = 0.0;
            var count = 0;
            foreach (var sample in _samples)
            {
                if (Owner(sample, lag) is { } owner)
                {
                    var (x, z, _) = shown(sample);
                    sum += Distance(x, z, owner.X, owner.Z);
                    count++;
                }
            }

            if (count > 0 && sum / count < bestMean)
            {
                bestMean = sum / count;
                bestLag = lag;
            }
        }

        var distances = new List<double>();
        var yaws = new List<double>();
        foreach (var sample in _samples)
        {
            if (Owner(sample, bestLag) is { } owner)
            {
                var (x, z, yaw) = shown(sample);
                distances.Add(Distance(x, z, owner.X, owner.Z));
                yaws.Add(YawDifference(yaw, owner.Yaw));
            }
        }

        return (P99(distances), P99(yaws), bestLag * frameSeconds);
    }

    private (float X, float Z, float Yaw)? Owner(Sample sample, int lag)
    {
        // A copy catching up with a placed owner is not smoothing error: skip the half second after a jump.
        var settle = (int)Math.Round((MaxLagSeconds + 0.5) / frameSeconds);
        if (_jumps.TryGetValue(sample.ViewId, out var jumps) && jumps.Exists(j => sample.Frame >= j && sample.Frame - j <= settle))
        {
            return null;
        }

        var frame = sample.Frame - lag;
        return frame >= 0 && _owners.TryGetValue(sample.ViewId, out var track) && frame < track.Count ? track[frame] : null;
    }

    private static double Distance(float x, float z, float ox, float oz) => Math.Sqrt(((x - ox) * (x - ox)) + ((z - oz) * (z - oz)));

    private static double YawDifference(float a, float b)
    {
        var d = Math.Abs(((a - b) % 360 + 360) % 360);
        return d > 180 ? 360 - d : d;
    }

    private static double P99(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[Math.Clamp((int)Math.Ceiling(0.99 * values.Count) - 1, 0, values.Count - 1)];
    }

    private readonly record struct Sample(int Frame, int ViewId, float X, float Z, float Yaw, float LatestX, float LatestZ, float LatestYaw);
}
