/*
 * Covers looking up translated terms by key, listing them by category or prefix, and reading
 * sheets from JSON or from packaged resources. A lookup uses the current language and falls back
 * to the key itself, with a warning the first time. Localizer, the packaged resources, the
 * application environment and the log are static, so the tests reset them before and after, and
 * point the data path at a folder of their own.
 */
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Testing;

namespace Pebblerush.Platform.Tests.Localization;

[Collection(EngineCollection.Name)]
public sealed class LocalizerTests : IDisposable
{
    /// <summary>
    /// Only a name at this point. The folder comes into being when a test writes resources to it,
    /// so Dispose checks that it exists before deleting it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblerush-loc-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public LocalizerTests()
    {
        // Has to come first, because it also resets the environment and the log that the next two
        // lines set up.
        Reset();
        ApplicationEnvironment.DataPath = _folder;
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void GetTranslation_KnownTerm_ReturnsTheCurrentLanguagesText()
    {
        Localizer.AddSheet(Korean());
        Localizer.AddSheet(new TermSheet("EN", [new("Popup/NoGold", "Not enough gold"), new("Global/Loc", "EN")]));

        // The first sheet added sets the current language; adding the English one later does not
        // switch it.
        Assert.Equal("KR", Localizer.CurrentLanguage);
        Assert.Equal("골드가 부족합니다", Localizer.GetTranslation("Popup/NoGold"));
        Localizer.CurrentLanguage = "EN";
        Assert.Equal("Not enough gold", Localizer.GetTranslation("Popup/NoGold"));
        Assert.Equal("EN", Localizer.GetTranslation("Global/Loc"));
    }

    [Fact]
    public void GetTranslation_MissingTerm_ReturnsTheKeyAndWarnsOnce()
    {
        Localizer.AddSheet(Korean());

        Assert.Equal("LoadDesc/Desc_9", Localizer.GetTranslation("LoadDesc/Desc_9"));
        Assert.Equal("LoadDesc/Desc_9", Localizer.GetTranslation("LoadDesc/Desc_9"));
        Assert.Equal("UI/Nothing", Localizer.GetTranslation("UI/Nothing"));

        var warnings = _log.Of(LogType.Warning);
        // Three lookups give two warnings: the repeated key is reported once and the other key
        // once.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("LoadDesc/Desc_9", warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void GetTranslation_WithoutAnySheet_ReturnsTheKey()
    {
        Assert.Equal("Nickname/nickname_0", Localizer.GetTranslation("Nickname/nickname_0"));
        Assert.Equal(0, Localizer.GetTermCount("Nickname"));
        Assert.Equal(string.Empty, Localizer.CurrentLanguage);
    }

    /// <summary>
    /// A category is the whole text before a term's last slash. "LoadDesc/Sub/Extra" is therefore
    /// not counted under "LoadDesc", which leaves 3, and "Load" matches nothing although it begins
    /// a category name.
    /// </summary>
    [Theory]
    [InlineData("LoadDesc", 3)]
    [InlineData("Nickname", 2)]
    [InlineData("UI", 1)]
    [InlineData("Load", 0)]
    [InlineData("Missing", 0)]
    public void GetTermCount_CountsOnlyTheCategorysOwnTerms(string category, int expected)
    {
        Localizer.AddSheet(Korean());

        Assert.Equal(expected, Localizer.GetTermCount(category));
    }

    [Fact]
    public void TermLists_KeepSheetOrder()
    {
        Localizer.AddSheet(Korean());

        Assert.Equal(["LoadDesc/Desc_0", "LoadDesc/Desc_1", "LoadDesc/Desc_2"], Localizer.GetTermsOfCategory("LoadDesc"));
        // Unlike a category, a prefix may stop in the middle of a name, so "Nick" finds the
        // nickname terms.
        Assert.Equal(["Nickname/nickname_0", "Nickname/nickname_1"], Localizer.GetTermsWithPrefix("Nick"));
    }

    [Fact]
    public void FirstLookup_LoadsThePackagedSheets_AndSkipsBrokenOnes()
    {
        var resources = new ResourceWriter();
        resources.Add(Localizer.ResourceFolder + "/Broken", new TextAsset("Broken", "{ not json"));
        resources.Add(Localizer.ResourceFolder + "/KR", new TextAsset("KR", Korean().ToJson()));
        resources.WriteTo(_folder);

        // No sheet was added by hand, so this lookup itself triggers the loading. The unreadable
        // sheet costs one logged error and does not keep the Korean one from loading.
        Assert.Equal("KR", Localizer.GetTranslation("Global/Loc"));
        Assert.Single(_log.Of(LogType.Error));
    }

    [Fact]
    public void SheetJson_RoundTripsKeysInOrder()
    {
        var copy = TermSheet.FromJson(Korean().ToJson());

        Assert.Equal("KR", copy.Language);
        Assert.Equal(Korean().Terms.ToList(), copy.Terms.ToList());
    }

    /// <summary>
    /// The three cases are a root that is not an object, a sheet without terms, and terms given as
    /// an object instead of a list.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"language\": \"KR\"}")]
    [InlineData("{\"terms\": {}}")]
    public void FromJson_NotASheet_Throws(string json) => Assert.Throws<FormatException>(() => TermSheet.FromJson(json));

    [Fact]
    public void Reset_ForgetsSheetsLanguageAndReports()
    {
        Localizer.AddSheet(Korean());
        Localizer.GetTranslation("UI/Nothing");
        Localizer.Reset();
        Localizer.AddSheet(Korean());

        Localizer.GetTranslation("UI/Nothing");

        // The same key warns once before the reset and once after it, because Reset also forgets
        // which keys were reported.
        Assert.Equal(2, _log.Of(LogType.Warning).Count);
    }

    /// <summary>
    /// Builds a new sheet on each call, so tests share no instance. The order of the terms matters
    /// to the list tests, and the counts depend on the categories used here.
    /// </summary>
    private static TermSheet Korean() => new("KR",
    [
        new("Global/Loc", "KR"),
        new("LoadDesc/Desc_0", "팁 0"),
        new("LoadDesc/Desc_1", "팁 1"),
        new("LoadDesc/Desc_2", "팁 2"),
        new("LoadDesc/Sub/Extra", "다른 분류"),
        new("Nickname/nickname_0", "하나"),
        new("Nickname/nickname_1", "둘"),
        new("UI/FaintOtherObject", "장애물"),
        new("Popup/NoGold", "골드가 부족합니다"),
    ]);

    private static void Reset()
    {
        Localizer.Reset();
        PackagedResources.UnloadUnused();
        ApplicationEnvironment.Reset();
        Log.Reset();
    }
}
