/*
 * Checks the rules inside the table records themselves: stat growth, level costs, paint keys,
 * sound rows, face groups and weighted AI choices. The tables are built in memory and called
 * directly, so no bundle or TableManager load is involved. Only the stat test goes through shared
 * state, by placing its table on DataManager, and the AI test depends on the seed of SharedRandom.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core.Tables;

[Collection(EngineCollection.Name)]
public sealed class TableRecordTests : GameTest
{
    /// <summary>
    /// The value is base * (rate * level + 1): 2 * (0.1 * 3 + 1) = 2.6 and 10 * (0.5 * 4 + 1) = 30.
    /// Level 0 leaves the base as it is.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.1f, 3, 2.6f)]
    [InlineData(2f, 0.1f, 0, 2f)]
    [InlineData(10f, 0.5f, 4, 30f)]
    public void StatValue_IsBaseTimesRateTimesLevelPlusOne(float baseValue, float rate, int level, float expected)
    {
        // CharacterStatInfo is given levels only and finds the rates through DataManager, so the
        // table must be in place before its values are read.
        DataManager.Instance.CharacterStatDataAsset = new CharacterStatDataAsset
        {
            HpUpSpeed = baseValue,
            HpUpSpeedUpRate = rate,
            MpUpSpeed = baseValue,
            MpUpSpeedUpRate = rate,
            FvRuv = baseValue,
            FvRuvUpRate = rate,
        };
        var info = new CharacterStatInfo { HpStatLevel = level, MpStatLevel = level, FvStatLevel = level };

        Assert.Equal(expected, info.HpUpSpeed, 4);
        Assert.Equal(expected, info.MpUpSpeed, 4);
        Assert.Equal(expected, info.FvRuv, 4);
        // This overload uses the level passed in, not HpStatLevel, so 0 gives the base even when
        // the record stands at level 3.
        Assert.Equal(baseValue, info.GetHpUpSpeed(0), 4);
    }

    /// <summary>
    /// A level reads the entry after its own: level 0 gives entry 1, which is 100, and level 1
    /// gives entry 2, which is 250. From level 2 on there is no next entry and the last one is
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 250)]
    [InlineData(2, 250)]
    [InlineData(9, 250)]
    public void NextLevelPoints_PastTheEnd_IsTheLastEntry(int level, int expected)
    {
        var table = new CharacterStatDataAsset { StatLevelUpCpList = [0, 100, 250] };

        Assert.Equal(expected, table.GetNextLevelCpPoint(level));
    }

    [Fact]
    public void PaintModelKeys_AreTypeAndKind_OrWithDetailAlsoTheirPositions()
    {
        var model = Template.FromObject(AuthoringObjects.Create("Paint"));
        var plain = new PaintModelData { PaintModel = model };
        var detailed = new PaintModelData { PaintModel = model, UseDetailKey = true };
        var unmounted = new PaintModelData();
        var table = new CharacterDataAsset
        {
            CharacterDataList =
            [
                new CharacterData { CharacterType = CharacterType.Doctor, HeadSkin_List = [new SkinData { PaintModelData = [plain] }] },
                new CharacterData
                {
                    CharacterType = CharacterType.Ruv,
                    BodySkin_List = [new SkinData(), new SkinData(), new SkinData { PaintModelData = [detailed, unmounted] }],
                },
            ],
        };

        // A plain key is type and body part. With UseDetailKey the skin's position and the model's
        // position follow, so the first model of the third body skin becomes Ruv_Body_2_0. An
        // entry without a model gets an empty key.
        table.CreatePaintModelKey();

        Assert.Equal("Doctor_Head", plain.PaintModelKey);
        Assert.Equal("Ruv_Body_2_0", detailed.PaintModelKey);
        Assert.Equal(string.Empty, unmounted.PaintModelKey);
    }

    [Fact]
    public void SoundRowOutsideTheList_LogsAndIsNull()
    {
        var table = new SoundTableAsset { m_soundDatas = [new SoundData()] };

        Assert.NotNull(table.GetSoundData(0));
        Assert.Null(table.GetSoundData(1));
        Assert.Null(table.GetSoundData(-1));
        // One error for each of the two bad indexes, 1 and -1, and none for the valid 0.
        Assert.Equal(2, Logs.Of(LogType.Error).Count(static line => line == "SoundGetIndex is ErrorIndex for SoundDataList"));
    }

    [Fact]
    public void SoundAuthoring_NumbersRowsFromOne_AndIgnoresMinusOne()
    {
        var table = new SoundTableAsset { m_soundDatas = [new SoundData(), new SoundData()] };
        table.InsertIndex(1);
        table.InsertIndex(-1);
        table.DeleteIndex(-1);

        // Two rows plus one insert make three, as both calls with -1 change nothing. Numbering
        // then starts at 1, and each row's type follows its new place.
        table.SetAllDataIdx();

        Assert.Equal([1, 2, 3], table.m_soundDatas.Select(static row => row.Index));
        Assert.Equal([SoundType.Battle_Music, SoundType.GoldBattle_0, SoundType.Lobby_Music], table.m_soundDatas.Select(static row => row.Type));
    }

    [Fact]
    public void FaceGroups_SortByLowerCasedName_AndDuplicatesAreReported()
    {
        var table = new CharacterFaceUVDataAsset
        {
            m_uvGroup = [new UVControlData { UVGroupName = "blinkLong" }, new UVControlData { UVGroupName = "Blink" }, new UVControlData(), new UVControlData { UVGroupName = "Blink" }],
        };

        // Has to run before the sort, because the reported index 3 is the duplicate's place in the
        // unsorted list; afterwards the two Blink rows stand at 1 and 2.
        table.CheckContIf();
        table.SetSort();

        Assert.Equal(["", "Blink", "Blink", "blinkLong"], table.m_uvGroup.Select(static group => group.UVGroupName));
        Assert.Contains("Index : 3   Name : Blink", Logs.Of(LogType.Log));
    }

    /// <summary>
    /// The first state whose running sum is at least the draw wins. With weights 0, 0, 5 a draw of
    /// 0 already picks the first state despite its zero weight, while 1 passes over both zeros.
    /// With 3, 2 a draw of 3 still belongs to the first state and 4 to the second.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 5 }, 0, 0)]
    [InlineData(new[] { 0, 0, 5 }, 1, 2)]
    [InlineData(new[] { 0, 0, 5 }, 5, 2)]
    [InlineData(new[] { 3, 2 }, 3, 0)]
    [InlineData(new[] { 3, 2 }, 4, 1)]
    public void WeightedChoice_ReturnsTheFirstStateWhoseRunningSumReachesTheDraw(int[] weights, int draw, int expected)
    {
        var row = new AICharacter { CharacterState = [.. weights.Select(static weight => new AIState { Action = AIAction.Move, Weight = weight })] };
        var sum = weights.Sum();

        // Find a seed whose first draw from 0 to the sum is the wanted one, then let the row draw with it.
        var seed = Enumerable.Range(0, 10000).First(seed =>
        {
            SharedRandom.InitState(seed);
            // The upper bound is exclusive, hence sum + 1. The range must equal the one the row
            // draws from, or the seed found here would give it another number.
            return SharedRandom.Range(0, sum + 1) == draw;
        });
        // The search has used up the first draw of this seed, so it is set again for the row to
        // receive that draw.
        SharedRandom.InitState(seed);

        Assert.Same(row.CharacterState[expected], row.GetSelectRandomState([AIAction.Move]));
        // No state has the Attack action, so nothing can be chosen, whatever the draw.
        Assert.Null(row.GetSelectRandomState([AIAction.Attack]));
    }
}
