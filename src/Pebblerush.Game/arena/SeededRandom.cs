using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The one rule for map objects whose draws must agree on every client without being sent: each seeds the shared
/// generator once with the room seed plus its own view id, keeps the generator's full state, and around every draw
/// loads that state and stores the advanced one back. Whatever else draws from the shared generator in between
/// cannot shift the object's sequence. The shared generator is left where the last draw put it.
/// </summary>
public static class SeededRandom
{
    /// <summary>The match's room seed "rs" plus <paramref name="id"/>, wrapping; outside a room the seed is 0.</summary>
    public static int SeedFor(int id) => unchecked((RealtimeNetwork.CurrentRoom is { } room ? GameManagerBase.MatchSeed(room) : 0) + id);

    /// <summary>The state of a new sequence for the object on <paramref name="view"/> (id 0 without a view).</summary>
    public static RandomState Seed(NetworkView? view) => Seed(SeedFor(view.IsAlive() ? view.ViewId : 0));

    /// <summary>The state of a new sequence started from <paramref name="seed"/>.</summary>
    public static RandomState Seed(int seed)
    {
        SharedRandom.InitState(seed);
        return SharedRandom.State;
    }

    /// <summary>A float in [min, max], both ends possible, from the object's own sequence.</summary>
    public static float Range(ref RandomState state, float min, float max)
    {
        SharedRandom.State = state;
        var value = SharedRandom.Range(min, max);
        state = SharedRandom.State;
        return value;
    }

    /// <summary>A float in the range (x, y) of <paramref name="range"/>.</summary>
    public static float Range(ref RandomState state, System.Numerics.Vector2 range) => Range(ref state, range.X, range.Y);

    /// <summary>An int in [min, max) from the object's own sequence.</summary>
    public static int Range(ref RandomState state, int min, int max)
    {
        SharedRandom.State = state;
        var value = SharedRandom.Range(min, max);
        state = SharedRandom.State;
        return value;
    }
}
