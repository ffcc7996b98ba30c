/*
 * Numbers skin kinds and price currencies, with 0 for none.
 */
namespace Com.Quillhaven.Pebblerush.Contents;

public enum SkinKindEnum
{
    None = 0,
    Head = 1,
    Body = 2,
    Weapon = 3,
}

public enum PriceType
{
    None = 0,
    Gold = 1,
    Dia = 2,
}
