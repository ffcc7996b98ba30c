/*
 * Checks the visual extras around a character: the direction arrow with its team markers, the
 * colour flash on a hit, and the shadow on the floor. Each test builds small scene objects itself,
 * adds the component and moves time on in short frames. Arrow prepares the marker and arrow parts
 * for the three arrow tests. Timing matters in the pulse and flash tests, where the number of
 * frames decides which phase is seen.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class PresentationEffectTests : GameTest
{
    /// <summary>
    /// Seconds per frame; five frames are 0.05 s, the moment when a pulse is at its peak.
    /// </summary>
    private const double Frame = 0.01;

    [Theory]
    [InlineData(true, TeamType.red, null)]
    [InlineData(false, TeamType.red, "Red")]
    [InlineData(false, TeamType.blue, "Blue")]
    [InlineData(false, TeamType.none, "None")]
    public void ArrowSetUp_ShowsTheTeamMarkerOnlyUnderOtherPlayers(bool isLocal, TeamType team, string? shown)
    {
        var arrow = Arrow();
        // An arrow is chosen before Init so that the test can show Init clearing it along with
        // setting the marker.
        arrow.SetDirArrow(DirArrowTypeEnum.Arrow_2);

        arrow.Init(team, isLocal);

        // SingleOrDefault throws if two markers are active, so this also checks that no more than
        // one shows. With none active it gives null, as the local player's row expects.
        Assert.Equal(shown, new[] { arrow.None_GO!, arrow.Red_GO!, arrow.Blue_GO! }.SingleOrDefault(static m => m.ActiveSelf)?.Name);
        Assert.False(arrow.Arrow_2_GO!.ActiveSelf);
        Assert.Equal(DirArrowTypeEnum.None, arrow.ArrowType);
    }

    [Fact]
    public void ChargeArrow_PulsesToOnePointFourAndBack_AndTheNextLevelRestartsThePulseOnItsOwnArrow()
    {
        var arrow = Arrow();
        // A starting scale other than 1 shows that the pulse multiplies the part's own scale: 2 *
        // 1.4 = 2.8 at the peak.
        arrow.Arrow_1_GO!.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        arrow.Init(TeamType.red, isLocal: true);

        arrow.SetDirArrow(DirArrowTypeEnum.Arrow_1);
        RunFrames(5, Frame);
        Assert.Equal(2.8f, arrow.Arrow_1_GO.Transform.LocalScale.X, 2);

        // Changing level at the peak must put the first arrow back to 2 and hide it, while the
        // second starts a full pulse from its own scale of 1.
        arrow.SetDirArrow(DirArrowTypeEnum.Arrow_2);
        Assert.Equal(new Vector3(2f, 2f, 2f), arrow.Arrow_1_GO.Transform.LocalScale);
        Assert.False(arrow.Arrow_1_GO.ActiveSelf);
        Assert.True(arrow.Arrow_2_GO!.ActiveSelf);
        RunFrames(5, Frame);
        Assert.Equal(1.4f, arrow.Arrow_2_GO.Transform.LocalScale.X, 2);

        // That makes 13 frames since the change, enough to rise, return to the starting scale and
        // stop.
        RunFrames(8, Frame);
        Assert.False(arrow.IsPulsing);
        Assert.Equal(Vector3.One, arrow.Arrow_2_GO.Transform.LocalScale);
    }

    /// <summary>
    /// The pulse is cut off in its fourth frame. Arrow_0 is shown without a pulse of its own, and
    /// the scale of Arrow_2 is restored without another frame.
    /// </summary>
    [Fact]
    public void LevelZeroArrow_EndsARunningPulseAtOnce()
    {
        var arrow = Arrow();
        arrow.Init(TeamType.blue, isLocal: true);
        arrow.SetDirArrow(DirArrowTypeEnum.Arrow_2);
        RunFrames(4, Frame);

        arrow.SetDirArrow(DirArrowTypeEnum.Arrow_0);

        Assert.False(arrow.IsPulsing);
        Assert.Equal(Vector3.One, arrow.Arrow_2_GO!.Transform.LocalScale);
        Assert.True(arrow.Arrow_0_GO!.ActiveSelf);
    }

    [Fact]
    public void FlashDuringAFlash_LastsFromTheLastHit_RestoresTheSetUpColours_AndLeavesColourlessMaterialsAlone()
    {
        var tinted = new Material();
        tinted.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f, 1f));
        var plain = new Material();
        // This material has a property but no _Color, and the flash must not add one.
        plain.SetFloat("_Glossiness", 0.5f);
        var flicker = new SceneObject("Model").AddComponent<ModelColorFlicker>();
        flicker.SetMaterials([tinted, plain]);

        flicker.Flick();
        RunFrames(3, Frame);
        // The second flash starts while the tint is on. Taking the present colour as the one to
        // restore would leave the material tinted for good.
        flicker.Flick();
        RunFrames(3, Frame);
        // Six frames after the first hit but three after the second, the tint is still on; three
        // frames later it has ended. The time therefore counts from the last hit.
        Assert.Equal(flicker.TargetColor, tinted.GetColor("_Color"));

        RunFrames(3, Frame);
        Assert.False(flicker.IsWorking);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), tinted.GetColor("_Color"));
        Assert.False(plain.HasProperty("_Color"));
    }

    [Fact]
    public void BlobShadow_LiesOnTheFloorBelow_AndOverAGapKeepsItsOffsetFromTheCharacter()
    {
        Layers.SetName(8, "Floor");
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var character = new SceneObject("Character");
        character.Transform.Position = new Vector3(1f, 1.5f, 1f);
        var shadow = new SceneObject("Shadow");
        // Without keeping the world pose, the shadow starts at the character's own position, 1.5
        // above the floor.
        shadow.Transform.SetParent(character.Transform, keepWorldPose: false);
        shadow.AddComponent<PlayerShadow>();

        EngineRuntime.Frame(Frame);
        // The floor's top is at -0.5 + 0.5 = 0, so the shadow drops to y = 0 right under the
        // character.
        Assert.Equal(new Vector3(1f, 0f, 1f), shadow.Transform.Position);

        // The floor ends at x = 5, so nothing lies below now. The shadow keeps its offset of -1.5
        // from the character, and 1.5 - 1.5 gives 0 again.
        character.Transform.Position = new Vector3(30f, 1.5f, 0f);
        EngineRuntime.Frame(Frame);
        Assert.Equal(new Vector3(30f, 0f, 0f), shadow.Transform.Position);
    }

    /// <summary>
    /// Builds the component with its six parts as children of one root. The part names matter,
    /// because the marker test compares them with its expected text.
    /// </summary>
    private static PlayerDirArrow Arrow()
    {
        var root = new SceneObject("DirArrow");
        SceneObject Part(string name)
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(root.Transform, keepWorldPose: false);
            return part;
        }

        var arrow = root.AddComponent<PlayerDirArrow>();
        arrow.None_GO = Part("None");
        arrow.Red_GO = Part("Red");
        arrow.Blue_GO = Part("Blue");
        arrow.Arrow_0_GO = Part("Arrow_0");
        arrow.Arrow_1_GO = Part("Arrow_1");
        arrow.Arrow_2_GO = Part("Arrow_2");
        return arrow;
    }
}
