using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>
/// The character table: the ten playable characters and the training robot, each with head skins, body skins and
/// weapons. The rows name their icons and weapon controllers by bundle and asset, as authored tables do, and the
/// icons and controllers are built here; the models are named by the same scheme for the character models' content.
/// </summary>
public static class CharacterTableContent
{
    public const string TableName = "CharacterData";
    public const string CharacterIconBundle = "UI/Icon/Character";
    public const string SkillIconBundle = "UI/Icon/Skill";
    public const string SkinIconBundle = "UI/Icon/Skin";
    public const string AnimatorBundle = "Character/Animator";
    public const int SkillCount = 3;
    private const int IconSize = 128;

    /// <summary>How many heads, bodies and weapons each character has; the robot only needs its one look.</summary>
    public static int PartCount(CharacterType type) => type == CharacterType.TutorialRobot ? 1 : 2;

    /// <summary>Every character of the table, in type order.</summary>
    public static IEnumerable<CharacterType> Characters =>
        Enum.GetValues<CharacterType>().Where(static type => type is not CharacterType.None and not CharacterType.End);

    /// <summary>The weapon controller's triggers, bool and float that the character's states use.</summary>
    public static readonly string[] Triggers = ["Air_Up", "Air_Down", "BlownAway", "Roll", "Down", "Up", "Stiff", "KnockedDown", "GrabFor_Try"];

    /// <summary>The character's own triggers of the art contract (its states switch among them; the result screens play "Win" and "Lose").</summary>
    public static readonly string[] StateTriggers = ["Idle", "Run", "Skid", "Jump", "Land", "Damaged", "Dead", "Ready", "Fall", "Struggle", "Throw", "Kick_Soft", "Kick_Hard", "Kick_Air", "Win", "Lose"];

    /// <summary>Adds the character table, its icons, models and controllers; returns the table.</summary>
    public static CharacterDataAsset Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var icons = new IconSheet(content);
        var table = new CharacterDataAsset();
        var controllers = new Dictionary<CharacterType, AnimatorController>();
        foreach (var type in Characters)
        {
            table.CharacterDataList.Add(Row(content, icons, type, controllers));
        }

        content.AddTable(TableName, table);
        CharacterModelContent.Define(content, table);
        CharacterBipedContent.Define(content, table, controllers);
        return table;
    }

    private static CharacterData Row(ContentSet content, IconSheet icons, CharacterType type, Dictionary<CharacterType, AnimatorController> controllers)
    {
        var name = type.ToString();
        var key = name.ToLowerInvariant();
        var row = new CharacterData
        {
            CharacterType = type,
            CharacterNameKey = "Character/" + name,
            CharacterModelPath = "Model/" + name + "/",
            StoreCharIconPath = CharacterIconBundle,
            StoreCharIconName = icons.Add(CharacterIconBundle, "store_" + key),
            CharIconPath = CharacterIconBundle,
            CharIconName = icons.Add(CharacterIconBundle, "icon_" + key),
            LockedCharIconPath = CharacterIconBundle,
            LockedCharIconName = icons.Add(CharacterIconBundle, "lock_" + key),
            BipedPath = "character/model/" + name + "/Biped",
            BipedName = name,
            LobbyReadyCameraPos = new Vector3(0f, 1.4f, -4f),
            LobbyReadyCameraEuler = new Vector3(8f, 0f, 0f),
            LobbyConfigureCameraPos = new Vector3(0.6f, 1.2f, -2.6f),
            LobbyConfigureCameraEuler = new Vector3(5f, -10f, 0f),
        };

        for (var skill = 0; skill < SkillCount; skill++)
        {
            row.IntroduceData.CharacterSkillIntroduce.Add(new SkillIntroduce
            {
                SkillIconPath = SkillIconBundle,
                SkillIconName = icons.Add(SkillIconBundle, "skill_" + key + "_" + skill),
                SkillNameKey = "Skill/" + name + "_" + skill + "_Name",
                SkillExplanationKey = "Skill/" + name + "_" + skill + "_Desc",
            });
        }

        controllers[type] = content.Add(AnimatorBundle, name + "Controller", Controller(name + "Controller"));
        for (var n = 0; n < PartCount(type); n++)
        {
            row.HeadSkin_List.Add(Skin<SkinData>(icons, name, "Head", n));
            row.BodySkin_List.Add(Skin<SkinData>(icons, name, "Body", n));
            var weapon = Skin<WeaponData>(icons, name, "Weapon", n);
            weapon.AnimatorPath = AnimatorBundle;
            weapon.AnimatorName = name + "Controller";
            if (n == 1)
            {
                // The second weapon is a pair: its second model becomes weapon B in the off hand.
                weapon.ModelData.Add(new SkinModelData { SkinModelPath = weapon.ModelData[0].SkinModelPath, SkinModelName = name + "Weapon_1_B" });
            }

            row.Weapon_List.Add(weapon);
            var body = row.BodySkin_List[n];
            body.PaintModelData.Add(new PaintModelData
            {
                PaintModelKey = BodyPaintKey(type),
                PaintModelPath = "character/model/" + name + "/paint",
                PaintModelName = name + "Paint_" + n,
                LocalPosition = new Vector3(0f, 0.1f, 0f),
            });
        }

        return row;
    }

    /// <summary>The key of the decoration every body skin of <paramref name="type"/> brings (Ruv_Body).</summary>
    public static string BodyPaintKey(CharacterType type) => type + "_Body";

    private static T Skin<T>(IconSheet icons, string name, string kind, int number)
        where T : SkinData, new()
    {
        var icon = name.ToLowerInvariant() + "_" + kind.ToLowerInvariant() + "_" + number;
        var skin = new T
        {
            SkinNameKey = "Skin/" + name + "_" + kind + "_" + number,
            SkinIconPath = SkinIconBundle,
            SkinIconName = icons.Add(SkinIconBundle, icon),
            LockSkinIconPath = SkinIconBundle,
            LockSkinIconName = icons.Add(SkinIconBundle, icon + "_lock"),
        };
        skin.ModelData.Add(new SkinModelData
        {
            SkinModelPath = "character/model/" + name + "/" + kind.ToLowerInvariant(),
            SkinModelName = name + kind + "_" + number,
        });
        return skin;
    }

    private static AnimatorController Controller(string name) => CharacterAnimatorContent.Controller(name, StateTriggers.Concat(Triggers).Concat(CharacterAnimatorContent.SkillTriggers));

    /// <summary>Icons cut from one texture per bundle, laid out in a row.</summary>
    private sealed class IconSheet(ContentSet content)
    {
        private readonly Dictionary<string, (Texture Texture, int Count)> _sheets = new(StringComparer.Ordinal);

        public string Add(string bundle, string spriteName)
        {
            if (!_sheets.TryGetValue(bundle, out var sheet))
            {
                var textureName = bundle.Replace('/', '_') + "_Sheet";
                sheet = (content.Add(bundle, textureName, new Texture { Name = textureName, Width = IconSize * 256, Height = IconSize }), 0);
            }

            var sprite = Sprite.Create(sheet.Texture, new Rect(sheet.Count * IconSize, 0, IconSize, IconSize), new Vector2(0.5f, 0.5f));
            sprite.Name = spriteName;
            content.Add(bundle, spriteName, sprite);
            _sheets[bundle] = (sheet.Texture, sheet.Count + 1);
            return spriteName;
        }
    }
}
