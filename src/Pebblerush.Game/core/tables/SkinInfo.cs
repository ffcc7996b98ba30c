using Com.Quillhaven.Pebblerush.Contents;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The user's view of a head skin, body skin or weapon: its table row, ownership and prices.</summary>
public class SkinInfo
{
    /// <summary>The item's table row (a <see cref="WeaponData"/> for a weapon).</summary>
    public SkinData? Data;

    public bool IsAcquired;
    public PriceType Pricetype = PriceType.None;
    public int Price_Gold;
    public int Price_Dia;
}
