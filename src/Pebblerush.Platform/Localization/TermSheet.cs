using System.Text.Json;

namespace Pebblerush.Platform.Localization;

/// <summary>
/// The terms of one language: keys of the form "Category/Name" mapped to their texts. Sheets are plain data,
/// written by the content build as JSON, for example <c>{"language": "KR", "terms": {"Global/Loc": "KR"}}</c>.
/// </summary>
public sealed class TermSheet
{
    private readonly Dictionary<string, string> _terms;

    /// <summary>A sheet of <paramref name="language"/> holding <paramref name="terms"/>.</summary>
    public TermSheet(string language, IEnumerable<KeyValuePair<string, string>> terms)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        ArgumentNullException.ThrowIfNull(terms);
        Language = language;
        _terms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in terms)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            _terms[key] = text ?? string.Empty;
        }
    }

    /// <summary>The language's code, for example "KR".</summary>
    public string Language { get; }

    /// <summary>Every term of the sheet.</summary>
    public IReadOnlyDictionary<string, string> Terms => _terms;

    /// <summary>Reads a sheet written by <see cref="ToJson"/>; throws <see cref="FormatException"/> on a malformed sheet.</summary>
    public static TermSheet FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            var data = JsonSerializer.Deserialize<SheetData>(json, s_jsonOptions);
            if (data?.Language is null || data.Terms is null)
            {
                throw new FormatException("A term sheet needs \"language\" and \"terms\".");
            }

            return new TermSheet(data.Language, data.Terms);
        }
        catch (JsonException exception)
        {
            throw new FormatException("Not a term sheet: " + exception.Message, exception);
        }
    }

    /// <summary>The sheet as JSON, keys in their stored order.</summary>
    public string ToJson() => JsonSerializer.Serialize(new SheetData { Language = Language, Terms = _terms }, s_jsonOptions);

    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private sealed class SheetData
    {
        public string? Language { get; set; }

        public Dictionary<string, string>? Terms { get; set; }
    }
}
