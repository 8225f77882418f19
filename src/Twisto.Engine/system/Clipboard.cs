namespace Twisto.Platform;

/// <summary>
/// The system clipboard. The last text is always kept here too, so the game (and tests) can read back
/// what was copied; with a window open it also goes to the desktop's clipboard. Each engine keeps its own.
/// </summary>
public static class Clipboard
{
    private sealed class Copied
    {
        public string? lastText;
        public Action<string>? systemSink;
    }

    private static readonly EngineLocal<Copied> state = new(static () => new Copied());

    public static string? LastText => state.Value.lastText;

    /// <summary>Where copied text goes besides <see cref="LastText"/>; the windowed host may set it.</summary>
    public static Action<string>? SystemSink { get => state.Value.systemSink; set => state.Value.systemSink = value; }

    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = state.Value;
        s.lastText = text;
        var sink = s.systemSink ?? DefaultSink();
        if (sink is null) return;
        try
        {
            sink(text);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Clipboard: could not copy the text ({e.Message})");
        }
    }

    // The window's clipboard exists only while a window is drawing.
    private static Action<string>? DefaultSink() =>
        Engine.Current.Draw is null ? null : static t => Raylib_cs.Raylib.SetClipboardText(t);
}
