using Pebblerush.Host.Commands;
using Spectre.Console.Cli;

namespace Pebblerush.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        var app = new CommandApp();
        app.Configure(config =>
        {
            config.SetApplicationName("Pebblerush.Host");
            config.AddCommand<PlayCommand>("play").WithDescription("Run the game headless with the embedded services (default).");
            config.AddCommand<ServeCommand>("serve").WithDescription("Run the room server (UDP) and the backend (HTTP) for clients in other processes.");
            config.AddCommand<ClientCommand>("client").WithDescription("Run one client against a served address.");
        });
        app.SetDefaultCommand<PlayCommand>();
        return app.Run(args);
    }
}
