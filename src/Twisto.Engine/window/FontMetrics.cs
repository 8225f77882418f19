using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// The shipped font's advances, read from the font files without a window, at the sizes the window
/// draws with: lets a test ask whether a text fits its box as the window would lay it out.
/// </summary>
public sealed unsafe class FontMetrics
{
    private static readonly int[] Sizes = { 20, 32, 48, 72 };
    private readonly Dictionary<int, float>[] regular = new Dictionary<int, float>[Sizes.Length];
    private readonly Dictionary<int, float>[] bold = new Dictionary<int, float>[Sizes.Length];

    public FontMetrics(IEnumerable<int> codepoints)
    {
        var cps = codepoints.Distinct().ToArray();
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load("DejaVuSans.ttf", Sizes[i], cps);
            bold[i] = Load("DejaVuSans-Bold.ttf", Sizes[i], cps);
        }
    }

    private static Dictionary<int, float> Load(string file, int size, int[] cps)
    {
        var bytes = File.ReadAllBytes(Fonts.Find(file));
        var map = new Dictionary<int, float>();
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cp, cps.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"{file} could not be read");
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                map[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width;
            }
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return map;
    }

    private static int Pick(float px)
    {
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= px * 0.9f) return i;
        return Sizes.Length - 1;
    }

    public float Width(string text, float px, bool isBold)
    {
        int i = Pick(px);
        var table = isBold ? bold[i] : regular[i];
        float k = px / Sizes[i], w = 0;
        foreach (var r in text.EnumerateRunes())
            w += table.TryGetValue(r.Value, out var a) ? a * k : px * 0.6f;
        return w;
    }

    /// <summary>The lines the window would draw: greedy wrap on spaces within the width (or none).</summary>
    public List<string> Lines(string text, float px, bool isBold, float width, bool wrap)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap) { lines.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(next, px, isBold) > width) { lines.Add(line); line = word; }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Why the text does not fit its box, or null when it fits.</summary>
    public string? Overflow(string text, float px, bool isBold, float width, float height, bool wrap)
    {
        var lines = Lines(text, px, isBold, width, wrap);
        foreach (var l in lines)
        {
            float w = Width(l, px, isBold);
            if (w > width + 0.5f) return $"'{l}' is {w:0} wide in a box {width:0} wide";
        }
        float h = lines.Count * px * 1.18f;
        // One line may use the box's full height; more lines must stack inside it.
        if (lines.Count > 1 && h > height + 1f) return $"{lines.Count} lines are {h:0} high in a box {height:0} high";
        return null;
    }
}
