using System.Globalization;
using Twisto.Platform;

namespace Twisto;

/// <summary>
/// Every text the player reads, by language: English is the text as written in the game, each
/// other language a table from that text to its own. The window shows the table of the language
/// in the preferences, so a switch takes effect on the next frame.
/// </summary>
public static class Strings
{
    private static readonly Dictionary<string, string> german = new(German.Table, StringComparer.Ordinal);

    /// <summary>The tables by language code (English maps nothing: its texts are the game's own).</summary>
    public static IReadOnlyDictionary<string, string> Table(string language) => language == "de" ? german : Empty;

    private static readonly Dictionary<string, string> Empty = new(StringComparer.Ordinal);

    public static void Install() => TextTranslation.Translate = Get;

    /// <summary>The text in the player's language.</summary>
    public static string Get(string english) => Get(english, Prefs.Current.Language);

    public static string Get(string english, string language)
    {
        if (language == "de" && german.TryGetValue(english, out var g)) return g;
        return english;
    }

    /// <summary>A pattern in the player's language with its values put in.</summary>
    public static string Format(string englishPattern, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Get(englishPattern), values);
}
