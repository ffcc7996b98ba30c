using System.ComponentModel;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>
/// The options every command shares: the data folder, a new install, the seed. What each does differs by command, so
/// each command declares them with its own help text (the parser reads every class's options apart, so a base class
/// that declared them would keep its one text for all).
/// </summary>
public abstract class HostSettings : CommandSettings
{
    /// <summary>The seed of a run that names none.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The data folder of a run that names none, relative to the current folder.</summary>
    public const string DefaultData = "data";

    public const string DataOption = "--data <DIR>";
    public const string FreshOption = "--fresh";
    public const string SeedOption = "--seed <SEED>";

    /// <summary>--data: the folder the run keeps its state in.</summary>
    public abstract string Data { get; init; }

    /// <summary>--fresh: start from a new install.</summary>
    public abstract bool Fresh { get; init; }

    /// <summary>--seed: what fixes the run's random draws.</summary>
    public abstract int? Seed { get; init; }

    /// <summary>The seed the run uses: <see cref="Seed"/>, else <see cref="DefaultSeed"/>.</summary>
    public int SeedOrDefault => Seed ?? DefaultSeed;

    /// <summary>
    /// Why <paramref name="seconds"/> is no --seconds, or null: a time limit is a finite number above 0, or 0 where
    /// <paramref name="zeroIsNoLimit"/> lets it mean none.
    /// </summary>
    public static string? SecondsError(double seconds, bool zeroIsNoLimit = false) =>
        double.IsFinite(seconds) && (seconds > 0 || (zeroIsNoLimit && seconds == 0)) ? null
        : zeroIsNoLimit ? "--seconds must be 0 (no limit) or a finite number more than 0"
        : "--seconds must be a finite number more than 0";

    // A --data that names a file is a folder that cannot be used, found when the run takes it: a failure, not a usage error.
    public override ValidationResult Validate() =>
        string.IsNullOrWhiteSpace(Data) ? ValidationResult.Error("--data must name a folder")
        : ValidationResult.Success();
}
