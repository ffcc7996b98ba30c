/*
 * Checks the face animation of a character, read as texture offsets on its eyes and mouth
 * materials. A face name goes to the model's OnFaceChange, which looks up a UV group; the group
 * sets the offset of its target, holds it for its durations and hands over to the next named
 * group. Time passes through RunFrames, so the tests count steps to see when an offset changes.
 * The tests that need odd timing or chains edit or add groups in the table before they ask for a
 * face. The last two measure allocations over a fixed sequence of faces.
 */
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Model;

[Collection(EngineCollection.Name)]
public sealed class CharacterFaceTests : CharacterTest
{
    /// <summary>
    /// Builds a Bubbling with part number 0 throughout and returns the model, which takes face
    /// names, with the first head's material container, where the result shows.
    /// </summary>
    private static (CharacterModel Model, CharacterHeadMaterialContainer Head) Character()
    {
        var root = CharacterFactory.Instance.CreateCharacter(CharacterType.Bubbling, 0, 0, 0, new SceneObject("parent").Transform)!;
        var model = root.GetComponent<CharacterModel>()!;
        return (model, model.BipedInfo!.GetCharacterParts(SkinKindEnum.Head)![0].GetComponent<CharacterHeadMaterialContainer>()!);
    }

    [Fact]
    public void FaceEvent_PlaysTheGroupAndChainsToItsNextGroup()
    {
        var (model, head) = Character();

        // Goes through the AnimatorListener on the model's first child, so the route from an
        // animation event to the model is covered as well as the face itself.
        model.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<AnimatorListener>()!.OnFaceChange("Blink");

        Assert.Equal(new Vector2(0.25f, 0f), head.EyesMaterial!.MainTextureOffset);
        RunFrames(10, 0.05);
        Assert.Equal(Vector2.Zero, head.EyesMaterial.MainTextureOffset);

        // "Blink" handed over to "Idle_Eyes", so it may play again; "Idle_Eyes" itself is already playing.
        head.EyesMaterial.MainTextureOffset = new Vector2(0.9f, 0f);
        model.OnFaceChange("Idle_Eyes");
        Assert.Equal(new Vector2(0.9f, 0f), head.EyesMaterial.MainTextureOffset);
        model.OnFaceChange("Blink");
        Assert.Equal(new Vector2(0.25f, 0f), head.EyesMaterial.MainTextureOffset);
        model.OnFaceChange("Smile_Mouth");
        Assert.Equal(new Vector2(0.5f, 0f), head.MouthMaterial!.MainTextureOffset);
    }

    /// <summary>
    /// The offset 0.9 is a marker that a replay would overwrite. The 40 frames, 2 seconds in all,
    /// let the group finish first, so the second request meets a finished group and not one that is
    /// still holding.
    /// </summary>
    [Fact]
    public void FinishedGroupAskedAgain_DoesNothing()
    {
        var (model, head) = Character();
        var faces = TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()!;
        faces.m_uvGroupData["Smile_Eyes"].NextGroupName = "";

        model.OnFaceChange("Smile_Eyes");
        RunFrames(40, 0.05);
        head.EyesMaterial!.MainTextureOffset = new Vector2(0.9f, 0f);
        model.OnFaceChange("Smile_Eyes");

        Assert.Equal(new Vector2(0.9f, 0f), head.EyesMaterial.MainTextureOffset);
    }

    /// <summary>
    /// The two actions set no duration, so a pass runs from 0.1 to 0.2 without holding. If a pass
    /// did not give up the frame, the loop would not return, so reaching the assertion is half of
    /// the test. The other half is that the offset seen between frames is the last one, 0.2.
    /// </summary>
    [Fact]
    public void LoopingGroupWithZeroDurations_WaitsAFramePerPass()
    {
        var (model, head) = Character();
        var faces = TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()!;
        var spin = new UVControlData
        {
            ControlTarget = UVControlTarget.Mouth,
            UVGroupName = "Spin",
            Loop = true,
            Action = [new UVActionData { UVPos = new Vector2(0.1f, 0f) }, new UVActionData { UVPos = new Vector2(0.2f, 0f) }],
        };
        faces.m_uvGroupData["Spin"] = spin;

        model.OnFaceChange("Spin");
        RunFrames(3, 0.02);

        Assert.Equal(new Vector2(0.2f, 0f), head.MouthMaterial!.MainTextureOffset);
    }

