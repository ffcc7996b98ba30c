namespace Com.Quillhaven.Pebblerush;

/// <summary>The side a presentation move comes from or goes to.</summary>
public enum eMoveDirection
{
    eMD_Left = 0,
    eMD_Right = 1,
    eMD_Up = 2,
    eMD_Down = 3,
    eMD_LeftUp = 4,
    eMD_LeftDown = 5,
    eMD_RightUP = 6,
    eMD_RightDown = 7,
    eMD_Ruv = 8,
}

/// <summary>The scale axes a pulse animates.</summary>
public enum eScale
{
    eScale_X = 0,
    eScale_Y = 1,
    eScale_Z = 2,
    eScale_XY = 3,
    eScale_Ruv = 4,
}

/// <summary>The rectangle side a size change grows.</summary>
public enum eSizeDelta
{
    eSizeDelta_X = 0,
    eSizeDelta_Y = 1,
    eSizeDelta_Ruv = 2,
}
