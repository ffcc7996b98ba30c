using System.Globalization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>Installed versions and the comparison of dotted version strings used by the gates and by patching.</summary>
public partial class SceneManager
{
    /// <summary>Settings key of the installed bundle version.</summary>
    public const string m_bundleVersionKey = "BundleVersion";

    /// <summary>Version of the bundles packaged with the application.</summary>
    public const string m_apkStreamingBundleVersion = "0.0.1";

    private const string NoVersion = "0.0.0";

    private readonly string m_apkVersion = "0.3.4";
    private string? m_bundleVersion;

    /// <summary>The application's own version.</summary>
    public string ApkVersion => m_apkVersion;

    /// <summary>The installed bundle version ("0.0.0" when none is stored).</summary>
    public string BundleVersion => m_bundleVersion ??= SettingsStore.GetString(m_bundleVersionKey, NoVersion);

    /// <summary>Records <paramref name="version"/> as the installed bundle version.</summary>
    public void SaveBundleVersion(string version)
    {
        m_bundleVersion = version;
        SettingsStore.SetString(m_bundleVersionKey, version);
    }

    /// <summary>True when <paramref name="serverver"/> is newer than <paramref name="clientver"/>; a different part count counts as newer.</summary>
    public static bool CheckPatchVersion(string clientver, string serverver)
    {
        if (clientver == serverver)
        {
            return false;
        }

        var client = clientver.Split('.');
        var server = serverver.Split('.');
        return client.Length != server.Length || IsOlder(client, server);
    }

    /// <summary>True when <paramref name="serverver"/> is newer, comparing only the positions both versions have.</summary>
    public static bool CheckLowPatchVersion(string clientver, string serverver) =>
        clientver != serverver && IsOlder(clientver.Split('.'), serverver.Split('.'));

    // The first differing part decides. A part that is not a decimal number counts as 0, so a damaged version
    // string never throws in a gate.
    private static bool IsOlder(string[] client, string[] server)
    {
        var count = Math.Min(client.Length, server.Length);
        for (var i = 0; i < count; i++)
        {
            var c = PartOf(client[i]);
            var s = PartOf(server[i]);
            if (c != s)
            {
                return c < s;
            }
        }

        return false;
    }

    private static long PartOf(string part) =>
        long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
