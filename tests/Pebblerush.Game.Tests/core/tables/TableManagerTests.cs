/*
 * Runs TableManager through full, partial and repeated loads and checks what the tables hold
 * afterwards. Each test writes bundles with TableBundles, calls Load, then reads tables by type
 * with GetTableClass. The manager is reached through a shared Instance and the bundle manager is
 * static, so the latter is reset on both sides of a test, with the bundles disposed last. Problems
 * are observed through captured log lines, since a failed table is reported there and not thrown.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Tables;

[Collection(EngineCollection.Name)]
public sealed class TableManagerTests : GameTest
{
    private readonly TestBundles _bundles;
    private readonly RoutineHost _host;

    public TableManagerTests()
    {
        AssetBundleManager.Reset();
        _bundles = new TestBundles();
        _host = new SceneObject("host").AddComponent<RoutineHost>();
    }

    public override void Dispose()
    {
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    private void Load()
    {
        // No frame is advanced between starting the routine and the check, so the load has to
        // finish within its first step.
        var routine = _host.Run(TableManager.Instance.Load());
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Keeps only the load failures, so that other errors, such as the "is null" line of a lookup,
    /// don't count.
    /// </summary>
    private static IEnumerable<string> TableErrors(LogCapture logs) => logs.Of(LogType.Error).Where(static line => line.EndsWith(" Load Error", StringComparison.Ordinal));

    [Fact]
    public void AllTablesPresent_LoadInTheFirstStep_AndNoErrorIsLogged()
    {
        TableBundles.WriteAll(_bundles);

        Load();

        Assert.True(TableManager.Instance.LoadComplete);
        Assert.True(TableManager.Instance.AllTablesLoaded);
        Assert.NotNull(TableManager.Instance.GetTableClass<SceneDataAsset>());
        Logs.AssertNoErrors();
    }

    [Fact]
    public void MissingAiTable_LogsOnlyItsError_OthersLoad_AndItsLookupLogsNull()
    {
        TableBundles.WriteAll(_bundles, "AICharacterData");

        Load();

        // The message carries the asset class name, not the bundle name "AICharacterData". It is
        // checked before the lookup below, which logs an error of its own.
        Assert.Equal(["AICharacterDataAsset Load Error"], TableErrors(Logs));
        Assert.NotNull(TableManager.Instance.GetTableClass<CharacterDataAsset>());
        Assert.Null(TableManager.Instance.GetTableClass<AICharacterDataAsset>());
        Assert.Contains("AICharacterDataAsset is null", Logs.Of(LogType.Error));
        // LoadComplete is true although a table is missing: it says that the load has ended, not
        // that it succeeded for all tables.
        Assert.True(TableManager.Instance.LoadComplete);
    }

    [Fact]
    public void FailedTable_IsLoadedByALaterLoad_AndTheOthersStayTheSameObjects()
    {
        TableBundles.WriteAll(_bundles, "MapData");
        Load();
        var characters = TableManager.Instance.GetTableClass<CharacterDataAsset>();
        // The bundle appears only after the first load has failed on it, so the second load has to
        // try that table again.
        TableBundles.Write(_bundles, "MapData", TableBundles.Table("MapData"));

        Load();

        Assert.NotNull(TableManager.Instance.GetTableClass<MapDataAsset>());
        // The same object as before shows that the second load left the tables it already had
        // alone.
        Assert.Same(characters, TableManager.Instance.GetTableClass<CharacterDataAsset>());
        Assert.True(TableManager.Instance.AllTablesLoaded);
    }

    [Fact]
    public void LoadAfterSuccess_KeepsEveryTable_EvenWhenTheirBundlesAreGone()
    {
        TableBundles.WriteAll(_bundles);
        Load();
        var sounds = TableManager.Instance.GetTableClass<SoundTableAsset>();
        AssetBundleManager.UnloadAll();
        // With the bundles unloaded and their folder deleted, any attempt to read a table again
        // would fail and show up as an error in the log.
        Directory.Delete(_bundles.BundleFolder, recursive: true);

        Load();

        Assert.Same(sounds, TableManager.Instance.GetTableClass<SoundTableAsset>());
        Assert.Equal("Battle_Music", sounds!.GetSoundData(0)!.FileName);
        Logs.AssertNoErrors();
    }

    [Fact]
    public void CharacterTable_SortsByType_LaterRowWins_NumbersSkins_AndFillsSpritesAndControllers()
    {
        TableBundles.WriteAll(_bundles);
        Load();
        var table = TableManager.Instance.GetTableClass<CharacterDataAsset>()!;

        // The fixture lists Diro, Ruv, Ruv; loading reorders the list by type but keeps both Ruv
        // rows in it. Only the dictionary drops the earlier one.
        Assert.Equal([CharacterType.Ruv, CharacterType.Ruv, CharacterType.Diro], table.CharacterDataList.Select(static row => row.CharacterType));
        var ruv = table.Data_Dic[CharacterType.Ruv];
        Assert.Equal("ruv-b", ruv.CharacterNameKey);
        Assert.Equal([0, 1], ruv.HeadSkin_List.Select(static skin => skin.SkinNum));
        Assert.Equal([0, 1], ruv.Weapon_List.Select(static skin => skin.SkinNum));
        Assert.Equal("icon", ruv.StoreCharIcon!.Name);
        // This icon names a bare texture, so the sprite is made from it during the load, with a
        // zero pivot and the full texture width of 16.
        Assert.Equal(Vector2Zero, ruv.CharIcon!.Pivot);
        Assert.Equal(16f, ruv.CharIcon.Width);
        Assert.NotNull(ruv.IntroduceData.CharacterSkillIntroduce[0].SkillIcon);
        Assert.NotNull(ruv.HeadSkin_List[1].LockedSkinIcon);
        Assert.Equal("Controller", ruv.Weapon_List[1].runtimeAnimatorController!.Name);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    [Fact]
    public void IndexedTables_KeepTheLaterRowOfAKey_AndModesListEveryRowOfAGroup()
    {
        TableBundles.WriteAll(_bundles);
        // Replaces the default modes with two rows of the same group and the same mode, so the two
        // indexes can be told apart: Data_Dic keeps only "second", while GroupData_Dic lists both
        // in row order.
        TableBundles.Write(_bundles, "GameModeData", new GameModeDataAsset
        {
            GameModeData_List =
            [
                new GameModeData { GameModeGroupEnum = GameModeGroupEnum.TeamBattle, GameModeEnum = GameModeEnum.TeamBattle, MissionText_Id = "first" },
                new GameModeData { GameModeGroupEnum = GameModeGroupEnum.TeamBattle, GameModeEnum = GameModeEnum.TeamBattle, MissionText_Id = "second" },
            ],
        });
        Load();

        var modes = TableManager.Instance.GetTableClass<GameModeDataAsset>()!;
        Assert.Equal("second", modes.Data_Dic[GameModeEnum.TeamBattle].MissionText_Id);
        Assert.Equal(["first", "second"], modes.GroupData_Dic[GameModeGroupEnum.TeamBattle].Select(static row => row.MissionText_Id));
        // Map_2 has two rows in the fixture, and only the later one carries this gimmick.
        Assert.Equal(["later"], TableManager.Instance.GetTableClass<MapDataAsset>()!.Data_Dic["Map_2"].Gimmick_Ids);
        Assert.Equal("Scenes/Lobby", TableManager.Instance.GetTableClass<SceneDataAsset>()!.GetSceneBundleName("Lobby"));
        Assert.Equal(string.Empty, TableManager.Instance.GetTableClass<SceneDataAsset>()!.GetSceneBundleName("Nowhere"));
        Assert.NotNull(TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()!.GetUVControlData("Blink"));
        Assert.NotNull(TableManager.Instance.GetTableClass<AICharacterDataAsset>()!.GetAICharacterData(CharacterType.Ruv));
    }

    [Fact]
    public void Clear_ForgetsTheTables_AndLogsTheManager()
    {
        TableBundles.WriteAll(_bundles);
        Load();

        TableManager.Instance.Clear();

        // The id is read after Clear, so the manager itself must outlive the clearing of its
        // tables.
        Assert.Contains("Clear Tables. - " + TableManager.Instance.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture), Logs.Of(LogType.Log));
        Assert.Null(TableManager.Instance.GetTableClass<PetDataAsset>());
    }
}
