/*
 * Checks that a build packages the Korean sheet where Localizer finds it, and that the nicknames
 * in the sheet differ. Localizer keeps static state, so it is reset before and after each test.
 */
using Pebblerush.Content.Localization;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Testing;

namespace Pebblerush.Content.Tests.Localization;

[Collection(EngineCollection.Name)]
public sealed class KoreanTermsTests : EngineTest
{
    private readonly TempFolder _temp = new();

    public KoreanTermsTests() => Localizer.Reset();

    public override void Dispose()
    {
        Localizer.Reset();
        base.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Build_PackagesTheKoreanSheet_ThatTheLocaliserLoads()
    {
        Program.Build(_temp.Path);
        // Set after the build, which resets the engine, and before the first Localizer call, which
        // needs the path to find the sheet.
        ApplicationEnvironment.DataPath = _temp.Path;

        Assert.Equal("KR", Localizer.CurrentLanguage);
        Assert.Equal("KR", Localizer.GetTranslation("Global/Loc"));
        Assert.Equal(8, Localizer.GetTermCount("LoadDesc"));
        Assert.Equal("장애물", Localizer.GetTranslation("UI/FaintOtherObject"));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void Nicknames_AreAllDifferent()
    {
        // The texts are compared, not the keys, so two keys with the same nickname fail.
        var names = KoreanTerms.Sheet().Terms.Where(term => term.Key.StartsWith("Nickname/", StringComparison.Ordinal)).Select(term => term.Value).ToList();

        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
