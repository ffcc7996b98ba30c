using System.Numerics;

namespace Tinderwick.Backend.PUN;

/// <summary>An object whose motion <see cref="PUNMovementSynchronizer"/> sends and receives.</summary>
public interface IPUNMovementSyncable
{
    /// <summary>The facing or move direction.</summary>
    Vector3 SyncDirection { get; }

    Vector3 SyncPos { get; }

    Vector3 SyncVelocity { get; }

    Quaternion SyncRot { get; }

    Vector3 SyncAngularVelocity { get; }

    /// <summary>The speed along the direction that the object steers itself with.</summary>
    float ManualSpeed { get; }

    /// <summary>Called on a receiving client with each accepted record.</summary>
    void Remote_OnSetSyncData(Vector3 dir, Vector3 syncPos, Vector3 velocity, Quaternion syncRot, Vector3 angularVelocity);
}
