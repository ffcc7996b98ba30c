using System.Numerics;
using Com.Quillhaven.Pebblerush.Utility;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A received remote command waiting for its replay on a remote copy: stamped with the owner's send time and the
/// receive time, optionally carrying the pose to snap to before it runs. Each concrete cue class has its own pool
/// and returns itself there after <see cref="Conduct"/>.
/// </summary>
public class ConductCue : IPoolObject
{
    public double SendTimestamp;
    public double ReceiveTimestamp;

    /// <summary>Runs at the first replay after receipt, without the one-interval wait.</summary>
    public bool IsImmediately;

    public MovementSyncExtrapolationFlag ExtrapolationFlag;
    public bool IsSetPosAndRot;
    public Vector3 Pos;
    public Quaternion Rot = Quaternion.Identity;

    /// <summary>Restores every field, so a reused cue keeps no earlier flag, mask or pose.</summary>
    public virtual void Reset()
    {
        SendTimestamp = 0;
        ReceiveTimestamp = 0;
        IsImmediately = false;
        ExtrapolationFlag = MovementSyncExtrapolationFlag.None;
        IsSetPosAndRot = false;
        Pos = Vector3.Zero;
        Rot = Quaternion.Identity;
    }

    public virtual void Conduct()
    {
    }

    public void SetPosAndRot(Vector3 pos, Quaternion rot)
    {
        Pos = pos;
        Rot = rot;
        IsSetPosAndRot = true;
    }
}
