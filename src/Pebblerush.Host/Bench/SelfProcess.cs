/*
 * Builds, without starting it, the launch of another copy of the running program; a caller that
 * redirects must drain both streams, or the child can block.
 */
using System.Diagnostics;

namespace Pebblerush.Host.Bench;

/// <summary>Starts this program again, as it was started (its own executable, or <c>dotnet</c> with its assembly).</summary>
public static class SelfProcess
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments, bool redirect)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = redirect, RedirectStandardError = redirect };
        // Here the path is the host, so the assembly must come first: dotnet app.dll play, not
        // dotnet play.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            info.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }

        foreach (var argument in arguments)
        {
            // Pass arguments unquoted: ArgumentList escapes each entry itself.
            info.ArgumentList.Add(argument);
        }

        return info;
    }
}
