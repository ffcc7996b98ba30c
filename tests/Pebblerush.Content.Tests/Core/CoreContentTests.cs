/*
 * Builds the starter content into a temporary folder and checks the tables that the game's
 * managers load from its bundles. BuiltContent runs the build once and is shared by the tests of a
 * class, while the CoreContentTests constructor runs again before each test. It points the
 * persistent data path at the built folder, clears static state, drives the table load on a
 * TableLoadHost and then sets up DataManager. The tests read the result through the TableManager
 * and DataManager singletons, so that order has to hold.
 */
using System.Collections;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Content.Hud;
using Pebblerush.Content.Localization;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Content.Tests.Core;

/// <summary>
/// Routines are started from a Behaviour, so this bare one lets a test start any of them and keep
/// the returned Routine to check its IsDone.
/// </summary>
public sealed class TableLoadHost : Behaviour
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);
}

/// <summary>The starter content, built once for the tests of a class.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// A build problem throws while the fixture is being created, so the tests of the class fail at
    /// once instead of running against incomplete content.
    /// </summary>
    public BuiltContent()
    {
        var result = Program.Build(Folder);
        Assert.Empty(result.Problems);
    }

    public string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();
}

/// <summary>Loads the starter content's tables the way the game does, from the built bundles.</summary>
[Collection(EngineCollection.Name)]
public sealed class CoreContentTests : EngineTest, IClassFixture<BuiltContent>
{
    public CoreContentTests(BuiltContent content)
    {
        ArgumentNullException.ThrowIfNull(content);

        // The packaged bundle folder stands in for the seeded persistent one.
        ApplicationEnvironment.PersistentDataPath = Path.Combine(content.Folder, "StreamingAssets");
        // Both are static and outlive a test instance, so they are cleared before the load begins.
        AssetBundleManager.Reset();
        MessageBus.Reset();
        // No frame is advanced here, so the load has to reach its end inside Run; a step that
        // waited for a later frame would fail the IsDone check.
        var routine = new SceneObject("host").AddComponent<TableLoadHost>().Run(TableManager.Instance.Load());
        Assert.True(routine.IsDone);
        DataManager.Instance.SetUp();
    }

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        MessageBus.Reset();
        base.Dispose();
    }

    [Fact]
    public void EveryTable_LoadsFromTheBuiltContent_WithoutAnError()
    {
        // The flag alone would not show a table that loaded with a complaint, so logged errors and
        // warnings both count as failures.
        Assert.True(TableManager.Instance.AllTablesLoaded);
        Logs.AssertNoErrors();
        Assert.Empty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void CharacterTable_HoldsTheTenCharactersAndTheRobot_InTypeOrder_WithIconsAndControllers()
    {
        var rows = DataManager.Instance.CharacterDataAsset!.CharacterDataList;

        // The numbers 1 to 11 are cast to CharacterType and compared in sequence, so a missing,
        // repeated or misplaced row fails, and value 0 must have no row.
        Assert.Equal(Enumerable.Range(1, 11).Select(static type => (CharacterType)type), rows.Select(static row => row.CharacterType));
        Assert.All(rows, row =>
        {
            Assert.NotEmpty(row.HeadSkin_List);
            Assert.NotEmpty(row.BodySkin_List);
            Assert.NotEmpty(row.Weapon_List);
            Assert.NotNull(row.CharIcon);
            Assert.NotNull(row.StoreCharIcon);
            Assert.NotNull(row.LockedCharIcon);
            Assert.All(row.IntroduceData.CharacterSkillIntroduce, skill => Assert.NotNull(skill.SkillIcon));
            Assert.All(row.HeadSkin_List.Concat(row.BodySkin_List).Concat(row.Weapon_List), skin => Assert.NotNull(skin.LockedSkinIcon));
            Assert.All(row.Weapon_List, weapon => Assert.NotNull(weapon.runtimeAnimatorController));
            // SkinNum must equal the weapon's position in the list: three weapons have to carry 0,
            // 1 and 2.
            Assert.Equal(Enumerable.Range(0, row.Weapon_List.Count), row.Weapon_List.Select(static weapon => weapon.SkinNum));
        });
    }

    [Fact]
    public void SoundTable_HasARowForEverySound_WhoseClipIsInItsBundle()
    {
        var rows = TableManager.Instance.GetTableClass<SoundTableAsset>()!.GetSoundDataList();

        // Enum.GetValues returns ascending values, so Skip(1) drops the lowest. A sound added to
        // the enum needs a row at the matching position.
        Assert.Equal(Enum.GetValues<SoundType>().Skip(1), rows.Select(static row => row.Type));
        // Index counts from 1, so the first row holds 1 and the last holds the row count.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(static row => row.Index));
        foreach (var row in rows)
        {
            object? clip = null;
            // The clip arrives through the callback, which must have run before Load returns;
            // otherwise clip is still null and the type check below fails.
            AssetBundleLoader.Instance.Load<AudioClip>(row.BundleName, row.FileName, asset => clip = asset);
            Assert.IsType<AudioClip>(clip);
        }

        Assert.True(rows.Single(static row => row.Type == SoundType.Lobby_Music).Loop);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void EveryMode_PlaysOnMapsOfTheTable_AndIsARowOfItsGroup()
    {
        Assert.Equal(["Map_2", "Map_3", "Map_4"], DataManager.Instance.MapDataAsset!.MapData_List.Select(static map => map.Id));
        foreach (var mode in GameModes.All)
        {
            var row = DataManager.Instance.GetGameModeData(mode.GameModeEnum);
            Assert.NotEmpty(row.MapData_List);
            // The maps a mode resolved to must match its id list one for one and in the same
            // order.
            Assert.Equal(row.MapData_Id_List, row.MapData_List.Select(static map => map.Id));
        }

        foreach (var group in GameModes.Groups)
        {
            // A group's rows must be the registry's modes of that group in registry order, so a
            // mode that is missing, extra or moved fails.
            Assert.Equal(GameModes.All.Where(mode => mode.Group == group.Group).Select(static mode => mode.GameModeEnum), DataManager.Instance.GameModeDataAsset!.GroupData_Dic[group.Group].Select(static row => row.GameModeEnum));
        }
    }

    [Fact]
    public void EveryGimmickOfTheMapTable_HasItsLoadingIconAndDescription()
    {
        // A gimmick id serves twice: as the name of its icon sprite and, after "Gimmick/", as the
        // key of its term. Keys are compared ordinally, so case matters.
        var terms = KoreanTerms.Sheet().Terms.Select(static term => term.Key).ToHashSet(StringComparer.Ordinal);
        var ids = DataManager.Instance.MapDataAsset!.MapData_List.SelectMany(static map => map.Gimmick_Ids).Distinct().ToList();

        // With no ids the loop would check nothing and still pass.
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            object? icon = null;
            AssetBundleLoader.Instance.Load<Sprite>(InGameContentTemplates.Resources, id, asset => icon = asset);
            Assert.True(icon is Sprite, id);
            Assert.Contains("Gimmick/" + id, terms);
        }

        Logs.AssertNoErrors();
    }

    [Fact]
    public void StatPetSceneBotAndFaceTables_HoldSensibleRows()
    {
        var stats = DataManager.Instance.CharacterStatDataAsset!;
        Assert.True(stats.HpUpSpeed > 0 && stats.MpUpSpeed > 0 && stats.FvRuv > 0);
        Assert.Equal(stats.HpStatLevelUpPriceGoldList.Count, stats.FvStatLevelUpPriceGoldList.Count);
        Assert.Equal(6, DataManager.Instance.PetDataAsset!.PetDataList.Count);
        Assert.NotNull(DataManager.Instance.PetDataAsset.GetPetGradeData(PetGradeEnum.S));
        Assert.Equal("Scenes/Lobby", TableManager.Instance.GetTableClass<SceneDataAsset>()!.GetSceneBundleName("Lobby"));
        var bots = TableManager.Instance.GetTableClass<AICharacterDataAsset>()!;
        Assert.All(CharacterTableContent(), type => Assert.True(bots.GetAICharacterData(type)!.TotalWeight > 0));
        Assert.NotNull(TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()!.GetUVControlData("Blink"));
    }

    /// <summary>
    /// Each score takes the highest threshold it reaches. 340 lies between 300 (Num 23) and 400
    /// (Num 30), so it shows the title and icon of Num 23, while 150 equals the threshold of Num 12
    /// and already counts as reached.
    /// </summary>
    [Theory]
    [InlineData(0, "비비탄 I", 1)]
    [InlineData(150, "총알 III", 2)]
    [InlineData(340, "수류탄 IV", 3)]
    [InlineData(400, "포탄 I", 4)]
    [InlineData(500, "핵폭탄 I", 5)]
    [InlineData(900, "틴더윅", 6)]
    public void RankIcons_ForEveryGroup_AreInTheGlobalBundle(int score, string title, int icon)
    {
        // The rank lookups in Util take only a score, so the thresholds must have been delivered
        // by this message before they are called.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            RankTitleData = new RankTitleData
            {
                RankDatas =
                [
                    new RankData { Num = 0, Score = 0 },
                    new RankData { Num = 12, Score = 150 },
                    new RankData { Num = 23, Score = 300 },
                    new RankData { Num = 30, Score = 400 },
                    new RankData { Num = 40, Score = 500 },
                    new RankData { Num = 50, Score = 900 },
                ],
            },
        });

        Assert.Equal(title, Util.GetMyRank(score));
        // The flag picks the sprite size in the name: true gives rank_512, false gives rank_128,
        // with the same icon number.
        Assert.Equal("rank_512_" + icon, Util.GetMyRankSprite(score, true)!.Name);
        Assert.Equal("rank_128_" + icon, Util.GetMyRankSprite(score, false)!.Name);
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// The full name is needed because this method is called CharacterTableContent too, and the
    /// short name would bind to the method.
    /// </summary>
    private static IEnumerable<CharacterType> CharacterTableContent() => Pebblerush.Content.Core.CharacterTableContent.Characters;
}
