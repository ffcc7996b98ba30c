using System.Globalization;
using System.Reflection;
using Pebblerush.Engine;

namespace Pebblerush.Realtime;

/// <summary>
/// Runs a remote call on every component of a view's object that has a marked method accepting the arguments.
/// A handler may send a call to all, which runs here at once, so each nesting level walks its own receiver list.
/// </summary>
internal sealed class CallDispatcher
{
    // Lists for the nesting a match reaches (a handler calling all, whose call runs here), made up front so the first
    // such call late in a match makes none.
    private const int ReservedDepths = 4;
    private const int ReservedReceivers = 8;

    private readonly List<List<Component>> _receiverLists = ReceiverLists();
    private int _depth;

    public void Invoke(NetworkView view, string methodName, object?[] arguments, MessageInfo info)
    {
        if (!view.IsAlive())
        {
            return;
        }

        if (_receiverLists.Count <= _depth)
        {
            _receiverLists.Add([]);
        }

        var receivers = view.Receivers(_receiverLists[_depth], out var tables);
        _depth++;
        try
        {
            InvokeOn(view, receivers, tables, methodName, arguments, info);
        }
        finally
        {
            _depth--;
        }
    }

    private static List<List<Component>> ReceiverLists()
    {
        var lists = new List<List<Component>>(ReservedDepths);
        for (var i = 0; i < ReservedDepths; i++)
        {
            lists.Add(new List<Component>(ReservedReceivers));
        }

        return lists;
    }

    private static void InvokeOn(NetworkView view, IReadOnlyList<Component> receivers, IReadOnlyList<RemoteCallTable>? tables, string methodName, object?[] arguments, MessageInfo info)
    {
        var invoked = false;
        var named = false;
        for (var i = 0; i < receivers.Count; i++)
        {
            var component = receivers[i];
            if (!component.IsAlive())
            {
                continue;
            }

            var table = tables is null ? RemoteCallTable.For(component.GetType()) : tables[i];
            var method = table.Find(methodName, arguments, out var hasName);
            named |= hasName;
            if (method is null)
            {
                continue;
            }

            invoked = true;
            var mark = AllocationSites.Mark();
            try
            {
                method.Invoke(component, arguments, info);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                Log.Exception(exception.InnerException);
            }

            AllocationSites.Note(methodName, component, mark);
        }

        // Any peer can send any name: a refusal, counted per cause and logged only at the 1st, 10th, 100th ...; a
        // warning, since it is the peer's fault and must not end this client's run.
        if (!invoked && view.Client.Refusals.Note(named ? RealtimeClient.CallWithoutOverload : RealtimeClient.CallToNoMethod, out var count))
        {
            Log.Warning("Realtime: call " + methodName + " on view " + view.ViewId.ToString(CultureInfo.InvariantCulture)
                + (named ? " has no overload for its " + arguments.Length.ToString(CultureInfo.InvariantCulture) + " arguments" : " reaches no method marked as a remote call")
                + "; dropped (" + count.ToString(CultureInfo.InvariantCulture) + " so far)");
        }
    }
}
