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
}
