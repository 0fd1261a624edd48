/*
 * Turns the JSON phrase table into a LocalizationInfoAsset and stops at the first problem it
 * finds, so a caller gets a filled asset or an exception. Load reads the text and hands it to
 * Parse, which walks the root fields and passes "phrases" on to ReadPhrases, and that in turn uses
 * ReadParameters for the defaults. The rows of s_LanguageFields decide which fields count as
 * texts, which texts are required and which are compared for placeholders, but the PhraseInfo
 * built at the end names English and Turkish itself, so another language needs both places
 * changed. Only phraseInfos is filled here; the lookup dictionary is built from it on first use.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace QuietDeck.Localization;

/// <summary>A phrase table file that cannot be used; the message names the file, the field and the value.</summary>
public sealed class LocalizationDataException(string message) : Exception(message);

public sealed partial class LocalizationInfoAsset
{
    /// <summary>Where the table sits, relative to the game's folder.</summary>
    public const string DataFile = "data/localization/phrases.json";

    // Field names of the file per language code.
    static readonly (string Field, int Language)[] s_LanguageFields =
    [
        ("en", LanguageCodes.English),
        ("tr", LanguageCodes.Turkish),
    ];

    /// <summary>
    /// Group 1 is the name without its braces. Only ASCII letters, digits and underscores count, so
    /// "{COUNT}" is a placeholder while "{my name}" is plain text and is not compared between
    /// languages.
    /// </summary>
    [GeneratedRegex(@"\{([A-Za-z0-9_]+)\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>Reads the table shipped next to the game.</summary>
    public static LocalizationInfoAsset LoadDefault() =>
        Load(Path.Combine(AppContext.BaseDirectory, DataFile), DataFile);

    /// <summary>
    /// A missing file or folder is an IOException too, so it also surfaces as
    /// LocalizationDataException. Without a displayName, messages carry the bare file name, not the
    /// folder.
    /// </summary>
    public static LocalizationInfoAsset Load(string path, string? displayName = null)
    {
        displayName ??= Path.GetFileName(path);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LocalizationDataException($"{displayName}: cannot be read ({e.Message})");
        }
        return Parse(json, displayName);
    }

    /// <summary>
    /// Parses a table: { "fallbackLanguage": 10, "phrases": { KEY: { "en": TEXT, "tr": TEXT,
    /// "parameters": { NAME: DEFAULT } } } }. Both texts are required and must use the same placeholders.
    /// </summary>
    public static LocalizationInfoAsset Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LocalizationDataException($"{fileName}: not valid JSON ({e.Message})");
        }

        // The elements are readable only until the document is disposed, so everything kept in the
        // asset is taken out as strings and numbers inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail(fileName, "(root)", root, "must be an object");

            var asset = new LocalizationInfoAsset();
            // Tells a missing "phrases" field from an empty one: an empty object is accepted and
            // gives a table without phrases.
            bool sawPhrases = false;
            foreach (var field in root.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "localizationScriptPath":
                        asset.localizationScriptPath = ReadString(fileName, field.Name, field.Value);
                        break;
                    case "fallbackLanguage":
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. A fraction such as 10.5 fails the second test, and 11 fails the
                        // third. When the field is absent the asset keeps its default, English.
                        if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt32(out int fallback) || !IsLanguageSupported(fallback))
                            throw Fail(fileName, field.Name, field.Value, $"must be a supported language code ({LanguageCodes.English} or {LanguageCodes.Turkish})");
                        asset.fallbackLanguage = fallback;
                        break;
                    case "phrases":
                        ReadPhrases(fileName, field.Value, asset.phraseInfos);
                        sawPhrases = true;
                        break;
                    default:
                        throw Fail(fileName, field.Name, field.Value, "is not a known field");
                }
            }
            if (!sawPhrases)
                throw new LocalizationDataException($"{fileName}: phrases: missing");
            return asset;
        }
    }

    static void ReadPhrases(string fileName, JsonElement phrases, List<PhraseInfo> into)
    {
        if (phrases.ValueKind != JsonValueKind.Object)
            throw Fail(fileName, "phrases", phrases, "must be an object of phrase keys");

        // EnumerateObject yields a repeated name each time it occurs, so duplicates have to be
        // caught here. Ordinal comparison matches the lookup dictionary: "Start" and "start" are
        // two keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in phrases.EnumerateObject())
        {
            string key = entry.Name;
            string path = "phrases." + key;
            if (key.Length == 0 || key.Trim() != key)
                throw new LocalizationDataException($"{fileName}: phrases: key \"{key}\" is empty or has surrounding spaces");
            if (!seen.Add(key))
                throw new LocalizationDataException($"{fileName}: phrases: key \"{key}\" appears twice");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw Fail(fileName, path, entry.Value, "must be an object with \"en\" and \"tr\"");

            // Both collections are new for each phrase, since PhraseInfo keeps the parameter list
            // it is given and shared lists would mix the values of different phrases.
            var texts = new Dictionary<int, string>();
            var parameters = new List<ParameterInfo>();
            foreach (var field in entry.Value.EnumerateObject())
            {
                // Unknown here means that the field is not a text; it may still be "parameters".
                int language = LanguageOfField(field.Name);
                if (language != LanguageCodes.Unknown)
                    texts[language] = ReadString(fileName, path + "." + field.Name, field.Value);
                else if (field.Name == "parameters")
                    ReadParameters(fileName, path + ".parameters", field.Value, parameters);
                else
                    throw Fail(fileName, path + "." + field.Name, field.Value, "is not a known field");
            }

            // Only presence is checked, so an empty string counts as a text.
            foreach (var (field, language) in s_LanguageFields)
                if (!texts.ContainsKey(language))
                    throw new LocalizationDataException($"{fileName}: {path}.{field}: missing {LanguageCodes.NameOf(language)} text for key \"{key}\"");

            var english = texts[LanguageCodes.English];
            foreach (var (field, language) in s_LanguageFields)
            {
                // A placeholder left out of one language would show raw braces, or lose the number, in that language only.
                if (!SamePlaceholders(english, texts[language]))
                    throw new LocalizationDataException(
                        $"{fileName}: {path}.{field}: \"{texts[language]}\" does not use the same placeholders as the English \"{english}\"");
            }

            into.Add(new PhraseInfo(key,
                new TranslationInfo(texts[LanguageCodes.English]),
                new TranslationInfo(texts[LanguageCodes.Turkish]),
                parameters));
        }
    }

    static void ReadParameters(string fileName, string path, JsonElement element, List<ParameterInfo> into)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(fileName, path, element, "must be an object of parameter name to default value");
        foreach (var parameter in element.EnumerateObject())
        {
            if (parameter.Name.Length == 0)
                throw Fail(fileName, path, element, "has a parameter without a name");
            // Names must be unique because SetParameterValue changes only the first match. The
            // comparison is case-sensitive, so "Count" and "COUNT" may both be declared.
            if (into.Any(p => p.name == parameter.Name))
                throw Fail(fileName, path + "." + parameter.Name, parameter.Value, "is declared twice");
            into.Add(new ParameterInfo(parameter.Name, ReadString(fileName, path + "." + parameter.Name, parameter.Value)));
        }
    }

    static int LanguageOfField(string field)
    {
        foreach (var (name, language) in s_LanguageFields)
            if (name == field) return language;
        return LanguageCodes.Unknown;
    }

    /// <summary>
    /// A JSON null has its own kind and is refused like a number, which is why GetString cannot
    /// return null here. An empty string passes.
    /// </summary>
    static string ReadString(string fileName, string path, JsonElement value) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Fail(fileName, path, value, "must be a string");

    internal static ISet<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Order and repetition do not matter: "{A} of {B}" matches "{B}: {A}, {A}", but not "{A}"
    /// alone.
    /// </summary>
    static bool SamePlaceholders(string a, string b) => Placeholders(a).SetEquals(Placeholders(b));

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Fail(...)"
    /// even inside an expression. It quotes the value's raw JSON and so must run while the document
    /// is still open.
    /// </summary>
    static LocalizationDataException Fail(string fileName, string path, JsonElement value, string problem)
    {
        string shown = value.ValueKind == JsonValueKind.Undefined ? "(none)" : value.GetRawText();
        // Keeps the quoted value to 80 characters: one of 81 becomes its first 77 plus three dots.
        if (shown.Length > 80) shown = shown[..77] + "...";
        return new LocalizationDataException($"{fileName}: {path}: {shown} {problem}");
    }
}
