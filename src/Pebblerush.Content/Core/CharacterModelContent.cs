using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>
/// The part models every skin and weapon of the character table names, in the bundles the rows name: bodies
/// skinned to the biped's bones, heads skinned to the head bone with their own eye and mouth materials in a
/// material container, and weapons hung rigidly from the hands (a second weapon model on the left hand where the
/// entry lists two). Also the whole-skin models of the lobby, the decoration each body names, and the tutorial
/// robot's body.
/// </summary>
public static class CharacterModelContent
{
    public const string MaterialBundle = "character/material";

    public static void Define(ContentSet content, CharacterDataAsset table)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(table);
        var skin = content.Add(MaterialBundle, "Skin", new Material("Toon") { Name = "Skin" });
        foreach (var row in table.CharacterDataList)
        {
            var name = row.CharacterType.ToString();
            var eyes = content.Add(MaterialBundle, name + "_Eyes", new Material("Face") { Name = name + "_Eyes" });
            var mouth = content.Add(MaterialBundle, name + "_Mouth", new Material("Face") { Name = name + "_Mouth" });
            foreach (var head in row.HeadSkin_List)
            {
                foreach (var model in head.ModelData)
                {
                    content.AddTemplate(model.SkinModelPath, model.SkinModelName, Head(model.SkinModelName, skin, eyes, mouth));
                }
            }

            for (var number = 0; number < row.BodySkin_List.Count; number++)
            {
                var body = row.BodySkin_List[number];
                foreach (var model in body.ModelData)
                {
                    content.AddTemplate(model.SkinModelPath, model.SkinModelName, Skinned(model.SkinModelName, skin, CharacterBipedContent.BodyBones));
                }

                foreach (var paint in body.PaintModelData)
                {
                    var decoration = ObjectNode.Root(paint.PaintModelName);
                    var mesh = content.Add(paint.PaintModelPath, paint.PaintModelName + "_Mesh", new Mesh { Name = paint.PaintModelName + "_Mesh" });
                    decoration.Add<MeshFilter>(filter => filter.SharedMesh = mesh);
                    decoration.Add<MeshRenderer>(renderer => renderer.SharedMaterial = skin);
                    content.AddTemplate(paint.PaintModelPath, paint.PaintModelName, decoration);
                }

                var whole = Skinned(WholeSkinName(number), skin, CharacterBipedContent.BodyBones);
                content.AddTemplate(WholeSkinBundle(row, number), WholeSkinName(number), whole);
            }

            foreach (var weapon in row.Weapon_List)
            {
                for (var i = 0; i < weapon.ModelData.Count; i++)
                {
                    var model = weapon.ModelData[i];
                    content.AddTemplate(model.SkinModelPath, model.SkinModelName, Rigid(model.SkinModelName, skin, i == 0 ? CharacterBipedContent.RightHand : CharacterBipedContent.LeftHand));
                }
            }
        }

        content.AddTemplate(CharacterFactory.TutorialRobotBodyBundle, CharacterFactory.TutorialRobotBodyName, Skinned(CharacterFactory.TutorialRobotBodyName, skin, CharacterBipedContent.BodyBones));
    }

    public static string WholeSkinName(int number) => string.Format(CultureInfo.InvariantCulture, CharacterFactory.SkinNameFormat, number);

    public static string WholeSkinBundle(CharacterData row, int number) =>
        string.Format(CultureInfo.InvariantCulture, CharacterFactory.SkinBundleFormat, row.CharacterModelPath, WholeSkinName(number));

    private static ObjectNode Skinned(string name, Material material, IReadOnlyList<string> bones)
    {
        var root = ObjectNode.Root(name);
        root.Add<SkinnedMeshRenderer>(renderer =>
        {
            renderer.SharedMaterial = material;
        });
        root.Add<CharacterPart>(part => part.m_Bones = [.. bones]);
        return root;
    }

    private static ObjectNode Head(string name, Material skin, Material eyes, Material mouth)
    {
        var root = ObjectNode.Root(name);
        root.Add<SkinnedMeshRenderer>(renderer =>
        {
            renderer.SharedMaterials = [skin, eyes, mouth];
        });
        root.Add<CharacterPart>(part => part.m_Bones = [CharacterBipedContent.HeadBone]);
        root.Add<CharacterHeadMaterialContainer>(container =>
        {
            container.EyesMaterial = eyes;
            container.MouthMaterial = mouth;
        });
        return root;
    }

    // Hung from a hand with a small grip offset that the factory keeps relative to the bone.
    private static ObjectNode Rigid(string name, Material material, string bone)
    {
        var root = ObjectNode.Root(name).At(new Vector3(0f, -0.05f, 0.1f));
        root.Add<MeshFilter>();
        root.Add<MeshRenderer>(renderer => renderer.SharedMaterial = material);
        root.Add<CharacterPart>(part => part.m_Root = bone);
        return root;
    }
}
