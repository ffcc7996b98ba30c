using System.Diagnostics;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>The host in a child process, as a person runs it in another terminal; ended with it when disposed.</summary>
internal sealed class HostProcess : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly Pebblerush.Engine.WallClock _wall = new();

    private HostProcess(string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pebblerush.Host.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, line) => Take(line.Data);
        _process.ErrorDataReceived += (_, line) => Take(line.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>What the child wrote so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join(Environment.NewLine, _output);
            }
        }
    }

    public static HostProcess Start(params string[] arguments) => new(arguments);

    /// <summary>Waits, yielding, until <paramref name="condition"/> holds; fails when the child ends first or takes too long.</summary>
    public void WaitUntil(Func<bool> condition)
    {
        while (!condition())
        {
            Assert.False(_process.HasExited, "the child ended first: " + Output);
            Assert.True(_wall.Ticks < s_limit.Ticks, "the child took too long: " + Output);
            Thread.Yield();
        }
    }

    /// <summary>Waits for the child to end; its exit code and what it wrote.</summary>
    public (int Exit, string Output) WaitForExit()
    {
        Assert.True(_process.WaitForExit(s_limit), "the child did not end: " + Output);
        _process.WaitForExit();
        return (_process.ExitCode, Output);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Take(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.Add(line);
            }
        }
    }
}
