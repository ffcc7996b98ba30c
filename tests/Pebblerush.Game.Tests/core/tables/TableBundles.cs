/*
 * Builds the table fixtures that the load tests read back through bundles. WriteAll first writes
 * one shared bundle of icons and a controller, then asks Table for each name and hands the result
 * to Write, which puts it under "Tables/". Character and Skin point their paths at the shared
 * bundle, so character rows can only be filled when it exists. Some rows repeat a key on purpose,
 * which lets tests see which row wins.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;

namespace Pebblerush.Game.Tests.Core.Tables;

/// <summary>The nine tables, small, each in its bundle "Tables/{name}", with the icons and controller they name.</summary>
public static class TableBundles
{
    public const string IconBundle = "UI/Icons";

    /// <summary>
    /// Each name here needs its own arm in Table, since WriteAll passes them through and an unknown
    /// one throws ArgumentOutOfRangeException.
    /// </summary>
    public static readonly string[] Names =
        ["SoundTable", "CharacterData", "AICharacterData", "CharacterFaceUV", "MapData", "GameModeData", "CharacterStatData", "PetData", "SceneData"];

    /// <summary>
    /// Names in except are matched exactly and left out, which is how a test gets a missing table.
    /// A name that matches nothing is ignored, and the icon bundle is written regardless.
    /// </summary>
    public static void WriteAll(TestBundles bundles, params string[] except)
    {
        var icon = new Texture { Name = "Sheet", Width = 64, Height = 32 };
        // The bundle holds both a sprite, "icon", and a bare texture, "raw", so that loading an
        // icon is tried from either kind of asset.
        bundles.Write(
            IconBundle,
            ("Sheet", icon),
            ("icon", Icon(icon)),
            ("raw", new Texture { Name = "raw", Width = 16, Height = 8 }),
            ("Controller", new AnimatorController { Name = "Controller" }));
        foreach (var name in Names.Except(except))
        {
            Write(bundles, name, Table(name));
        }
    }

    public static void Write(TestBundles bundles, string name, DataAsset table) => bundles.Write("Tables/" + name, (name, table));

    /// <summary>
    /// Builds a new object on each call, so a test may change one without touching another.
    /// Characters stand as Diro, Ruv, Ruv, which is not their sorted order. Map_2 occurs twice and
    /// only the later row has gimmicks, while Map_9 is named by a mode but has no map row.
    /// </summary>
    public static DataAsset Table(string name) => name switch
    {
        "SoundTable" => new SoundTableAsset { m_soundDatas = [new SoundData(1, "Sound/", "Battle_Music", 0.8f, true)] },
        "CharacterData" => new CharacterDataAsset { CharacterDataList = [Character(CharacterType.Diro, "diro"), Character(CharacterType.Ruv, "ruv-a"), Character(CharacterType.Ruv, "ruv-b")] },
        "AICharacterData" => new AICharacterDataAsset { m_aiCharacterData_List = [new AICharacter { CharacterType = CharacterType.Ruv }] },
        "CharacterFaceUV" => new CharacterFaceUVDataAsset { m_uvGroup = [new UVControlData { UVGroupName = "Blink" }] },
        "MapData" => new MapDataAsset { MapData_List = [new MapData { Id = "Map_2" }, new MapData { Id = "Map_3" }, new MapData { Id = "Map_2", Gimmick_Ids = ["later"] }] },
        "GameModeData" => new GameModeDataAsset
        {
            GameModeData_List =
            [
                new GameModeData { GameModeGroupEnum = GameModeGroupEnum.TeamBattle, GameModeEnum = GameModeEnum.TeamBattle, MapData_Id_List = ["Map_3", "Map_9", "Map_2"] },
                new GameModeData { GameModeGroupEnum = GameModeGroupEnum.TeamBattle, GameModeEnum = GameModeEnum.TeamBattle_Football, MapData_Id_List = ["Map_2"] },
                new GameModeData { GameModeGroupEnum = GameModeGroupEnum.GoldBattle, GameModeEnum = GameModeEnum.GoldBattle, MapData_Id_List = ["Map_2", "Map_3"] },
            ],
        },
        "CharacterStatData" => new CharacterStatDataAsset
        {
            HpUpSpeed = 2f,
            HpUpSpeedUpRate = 0.1f,
            MpUpSpeed = 10f,
            MpUpSpeedUpRate = 0.5f,
            FvRuv = 100f,
            FvRuvUpRate = 0.05f,
            StatLevelUpCpList = [0, 100, 250],
        },
        "PetData" => new PetDataAsset { PriceGold = 10 },
        "SceneData" => new SceneDataAsset { m_sceneDataList = [new SceneData { SceneName = "Lobby", BundleName = "Scenes/Lobby" }] },
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private static Sprite Icon(Texture sheet)
    {
        var sprite = Sprite.Create(sheet, new Rect(0, 0, 32, 32), default);
        sprite.Name = "icon";
        return sprite;
    }

    /// <summary>
    /// Two head skins and two weapons let a test see the numbering go 0, 1. CharIconName is the one
    /// icon that names the bare texture.
    /// </summary>
    private static CharacterData Character(CharacterType type, string key) => new()
    {
        CharacterType = type,
        CharacterNameKey = key,
        StoreCharIconPath = IconBundle,
        StoreCharIconName = "icon",
        CharIconPath = IconBundle,
        CharIconName = "raw",
        LockedCharIconPath = IconBundle,
        LockedCharIconName = "icon",
        IntroduceData = new CharacterIntroduce { CharacterSkillIntroduce = [new SkillIntroduce { SkillIconPath = IconBundle, SkillIconName = "icon" }] },
        HeadSkin_List = [Skin<SkinData>(), Skin<SkinData>()],
        BodySkin_List = [Skin<SkinData>()],
        Weapon_List = [Skin<WeaponData>(), Skin<WeaponData>()],
    };

    private static T Skin<T>()
        where T : SkinData, new()
    {
        var skin = new T { SkinIconPath = IconBundle, SkinIconName = "icon", LockSkinIconPath = IconBundle, LockSkinIconName = "icon" };
        // A weapon is also a skin, so the runtime type decides whether the controller path is
        // filled in; plain skins have none.
        if (skin is WeaponData weapon)
        {
            weapon.AnimatorPath = IconBundle;
            weapon.AnimatorName = "Controller";
        }

        return skin;
    }
}
