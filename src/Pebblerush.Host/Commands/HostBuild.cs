using System.Reflection;

namespace Pebblerush.Host.Commands;

/// <summary>How this host was built, as its assembly records it.</summary>
public static class HostBuild
{
    /// <summary>The build configuration ("Debug", "Release"), or "unknown".</summary>
    public static string Configuration { get; } = typeof(HostBuild).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "unknown";
}
