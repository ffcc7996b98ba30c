namespace Pebblerush.Engine;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next physics step, divided by mass.</summary>
    Force = 0,

    /// <summary>A continuous acceleration over the next physics step, whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>An instant change of momentum: the velocity changes at once by the impulse divided by mass.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}

/// <summary>Rotation axes (world) along which a rigid body does not turn.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezeRotationX = 1,
    FreezeRotationY = 2,
    FreezeRotationZ = 4,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}
