/*
 * Checks how CharacterFactory assembles a character from a type and the numbers of its head, body
 * and weapon, and how it swaps a part afterwards. The tests build a model under a fresh parent,
 * then look through its CharacterBipedInfo for the mounted parts and bones, and through
 * CharacterModel for the weapons. Bad input is covered too: a part number outside its list costs
 * that part alone, while a type without data yields null and adds nothing to the parent.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Model;

[Collection(EngineCollection.Name)]
public sealed class CharacterFactoryTests : CharacterTest
{
    private static CharacterBipedInfo BipedOf(SceneObject model) => model.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true)!;

    /// <summary>
    /// The three numbers are taken in the order head, body, weapon, and each is an index into its
    /// own list.
    /// </summary>
    private static SceneObject Build(CharacterType type, int head, int body, int weapon) =>
        CharacterFactory.Instance.CreateCharacter(type, head, body, weapon, new SceneObject("parent").Transform)!;

    [Fact]
    public void CreateCharacter_MountsWeaponBodyHeadOnTheBonesWithTheWeaponsController()
    {
        var weaponController = new AnimatorController { Name = "weapon" };
        // The controller is put on weapon entry 1 alone, so finding it on the animator shows that
        // the weapon number chose it.
        DataManager.Instance.GetCharacterData(CharacterType.Doctor).Weapon_List[1].runtimeAnimatorController = weaponController;

        var model = Build(CharacterType.Doctor, 0, 1, 1);
        var info = BipedOf(model);
        var character = model.GetComponent<CharacterModel>()!;

        Assert.Same(weaponController, info.animator!.Controller);
        // The child order is part of the check: the body comes before the head. The weapons are
        // missing from this list because they hang on the hand bones.
        Assert.Equal(["DoctorBody_1", "DoctorHead_0"], Enumerable.Range(0, info.Transform.ChildCount).Select(i => info.Transform.GetChild(i).Name));
        Assert.Equal("DoctorWeapon_1", character.WeaponA_GameObj!.Name);
        Assert.Equal("DoctorWeapon_1_B", character.WeaponB_GameObj!.Name);
        Assert.Same(info.GetBone("Hand_R"), character.WeaponA_GameObj.Transform.Parent);
        Assert.Same(info.GetBone("Hand_L"), character.WeaponB_GameObj.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0f, -0.05f, 0.1f), character.WeaponA_GameObj.Transform.LocalPosition);
        var body = info.GetCharacterParts(SkinKindEnum.Body)!.Single().GetComponent<SkinnedMeshRenderer>()!;
        // Skin weights refer to bones by their index in this array, so the order matters as much
        // as the set: a swapped pair would deform the mesh wrongly.
        Assert.Equal([info.GetBone("Hips"), info.GetBone("Spine"), info.GetBone("Hand_R"), info.GetBone("Hand_L")], body.Bones);
        Assert.Single(info.FaceControl);
        Assert.NotNull(info.GetPaintModel("Doctor_Body")?.PaintModel);
        // The lookup is negative when the project has no layer of that name; the parts are then
        // expected on layer 0.
        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        Assert.All(model.GetComponentsInChildren<Transform>(includeInactive: true), tr => Assert.Equal(layer < 0 ? 0 : layer, tr.SceneObject.Layer));
    }

    [Fact]
    public void OneModelWeapon_SetsOnlyWeaponA()
    {
        var character = Build(CharacterType.Ruv, 0, 0, 0).GetComponent<CharacterModel>()!;

        Assert.Equal("RuvWeapon_0", character.WeaponA_GameObj!.Name);
        Assert.Null(character.WeaponB_GameObj);
        character.SetActive_WeaponA(false);
        Assert.False(character.WeaponA_GameObj.ActiveSelf);
        // Hiding the weapon in the hand shows its static part in its place, so the two are not
        // both gone.
        Assert.True(character.WeaponA_StaticPart_GameObj!.ActiveSelf);
    }

    /// <summary>
    /// The numbers cover below the list, past its end and the extreme int, which would expose
    /// arithmetic that overflows before the range check. None is clamped to a valid entry.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MinValue)]
    public void PartNumberOutsideItsList_LeavesThatPartOutAndTheRestMounted(int number)
    {
        var info = BipedOf(Build(CharacterType.Ruv, number, 0, number));

        Assert.Empty(info.GetCharacterParts(SkinKindEnum.Head)!);
        Assert.Empty(info.GetCharacterParts(SkinKindEnum.Weapon)!);
        Assert.Single(info.GetCharacterParts(SkinKindEnum.Body)!);
        // The face control sits on the head, so a model without a head has none.
        Assert.Empty(info.FaceControl);
    }

    [Fact]
    public void TypeAbsentFromTheTable_BuildsNothingAndLogs()
    {
        DataManager.Instance.CharacterDataAsset!.Data_Dic.Remove(CharacterType.Vova);
        var parent = new SceneObject("parent").Transform;

        Assert.Null(CharacterFactory.Instance.CreateCharacter(CharacterType.Vova, 0, 0, 0, parent));
        Assert.Null(CharacterFactory.Instance.CreateCharacter(CharacterType.None, 0, 0, 0, parent));
        Assert.Null(CharacterFactory.Instance.GetCharacter(CharacterType.Vova, 0, parent));
        // A refused build must leave no half-made object under the parent.
        Assert.Equal(0, parent.ChildCount);
        Assert.True(Logs.Contains(LogType.Error, "no character data for Vova"));
    }

    /// <summary>
    /// The numbers asked for are 1, 1 and 7. The first replaces head 0, the second asks for the
    /// number already mounted, and 7 is outside the list, so TopoHead_1 stays. No frame runs in
    /// between, so the old head must be gone and its face control unlisted as soon as the calls
    /// return.
    /// </summary>
    [Fact]
    public void ChangingTheHeadTwice_KeepsOneFaceControlOnTheMountedHead()
    {
        var model = Build(CharacterType.Topo, 0, 0, 0);
        var info = BipedOf(model);
        var first = info.GetCharacterParts(SkinKindEnum.Head)!.Single();

        CharacterFactory.Instance.ChangeSkinPart(model, CharacterType.Topo, SkinKindEnum.Head, 1);
        CharacterFactory.Instance.ChangeSkinPart(model, CharacterType.Topo, SkinKindEnum.Head, 1);
        CharacterFactory.Instance.ChangeSkinPart(model, CharacterType.Topo, SkinKindEnum.Head, 7);

        var head = info.GetCharacterParts(SkinKindEnum.Head)!.Single();
        Assert.False(first.IsAlive());
        Assert.Equal("TopoHead_1", head.Name);
        Assert.Same(head.GetComponent<CharacterFaceControl>(), info.FaceControl.Single());
    }

    /// <summary>
    /// Faces are shown by moving a material's texture offset. If two models of one type shared the
    /// material, a blink of one would show on the other, so moving a's eyes to 0.5 must leave b's
    /// at zero.
    /// </summary>
    [Fact]
    public void HeadMaterials_AreEachModelsOwn()
    {
        var a = BipedOf(Build(CharacterType.Choi, 0, 0, 0)).GetCharacterParts(SkinKindEnum.Head)!.Single().GetComponent<CharacterHeadMaterialContainer>()!;
        var b = BipedOf(Build(CharacterType.Choi, 0, 0, 0)).GetCharacterParts(SkinKindEnum.Head)!.Single().GetComponent<CharacterHeadMaterialContainer>()!;

        Assert.NotSame(a.EyesMaterial, b.EyesMaterial);
        Assert.NotSame(a.MouthMaterial, b.MouthMaterial);
        a.EyesMaterial!.MainTextureOffset = new System.Numerics.Vector2(0.5f, 0f);
        Assert.Equal(System.Numerics.Vector2.Zero, b.EyesMaterial!.MainTextureOffset);
    }

    [Fact]
    public void TutorialRobotAndWholeSkin_AreBuilt()
    {
        var parent = new SceneObject("parent").Transform;

        var robot = CharacterFactory.Instance.CreateTutorialRobot(parent)!;
        var skin = CharacterFactory.Instance.GetCharacter(CharacterType.Wingstar, 1, parent)!;

        var body = BipedOf(robot).Transform.Find(CharacterFactory.TutorialRobotBodyName)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.All(body.Bones, Assert.NotNull);
        Assert.Equal("Skin_1", skin.Name);
    }
}
