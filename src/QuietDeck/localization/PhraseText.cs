using System.Globalization;
using System.Text;

namespace QuietDeck.Localization;

/// <summary>
/// A phrase and the values of its "{NAME}" placeholders, translated whenever it is read. A text that stays on
/// screen (a notice, a refusal on the settings page) keeps one of these instead of a string, so a language
/// change can redraw it. A value is shown as given (numbers invariantly), or, when it is a phrase itself,
/// translated as well. Two phrase texts with the same key, format and values are equal.
/// </summary>
public sealed class PhraseText : IEquatable<PhraseText>
{
    readonly (string Name, object Value)[] m_Values;

    public PhraseText(string key, params (string Name, object Value)[] values)
        : this(key, LocalizedStringFormat.NONE, values) { }

    PhraseText(string key, LocalizedStringFormat format, (string Name, object Value)[] values)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        Format = format;
        m_Values = values;
    }

    public string Key { get; }
    public LocalizedStringFormat Format { get; }

    /// <summary>The same phrase lower-cased by the rules of the language shown (for a name inside a sentence).</summary>
    public PhraseText Lower() => new(Key, LocalizedStringFormat.LOWER_CASE, m_Values);

    /// <summary>The text in the current language; the key itself while the table has no text for it, so a gap shows.</summary>
    public string Text
    {
        get
        {
            string text = LocalizationManager.GetTranslation(Key) is { Length: > 0 } t ? t : Key;
            if (Format != LocalizedStringFormat.NONE) text = LocalizationManager.GetFormattedString(text, Format);
            if (m_Values.Length == 0) return text;
            var sb = new StringBuilder(text);
            foreach (var (name, value) in m_Values)
                sb.Replace("{" + name + "}", value switch
                {
                    PhraseText phrase => phrase.Text,
                    IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                    _ => value?.ToString() ?? "",
                });
            return sb.ToString();
        }
    }

    /// <summary>The key and the values, for a log line that must not depend on the language or the table.</summary>
    public string Describe() =>
        m_Values.Length == 0 ? Key : Key + " (" + string.Join(", ", m_Values.Select(v => v.Name + "=" + (v.Value is PhraseText p ? p.Describe() : v.Value))) + ")";

    public override string ToString() => Text;

    public bool Equals(PhraseText? other)
    {
        if (other is null || other.Key != Key || other.Format != Format || other.m_Values.Length != m_Values.Length) return false;
        for (int i = 0; i < m_Values.Length; i++)
            if (m_Values[i].Name != other.m_Values[i].Name || !Equals(m_Values[i].Value, other.m_Values[i].Value)) return false;
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as PhraseText);

    public override int GetHashCode() => HashCode.Combine(Key, Format, m_Values.Length);
}
