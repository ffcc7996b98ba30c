namespace Pebblerush.Host.Bench;

/// <summary>One row of the benchmark's table: what was measured, its goal, the baseline beside it, and whether the goal held.</summary>
/// <param name="Number">The figure's number in the table.</param>
/// <param name="Name">What is measured.</param>
/// <param name="Measured">The figure of this run.</param>
/// <param name="Goal">The goal it is held to.</param>
/// <param name="Baseline">The comparison measured or computed in the same run.</param>
/// <param name="Met">Whether every goal of the row held.</param>
/// <param name="Note">Why a goal was missed, or what the figure leaves out.</param>
/// <param name="Sampled">False when the run took no sample of it: then there is no figure to judge, met or missed.</param>
public sealed record BenchFigure(int Number, string Name, string Measured, string Goal, string Baseline, bool Met, string? Note = null, bool Sampled = true)
{
    /// <summary>What the Measured column shows: the figure, or that there was none.</summary>
    public string Shown => Sampled ? Measured : NoSamples;

    /// <summary>What the Result column shows, in markup.</summary>
    public string Result => !Sampled ? "[yellow]" + NoSamples + "[/]" : Met ? "[green]met[/]" : "[red]miss[/]";

    public const string NoSamples = "no samples";
}
