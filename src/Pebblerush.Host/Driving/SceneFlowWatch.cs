using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content.Flow;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>
/// Follows one client through the scene flow from outside: each scene root it enters, in order, and the boot
/// overlay's panels as they show (sign-in, seeding, patching, loading, nickname). Sampled once per driver step,
/// so a panel shown for less than a frame can be missed; the panels the flow waits on last many frames. A look
/// costs a few port calls and makes nothing unless a root or the panels changed.
/// </summary>
public sealed class SceneFlowWatch
{
    /// <summary>The overlay's dialog object, whose children are its panels.</summary>
    public const string OverlayDialogName = BootOverlay.DialogName;

    /// <summary>Shown while the packaged bundles are copied on a first run.</summary>
    public const string SeedingPanel = BootOverlay.ResourceCheck;

    /// <summary>Shown while the files of a patch download.</summary>
    public const string PatchPanel = BootOverlay.PatchDownLoad;


    private readonly List<string> _roots = [];
    private readonly List<string> _panelsSeen = [];
    private int _panelBits;

    public SceneFlowWatch(ClientSandbox client) => Client = client ?? throw new ArgumentNullException(nameof(client));

    public ClientSandbox Client { get; }

    /// <summary>The root the client is on, or null before the first was entered.</summary>
    public string? Root { get; private set; }

    /// <summary>Every root entered, in order; a root entered again after another appears again.</summary>
    public IReadOnlyList<string> Roots => _roots;

    /// <summary>The overlay's panels shown at the last look.</summary>
    public IReadOnlyList<string> Panels { get; private set; } = [];

    /// <summary>Every overlay panel seen, in the order each first showed.</summary>
    public IReadOnlyList<string> PanelsSeen => _panelsSeen;

    /// <summary>The installed bundle version at the first look, or null when none was stored yet.</summary>
    public string? FirstBundleVersion { get; private set; }

    /// <summary>True once the first-run seeding showed.</summary>
    public bool Seeded => _panelsSeen.Contains(SeedingPanel);

    /// <summary>True once a patch download showed.</summary>
    public bool Patched => _panelsSeen.Contains(PatchPanel);

    /// <summary>The installed bundle version now, or null when none is stored.</summary>
    public string? BundleVersion => Client.IsOpen ? Client.Setting(SceneManager.m_bundleVersionKey) : null;

    /// <summary>The roots entered, for example "Main -> Login -> Tutorial".</summary>
    public string RootPath => _roots.Count == 0 ? "-" : string.Join(" -> ", _roots);

    private bool Started { get; set; }

    /// <summary>True once the client has entered one of <paramref name="roots"/> (it may have gone on since).</summary>
    public bool HasEntered(IReadOnlyCollection<string> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return _roots.Exists(roots.Contains);
    }

    /// <summary>Looks at the client once; records a newly entered root and newly shown panels.</summary>
    public void Observe()
    {
        if (!Client.IsOpen)
        {
            return;
        }

        if (!Started)
        {
            Started = true;
            FirstBundleVersion = BundleVersion;
        }

        var root = Client.SceneRoot;
        if (root is not null && root != Root)
        {
            _roots.Add(root);
        }

        Root = root ?? Root;
        var bits = Client.OverlayPanels;
        if (bits == _panelBits)
        {
            return;
        }

        _panelBits = bits;
        Panels = [.. BootOverlay.Panels.Where((_, i) => (bits & (1 << i)) != 0)];
        foreach (var panel in Panels)
        {
            if (!_panelsSeen.Contains(panel))
            {
                _panelsSeen.Add(panel);
            }
        }
    }
}
