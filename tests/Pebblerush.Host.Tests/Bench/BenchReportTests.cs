/*
 * Checks that bench runs survive being saved and loaded, and that the report turns them into its
 * rows and spreads. The first test records measures, writes them to a temporary file and follows
 * them through BenchReport to the printed table; the others call Spread.Of on runs built by hand.
 */
using Pebblerush.Host.Bench;

namespace Pebblerush.Host.Tests.Bench;

public sealed class BenchReportTests
{
    [Fact]
    public void RunsWrittenAndReadBack_GiveEveryRow()
    {
        using var folder = new Pebblerush.Testing.TempFolder();
        var path = folder.Combine("run.json");
        var measures = new MatchMeasures
        {
            Wire = new WireCounter(),
            Frames = new FrameCounter(16),
            RelayedInMemory = new RelayRates([2e6], [4e5]),
            RelayedOverUdp = new RelayRates([5e5], [1e5]),
        };
        var run = BenchReport.Record(measures);
        // A NaN among the values must come through the file as well.
        run.Set("load", 1.5, double.NaN);
        run.Set("cpu", 60);
        run.Save(path);

        // Loading one file twice stands for two runs; the table below gets just one, hence "over 1
        // run(s)".
        var figures = BenchReport.Figures([BenchRun.Load(path), BenchRun.Load(path)]);

        Assert.Equal(Enumerable.Range(1, 9), figures.Select(static f => f.Number));
        var output = new StringWriter();
        // The width of 400 keeps each row on one line for the search below.
        BenchReport.Show(Commands.PlayOutput.Capture(output, 400), figures, [BenchRun.Load(path)], new MatchBenchOptions { DataPath = folder.Path });
        Assert.Contains("over 1 run(s)", output.ToString(), StringComparison.Ordinal);

        // Neither the pose payload nor the pose error took a sample: their rows say so, where they showed NaN as a miss.
        var rows = output.ToString().Split('\n');
        foreach (var number in new[] { 1, 7 })
        {
            Assert.Contains(rows, row => row.StartsWith("│ " + number + " ", StringComparison.Ordinal) && row.Contains(BenchFigure.NoSamples, StringComparison.Ordinal) && !row.Contains("miss", StringComparison.Ordinal));
        }

        Assert.DoesNotContain("NaN", string.Join('\n', rows.Where(static row => row.StartsWith("│ 7 ", StringComparison.Ordinal))), StringComparison.Ordinal);
    }

    /// <summary>
    /// An even count takes the mean of the two in the middle: 1, 2, 4, 8 gives (2 + 4) / 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0 }, 3.0, 3.0, 3.0)]
    [InlineData(new[] { 9.0, 1.0, 5.0 }, 1.0, 5.0, 9.0)]
    [InlineData(new[] { 4.0, 1.0, 2.0, 8.0 }, 1.0, 3.0, 8.0)]
    public void Spread_IsTheLowestMiddleAndHighestOfEveryRunsSamples(double[] samples, double min, double median, double max)
    {
        // One run per sample, so the spread is taken across runs.
        var runs = samples.Select(static value => new BenchRun { Values = { ["x"] = [value] } }).ToList();

        Assert.Equal(new Spread(min, median, max), Spread.Of(runs, "x"));
    }

    /// <summary>
    /// The second run has no "x", and it must throw, not be left out of the spread.
    /// </summary>
    [Fact]
    public void ARunWithoutAValue_IsAFaultOfTheBench() =>
        Assert.Throws<KeyNotFoundException>(() => Spread.Of([new BenchRun { Values = { ["x"] = [1] } }, new BenchRun()], "x"));
}
