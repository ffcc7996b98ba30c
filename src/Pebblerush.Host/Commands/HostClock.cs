namespace Pebblerush.Host.Commands;

/// <summary>The host's reads of the real date, for services that run on the wall clock or start a run today.</summary>
internal static class HostClock
{
#pragma warning disable RS0030 // The host is where the real date enters a run; the engine and services take it as a start instant.
    public static DateTimeOffset UtcNow() => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}
