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

    public SceneObject? CreateCharacter(CharacterEquipInfo equipinfo, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(equipinfo);
        return CreateCharacter(equipinfo.CharType, equipinfo.HeadSkinNum, equipinfo.BodySkinNum, equipinfo.WeaponNum, parent);
    }

    public SceneObject? CreateCharacter(CharacterType charactertype, CharacterEquipInfo equipinfo, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(equipinfo);
        return CreateCharacter(charactertype, equipinfo.HeadSkinNum, equipinfo.BodySkinNum, equipinfo.WeaponNum, parent);
    }

    /// <summary>The assembled model's root object under <paramref name="parent"/>, or null.</summary>
    public SceneObject? CreateCharacter(CharacterType charactertype, int headnum, int bodynum, int weaponnum, Transform parent)
    {
        if (charactertype == CharacterType.None)
        {
            return null;
        }

        var data = DataManager.Instance.GetCharacterData(charactertype);
        var biped = CreateObject(data.BipedPath, data.BipedName, parent);
        if (biped is null)
        {
            return null;
        }

        biped.GetComponentInChildren<CharacterBipedInfo>(includeInactive: true)?.InitBoneData();

        // The parts (weapon, then body, then head) are mounted by the skin swap, which uses the same numbers.
        SetCharacterLayer(biped);
        return biped;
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

        bipedInfo.InitBoneData();
        SetCharacterLayer(bipedInfo.SceneObject);
        return biped;
    }

    /// <summary>An instance of a bundle template under <paramref name="parent"/>; null when the template is missing.</summary>
    private static SceneObject? CreateObject(string bundlename, string assetname, Transform parent)
    {
        Template? template = null;
        AssetBundleLoader.Instance.Load<Template>(bundlename, assetname, asset => template = asset as Template);
        return template?.Instantiate(parent);
    }

    private static void SetCharacterLayer(SceneObject target)
    {
        var layer = Layers.NameToLayer(CharacterObjectLayerName);
        if (layer >= 0)
        {
            target.SetLayerRecursively(layer);
        }
    }
}
