using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pebblerush.Host.Tests.Remote;

/// <summary>
/// The host's <c>serve</c> in a child process on a data folder, on a free loopback port; <see cref="Kill"/> ends it
/// with SIGKILL, mid-write if it is writing, so a restart on the same folder shows what a crash leaves behind.
/// </summary>
internal sealed partial class ServedProcess : IDisposable
{
    // A child left behind by a test run that died ends by itself.
    private const string OrphanSeconds = "120";

    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> _output = [];
    private readonly List<(Func<string, bool> Line, TaskCompletionSource Seen)> _watches = [];

    private ServedProcess(string dataFolder, int seed)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Pebblerush.Host.dll"), "serve", "--port", "0", "--data", dataFolder, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", OrphanSeconds })
        {
            start.ArgumentList.Add(argument);
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, line) => Take(line.Data);
        _process.ErrorDataReceived += (_, line) => Take(line.Data);
        _process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("serve ended before it served: " + Output));
        _process.EnableRaisingEvents = true;
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>"127.0.0.1:port" of both services.</summary>
    public string Address { get; private set; } = string.Empty;

    /// <summary>What the child wrote so far, for failure messages.</summary>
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

    /// <summary>Starts <c>serve</c> on the folder and returns once it says where it serves.</summary>
    public static async Task<ServedProcess> StartAsync(string dataFolder, int seed)
    {
        var served = new ServedProcess(dataFolder, seed);
        try
        {
            var port = await served._port.Task.WaitAsync(s_startLimit).ConfigureAwait(false);
            served.Address = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
            return served;
        }
        catch
        {
            served.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Completes once the child has written a line that meets <paramref name="line"/>, asked of every line in order,
    /// those written so far first, so a condition may keep state from one line to the next.
    /// </summary>
    public Task Seen(Func<string, bool> line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_output)
        {
            if (_output.Any(line))
            {
                return Task.CompletedTask;
            }

            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _watches.Add((line, seen));
            return seen.Task;
        }
    }

    /// <summary>SIGKILL: no handler, no flush, no goodbye.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"udp 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingLine();

    private void Take(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.Add(line);
            _watches.RemoveAll(watch => watch.Line(line) && watch.Seen.TrySetResult());
        }

        if (ServingLine().Match(line) is { Success: true } match)
        {
            _port.TrySetResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }
    }
}
