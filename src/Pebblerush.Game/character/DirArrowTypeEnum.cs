namespace Com.Quillhaven.Pebblerush;

/// <summary>Levels of the direction arrow.</summary>
public enum DirArrowTypeEnum
{
    None = 0,
    Arrow_0 = 1,
    Arrow_1 = 2,
    Arrow_2 = 3,
}
