using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>
/// One biped per character row, at the row's biped bundle and name: the model root with its centre and look-at
/// bone, the skeleton with the character's animator on the root's first child, and the biped information beside
/// it. The tutorial robot's row names the robot's own biped bundle, so it is built here too.
/// </summary>
public static class CharacterBipedContent
{
    public const string ArmatureName = "Armature";
    public const string BipedInfoName = "BipedInfo";
    public const string HeadBone = "Head";
    public const string RightHand = "Hand_R";
    public const string LeftHand = "Hand_L";

    /// <summary>The bones a body is skinned to, in its renderer's bone order.</summary>
    public static readonly string[] BodyBones = ["Hips", "Spine", RightHand, LeftHand];

    public static void Define(ContentSet content, CharacterDataAsset table, IReadOnlyDictionary<CharacterType, AnimatorController> controllers)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(controllers);
        foreach (var row in table.CharacterDataList)
        {
            content.AddTemplate(row.BipedPath, row.BipedName, Biped(row.BipedName, controllers.GetValueOrDefault(row.CharacterType)));
        }
    }

    private static ObjectNode Biped(string name, AnimatorController? controller)
    {
        var root = ObjectNode.Root(name);
        var armature = root.Child(ArmatureName);
        armature.Add<Animator>(animator => animator.Controller = controller);
        var hips = armature.Child("Hips").At(new Vector3(0f, 0.9f, 0f));
        var spine = hips.Child("Spine").At(new Vector3(0f, 0.25f, 0f));
        var head = spine.Child(HeadBone).At(new Vector3(0f, 0.35f, 0f));
        var right = spine.Child(RightHand).At(new Vector3(0.35f, 0.1f, 0.1f));
        var left = spine.Child(LeftHand).At(new Vector3(-0.35f, 0.1f, 0.1f));
        right.Child("TrailA").At(new Vector3(0f, 0f, 0.4f));
        left.Child("TrailB").At(new Vector3(0f, 0f, 0.4f));

        // The stowed looks on the back stay hidden while the weapons are in hand.
        spine.Child("StowedA").At(new Vector3(0.1f, 0.1f, -0.2f)).Inactive().With<MeshRenderer>();
        spine.Child("StowedB").At(new Vector3(-0.1f, 0.1f, -0.2f)).Inactive().With<MeshRenderer>();
        root.Child("Center").At(new Vector3(0f, 0.8f, 0f));
        root.Child("GrabPoint").At(new Vector3(0f, 1.9f, 0.2f));
        root.Add<CharacterModel>(model =>
        {
            model.CenterTr = root.Find("Center");
            model.GrabPoint_Tr = root.Find("GrabPoint");
            model.WeaponA_Trail_Tr = right.Find("TrailA");
            model.WeaponB_Trail_Tr = left.Find("TrailB").SceneObject;
            model.WeaponA_StaticPart_GameObj = spine.Find("StowedA").SceneObject;
            model.WeaponB_StaticPart_GameObj = spine.Find("StowedB").SceneObject;
            model.LookAtRotationBone = head.Transform;
            model.LookAtBoneOriginRotation = Vector3.Zero;
        });
        root.Child(BipedInfoName).Add<CharacterBipedInfo>(info =>
        {
            info.animator = armature.Object.GetComponent<Animator>();
            info.m_AutoAddRoot = armature.Transform;
            info.m_BoneList = [hips.Transform, spine.Transform, head.Transform, right.Transform, left.Transform];
        });
        return root;
    }
}
