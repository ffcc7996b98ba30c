/*
 * Draws no picture itself: for each icon size it makes one atlas texture with the six icons in a
 * single row, then cuts square sprites from it, putting atlas and sprites in the same bundle.
 */
using System.Globalization;
using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>The rank icons, large ("rank_512_n") and small ("rank_128_n") for n = 1 to 6, in the shared global bundle.</summary>
public static class RankIconContent
{
    public const string Bundle = "ContentResources/GlobalContent";
    public const int IconCount = 6;

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var size in new[] { 512, 128 })
        {
            var atlasName = string.Format(CultureInfo.InvariantCulture, "rank_{0}_atlas", size);
            var atlas = content.Add(Bundle, atlasName, new Texture { Name = atlasName, Width = size * IconCount, Height = size });
            for (var n = 1; n <= IconCount; n++)
            {
                // Cells run left to right: for size 128, n = 3 starts at x = 256 and n = 6 ends at
                // 768, the atlas width.
                var sprite = Sprite.Create(atlas, new Rect((n - 1) * size, 0, size, size), new Vector2(0.5f, 0.5f));
                sprite.Name = string.Format(CultureInfo.InvariantCulture, "rank_{0}_{1}", size, n);
                content.Add(Bundle, sprite.Name, sprite);
            }
        }
    }
}
