/*
 * Gives refused data a one-line message in a common shape, which LevelDatabase throws or records
 * and LevelChecker reuses through Format for its own lines.
 */
namespace QuietDeck.Level;

/// <summary>An authored data file that cannot be used; the message names the file, the field and the value.</summary>
public sealed class LevelDataException(string message) : Exception(message)
{
    internal static LevelDataException Field(string file, string field, object? value, string problem) =>
        new($"{file}: {field} = {Format(value)} {problem}");

    internal static LevelDataException Missing(string file, string field) =>
        new($"{file}: {field} is missing");

    /// <summary>
    /// Quotes make blanks in text visible, and the invariant culture prints 1.5 with a dot on any
    /// machine. A null field is written out instead of vanishing.
    /// </summary>
    internal static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        System.Numerics.Vector3 v => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}]"),
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };
}
