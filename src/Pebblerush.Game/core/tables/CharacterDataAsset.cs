using System.Globalization;
using System.Text.Json.Serialization;
using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The character table: one row per character, indexed by type when it loads.</summary>
public class CharacterDataAsset : DataAsset
{
    public List<CharacterData> CharacterDataList = [];

    /// <summary>Rows by type, built on load; a later row (in type order) of the same type wins.</summary>
    [JsonIgnore]
    public Dictionary<CharacterType, CharacterData> Data_Dic { get; } = [];

    /// <summary>Fills the missing sprites and animator controllers of every row.</summary>
    public void SetCharacterSprite()
    {
        foreach (var row in CharacterDataList)
        {
            row.SetCharacterSprite();
        }
    }

    /// <summary>Authoring: stores, for every set reference, its bundle and asset name beside it.</summary>
    public void SetResourcePath()
    {
        foreach (var row in CharacterDataList)
        {
            SetPath(row.StoreCharIcon, ref row.StoreCharIconPath, ref row.StoreCharIconName);
            SetPath(row.CharIcon, ref row.CharIconPath, ref row.CharIconName);
            SetPath(row.LockedCharIcon, ref row.LockedCharIconPath, ref row.LockedCharIconName);
            SetPath(row.Biped, ref row.BipedPath, ref row.BipedName);
            foreach (var skill in row.IntroduceData.CharacterSkillIntroduce)
            {
                SetPath(skill.SkillIcon, ref skill.SkillIconPath, ref skill.SkillIconName);
            }

            foreach (var skin in row.BodySkin_List.Concat(row.HeadSkin_List).Concat(row.Weapon_List))
            {
                SetPath(skin.SkinIcon, ref skin.SkinIconPath, ref skin.SkinIconName);
                SetPath(skin.LockedSkinIcon, ref skin.LockSkinIconPath, ref skin.LockSkinIconName);
                foreach (var model in skin.ModelData)
                {
                    SetPath(model.SkinModel, ref model.SkinModelPath, ref model.SkinModelName);
                }

                foreach (var paint in skin.PaintModelData)
                {
                    SetPath(paint.PaintModel, ref paint.PaintModelPath, ref paint.PaintModelName);
                }
            }

            foreach (var weapon in row.Weapon_List)
            {
                SetPath(weapon.runtimeAnimatorController, ref weapon.AnimatorPath, ref weapon.AnimatorName);
            }
        }
    }

    /// <summary>Authoring: gives every mounted paint model its painter key.</summary>
    public void CreatePaintModelKey()
    {
        foreach (var row in CharacterDataList)
        {
            CreatePaintModelKey(row.CharacterType, SkinKindEnum.Body, row.BodySkin_List);
            CreatePaintModelKey(row.CharacterType, SkinKindEnum.Head, row.HeadSkin_List);
            CreatePaintModelKey(row.CharacterType, SkinKindEnum.Weapon, row.Weapon_List);
        }
    }

    protected override void OnEnabled()
    {
        // A stable sort: of two rows of one type the later authored one stays later and wins below.
        CharacterDataList = [.. CharacterDataList.OrderBy(static row => row.CharacterType)];
        Data_Dic.Clear();
        foreach (var row in CharacterDataList)
        {
            row.Init();
            Data_Dic[row.CharacterType] = row;
        }
    }

    private static void CreatePaintModelKey<T>(CharacterType type, SkinKindEnum kind, List<T> skins)
        where T : SkinData
    {
        for (var skin = 0; skin < skins.Count; skin++)
        {
            var paints = skins[skin].PaintModelData;
            for (var entry = 0; entry < paints.Count; entry++)
            {
                var paint = paints[entry];
                if (paint.PaintModel is null)
                {
                    continue;
                }

                paint.PaintModelKey = paint.UseDetailKey
                    ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", type, kind, skin, entry)
                    : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", type, kind);
            }
        }
    }

    private static void SetPath(object? asset, ref string path, ref string name)
    {
        if (asset is null)
        {
            return;
        }

        path = Util.GetResourceBundleTag(asset);
        name = Util.AssetName(asset);
    }
}
