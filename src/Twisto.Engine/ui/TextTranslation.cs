namespace Twisto.Platform;

/// <summary>Turns a text as written into the text shown, in the player's language. Without a table a text shows as written.</summary>
public static class TextTranslation
{
    private sealed class Table { public Func<string, string>? translate; }

    private static readonly EngineLocal<Table> state = new(static () => new Table());

    /// <summary>The running engine's translation; the game installs it with its strings.</summary>
    public static Func<string, string>? Translate { get => state.Value.translate; set => state.Value.translate = value; }

    public static string Shown(string text)
    {
        var translate = state.Value.translate;
        return translate is null || text.Length == 0 ? text : translate(text);
    }

    public static string Shown(Text t) => t.gameObject.GetComponent<ComposedText>() is not null ? t.text : Shown(t.text);
}

/// <summary>A text made in code from words already in the player's language (key names, messages): shown as it is.</summary>
public sealed class ComposedText : Behaviour { }
