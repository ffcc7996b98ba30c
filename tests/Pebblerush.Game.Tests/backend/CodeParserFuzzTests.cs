using System.Text;
using Pebblerush.Testing;
using Tinderwick.Backend;

namespace Pebblerush.Game.Tests.Backend;

/// <summary>
/// Mutated identifiers and codes (other players write equipment and stat codes, the service the rest): every parser
/// answers a value, "none" or its default, and never throws.
/// </summary>
public sealed class CodeParserFuzzTests : GameTest
{
    /// <summary>Texts of the run (each read by every parser).</summary>
    public const int Texts = 2_000;

    private static readonly string[] s_samples =
    [
        "3_1_0_2", "2_0_1", "7-25-25-1-1-1-1-1-0_0_0_0", "char_2", "char_3_head_2", "char_9_weapon_12", "1.2.3", "0.0.5",
    ];

    [Fact]
    public void MutatedCodes_ParseToValuesOrDefaults_WithoutThrowing()
    {
        var inputs = new FuzzInputs(4406);
        for (var i = 0; i < Texts; i++)
        {
            var text = inputs.MutateText(s_samples);
            FuzzInputs.Expect(Encoding.UTF8.GetBytes(text), () =>
            {
                Assert.NotNull(BackendUtil.DecodeToCharEquipInfo(text));
                Assert.NotNull(BackendUtil.DecodeToCharStatInfo(text));
                Assert.NotNull(BackendUtil.DecodeToRankStat(text).LastCharEquipInfo);
                Assert.True(Enum.IsDefined(BackendUtil.CharacterIdToCharacterType(text)));
                Assert.True(Enum.IsDefined(BackendUtil.ItemIdToRelevantCharacterType(text)));
                Assert.True(Enum.IsDefined(BackendUtil.ItemIdToSkinType(text)));
                _ = BackendUtil.ItemIdToLastNumber(text);
                _ = BackendUtil.TrySplitEquipItemId(text, out _, out _, out _);
                _ = BackendUtil.CheckVersionAGreaterThanVersionB(text, "1.2.3") | BackendUtil.CheckVersionAGreaterThanVersionB("1.2.3", text);
            });
        }

        Assert.True(Logs.Lines.Count > 0);
        Assert.DoesNotContain(Logs.Lines, line => line.IsFailure);
    }
}
