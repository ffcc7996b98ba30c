using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One playable character's row of the character table.</summary>
/// <remarks>
/// Beside each direct reference to a sprite, template or controller the row carries the bundle and asset it can
/// be reloaded from. List positions are identities: a head, body or weapon number is its position in its list.
/// </remarks>
public class CharacterData
{
    public CharacterType CharacterType;
    public string CharacterNameKey = "";

    /// <summary>Bundle folder of the whole-skin models.</summary>
    public string CharacterModelPath = "";

    public CharacterIntroduce IntroduceData = new();

    public Sprite? StoreCharIcon;
    public Sprite? CharIcon;
    public Sprite? LockedCharIcon;
    public string StoreCharIconPath = "";
    public string StoreCharIconName = "";
    public string CharIconPath = "";
    public string CharIconName = "";
    public string LockedCharIconPath = "";
    public string LockedCharIconName = "";

    /// <summary>The skeleton model the parts are mounted on.</summary>
    public Template? Biped;
    public string BipedPath = "";
    public string BipedName = "";

    public List<SkinData> BodySkin_List = [];
    public List<SkinData> HeadSkin_List = [];
    public List<WeaponData> Weapon_List = [];

    public Vector3 LobbyReadyCameraPos;
    public Vector3 LobbyReadyCameraEuler;
    public Vector3 LobbyConfigureCameraPos;
    public Vector3 LobbyConfigureCameraEuler;

    /// <summary>Numbers every skin and weapon by its position in its list, from 0.</summary>
    public void Init()
    {
        Number(BodySkin_List);
        Number(HeadSkin_List);
        Number(Weapon_List);
    }

    /// <summary>Loads every missing icon and weapon controller from its bundle and asset names.</summary>
    public void SetCharacterSprite()
    {
        StoreCharIcon ??= Util.GetSpriteOnAssetBundle(StoreCharIconPath, StoreCharIconName);
        CharIcon ??= Util.GetSpriteOnAssetBundle(CharIconPath, CharIconName);
        LockedCharIcon ??= Util.GetSpriteOnAssetBundle(LockedCharIconPath, LockedCharIconName);
        foreach (var skin in BodySkin_List)
        {
            skin.SetSkinSprite();
        }

        foreach (var skin in HeadSkin_List)
        {
            skin.SetSkinSprite();
        }

        // Skill icons are always reloaded, whether set or not.
        foreach (var skill in IntroduceData.CharacterSkillIntroduce)
        {
            skill.SkillIcon = Util.GetSpriteOnAssetBundle(skill.SkillIconPath, skill.SkillIconName);
        }

        foreach (var weapon in Weapon_List)
        {
            weapon.SetSkinSprite();
            if (weapon.runtimeAnimatorController is null)
            {
                AssetBundleLoader.Instance.Load<AnimatorController>(weapon.AnimatorPath, weapon.AnimatorName, asset => weapon.runtimeAnimatorController = asset as AnimatorController);
            }
        }
    }

    private static void Number<T>(List<T> skins)
        where T : SkinData
    {
        for (var i = 0; i < skins.Count; i++)
        {
            skins[i].SkinNum = i;
        }
    }
}

/// <summary>A character's skill descriptions.</summary>
public class CharacterIntroduce
{
    public List<SkillIntroduce> CharacterSkillIntroduce = [];
}

/// <summary>One skill's icon and localisation keys.</summary>
public class SkillIntroduce
{
    public Sprite? SkillIcon;
    public string SkillIconPath = "";
    public string SkillIconName = "";
    public string SkillNameKey = "";
    public string SkillExplanationKey = "";
}
