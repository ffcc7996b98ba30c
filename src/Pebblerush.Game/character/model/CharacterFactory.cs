/*
 * Builds character models at run time from the character table and bundle templates.
 * CreateCharacter instantiates the type's biped, has its CharacterBipedInfo index the bones, then
 * mounts weapon, body and head through ChangeSkinPart, which also serves to swap one kind later.
 * Each part is instantiated under the biped, tied to the bones by SetMeshBone and registered with
 * CharacterBipedInfo, which owns the list of mounted parts. GetCharacter and CreateTutorialRobot
 * take shorter ways that use no skin lists. A missing table entry or biped template ends in null
 * instead of an exception, so callers have to check the result.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Assembles character models from their biped and parts; keeps no state between calls.</summary>
public sealed class CharacterFactory : MonoSingleton<CharacterFactory>
{
    public const string CharacterObjectLayerName = "CharacterObject";
    public const string TutorialRobotBipedBundle = "character/model/TutorialRobot/Biped";
    public const string TutorialRobotBipedName = "TutorialRobot";
    public const string TutorialRobotBodyBundle = "character/model/tutorialrobot/body";
    public const string TutorialRobotBodyName = "TutorialRobotBody_0";
    /// <summary>
    /// Has no separator between its two places, so the path put in {0} must bring its own: "Fox/"
    /// with skin 3 gives "Character/Fox/Skin_3".
    /// </summary>
    public const string SkinBundleFormat = "Character/{0}{1}";
    public const string SkinNameFormat = "Skin_{0}";

    public SceneObject? CreateCharacter(CharacterEquipInfo equipinfo, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(equipinfo);
        return CreateCharacter(equipinfo.CharType, equipinfo.HeadSkinNum, equipinfo.BodySkinNum, equipinfo.WeaponNum, parent);
    }

    /// <summary>
    /// The given type wins over the equipment's own CharType, which is not read here; the skin and
    /// weapon numbers then index the lists of the given type.
    /// </summary>
    public SceneObject? CreateCharacter(CharacterType charactertype, CharacterEquipInfo equipinfo, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(equipinfo);
        return CreateCharacter(charactertype, equipinfo.HeadSkinNum, equipinfo.BodySkinNum, equipinfo.WeaponNum, parent);
    }

    /// <summary>The assembled model's root object under <paramref name="parent"/>, or null.</summary>
    public SceneObject? CreateCharacter(CharacterType charactertype, int headnum, int bodynum, int weaponnum, Transform parent)
    {
        // None is turned away before the table lookup, so an empty slot does not log the error
        // that CharacterData writes for an unknown type.
        if (charactertype == CharacterType.None)
        {
            return null;
        }

        var data = CharacterData(charactertype);
        if (data is null)
        {
            return null;
        }

        var biped = CreateObject(data.BipedPath, data.BipedName, parent);
        if (biped is null)
        {
            return null;
        }

        var bipedInfo = biped.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true);
        if (bipedInfo is not null)
        {
            // Must come before any part is mounted: SetMeshBone finds bones through the index
            // filled here, and AddModel sets the weapon slots on the CharacterModel found here. It
            // also starts the part lists empty, so running it later would forget parts already
            // mounted.
            bipedInfo.InitBoneData();
            ChangeSkinPart(bipedInfo.SceneObject, charactertype, SkinKindEnum.Weapon, weaponnum);
            ChangeSkinPart(bipedInfo.SceneObject, charactertype, SkinKindEnum.Body, bodynum);
            ChangeSkinPart(bipedInfo.SceneObject, charactertype, SkinKindEnum.Head, headnum);
        }

        // ChangeSkinPart sets the layer only from the CharacterBipedInfo object downwards and not
        // at all when it returns early; this call covers the whole biped from its root, even one
        // without a CharacterBipedInfo.
        SetCharacterLayer(biped);
        return biped;
    }

    /// <summary>Replaces the mounted part of one kind; a number outside the list leaves the mounted part.</summary>
    public void ChangeSkinPart(SceneObject character, CharacterType charactertype, SkinKindEnum skintype, int skinnum)
    {
        ArgumentNullException.ThrowIfNull(character);
        var bipedInfo = character.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true);
        // The table is asked only once a biped is found, so an object without one returns quietly,
        // with no error logged.
        var data = bipedInfo is null ? null : CharacterData(charactertype);
        if (bipedInfo is null || data is null)
        {
            return;
        }

        // The number is resolved before anything is destroyed, which is what keeps the old part in
        // place when the entry does not exist. A kind other than these three ends in the same
        // warning.
        SkinData? skin = skintype switch
        {
            SkinKindEnum.Head => GetSkinData(data.HeadSkin_List, skinnum),
            SkinKindEnum.Weapon => GetSkinData(data.Weapon_List, skinnum),
            SkinKindEnum.Body => GetSkinData(data.BodySkin_List, skinnum),
            _ => null,
        };
        if (skin is null)
        {
            Log.Warning("CharacterFactory: " + charactertype + " has no " + skintype + " " + skinnum);
            return;
        }

        // Old parts go before new ones are added because AddModel picks the weapon slot by count:
        // the first weapon mounted on an empty list becomes weapon A, a later one weapon B. A skin
        // with two weapon models therefore fills A, then B.
        bipedInfo.DestroyModel(skintype);
        foreach (var modelData in skin.ModelData)
        {
            var instance = CreateObject(modelData.SkinModelPath, modelData.SkinModelName, bipedInfo.Transform);
            if (instance is null)
            {
                // One missing template does not stop the rest; the skin's other models are still
                // mounted.
                continue;
            }

            SetMeshBone(bipedInfo, instance.GetComponent<CharacterPart>());
            if (skin is WeaponData weapon)
            {
                // A weapon brings the animations that go with it; one without a controller leaves
                // the animator's current controller in place.
                bipedInfo.ChangeAnimatorController(weapon.runtimeAnimatorController);
            }
            else if (skintype == SkinKindEnum.Head)
            {
                // Has to run before AddModel, which hands the container to a new face control;
                // that control prepares the texture offsets on whichever materials the container
                // holds at that moment.
                InstanceSkinMaterial(instance);
            }

            bipedInfo.AddModel(skintype, instance);
        }

        foreach (var paint in skin.PaintModelData)
        {
            Template? template = null;
            // The local is read on the next line, so this relies on the callback having run by the
            // time Load returns.
            AssetBundleLoader.Instance.Load<Template>(paint.PaintModelPath, paint.PaintModelName, asset => template = asset as Template);
            if (template is not null)
            {
                bipedInfo.AddPaintModel(paint.PaintModelKey, paint);
                // The template is stored on the table's own entry, which the biped's dictionary
                // refers to as well, so a lookup by key also yields the loaded template.
                paint.PaintModel = template;
            }
        }

        // Freshly instantiated parts come with their template's layer, so the layer is applied
        // again after mounting.
        SetCharacterLayer(bipedInfo.SceneObject);
    }

    /// <summary>An instance of the whole-skin model under <paramref name="parent"/>, or null when it is missing.</summary>
    public SceneObject? GetCharacter(CharacterType charactertype, int skinnum, Transform parent)
    {
        var data = CharacterData(charactertype);
        if (data is null)
        {
            return null;
        }

        var skinName = string.Format(CultureInfo.InvariantCulture, SkinNameFormat, skinnum);
        return CreateObject(string.Format(CultureInfo.InvariantCulture, SkinBundleFormat, data.CharacterModelPath, skinName), skinName, parent);
    }

    /// <summary>The tutorial robot's root object under <paramref name="parent"/>, or null.</summary>
    public SceneObject? CreateTutorialRobot(Transform parent)
    {
        var biped = CreateObject(TutorialRobotBipedBundle, TutorialRobotBipedName, parent);
        if (biped is null)
        {
            return null;
        }

        var bipedInfo = biped.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true);
        if (bipedInfo is null)
        {
            return null;
        }

        // The robot's body is bound to the bones but not registered as a part: the robot has no skins to swap.
        bipedInfo.InitBoneData();
        var body = CreateObject(TutorialRobotBodyBundle, TutorialRobotBodyName, bipedInfo.Transform);
        SetMeshBone(bipedInfo, body?.GetComponent<CharacterPart>());
        SetCharacterLayer(bipedInfo.SceneObject);
        return biped;
    }

    /// <summary>An instance of a bundle template under <paramref name="parent"/>; null when the template is missing.</summary>
    private static SceneObject? CreateObject(string bundlename, string assetname, Transform parent)
    {
        Template? template = null;
        // An asset of another type becomes null through the cast and counts as missing, just like
        // one that is not found.
        AssetBundleLoader.Instance.Load<Template>(bundlename, assetname, asset => template = asset as Template);
        return template?.Instantiate(parent);
    }

    /// <summary>Entry <paramref name="skinNum"/> of a skin or weapon list, or null when there is no such entry.</summary>
    private static T? GetSkinData<T>(List<T> dataList, int skinNum)
        where T : SkinData
    {
        // Equipment numbers come from other players and the backend, so a negative one is as missing as a large one.
        return skinNum >= 0 && skinNum < dataList.Count ? dataList[skinNum] : null;
    }

    // A type absent from the table comes from outside (equipment of other players); it builds no model.
    private static CharacterData? CharacterData(CharacterType type)
    {
        var table = DataManager.Instance.CharacterDataAsset;
        if (table is not null && table.Data_Dic.TryGetValue(type, out var data))
        {
            return data;
        }

        Log.Error("CharacterFactory: no character data for " + type);
        return null;
    }

    /// <summary>Binds a part to the biped: a skinned part by bone names, a rigid part under its named bone.</summary>
    private static void SetMeshBone(CharacterBipedInfo? bipinfo, CharacterPart? part)
    {
        if (bipinfo is null || part is null)
        {
            return;
        }

        var tr = part.Transform;
        if (string.IsNullOrEmpty(part.m_Root))
        {
            // A skinned mesh addresses bones by index, so this array keeps the order and length of
            // m_Bones. An unknown name leaves null at its own index instead of shifting the bones
            // after it.
            var bones = new Transform?[part.m_Bones.Count];
            for (var i = 0; i < bones.Length; i++)
            {
                bones[i] = bipinfo.GetBone(part.m_Bones[i]);
            }

            if (part.SceneObject.GetComponent<SkinnedMeshRenderer>() is { } skinned)
            {
                skinned.Bones = bones;
            }

            return;
        }

        var bone = bipinfo.GetBone(part.m_Root);
        if (part.m_DontResetTransform)
        {
            // The part stays where it stands in the world, unless fixed local values are given
            // below; those replace the local pose that the new parent produced.
            tr.SetParent(bone, keepWorldPose: true);
            if (part.m_UseStaticTransform)
            {
                tr.LocalPosition = part.m_StaticPosition;
                tr.LocalEulerAngles = part.m_StaticRotate;
                tr.LocalScale = part.m_StaticScale;
            }

            return;
        }

        // Keeping the world pose makes SetParent rewrite the local values, so they are saved first
        // and put back after. A part at local (0, 1, 0) under the biped ends at local (0, 1, 0)
        // under the bone, and so follows the bone from that offset.
        var position = tr.LocalPosition;
        var scale = tr.LocalScale;
        var euler = tr.LocalEulerAngles;
        tr.SetParent(bone, keepWorldPose: true);
        tr.LocalPosition = position;
        tr.LocalScale = scale;
        tr.LocalEulerAngles = euler;
    }

    /// <summary>Gives the head its own material instances, so face animations change this character alone.</summary>
    private static void InstanceSkinMaterial(SceneObject head)
    {
        var skinned = head.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (skinned is null || skinned.SharedMaterials.Count == 0)
        {
            return;
        }

        // Reading Materials, unlike SharedMaterials, gives this renderer its own instances; the
        // check above avoids that step for a renderer with no materials.
        var instances = skinned.Materials;
        var container = head.GetComponent<CharacterHeadMaterialContainer>();
        if (container is null)
        {
            return;
        }

        // Both names are taken before the loop, because the loop replaces the container's
        // materials and later comparisons must still use the names it started with.
        var eyes = container.EyesMaterial?.Name;
        var mouth = container.MouthMaterial?.Name;
        foreach (var material in instances)
        {
            if (material is null)
            {
                continue;
            }

            // Contains rather than equality, so an instance whose name extends the shared one
            // still matches: "Eyes (Instance)" matches "Eyes". The eye name is tested first, so a
            // material matching both names goes to the eyes.
            if (!string.IsNullOrEmpty(eyes) && material.Name.Contains(eyes, StringComparison.Ordinal))
            {
                container.EyesMaterial = material;
            }
            else if (!string.IsNullOrEmpty(mouth) && material.Name.Contains(mouth, StringComparison.Ordinal))
            {
                container.MouthMaterial = material;
            }
        }
    }

    private static void SetCharacterLayer(SceneObject target)
    {
        var layer = Layers.NameToLayer(CharacterObjectLayerName);
        // A negative index means the project defines no such layer; the objects then keep the
        // layers they have.
        if (layer >= 0)
        {
            target.SetLayerRecursively(layer);
        }
    }
}
