/*
 * Turns the command line into one command run and an exit code. Main checks the option values
 * before any command app exists, and runs the app from Build only when nothing is wrong. A usage
 * exit from either path leads to a second app, which prints help on the error console.
 */
using Pebblerush.Host.Commands;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Pebblerush.Host;

public static class Program
{
    /// <summary>
    /// Keep in step with the names added in Build: a command missing here has its options checked
    /// as play's and gets the general help.
    /// </summary>
    private static readonly string[] CommandNames = ["play", "serve", "client", "bench"];

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);

        // LiteNetLib writes its own socket errors, stack traces included, to the terminal; the host reports them itself.
        LiteNetLib.NetDebug.Logger = QuietNetLogger.Instance;
        var error = HostConsole.Error;
        // The match is exact and case-sensitive: "serve" is kept, while "Serve", "--help" or no
        // arguments give null.
        var command = args.Length > 0 && CommandNames.Contains(args[0], StringComparer.Ordinal) ? args[0] : null;
        int exit;
        if (OptionValues.Check(command ?? "play", args) is { } wrong)
        {
            HostConsole.Problem("[red]Error:[/]", wrong);
            exit = ExitCodes.Usage;
        }
        else
        {
            exit = Build(AnsiConsole.Console, error).Run(args);
        }

        if (exit == ExitCodes.Usage)
        {
            // The usage of the command that was meant, after the error and beside it.
            error.WriteLine();
            // The result is dropped, so a help run that succeeds cannot replace the usage code.
            Build(error, error).Run(command is null ? ["--help"] : [command, "--help"]);
        }

        return exit;
    }

    private static CommandApp Build(IAnsiConsole output, IAnsiConsole error)
    {
        var app = new CommandApp();
        app.Configure(config =>
        {
            config.SetApplicationName("Pebblerush.Host");
            config.ConfigureConsole(output);
            // What the host does not know is an error, never ignored: "play --client 3" must not run one client.
            config.UseStrictParsing();
            // The handler's return value becomes Run's result, so a usage code from here also
            // brings up the help in Main.
            config.SetExceptionHandler((exception, _) => ExitCodes.Report(exception, error));
            config.AddCommand<PlayCommand>("play").WithDescription("Run the game headless with the embedded services (default).");
            config.AddCommand<ServeCommand>("serve").WithDescription("Run the room server (UDP) and the backend (HTTP) for clients in other processes.");
            config.AddCommand<ClientCommand>("client").WithDescription("Run one client against a served address.");
            config.AddCommand<BenchCommand>("bench").WithDescription("Run the benchmark in fresh processes (a seeded match on virtual time, the same players served over UDP and HTTP, the side measurements) and print its figures with their spreads, goals and baselines.");
        });
        // Arguments without a command name run play, which matches Main's fallback for the check.
        app.SetDefaultCommand<PlayCommand>();
        return app;
    }

    private sealed class QuietNetLogger : LiteNetLib.INetLogger
    {
        public static readonly QuietNetLogger Instance = new();

        /// <summary>
        /// The empty body drops messages of every level, warnings included.
        /// </summary>
        public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
        {
        }
    }
}
