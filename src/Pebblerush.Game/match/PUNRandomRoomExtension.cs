using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The room's match seed "rs", from which every agreeing draw of a match starts.</summary>
public static class PUNRandomRoomExtension
{
    public static readonly string _RandomSeedProp = "rs";

    /// <summary>Milliseconds of the clock since start-up, cut to 32 bits (may be negative); every room creation takes its seed here.</summary>
    public static int NewRandomSeed => unchecked((int)(Time.ClockSource.Ticks / TimeSpan.TicksPerMillisecond));

    /// <summary>"rs"; a room not created by this game has none and gets the local time, which differs between clients.</summary>
    public static int GetRandomSeed(this Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return PUNUtil.TryRead(room.CustomProperties, _RandomSeedProp, out int seed) ? seed : unchecked((int)LocalClock.Now.Ticks);
    }
}
