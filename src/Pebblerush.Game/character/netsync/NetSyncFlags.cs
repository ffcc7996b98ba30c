namespace Com.Quillhaven.Pebblerush;

/// <summary>Pose components an object serialises, and the ones present in one stream update.</summary>
[Flags]
public enum NetSyncSerializationFlag : byte
{
    None = 0,
    PosX = 1,
    PosY = 2,
    PosZ = 4,
    PosAll = 7,
    RotEulerAngleX = 8,
    RotEulerAngleY = 16,
    RotEulerAngleZ = 32,
    RotEulerAngleAll = 56,
}

/// <summary>Pose axes a remote copy leaves to its own simulation instead of the owner's pose.</summary>
[Flags]
public enum MovementSyncExtrapolationFlag : byte
{
    None = 0,
    PosX = 1,
    PosY = 2,
    PosZ = 4,
    PosAll = 7,
    Rot = 8,
}
