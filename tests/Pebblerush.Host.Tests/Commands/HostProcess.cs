using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pebblerush.Host.Tests.Commands;

/// <summary>The host in a child process, as a person runs it in another terminal; ended with it when disposed.</summary>
internal sealed class HostProcess : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(90);

    // Linux's numbers of SIGINT, SIGTERM, SIGSTOP and SIGCONT.
    private const int SignalInterrupt = 2;
    private const int SignalTerminate = 15;
    private const int SignalStop = 19;
    private const int SignalContinue = 18;

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];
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
        _process.ErrorDataReceived += (_, line) =>
        {
            Take(line.Data);
            Take(line.Data, _errors);
        };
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

    /// <summary>What the child wrote to stderr so far, line by line.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_output)
            {
                return [.. _errors];
            }
        }
    }

    public static HostProcess Start(params string[] arguments) => new(arguments);

    /// <summary>Completes when the child ends.</summary>
    public Task Ended => _process.WaitForExitAsync();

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

    /// <summary>
    /// Whether the child holds <paramref name="file"/> open under an exclusive lock, read from what the system shows of
    /// its open files: opening the file to find out would take the lock for a moment, and a child that tried to take it
    /// then would be refused.
    /// </summary>
    public bool Holds(string file)
    {
        var process = "/proc/" + _process.Id.ToString(CultureInfo.InvariantCulture);
        try
        {
            foreach (var descriptor in Directory.EnumerateFileSystemEntries(process + "/fd"))
            {
                // The system names the real path, which differs from ours where the temporary folder sits behind a
                // link: the file and its folder's names are what a fresh temporary folder makes unique.
                if (new FileInfo(descriptor).LinkTarget is { } target
                    && Path.GetFileName(target) == Path.GetFileName(file)
                    && Path.GetFileName(Path.GetDirectoryName(target)) == Path.GetFileName(Path.GetDirectoryName(file))
                    && File.ReadLines(process + "/fdinfo/" + Path.GetFileName(descriptor)).Any(static line => line.StartsWith("lock:", StringComparison.Ordinal) && line.Contains(" FLOCK ", StringComparison.Ordinal) && line.Contains(" WRITE ", StringComparison.Ordinal)))
                {
                    return true;
                }
            }
        }
        catch (IOException)
        {
            // The child closed a file or ended while we looked.
        }

        return false;
    }

    /// <summary>
    /// Stops the child where it is until the answer is disposed, so what it holds stays held for as long as the test
    /// needs, however slowly the machine runs; returns once every thread of the child has stopped.
    /// </summary>
    public IDisposable Pause()
    {
        Signal(SignalStop);
        var resume = new Resume(this);
        WaitUntil(IsStopped);
        return resume;
    }

    /// <summary>
    /// Ctrl+C: SIGINT, or SIGTERM where this process ignores SIGINT (a shell's background job does, and so does every
    /// child it starts).
    /// </summary>
    public void Interrupt() => Signal(IgnoredSinceStart(SignalInterrupt) ? SignalTerminate : SignalInterrupt);

    /// <summary>Whether this process ignores the signal, as it was started.</summary>
    public static bool IgnoredSinceStart(int signal)
    {
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(static line => line.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null
            && ulong.TryParse(ignored["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }

    /// <summary>Waits for the child to end; its exit code and what it wrote.</summary>
    public (int Exit, string Output) WaitForExit()
    {
        Assert.True(_process.WaitForExit(s_limit), "the child did not end: " + Output);
        _process.WaitForExit();
        return (_process.ExitCode, Output);
    }

    /// <summary>Waits for the child to end, running <paramref name="meanwhile"/> over and over (services the child uses, stepped by the test).</summary>
    public (int Exit, string Output) WaitForExit(Action meanwhile)
    {
        ArgumentNullException.ThrowIfNull(meanwhile);
        var limit = _wall.Ticks + s_limit.Ticks;
        while (!_process.HasExited)
        {
            Assert.True(_wall.Ticks < limit, "the child did not end: " + Output);
            meanwhile();
            Thread.Yield();
        }

        return WaitForExit();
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

    private bool IsStopped()
    {
        try
        {
            // A thread's state is the letter after its name in parentheses: T once stopped by a signal.
            return Directory.EnumerateDirectories("/proc/" + _process.Id.ToString(CultureInfo.InvariantCulture) + "/task")
                .All(static thread => File.ReadAllText(thread + "/stat") is var stat && stat[(stat.LastIndexOf(')') + 1)..].TrimStart().StartsWith('T'));
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void Signal(int signal) => Assert.True(kill(_process.Id, signal) == 0, "cannot signal the child: error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture));

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private void Take(string? line, List<string>? into = null)
    {
        if (line is not null)
        {
            lock (_output)
            {
                (into ?? _output).Add(line);
            }
        }
    }

    private sealed class Resume(HostProcess child) : IDisposable
    {
        public void Dispose()
        {
            if (!child._process.HasExited)
            {
                child.Signal(SignalContinue);
            }
        }
    }
}
