/*
 * Covers the Util helpers that turn a score into a rank title and icon, look up sprites in
 * bundles, set animator triggers, compare files and read asset names. The constructor writes a
 * bundle of rank icons and one plain texture, and tests that need ranks send them through SetRanks
 * over the message bus. The bus and the bundle manager are static, so both are reset before and
 * after each test.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Core.Assets;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class UtilRankAndAssetTests : GameTest
{
    private readonly TestBundles _bundles;

    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so this runs every time. The icon
    /// names follow rank_size_number, with sizes 128 and 512 and numbers 1 to 6.
    /// </summary>
    public UtilRankAndAssetTests()
    {
        MessageBus.Reset();
        AssetBundleManager.Reset();
        _bundles = new TestBundles();
        var icons = new List<(string, object)>();
        foreach (var size in new[] { 128, 512 })
        {
            for (var n = 1; n <= 6; n++)
            {
                icons.Add(("rank_" + size + "_" + n, new Sprite { Name = "rank_" + size + "_" + n }));
            }
        }

        icons.Add(("plain", new Texture { Name = "plain", Width = 20, Height = 10 }));
        _bundles.Write(Util.RankIconBundle, [.. icons]);
        // Only the access matters here: the singleton exists before a test sends rank data, and it
        // is read after the bus was reset.
        _ = DataManager.Instance;
    }

    /// <summary>
    /// The manager is reset before the test bundles it may have open are disposed.
    /// </summary>
    public override void Dispose()
    {
        MessageBus.Reset();
        AssetBundleManager.Reset();
        base.Dispose();
        _bundles.Dispose();
    }

    /// <summary>
    /// Each row pairs a rank number with the lowest score that reaches it.
    /// </summary>
    private static void SetRanks(params (int Num, int Score)[] rows) => MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
    {
        RankTitleData = new RankTitleData { RankDatas = [.. rows.Select(static row => new RankData { Num = row.Num, Score = row.Score })] },
    });

    [Theory]
    [InlineData(0, "비비탄 I", 1, false)]
    [InlineData(100, "총알 II", 2, false)]
    [InlineData(230, "수류탄 IV", 3, false)]
    [InlineData(300, "포탄 X", 4, false)]
    [InlineData(400, "핵폭탄 I", 5, false)]
    [InlineData(500, "틴더윅", 6, true)]
    [InlineData(9999, "틴더윅", 6, true)]
    public void EveryRankGroup_HasItsTitleIconAndTopFlag(int score, string title, int icon, bool top)
    {
        // The expected titles read the rank number as tens for the group and ones for the numeral.
        // Score 230 reaches number 23, so group 2 with icon 3 and numeral IV; 39 gives icon 4 and
        // X. Numbers 50 and 71 both give the top title, which has no numeral, and icon 6.
        SetRanks((0, 0), (11, 100), (23, 230), (39, 300), (40, 400), (50, 500), (71, 9000));

        Assert.Equal(title, Util.GetMyRank(score));
        Assert.Equal("rank_512_" + icon, Util.GetMyRankSprite(score, true)!.Name);
        Assert.Equal("rank_128_" + icon, Util.GetMyRankSprite(score, bigsize: false)!.Name);
        Assert.Equal(top, Util.IsTinderwick(score));
    }

    [Fact]
    public void ScoreBelowEveryRank_OrBeforeTheRankData_ReadsAsTheLowestRank()
    {
        // No rank data has been sent yet, so even a positive score reads as the lowest rank.
        Assert.Equal("비비탄 I", Util.GetMyRank(50));
        SetRanks((0, 100));

        // Now data exists, but its only threshold, 100, lies above the score.
        Assert.Equal("비비탄 I", Util.GetMyRank(-5));
        Assert.Equal("rank_128_1", Util.GetMyRankSprite(-5, false)!.Name);
        Assert.False(Util.IsTinderwick(-5));
    }

    [Theory]
    [InlineData(0, "I")]
    [InlineData(3, "IV")]
    [InlineData(9, "X")]
    [InlineData(10, "")]
    [InlineData(-1, "")]
    public void RomanNumerals_CoverZeroToNine(int index, string expected) => Assert.Equal(expected, Util.GetRomanNum(index));

    [Fact]
    public void SpriteLookup_ConvertsATexture_AndIsEmptyForAMissingSprite()
    {
        var converted = Util.GetSpriteOnAssetBundle(Util.RankIconBundle, "plain");
        Util.GetSpriteOnAssetBundle("No/Bundle", "x", out var missing);

        // The texture comes back as a sprite covering all of its 20 by 10 pixels, with the pivot
        // in the corner.
        Assert.Equal(Vector2.Zero, converted!.Pivot);
        Assert.Equal(new Rect(0, 0, 20, 10), converted.Rect);
        Assert.Null(missing);
        Assert.True(Logs.Contains(LogType.Error, "x isn't loaded successfully"));
    }

    [Fact]
    public void ResetOthersAndSetTrigger_LeavesOnlyTheNewTrigger()
    {
        var controller = new AnimatorController().AddParameter("Jump", AnimatorParameterKind.Trigger).AddParameter("Run", AnimatorParameterKind.Trigger).AddParameter("Fast", AnimatorParameterKind.Bool);
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetTrigger("Jump");
        animator.SetBool("Fast", true);

        Util.ResetOthersAndSetTrigger(animator, "Run");

        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.True(animator.IsTriggerSet("Run"));
        // Fast is a bool parameter, and only triggers are reset.
        Assert.True(animator.GetBool("Fast"));
    }

    [Fact]
    public void FileCompare_ComparesContents_AndAPathEqualsItselfUnopened()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("a.txt"), "same");
        File.WriteAllText(folder.Combine("b.txt"), "same");
        File.WriteAllText(folder.Combine("c.txt"), "sane");
        File.WriteAllText(folder.Combine("d.txt"), "longer");

        // The file does not exist, so opening it would throw; equal paths must be settled first.
        Assert.True(Util.FileCompare(folder.Combine("missing"), folder.Combine("missing")));
        Assert.True(Util.FileCompare(folder.Combine("a.txt"), folder.Combine("b.txt")));
        // Both texts have four characters, so a length check alone could not tell them apart.
        Assert.False(Util.FileCompare(folder.Combine("a.txt"), folder.Combine("c.txt")));
        Assert.False(Util.FileCompare(folder.Combine("a.txt"), folder.Combine("d.txt")));
        Assert.Equal("b", Util.GetFileTitle(folder.Combine("b.txt")));
    }

    [Fact]
    public void AssetNameAccessors_GiveTheNameOrEmpty()
    {
        Assert.Equal("plain", Util.GetResourceBundleTag(new Texture { Name = "plain" }));
        Assert.Equal(string.Empty, Util.GetResourceBundleTag(null));
        Assert.Equal("c", Util.GetResourcePath(new AnimatorController { Name = "c" }, "ignored"));
        Assert.Equal(string.Empty, Util.GetResourceFullPath(null, "ignored"));
    }
}
