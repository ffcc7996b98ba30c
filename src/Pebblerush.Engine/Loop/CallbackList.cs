using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Pebblerush.Engine;

/// <summary>
/// The behaviours that receive one per-frame or per-step call, in the order they started. Removal during a pass only
/// clears the slot (compacted before the next pass), and behaviours added during a pass wait for the next one. A
/// paused behaviour keeps its slot, so it comes back in its place; a pass reads only the flags beside the slots to
/// pass over it and over cleared slots, never the behaviour itself.
/// </summary>
internal sealed class CallbackList
{
    private Behaviour?[] _items = new Behaviour?[16];
    private bool[] _skip = new bool[16];
    private int _count;
    private readonly int _slot;
    private int _holes;
    private int _running;

    private readonly string _siteName;

    public CallbackList(int slot, string siteName)
    {
        _slot = slot;
        _siteName = siteName;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.ListSlots[_slot] >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _skip, _items.Length);
        }

        behaviour.ListSlots[_slot] = _count;
        _skip[_count] = behaviour.FrameCallsPaused;
        _items[_count++] = behaviour;
    }

    /// <summary>Passes over a listed behaviour, or stops passing over it, from the next call of this list on.</summary>
    public void SetPaused(Behaviour behaviour, bool paused)
    {
        var index = behaviour.ListSlots[_slot];
        if (index >= 0)
        {
            _skip[index] = paused;
        }
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.ListSlots[_slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        _skip[index] = true;
        behaviour.ListSlots[_slot] = -1;
        _holes++;
    }

    /// <summary>
    /// Makes <paramref name="call"/> on every listed behaviour. The call is a struct so that each pass is compiled with
    /// the behaviour's method called directly: this runs for a few hundred behaviours every frame of every client.
    /// </summary>
    public void Run<TCall>(TCall call)
        where TCall : struct, IBehaviourCall
    {
        if (_holes > 0 && _running == 0)
        {
            Compact();
        }

        _running++;
        try
        {
            // Attribution is switched between frames; reading it once keeps its checks out of every call.
            if (AllocationSites.Enabled)
            {
                RunAttributed(call);
            }
            else
            {
                RunPlain(call);
            }
        }
        finally
        {
            _running--;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            if (_items[i] is { } behaviour)
            {
                behaviour.ListSlots[_slot] = -1;
            }
        }

        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void RunPlain<TCall>(TCall call)
        where TCall : struct, IBehaviourCall
    {
        var count = _count;
        var i = 0;
        while (i < count)
        {
            // The handler sits outside the loop, so the loop itself carries none; after a throw it goes on with the next one.
            try
            {
                for (; i < count; i++)
                {
                    // Read the arrays each time: an add during the pass may have replaced them.
                    if (!_skip[i])
                    {
                        PrefetchAfter(i, count);
                        call.Invoke(_items[i]!);
                    }
                }
            }
            catch (Exception exception)
            {
                // One faulty behaviour must not stop the frame for every other one.
                Log.Exception(exception);
                i++;
            }
        }
    }

    // A pass spends its time on cache misses at each behaviour's first touch (its object and method table), not on
    // the calls: the next behaviour to call starts loading while this one runs.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private unsafe void PrefetchAfter(int index, int count)
    {
        if (!Sse.IsSupported)
        {
            return;
        }

        var next = index + 1;
        while (next < count && _skip[next])
        {
            next++;
        }

        if (next < count)
        {
            // Only the address is taken, never read through: a prefetch of a moved object's old place (or of null) is harmless.
            // The slot is read into a local first: a ref to an element of a class array costs a covariance check.
            var behaviour = _items[next];
            Sse.Prefetch0((void*)Unsafe.As<Behaviour?, nint>(ref behaviour));
        }
    }

    private void RunAttributed<TCall>(TCall call)
        where TCall : struct, IBehaviourCall
    {
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            if (_skip[i])
            {
                continue;
            }

            var behaviour = _items[i]!;
            try
            {
                var mark = AllocationSites.Mark();
                call.Invoke(behaviour);
                AllocationSites.Note(_siteName, behaviour, mark);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
            {
                continue;
            }

            behaviour.ListSlots[_slot] = write;
            _skip[write] = _skip[read];
            _items[write++] = behaviour;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

/// <summary>One life-cycle call that a <see cref="CallbackList"/> makes on each of its behaviours.</summary>
internal interface IBehaviourCall
{
    void Invoke(Behaviour behaviour);
}

internal readonly struct UpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.OnUpdate();
}

internal readonly struct PhysicsStepCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.OnPhysicsStep();
}

internal readonly struct LateUpdateCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.OnLateUpdate();
}

internal readonly struct GuiCall : IBehaviourCall
{
    public void Invoke(Behaviour behaviour) => behaviour.OnGui();
}
