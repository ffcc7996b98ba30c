public static class LayerMaskExtensions
{
    /// <summary>True when bit <paramref name="layer"/> (modulo 32) is set in the 32-bit layer mask.</summary>
    public static bool Contains(this int mask, int layer) => mask == (mask | (1 << layer));
}
