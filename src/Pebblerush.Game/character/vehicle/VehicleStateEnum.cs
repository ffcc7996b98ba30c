namespace Com.Quillhaven.Pebblerush;

/// <summary>The robot vehicle's states; the owner sends each change and every client applies it.</summary>
public enum VehicleStateEnum
{
    None = 0,
    /// <summary>Waiting on the map to be boarded.</summary>
    Ready = 1,
    /// <summary>Boarding; "End_GetOn" leads to Drive.</summary>
    GetOn = 2,
    Drive = 3,
    Skill_0 = 4,
    Skill_1 = 5,
    Skill_2 = 6,
    /// <summary>The rider is gone; stays until the next boarding.</summary>
    GetOff = 7,
    /// <summary>A short stun while ridden; Drive again after a second.</summary>
    Damaged = 8,
    /// <summary>Destroyed: the rider is thrown off, the vehicle vanishes and returns at its start.</summary>
    Dead = 9,
}