    /// <summary>
    /// Eyes and mouth run on separate tracks, so a hit on one leaves the other's timing alone.
    /// Damaged_Eyes asked at frame 0 gives way at 16; asked again at 32 it cuts Blink short and
    /// ends at 48. The same 16 steps show for the mouth, from 9 to 25.
    /// </summary>
    [Fact]
    public void HitsDuringHoldsAndChains_ChangeTheFaceOnTheSameFrames()
    {
        var (model, head) = Character();
        var changes = new List<string>();
        var last = "";
        for (var frame = 0; frame < 160; frame++)
        {
            var face = frame switch
            {
                0 => "Damaged_Eyes",
                5 => "Talk",
                9 => "Damaged_Mouth",
                30 => "Blink",
                32 => "Damaged_Eyes",
                70 => "Smile_Eyes",
                71 => "Damaged_Eyes",
                _ => null,
            };
            if (face is not null)
            {
                model.OnFaceChange(face);
            }

            // The offset is sampled after the request but before the frame runs, so a request
            // shows under its own frame number and a timed change under the number of the frame
            // after it.
            var now = head.EyesMaterial!.MainTextureOffset.X.ToString("0.##", CultureInfo.InvariantCulture) + "/"
                + head.MouthMaterial!.MainTextureOffset.X.ToString("0.##", CultureInfo.InvariantCulture);
            // Recording changes alone keeps the expected list short: 160 frames come down to 14
            // entries.
            if (now != last)
            {
                changes.Add(frame.ToString(CultureInfo.InvariantCulture) + ":" + now);
                last = now;
            }

            RunFrames(1, 0.05);
        }

        // Frame: eyes/mouth offset; each group holds its frames for their durations, then hands over to its next group.
        Assert.Equal(
            ["0:0.75/0", "5:0.75/0.25", "8:0.75/0", "9:0.75/0.75", "16:0/0.75", "25:0/0", "30:0.25/0", "32:0.75/0", "48:0/0", "70:0.5/0", "71:0.75/0", "87:0/0", "137:0.25/0", "140:0/0"],
            changes);
    }

    /// <summary>
    /// Flash and Flash2 hold for no time, so one call runs through 0.9 and 0.8 and stops at 0.75 of
    /// Damaged_Eyes before it returns. That group holds for 16 steps of 0.05, so it still shows
    /// after 10 frames and is gone after 20. Asking for Flash again then has to run the whole chain
    /// anew.
    /// </summary>
    [Fact]
    public void GroupsChainingWithoutWaiting_EndOnTheFirstThatHolds()
    {
        var (model, head) = Character();
        var faces = TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()!;
        faces.m_uvGroupData["Flash"] = Instant("Flash", 0.9f, "Flash2");
        faces.m_uvGroupData["Flash2"] = Instant("Flash2", 0.8f, "Damaged_Eyes");

        model.OnFaceChange("Flash");
        Assert.Equal(new Vector2(0.75f, 0f), head.EyesMaterial!.MainTextureOffset);
        RunFrames(10, 0.05);
        Assert.Equal(new Vector2(0.75f, 0f), head.EyesMaterial.MainTextureOffset);
        RunFrames(10, 0.05);
        Assert.Equal(Vector2.Zero, head.EyesMaterial.MainTextureOffset);

        model.OnFaceChange("Flash");
        Assert.Equal(new Vector2(0.75f, 0f), head.EyesMaterial.MainTextureOffset);

        static UVControlData Instant(string name, float u, string next) => new()
        {
            ControlTarget = UVControlTarget.Eyes,
            UVGroupName = name,
            NextGroupName = next,
            Action = [new UVActionData { UVPos = new Vector2(u, 0f) }],
        };
    }

    /// <summary>
    /// One round is 20 frames: Blink cuts the eyes' hit short after 8 and ends within the other 12,
    /// while the mouth's hit needs 16. Both are therefore back at zero offset when the next round
    /// starts, and the rounds measured are alike.
    /// </summary>
    [Fact]
    public void FacesHitAllMatchLong_AllocateNothingOnceWarm()
    {
        var (model, head) = Character();

        Allocations.AssertSteadyState(() =>
        {
            model.OnFaceChange("Damaged_Eyes");
            model.OnFaceChange("Damaged_Mouth");
            RunFrames(8, 0.05);
            model.OnFaceChange("Blink");
            RunFrames(12, 0.05);
        }, warmup: 3, measured: 10);

        Assert.Equal(Vector2.Zero, head.EyesMaterial!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, head.MouthMaterial!.MainTextureOffset);
    }

    [Fact]
    public void FirstFacesOfACharacter_AllocateNothing()
    {
        // Another character warms the code and the routines' list, and leaves.
        var (warm, _) = Character();
        PlayHitFaces(warm);
        EngineObject.DestroyImmediate(warm.SceneObject);
        RunFrames(1, 0.05);
        var (model, head) = Character();
        RunFrames(20, 0.05);

        // No warm-up round is given, because the first faces of this character are the ones that
        // must not allocate.
        Allocations.AssertSteadyState(() => PlayHitFaces(model), warmup: 0, measured: 1);

        Assert.Equal(Vector2.Zero, head.EyesMaterial!.MainTextureOffset);
    }

    private static void PlayHitFaces(CharacterModel model)
    {
        model.OnFaceChange("Damaged_Eyes");
        model.OnFaceChange("Damaged_Mouth");
        RunFrames(8, 0.05);
        model.OnFaceChange("Blink");
        RunFrames(12, 0.05);
    }
}
