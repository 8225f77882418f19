using System.Globalization;
using System.Text;
using Twisto.Platform;

namespace Twisto;

/// <summary>
/// Every text the player reads, by language: English is the text as written in the game, each
/// other language a table from that text to its own. A text with numbers in it ("LEVEL 12",
/// "Reward in 5 s") is found by its pattern ("LEVEL {0}") with the numbers put back. The window
/// shows the table of the language in the preferences, so a switch takes effect on the next frame.
/// </summary>
public static class Strings
{
    private static readonly Dictionary<string, string> german = new(German.Table, StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Empty = new(StringComparer.Ordinal);
    // Texts with numbers change (a countdown): keep what was made, up to a bound.
    private static readonly Dictionary<string, string> composed = new(StringComparer.Ordinal);
    private const int ComposedLimit = 2048;

    /// <summary>The tables by language code (English maps nothing: its texts are the game's own).</summary>
    public static IReadOnlyDictionary<string, string> Table(string language) => language == "de" ? german : Empty;

    public static void Install() => TextTranslation.Translate = Get;

    /// <summary>The text in the player's language.</summary>
    public static string Get(string english) => Get(english, Prefs.Current.Language);

    public static string Get(string english, string language)
    {
        if (language != "de") return english;
        if (german.TryGetValue(english, out var g)) return g;
        if (!HasDigitAndLetter(english)) return english;
        lock (composed)
        {
            if (composed.TryGetValue(english, out var c)) return c;
            string pattern = PatternOf(english, out var numbers);
            string result = german.TryGetValue(pattern, out var gp) ? Fill(gp, numbers) : english;
            if (composed.Count >= ComposedLimit) composed.Clear();
            composed[english] = result;
            return result;
        }
    }

    private static bool HasDigitAndLetter(string s)
    {
        bool digit = false, letter = false;
        foreach (char ch in s)
        {
            if (char.IsAsciiDigit(ch)) digit = true;
            else if (char.IsLetter(ch)) letter = true;
            if (digit && letter) return true;
        }
        return false;
    }

    /// <summary>"Reward in 5 s" → "Reward in {0} s", with the numbers in order.</summary>
    public static string PatternOf(string text, out List<string> numbers)
    {
        numbers = new List<string>();
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i])) { sb.Append(text[i]); continue; }
            int start = i;
            while (i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])) i++;
            sb.Append('{').Append(numbers.Count.ToString(CultureInfo.InvariantCulture)).Append('}');
            numbers.Add(text.Substring(start, i - start + 1));
        }
        return sb.ToString();
    }

    private static string Fill(string pattern, List<string> numbers)
    {
        var s = pattern;
        for (int i = 0; i < numbers.Count; i++) s = s.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", numbers[i], StringComparison.Ordinal);
        return s;
    }

    /// <summary>A pattern in the player's language with its values put in.</summary>
    public static string Format(string englishPattern, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, german.TryGetValue(englishPattern, out var g) && Prefs.Current.Language == "de" ? g : englishPattern, values);
}
