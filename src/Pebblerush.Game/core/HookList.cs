using Pebblerush.Engine;

/// <summary>
/// A multicast callback without arguments that subscribes and unsubscribes without allocating: a plain delegate
/// builds a new invocation list on every <c>+=</c>, and the after-physics hook's subscribers come and go all match
/// long (skills, props, characters). It calls like a delegate: in subscription order, handlers added during a call
/// wait for the next one, a handler removed during a call still runs in it, and removal drops the last
/// subscription of that handler.
/// </summary>
public sealed class HookList
{
    private readonly List<Action> _handlers = [];
    private readonly string _siteName;
    private readonly string _passSiteName;
    private Action[] _pass = [];
    private bool _running;

    /// <param name="siteName">Names this hook's handlers among the allocation sites.</param>
    public HookList(string siteName)
    {
        _siteName = siteName;
        _passSiteName = siteName + " pass";
    }

    public int Count => _handlers.Count;

    public void operator +=(Action? handler)
    {
        if (handler is not null)
        {
            _handlers.Add(handler);
        }
    }

    public void operator -=(Action? handler)
    {
        if (handler is null)
        {
            return;
        }

        var index = _handlers.LastIndexOf(handler);
        if (index >= 0)
        {
            _handlers.RemoveAt(index);
        }
    }

    /// <summary>Calls every handler subscribed when the call starts; a throwing handler stops the call, as a delegate's would.</summary>
    public void Invoke()
    {
        var count = _handlers.Count;
        if (count == 0)
        {
            return;
        }

        // A call from inside a handler gets a pass of its own, so the outer pass keeps its handlers.
        var nested = _running;
        var pass = nested ? NewPass(count) : _pass.Length >= count ? _pass : _pass = NewPass(Math.Max(count, _pass.Length * 2));
        _handlers.CopyTo(pass);
        _running = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var handler = pass[i];
                var mark = AllocationSites.Mark();
                handler();
                AllocationSites.Note(_siteName, handler.Target, mark);
            }
        }
        finally
        {
            Array.Clear(pass, 0, count);
            _running = nested;
        }
    }

    // A pass made larger is a site of its own, so a guard names the hook's growth rather than only the routine that ran it.
    private Action[] NewPass(int length)
    {
        var mark = AllocationSites.Mark();
        var pass = new Action[length];
        AllocationSites.Note(_passSiteName, (Type?)null, mark);
        return pass;
    }
}
