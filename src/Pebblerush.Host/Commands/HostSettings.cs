using System.ComponentModel;
using Spectre.Console.Cli;

namespace Pebblerush.Host.Commands;

/// <summary>The options every command shares: the data folder, a new install, the seed.</summary>
public class HostSettings : CommandSettings
{
    [CommandOption("--data <DIR>")]
    [Description("Folder of the backend database and the clients' persistent folders.")]
    [DefaultValue("data")]
    public string Data { get; init; } = "data";

    [CommandOption("--fresh")]
    [Description("Start from a new install: remove what earlier runs left (the client command removes only its own folder).")]
    public bool Fresh { get; init; }

    [CommandOption("--seed <SEED>")]
    [Description("Fixes network latency and loss, matchmaking, the service's ids and the device ids.")]
    [DefaultValue(1)]
    public int Seed { get; init; } = 1;
}
