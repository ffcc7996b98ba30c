using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pebblerush.Host.Bench;

/// <summary>
/// What one run of the bench measured, by name: each value with the samples it took (most take one; the relay rate
/// one per batch), and a few lines of what the run saw. A run process writes it to a file for the command that
/// started it, which puts the runs side by side.
/// </summary>
public sealed class BenchRun
{
    // A figure with nothing to divide by is not a number, which plain JSON has no word for.
    private static readonly JsonSerializerOptions s_json = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public Dictionary<string, double[]> Values { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Notes { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Why the run did not play through, or null.</summary>
    public string? Failure { get; set; }

    public void Set(string name, params double[] samples) => Values[name] = samples;

    public string Note(string name) => Notes.GetValueOrDefault(name) ?? string.Empty;

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, s_json));

    public static BenchRun Load(string path) =>
        JsonSerializer.Deserialize<BenchRun>(File.ReadAllText(path), s_json) ?? throw new InvalidDataException("the run wrote no figures to " + path);
}

/// <summary>The lowest, middle and highest of a value's samples over every run.</summary>
public readonly record struct Spread(double Min, double Median, double Max)
{
    /// <summary>The spread of <paramref name="name"/> over <paramref name="runs"/>; a run without the value is a fault of the bench.</summary>
    public static Spread Of(IReadOnlyList<BenchRun> runs, string name)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var samples = new List<double>();
        foreach (var run in runs)
        {
            if (!run.Values.TryGetValue(name, out var values) || values.Length == 0)
            {
                throw new KeyNotFoundException("a bench run measured no " + name);
            }

            samples.AddRange(values);
        }

        return Of(samples);
    }

    public static Spread Of(List<double> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Count == 0)
        {
            throw new ArgumentException("A spread needs a sample.", nameof(samples));
        }

        samples.Sort();
        var middle = samples.Count / 2;
        var median = samples.Count % 2 == 1 ? samples[middle] : (samples[middle - 1] + samples[middle]) / 2;
        return new Spread(samples[0], median, samples[^1]);
    }
}
