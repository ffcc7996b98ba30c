using System.ComponentModel;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>The options every command shares: the data folder, a new install, the seed.</summary>
public class HostSettings : CommandSettings
{
    /// <summary>The seed of a run that names none.</summary>
    public const int DefaultSeed = 1;

    [CommandOption("--data <DIR>")]
    [Description("Folder of the backend database and the clients' persistent folders.")]
    [DefaultValue("data")]
    public string Data { get; init; } = "data";

    [CommandOption("--fresh")]
    [Description("Start from a new install: remove what earlier runs left (the client command removes only its own folder).")]
    public bool Fresh { get; init; }

    [CommandOption("--seed <SEED>")]
    [Description("Fixes network latency and loss, matchmaking, the service's ids and the device ids (1 unless given; a client without it draws its device id at random).")]
    public int? Seed { get; init; }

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
