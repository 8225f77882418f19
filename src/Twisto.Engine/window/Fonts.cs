using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// DejaVu Sans, regular and bold, shipped in the fonts folder beside the program and rasterised at a
/// few sizes (raylib's own font if the files are missing). Text is drawn from the smallest atlas at
/// least as large as asked, so it stays sharp.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = { 20, 32, 48, 72 };
    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly float[][] advance = new float[Sizes.Length * 2][];
    private readonly bool loaded;

    public Fonts()
    {
        string reg = Find("DejaVuSans.ttf"), bld = Find("DejaVuSans-Bold.ttf");
        if (File.Exists(reg) && File.Exists(bld))
        {
            var cps = Codepoints();
            for (int i = 0; i < Sizes.Length; i++)
            {
                regular[i] = Load(reg, Sizes[i], cps);
                bold[i] = Load(bld, Sizes[i], cps);
            }
            loaded = regular[0].GlyphCount > 0;
        }
        if (!loaded)
        {
            EngineLog.Error("ui: the fonts folder beside the program lacks DejaVu Sans, using raylib's font");
            var f = Raylib.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++) regular[i] = bold[i] = f;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            advance[i * 2] = Advances(regular[i]);
            advance[i * 2 + 1] = Advances(bold[i]);
        }
    }

    /// <summary>The shipped font file; never one from the system's font folders.</summary>
    internal static string Find(string file) => Path.Combine(AppContext.BaseDirectory, "fonts", file);

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        foreach (char c in "•…×–—‘’‚“”„€→←↑↓★☆✓✔♪♫▶◀⏸·") list.Add(c);
        return list.ToArray();
    }

    private static Font Load(string path, int size, int[] cps)
    {
        var f = Raylib.LoadFontEx(path, size, cps, cps.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    private static float[] Advances(Font f)
    {
        // Advances of the first 384 code points, in the atlas's pixels; others are looked up when drawn.
        var a = new float[384];
        for (int c = 0; c < a.Length; c++) a[c] = AdvanceOf(f, c);
        return a;
    }

    private static float AdvanceOf(Font f, int codepoint)
    {
        int g = Raylib.GetGlyphIndex(f, codepoint);
        float adv = f.Glyphs[g].AdvanceX;
        return adv > 0 ? adv : f.Recs[g].Width;
    }

    /// <summary>The atlas to draw text of this pixel size with.</summary>
    public int Pick(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.9f) return i;
        return Sizes.Length - 1;
    }

    public Font Get(int index, bool isBold) => isBold ? bold[index] : regular[index];

    /// <summary>Width of a run of code points at a pixel size.</summary>
    public float Measure(ReadOnlySpan<int> cps, float pixelSize, bool isBold)
    {
        int i = Pick(pixelSize);
        var f = Get(i, isBold);
        var table = advance[i * 2 + (isBold ? 1 : 0)];
        float k = pixelSize / f.BaseSize, w = 0;
        for (int c = 0; c < cps.Length; c++)
        {
            int cp = cps[c];
            w += (cp < table.Length ? table[cp] : AdvanceOf(f, cp)) * k;
        }
        return w;
    }

    public void Draw(ReadOnlySpan<int> cps, System.Numerics.Vector2 at, float pixelSize, bool isBold, Raylib_cs.Color color)
    {
        if (cps.Length == 0) return;
        var f = Get(Pick(pixelSize), isBold);
        fixed (int* p = cps) Raylib.DrawTextCodepoints(f, p, cps.Length, at, pixelSize, 0f, color);
    }

    public void Dispose()
    {
        if (!loaded) return;
        for (int i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadFont(regular[i]);
            Raylib.UnloadFont(bold[i]);
        }
    }
}
