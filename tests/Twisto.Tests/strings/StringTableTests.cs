/*
 * Checks the game's texts in English and German: that the German table has their wording, that
 * they fit their boxes, and that switching the language takes effect. AllTexts starts each scene
 * in one language, walks through the settings tabs, pages, choices and key prompt as well as the
 * help, and gathers through Collect what is shown together with its box. The first two tests work
 * on that list, and the third asks TextTranslation directly. The language must be set before a
 * scene starts.
 */
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;

namespace Twisto.Tests.Strings;

using Prefs = Twisto.Platform.Prefs;

public class StringTableTests
{
    /// <summary>Every text of every scene, with its box, as built (and the settings and help screens as they show).</summary>
    internal static List<(string scene, string path, Text text, string shown, Rect box)> AllTexts(string lang)
    {
        // The same text turns up many times, since whole-screen passes repeat for every page;
        // callers remove duplicates themselves.
        var found = new List<(string, string, Text, string, Rect)>();
        for (int s = 0; s < SceneCatalog.Build.Count; s++)
        {
            using var host = TestHost.Create(SceneCatalog.Build);
            Twisto.GameStartup.WireGame();
            Prefs.Update(p => p with { Language = lang });
            host.Start(s);
            host.Run(2);
            // The settings screen fills its rows when it opens; visit every page.
            foreach (var screen in Engine.Current.FindAll<SettingsScreen>(includeInactive: true))
            {
                screen.Open();
                for (int t = 0; t < SettingsScreen.TabNames.Length; t++)
                {
                    screen.ShowTab(t);
                    for (int p = 0; p < screen.PageCount(t); p++)
                    {
                        // TurnPage takes a step, not a page number: three pages are visited with
                        // steps 0, 1, 1.
                        screen.TurnPage(p == 0 ? 0 : 1);
                        Collect(found, SceneCatalog.Build[s].Name, lang);
                        // Every value a choice can show, each in turn; the language stays.
                        foreach (var choice in Engine.Current.FindAll<Twisto.Menus.ChoiceControl>())
                        {
                            // Adjusting this one would switch the language, and the texts would
                            // then be recorded under the wrong lang.
                            if (choice.transform.parent!.gameObject.name == "Language") continue;
                            for (int i = 0; i < 6; i++)
                            {
                                choice.Adjust(1);
                                Collect(found, SceneCatalog.Build[s].Name, lang, choice.gameObject);
                            }
                        }
                        // The prompt while a key is being bound.
                        var bind = GameObject.Find("Bind0");
                        // Pages without a Bind0 are skipped. Escape ends the prompt, and two
                        // frames let that take effect before the next page is visited.
                        if (bind != null)
                        {
                            bind.GetComponent<Button>()!.Click();
                            Collect(found, SceneCatalog.Build[s].Name, lang);
                            host.Keys.Press(Key.Escape);
                            host.Run(2);
                        }
                    }
                }
                screen.Close();
            }
            foreach (var help in Engine.Current.FindAll<ControlsHelp>(includeInactive: true)) help.Open();
            Collect(found, SceneCatalog.Build[s].Name, lang);
            // The Adjust calls have changed preferences, so the defaults go back in before the
            // next scene.
            Prefs.Set(new Preferences());
        }
        return found;
    }

    /// <summary>
    /// Without under it takes every Text in the engine, hidden ones included; with it, only those
    /// in that object's tree. Texts that are empty or have no RectTransform are left out. The shown
    /// wording and the box are noted at once, because the next page or choice can change them.
    /// </summary>
    private static void Collect(List<(string, string, Text, string, Rect)> found, string scene, string lang, GameObject? under = null)
    {
        var texts = new List<Text>();
        if (under is null) texts = Engine.Current.FindAll<Text>(includeInactive: true);
        else under.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var t in texts)
        {
            if (t.text.Length == 0) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            // A composed text is already in the language; the rest show through the table.
            string shown = t.gameObject.GetComponent<ComposedText>() is not null ? t.text : Twisto.Strings.Get(t.text, lang);
            found.Add((scene, PathOf(t.gameObject), t, shown, rt.WorldRect));
        }
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    // Numbers, prices, percentages and the like read the same in every language.
    private static bool LanguageFree(string s) => s.All(c => !char.IsLetter(c)) || s.StartsWith('v') && char.IsDigit(s.Length > 1 ? s[1] : 'x');

    [Fact]
    public void Every_text_the_player_reads_has_its_german_wording()
    {
        // Composed texts are skipped, as is anything LanguageFree accepts, such as 12:30 or v1. A
        // text with its own German entry becomes null and is dropped by OfType; another is reduced
        // by PatternOf, and that pattern is reported once if the table lacks it too.
        var missing = AllTexts("en").Where(x => x.text.gameObject.GetComponent<ComposedText>() is null)
            .Select(x => x.text.text).Where(s => !LanguageFree(s))
            .Select(s => Twisto.Strings.Table("de").ContainsKey(s) ? null : Twisto.Strings.PatternOf(s, out _))
            .OfType<string>().Where(s => !Twisto.Strings.Table("de").ContainsKey(s)).Distinct().Order(StringComparer.Ordinal).ToList();
        // The message lists the gaps as table lines with empty values, line breaks escaped, ready
        // to be filled in.
        Assert.True(missing.Count == 0, "no German for:\n" + string.Join("\n", missing.Select(m => $"        [\"{m.Replace("\n", "\\n", StringComparison.Ordinal)}\"] = \"\",")));
    }

    [Fact]
    public void Every_text_fits_its_box_with_the_shipped_font_in_english_and_german()
    {
        var all = Preferences.Languages.ToDictionary(l => l, AllTexts);
        var cps = new HashSet<int>();
        foreach (var s in all.Values.SelectMany(x => x).Select(x => x.shown))
            foreach (var r in s.EnumerateRunes()) cps.Add(r.Value);
        // Every letter shown is in the atlases the window draws from (German's umlauts and ß too).
        var drawn = Fonts.Codepoints().ToHashSet();
        // Codes below 32, such as the line break, need no glyph.
        Assert.Empty(cps.Where(c => c >= 32 && !drawn.Contains(c)).Select(c => char.ConvertFromUtf32(c)));
        var metrics = new FontMetrics(cps);
        var bad = new List<string>();
        foreach (var (lang, texts) in all)
            foreach (var (scene, path, t, shown, box) in texts)
            {
                var why = metrics.Overflow(shown, t.fontSize, t.bold, box.width, box.height, t.wrap);
                if (why is not null) bad.Add($"{lang} {scene} {path}: {why}");
            }
        // An empty list would pass the check below, so a minimum count guards against scenes that
        // yielded nothing.
        Assert.True(all["de"].Count > 300, "the scenes were not read");
        Assert.True(bad.Count == 0, string.Join("\n", bad.Distinct()));
    }

    [Fact]
    public void Switching_the_language_changes_the_shown_text_at_once_and_leaves_the_written_one()
    {
        using var host = TestHost.Create();
        Twisto.GameStartup.WireGame();
        Assert.Equal("PLAY", TextTranslation.Shown("PLAY"));
        Prefs.Update(p => p with { Language = "de" });
        Assert.Equal("SPIELEN", TextTranslation.Shown("PLAY"));
        Assert.Equal("12:30", TextTranslation.Shown("12:30"));
        Prefs.Update(p => p with { Language = "en" });
        Assert.Equal("PLAY", TextTranslation.Shown("PLAY"));
    }
}
