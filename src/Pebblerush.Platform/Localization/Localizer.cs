using Pebblerush.Engine;

namespace Pebblerush.Platform.Localization;

/// <summary>
/// Translations of terms by key ("Category/Name") in the current language. The sheets come from
/// <see cref="AddSheet"/> or, when none was added before the first lookup, from the packaged resources under
/// "Localization/": text assets holding a sheet's JSON, one per language (the content build writes
/// "Localization/KR"). A missing term reads as its key and is reported once.
/// </summary>
public static class Localizer
{
    /// <summary>Folder of the packaged term sheets among the packaged resources.</summary>
    public const string ResourceFolder = "Localization";

    private static readonly Dictionary<string, TermSheet> s_sheets = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    private static string? s_currentLanguage;
    private static bool s_loaded;

    /// <summary>Code of the language in use; the first sheet's language until set.</summary>
    public static string CurrentLanguage
    {
        get
        {
            EnsureLoaded();
            return s_currentLanguage ?? string.Empty;
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            EnsureLoaded();
            s_currentLanguage = value;
        }
    }

    /// <summary>Codes of the languages that have a sheet, in the order they were added.</summary>
    public static IReadOnlyCollection<string> Languages
    {
        get
        {
            EnsureLoaded();
            return s_sheets.Keys;
        }
    }

    /// <summary>Adds the sheet of a language, replacing an earlier sheet of the same language.</summary>
    public static void AddSheet(TermSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        s_loaded = true;
        s_sheets[sheet.Language] = sheet;
        s_currentLanguage ??= sheet.Language;
    }

    /// <summary>The text of <paramref name="term"/> in the current language; the term itself when it is missing.</summary>
    public static string GetTranslation(string term)
    {
        if (TryGetTranslation(term, out var text))
        {
            return text;
        }

        if (s_reported.Add(term))
        {
            Log.Warning("Localizer: missing term \"" + term + "\" in language \"" + CurrentLanguage + "\"");
        }

        return term;
    }

    /// <summary>True with the text of <paramref name="term"/> when the current language has it.</summary>
    public static bool TryGetTranslation(string term, out string text)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (CurrentSheet() is { } sheet && sheet.Terms.TryGetValue(term, out var found))
        {
            text = found;
            return true;
        }

        text = string.Empty;
        return false;
    }

    /// <summary>The keys of the current language that start with <paramref name="prefix"/>, in sheet order.</summary>
    public static IReadOnlyList<string> GetTermsWithPrefix(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var keys = new List<string>();
        if (CurrentSheet() is { } sheet)
        {
            foreach (var key in sheet.Terms.Keys)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    keys.Add(key);
                }
            }
        }

        return keys;
    }

    /// <summary>The keys of one category ("LoadDesc" holds "LoadDesc/Desc_0", ...), in sheet order.</summary>
    public static IReadOnlyList<string> GetTermsOfCategory(string category)
    {
        ArgumentNullException.ThrowIfNull(category);
        var keys = new List<string>();
        if (CurrentSheet() is { } sheet)
        {
            foreach (var key in sheet.Terms.Keys)
            {
                if (CategoryOf(key).Equals(category, StringComparison.Ordinal))
                {
                    keys.Add(key);
                }
            }
        }

        return keys;
    }

    /// <summary>How many terms the category has in the current language; 0 for an unknown category.</summary>
    public static int GetTermCount(string category) => GetTermsOfCategory(category).Count;

    /// <summary>The category of a key: everything before its last '/', "" when it has none.</summary>
    public static string CategoryOf(string term)
    {
        ArgumentNullException.ThrowIfNull(term);
        var slash = term.LastIndexOf('/');
        return slash < 0 ? string.Empty : term[..slash];
    }

    /// <summary>No sheets, no language, nothing reported; the next lookup loads the packaged sheets again.</summary>
    public static void Reset()
    {
        s_sheets.Clear();
        s_reported.Clear();
        s_currentLanguage = null;
        s_loaded = false;
    }

    private static TermSheet? CurrentSheet()
    {
        EnsureLoaded();
        return s_currentLanguage is not null && s_sheets.TryGetValue(s_currentLanguage, out var sheet) ? sheet : null;
    }

    private static void EnsureLoaded()
    {
        if (s_loaded)
        {
            return;
        }

        s_loaded = true;
        var folder = Path.Combine(PackagedResources.RootPath, ResourceFolder);
        if (!Directory.Exists(folder))
        {
            return;
        }

        var files = Directory.GetFiles(folder, "*" + PackagedResources.FileExtension);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = ResourceFolder + "/" + Path.GetFileNameWithoutExtension(file);
            try
            {
                var text = PackagedResources.Load<TextAsset>(path) ?? throw new FormatException("it is not a text asset");
                AddSheet(TermSheet.FromJson(text.Text));
            }
            catch (FormatException exception)
            {
                Log.Error("Localizer: cannot read the term sheet \"" + path + "\": " + exception.Message);
            }
        }
    }
}
