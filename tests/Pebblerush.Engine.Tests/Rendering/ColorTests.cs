/*
 * Checks the eight-digit hex text of a colour.
 */
using Pebblerush.Engine;

namespace Pebblerush.Engine.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// Channels are rounded, not cut: 0.5 * 255 = 127.5 gives 80 and 0.25 * 255 = 63.75 gives 40.
    /// NaN gives 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9490196f, 0f, 1f, "FFF200FF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(2f, -1f, 0.5f, 1f, "FF0080FF")]
    [InlineData(float.NaN, 1f, 1f, 0.25f, "00FFFF40")]
    public void HexText_IsRedGreenBlueAlpha_UpperCase_Clamped(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, new Color(r, g, b, a).ToHexRGBA());
    }
}
