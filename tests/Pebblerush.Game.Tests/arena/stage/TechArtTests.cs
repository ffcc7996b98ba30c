/*
 * Checks the arithmetic behind animated stage art: which frame of a sprite sheet shows at a time,
 * where that frame lies in the texture, which way a cannon swings next and how a gradient value
 * rises and falls. The sheet and cannon rules are called directly with numbers, while the sprite
 * and gradient components run over frames to show that the results reach the material or field.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.TechArt;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Arena.Stage;

[Collection(EngineCollection.Name)]
public sealed class TechArtTests : GameTest
{
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.35f, 3)]
    [InlineData(0.45f, 4)]
    [InlineData(0.75f, 7)]
    [InlineData(0.85f, 0)]
    [InlineData(1.65f, 0)]
    public void FourByTwoSheetAtTenFps_ShowsItsEightFramesAndRepeatsEvery08Seconds(float seconds, int frame)
    {
        // The frame is the whole part of seconds × 10, wrapped at 4 × 2 = 8. 0.75 s gives 7, and
        // 0.85 s gives 8, which wraps to 0.
        Assert.Equal(frame, SpriteSheet.FrameAt(seconds, 10f, 4, 2));
    }

    [Theory]
    [InlineData(0, 0f, 0.5f)]
    [InlineData(3, 0.75f, 0.5f)]
    [InlineData(4, 0f, 0f)]
    [InlineData(7, 0.75f, 0f)]
    public void SheetFrames_RunLeftToRightThenTopToBottom(int frame, float x, float y)
    {
        // Texture offsets count from the bottom, so the top row has Y = 0.5. Frame 4 is column 0
        // of the second row and gives (0, 0).
        Assert.Equal(new Vector2(x, y), SpriteSheet.OffsetOf(frame, 4, 2));
    }

    [Theory]
    [InlineData(30f, 1, 0)]
    [InlineData(330f, 0, 1)]
    [InlineData(10f, 1, 1)]
    [InlineData(350f, 0, 0)]
    public void CannonSwungToOneSide_NextTurnsTowardTheOther(float angle, int previous, int next)
    {
        // Angles run from 0 to 360, so 330 stands for -30 degrees. At 30 either way the direction
        // flips, while at 10 either way the previous direction is kept.
        Assert.Equal(next, CannonAnimation.NextDirection(angle, 45f, previous));
    }

    [Fact]
    public void SpriteSheetOnScreen_SetsTheFramesOffsetAndScale()
    {
        var sheet = new SceneObject("Sheet");
        var renderer = sheet.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material();
        var animation = sheet.AddComponent<SpriteAnimation>();
        animation.uvTieX = 4;
        animation.uvTieY = 2;
        RunFrames(18, 0.02);

        // Compares with the index the component last used, so the test does not depend on its
        // default frame rate. The last assertion rules out a sheet stuck on frame 0.
        Assert.Equal(SpriteSheet.OffsetOf(animation._lastIndex, 4, 2), renderer.SharedMaterial.TextureOffsets[Material.MainTextureProperty]);
        Assert.Equal(new Vector2(0.25f, 0.5f), renderer.SharedMaterial.TextureScales[Material.MainTextureProperty]);
        Assert.True(animation._lastIndex > 0);
    }

    [Fact]
    public void GradientValue_SwingsBetweenZeroAndHalfEveryTwoDurations()
    {
        var gradient = new SceneObject("Gradient").AddComponent<GradientScroll>();
        gradient.duration = 1f;
        var values = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            RunFrames(1, 0.02);
            values.Add(gradient.val);
        }

        Assert.InRange(values.Max(), 0.49f, 0.5001f);
        Assert.InRange(values[^1], 0f, 0.01f);
        // Entry 49 is the 50th frame, at 1 s, where the value peaks. The last entry is at 2 s,
        // when it is back near 0.
        Assert.InRange(values[49], 0.49f, 0.5001f);
    }
}
