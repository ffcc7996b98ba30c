namespace Pebblerush.Realtime;

/// <summary>Who runs a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Everyone; the sender runs it at once, before it leaves.</summary>
    All = 0,

    /// <summary>Everyone but the sender.</summary>
    Others = 1,

    /// <summary>The master client (at once when that is the sender).</summary>
    MasterClient = 2,

    /// <summary>Everyone, the sender included, in the order the server handled the calls.</summary>
    AllViaServer = 3,

    /// <summary>As <see cref="All"/>, and kept by the server for players who join later.</summary>
    AllBuffered = 4,

    /// <summary>As <see cref="Others"/>, and kept for players who join later.</summary>
    OthersBuffered = 5,

    /// <summary>As <see cref="AllViaServer"/>, and kept for players who join later.</summary>
    AllBufferedViaServer = 6,
}

/// <summary>How a view's serialisation stream travels.</summary>
public enum ViewSynchronization : byte
{
    /// <summary>No stream.</summary>
    Off = 0,

    /// <summary>Every update arrives, in order.</summary>
    Reliable = 1,

    /// <summary>Updates may be lost; late ones are dropped.</summary>
    Unreliable = 2,
}
