using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// Textures made in code: the surfaces' (asphalt, concrete, grass...), tiling seamlessly, with
/// mipmaps, at a size set by the drawing quality; and the pattern textures materials name. They
/// are light patterns, so a material's colour tints them; unknown names fall back to plain white.
/// </summary>
internal sealed unsafe class Textures : IDisposable
{
    private const int PatternSize = 128;
    private readonly Dictionary<string, Texture2D> made = new();
    private readonly Texture2D[] surfaces = new Texture2D[(int)Surface.Marking + 1];
    // The surfaces' pixels, worked out on other threads from the start while the scene loads: at
    // the larger sizes they would hold up a level's first frame by a good part of a second.
    private readonly Task<Raylib_cs.Color[]>?[] baking = new Task<Raylib_cs.Color[]>?[(int)Surface.Marking + 1];
    private readonly Texture2D white;
    private readonly int surfaceSize;
    private readonly TextureFilter filter;

    public Textures(RenderQuality quality)
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        surfaceSize = quality switch { RenderQuality.Low => 128, RenderQuality.Medium => 256, _ => 512 };
        // Bilinear within the nearest mipmap: a software rasteriser blends two levels at twice the cost.
        filter = TextureFilter.Bilinear;
        int size = surfaceSize;
        foreach (var s in Enum.GetValues<Surface>())
            if (SurfacePattern(s) is { } pattern) baking[(int)s] = Task.Run(() => Pixels(size, pattern));
    }

    public Texture2D White => white;

    /// <summary>The texture of a surface kind, or white for kinds without one.</summary>
    public Texture2D Of(Surface s)
    {
        var t = surfaces[(int)s];
        if (t.Id != 0) return t;
        var pattern = SurfacePattern(s);
        t = pattern is null ? white : Load(surfaceSize, baking[(int)s]?.Result ?? Pixels(surfaceSize, pattern), mipmaps: true);
        baking[(int)s] = null;
        surfaces[(int)s] = t;
        return t;
    }

    /// <summary>Metres covered by one tile of a surface's texture (0: none).</summary>
    public static float TileMetres(Surface s) => s switch
    {
        Surface.Asphalt => 9f,
        Surface.Concrete => 8f,
        Surface.Grass => 5f,
        Surface.Gravel => 3f,
        Surface.Water => 14f,
        Surface.Corrugated => 2.4f,
        Surface.Metal => 3f,
        _ => 0f,
    };

    /// <summary>How much a surface mirrors the sky.</summary>
    public static float Reflection(Surface s) => s switch
    {
        Surface.Glass => 0.85f,
        Surface.Water => 0.55f,
        Surface.Paint => 0.22f,
        Surface.Metal => 0.18f,
        Surface.Corrugated => 0.06f,
        _ => 0f,
    };

    /// <summary>Surfaces whose look is in their highlights, lit per pixel where quality allows.</summary>
    public static bool PerPixel(Surface s) => s is Surface.Water or Surface.Glass or Surface.Paint or Surface.Metal;

    public Texture2D Get(string? name)
    {
        if (name is null) return white;
        if (made.TryGetValue(name, out var t)) return t;
        t = MakePattern(name);
        made[name] = t;
        return t;
    }

    private Texture2D MakePattern(string name)
    {
        Func<int, int, float>? pattern = name switch
        {
            "checker" => static (x, y) => ((x / 64) + (y / 64)) % 2 == 0 ? 1f : 0.8f,
            "stripes" => static (x, y) => ((x + y) / 32) % 2 == 0 ? 1f : 0.22f,
            "arrows" => Arrow,
            "grid" => static (x, y) => x % 64 < 3 || y % 64 < 3 ? 1f : 0.78f,
            "asphalt" => static (x, y) => 0.8f + 0.12f * Hash(x, y) - 0.06f * Hash(x / 4, y / 4),
            "dashes" => static (x, y) => Math.Abs(x - 64) < 5 && y % 64 < 36 ? 1f : 0.3f,
            "grass" => static (x, y) => 0.8f + 0.2f * Hash(x, y / 3),
            "waves" => Waves,
            _ => null,
        };
        if (pattern is null)
        {
            EngineLog.Log($"renderer: no texture named '{name}', drawing plain");
            return white;
        }
        return Bake(PatternSize, (x, y, n) => { float v = pattern(x * PatternSize / n, y * PatternSize / n); return (v, v, v); }, mipmaps: true);
    }

    private Texture2D Bake(int size, Func<int, int, int, (float r, float g, float b)> pattern, bool mipmaps) => Load(size, Pixels(size, pattern), mipmaps);

    private static Raylib_cs.Color[] Pixels(int size, Func<int, int, int, (float r, float g, float b)> pattern)
    {
        var px = new Raylib_cs.Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b) = pattern(x, y, size);
                px[y * size + x] = new Raylib_cs.Color(Byte(r), Byte(g), Byte(b), (byte)255);
            }
        return px;
    }

    private Texture2D Load(int size, Raylib_cs.Color[] pixels, bool mipmaps)
    {
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 255));
        pixels.AsSpan().CopyTo(new Span<Raylib_cs.Color>(img.Data, size * size));
        if (mipmaps) Raylib.ImageMipmaps(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, filter);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ------------------------------------------------------------ surfaces

    private static Func<int, int, int, (float, float, float)>? SurfacePattern(Surface s) => s switch
    {
        Surface.Asphalt => Asphalt,
        Surface.Concrete => Concrete,
        Surface.Grass => Grass,
        Surface.Gravel => Gravel,
        Surface.Water => WaterPattern,
        Surface.Corrugated => Corrugated,
        Surface.Metal => Metal,
        _ => null,
    };

    private static (float, float, float) Grey(float v) => (v, v, v);

    // Grain, soft blotches and two repair patches per tile.
    private static (float, float, float) Asphalt(int x, int y, int n)
    {
        float u = x / (float)n, v = y / (float)n;
        float grain = Hash(x, y) - 0.5f;
        float blotch = Fbm(u, v, 4, 3) - 0.5f;
        // Repair patches with ragged edges, faint, so the tile does not show as a grid.
        float edge = (Fbm(u, v, 16, 2) - 0.5f) * 0.06f;
        float patch = InBox(u + edge, v - edge, 0.12f, 0.58f, 0.3f, 0.74f) ? -0.04f : InBox(u - edge, v + edge, 0.64f, 0.12f, 0.86f, 0.24f) ? 0.035f : 0f;
        float stone = Hash(x * 7 + 3, y * 5 + 1) > 0.985f ? 0.12f : 0f;
        return Grey(0.9f + 0.12f * grain + 0.14f * blotch + patch + stone);
    }

    // Two by two slabs with dark joints, each slab its own shade, fine speckle.
    private static (float, float, float) Concrete(int x, int y, int n)
    {
        int half = n / 2;
        int sx = x / half, sy = y / half;
        int jx = x % half, jy = y % half;
        float joint = (jx < Math.Max(1, n / 128) || jy < Math.Max(1, n / 128)) ? -0.28f : 0f;
        float slab = (Hash(sx + 11, sy + 5) - 0.5f) * 0.08f;
        float u = x / (float)n, v = y / (float)n;
        float mottle = (Fbm(u, v, 8, 3) - 0.5f) * 0.12f;
        return Grey(0.92f + slab + mottle + joint + (Hash(x, y) - 0.5f) * 0.06f);
    }

    // Blades in short streaks and sunlit and dry patches.
    private static (float, float, float) Grass(int x, int y, int n)
    {
        float u = x / (float)n, v = y / (float)n;
        float blades = Hash(x, y / 3 + (x % 7) * 13) - 0.5f;
        float patch = Fbm(u, v, 4, 3);
        float dry = Math.Clamp((patch - 0.55f) * 3f, 0f, 1f);
        float l = 0.88f + 0.16f * blades + 0.1f * (patch - 0.5f);
        return (l * (1f + 0.25f * dry), l * (1f + 0.05f * dry), l * (1f - 0.2f * dry));
    }

    // Loose stones of many shades over a darker bed.
    private static (float, float, float) Gravel(int x, int y, int n)
    {
        float u = x / (float)n * 24f, v = y / (float)n * 24f;
        float d = Cells(u, v, 24, out float shade);
        float stone = d < 0.38f ? 0.75f + 0.3f * shade : 0.55f;
        return Grey(stone + (Hash(x, y) - 0.5f) * 0.1f);
    }

    private static (float, float, float) WaterPattern(int x, int y, int n)
    {
        const float Tau = MathF.PI * 2f;
        float u = x / (float)n, v = y / (float)n;
        float bend = 0.4f * MathF.Sin(v * Tau);
        float w = 0.84f + 0.08f * MathF.Sin(u * Tau * 4f + bend * 4f) + 0.05f * MathF.Sin(v * Tau * 6f + u * Tau) + 0.05f * (Fbm(u, v, 8, 2) - 0.5f);
        return (w * 0.96f, w, w * 1.04f);
    }

    // Ribs across u, with grime darker towards the foot of each tile.
    private static (float, float, float) Corrugated(int x, int y, int n)
    {
        float u = x / (float)n, v = y / (float)n;
        float rib = MathF.Sin(u * MathF.PI * 2f * 12f);
        float grime = (Fbm(u, v, 4, 3) - 0.5f) * 0.1f;
        return Grey(0.86f + 0.13f * rib + grime + (Hash(x, y) - 0.5f) * 0.04f);
    }

    // Brushed along u, with one panel seam a tile.
    private static (float, float, float) Metal(int x, int y, int n)
    {
        float brush = Hash(x / 8, y) - 0.5f;
        float seam = x < Math.Max(1, n / 128) ? -0.25f : 0f;
        float u = x / (float)n, v = y / (float)n;
        return Grey(0.92f + 0.05f * brush + (Fbm(u, v, 4, 2) - 0.5f) * 0.06f + seam);
    }

    private static bool InBox(float u, float v, float u0, float v0, float u1, float v1) => u >= u0 && u <= u1 && v >= v0 && v <= v1;

    // ------------------------------------------------------------ noise

    /// <summary>Value noise that repeats every period lattice cells (so the tile is seamless).</summary>
    private static float ValueNoise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, period), b = Lattice(x0 + 1, y0, period);
        float c = Lattice(x0, y0 + 1, period), d = Lattice(x0 + 1, y0 + 1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Lattice(int x, int y, int period) => Hash(((x % period) + period) % period + 101, ((y % period) + period) % period + 307);

    /// <summary>Octaves of value noise over a unit tile, starting at the given lattice count.</summary>
    private static float Fbm(float u, float v, int cells, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * cells, v * cells, cells);
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    /// <summary>Distance to the nearest jittered cell centre (repeating every period cells) and that cell's shade.</summary>
    private static float Cells(float x, float y, int period, out float shade)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 9f;
        shade = 0f;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = ((gx % period) + period) % period, wy = ((gy % period) + period) % period;
                float px = gx + 0.2f + 0.6f * Hash(wx, wy + 7), py = gy + 0.2f + 0.6f * Hash(wx + 13, wy);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < best) { best = d; shade = Hash(wx + 29, wy + 31); }
            }
        return best;
    }

    // Chevrons pointing along +v, two per tile.
    private static float Arrow(int x, int y)
    {
        int ly = y % 64;
        float d = Math.Abs(x - 64) * 0.6f;
        float band = ly - d;
        return band > 8 && band < 26 ? 1f : 0.3f;
    }

    // Soft swell lines bent by a slower wave; every period divides the tile, so it repeats seamlessly.
    private static float Waves(int x, int y)
    {
        const float Tau = MathF.PI * 2f;
        float bend = 2.5f * MathF.Sin(y * Tau / PatternSize);
        return 0.82f + 0.1f * MathF.Sin(x * Tau / 64f + bend) + 0.06f * MathF.Sin(y * Tau / 32f + x * Tau / PatternSize);
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public void Dispose()
    {
        foreach (var t in made.Values) if (t.Id != white.Id) Raylib.UnloadTexture(t);
        foreach (var t in surfaces) if (t.Id != 0 && t.Id != white.Id) Raylib.UnloadTexture(t);
        made.Clear();
        Array.Clear(surfaces);
    }
}
