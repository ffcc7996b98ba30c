namespace Tinderwick.Backend;

/// <summary>The kind of a skin in skin purchases and skin item ids.</summary>
public enum SkinTypeEnum
{
    None = 0,
    Head = 1,
    Body = 2,
}
