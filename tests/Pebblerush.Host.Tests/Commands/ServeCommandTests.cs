using System.Diagnostics;
using Pebblerush.Testing;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>The <c>serve</c> process as a service manager runs it: started, then stopped by a signal.</summary>
public sealed class ServeCommandTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task Signal_StopsServingAndEndsTheProcess(string signal)
    {
        if (HostProcess.IgnoredSinceStart(signal == "INT" ? 2 : 15))
        {
            // A run started as a shell's background job ignores INT, and so does every child it starts: such a
            // serve rightly keeps ignoring it, so there is nothing to check here.
            return;
        }

        using var serve = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(Program).Assembly.Location, "serve", "--port", "0", "--data", _folder.Path, "--seconds", "120" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            while (await serve.StandardOutput.ReadLineAsync(patience.Token) is { } line && !line.StartsWith("Serving", StringComparison.Ordinal))
            {
            }

            using (var kill = Process.Start("kill", ["-" + signal, serve.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync(patience.Token);
            }

            var rest = await serve.StandardOutput.ReadToEndAsync(patience.Token);
            await serve.WaitForExitAsync(patience.Token);

            Assert.Equal(0, serve.ExitCode);
            Assert.Contains("Stopped after", rest, StringComparison.Ordinal);
        }
        finally
        {
            if (!serve.HasExited)
            {
                serve.Kill();
            }
        }
    }

    public void Dispose() => _folder.Dispose();
}
