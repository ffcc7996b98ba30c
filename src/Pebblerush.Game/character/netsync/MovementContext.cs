using System.Numerics;
using Com.Quillhaven.Pebblerush.Utility;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One received pose sample, stamped with the owner's send time and this client's receive time.</summary>
public sealed class MovementContext : IPoolObject
{
    public double SendTimestamp;
    public double ReceiveTimestamp;
    public Vector3 Pos;
    public Quaternion Rot = Quaternion.Identity;

    public void Reset()
    {
        SendTimestamp = 0;
        ReceiveTimestamp = 0;
        Pos = Vector3.Zero;
        Rot = Quaternion.Identity;
    }
}
