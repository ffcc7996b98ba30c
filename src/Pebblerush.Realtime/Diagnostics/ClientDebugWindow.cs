using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>Base of the client's debug windows: which client they show, where the window is, and its drawing pass.</summary>
public abstract class ClientDebugWindow : Behaviour
{
    private readonly Action<int> _draw;
    private RealtimeClient? _client;

    protected ClientDebugWindow(int windowId, Rect windowRect)
    {
        _draw = id => DrawContents();
        WindowId = windowId;
        WindowRect = windowRect;
    }

    public int WindowId { get; set; }

    public Rect WindowRect { get; set; }

    /// <summary>The client shown; the façade's unless set.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public RealtimeClient Client
    {
        get => _client ?? RealtimeNetwork.Client;
        set => _client = value;
    }

    /// <summary>Whether the window is drawn in this pass.</summary>
    protected abstract bool IsShown { get; }

    protected abstract string Title { get; }

    /// <summary>Lays out the window's rows.</summary>
    protected abstract void DrawContents();

    protected override void OnGui()
    {
        if (IsShown)
        {
            WindowRect = DebugGui.Window(WindowId, WindowRect, _draw, Title);
        }
    }

    protected static string Text(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
