namespace Twisto.Platform;

/// <summary>Turns a text as written into the text shown, in the player's language. Without a table a text shows as written.</summary>
public static class TextTranslation
{
    public static Func<string, string>? Translate { get; set; }

    public static string Shown(string text) => Translate is null || text.Length == 0 ? text : Translate(text);

    public static string Shown(Text t) => t.gameObject.GetComponent<ComposedText>() is not null ? t.text : Shown(t.text);
}

/// <summary>A text made in code from words already in the player's language (key names, messages): shown as it is.</summary>
public sealed class ComposedText : Behaviour { }
