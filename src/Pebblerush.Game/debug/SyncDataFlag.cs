namespace Tinderwick.Backend.PUN;

/// <summary>The parts of an object's motion in a movement record; the bits of the record's header byte.</summary>
[Flags]
public enum SyncDataFlag : byte
{
    None = 0,

    /// <summary>A float: the x Euler angle of the direction.</summary>
    EulerAngleXOfDir = 1,

    /// <summary>A float: the y Euler angle of the direction.</summary>
    EulerAngleYOfDir = 2,

    /// <summary>A float: the z Euler angle of the direction.</summary>
    EulerAngleZOfDir = 4,

    /// <summary>A vector: the position; sent only along with a direction or velocity change.</summary>
    Position = 8,

    /// <summary>A vector: the velocity.</summary>
    Velocity = 16,

    /// <summary>A vector: the rotation's Euler angles; sent only along with an angular-velocity change.</summary>
    EulerAnglesOfRot = 32,

    /// <summary>A vector: the angular velocity.</summary>
    AngularVelocity = 64,

    /// <summary>Declared; never written or read.</summary>
    Direction = 128,
}
