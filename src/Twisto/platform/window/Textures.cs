using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// Pattern textures made in code, named by materials. They are light grey patterns, so a
/// material's colour tints them; unknown names fall back to plain white.
/// </summary>
internal sealed unsafe class Textures : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> made = new();
    private readonly Texture2D white;

    public Textures()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Texture2D White => white;

    public Texture2D Get(string? name)
    {
        if (name is null) return white;
        if (made.TryGetValue(name, out var t)) return t;
        t = Make(name);
        made[name] = t;
        return t;
    }

    private Texture2D Make(string name)
    {
        Func<int, int, float>? pattern = name switch
        {
            "checker" => static (x, y) => ((x / 64) + (y / 64)) % 2 == 0 ? 1f : 0.8f,
            "stripes" => static (x, y) => ((x + y) / 32) % 2 == 0 ? 1f : 0.22f,
            "arrows" => Arrow,
            "grid" => static (x, y) => x % 64 < 3 || y % 64 < 3 ? 1f : 0.78f,
            "asphalt" => static (x, y) => 0.8f + 0.12f * Noise(x, y) - 0.06f * Noise(x / 4, y / 4),
            "dashes" => static (x, y) => Math.Abs(x - 64) < 5 && y % 64 < 36 ? 1f : 0.3f,
            "grass" => static (x, y) => 0.8f + 0.2f * Noise(x, y / 3),
            "waves" => Waves,
            _ => null,
        };
        if (pattern is null)
        {
            EngineLog.Log($"renderer: no texture named '{name}', drawing plain");
            return white;
        }
        var img = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 255));
        var px = (Raylib_cs.Color*)img.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                byte v = (byte)(Math.Clamp(pattern(x, y), 0f, 1f) * 255);
                px[y * Size + x] = new Raylib_cs.Color(v, v, v, (byte)255);
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Plain bilinear without mipmaps: a software rasteriser then skips the level-of-detail work
        // per pixel, which costs more than the rest of the shading; the patterns are soft enough
        // not to shimmer.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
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
        float bend = 2.5f * MathF.Sin(y * Tau / Size);
        return 0.82f + 0.1f * MathF.Sin(x * Tau / 64f + bend) + 0.06f * MathF.Sin(y * Tau / 32f + x * Tau / Size);
    }

    private static float Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public void Dispose()
    {
        foreach (var t in made.Values) if (t.Id != white.Id) Raylib.UnloadTexture(t);
        made.Clear();
    }
}
