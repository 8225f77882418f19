using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// The few GL calls raylib does not wrap: depth comparison on a texture (filtered shadow lookups),
/// border colour and polygon offset. Reached through the system's GL library, which serves the
/// context raylib made current.
/// </summary>
internal static unsafe class Gl
{
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, uint, float*, void> texParameterfv;
    private static delegate* unmanaged<float, float, void> polygonOffset;
    private static delegate* unmanaged<uint, void> enable, disable;
    private static delegate* unmanaged<void> flush;

    public static bool Load()
    {
        if (texParameteri != null) return true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "glTexParameteri", out var a) || !NativeLibrary.TryGetExport(lib, "glTexParameterfv", out var b)
            || !NativeLibrary.TryGetExport(lib, "glPolygonOffset", out var c) || !NativeLibrary.TryGetExport(lib, "glEnable", out var d)
            || !NativeLibrary.TryGetExport(lib, "glDisable", out var e) || !NativeLibrary.TryGetExport(lib, "glFlush", out var f)) return false;
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)a;
        texParameterfv = (delegate* unmanaged<uint, uint, float*, void>)b;
        polygonOffset = (delegate* unmanaged<float, float, void>)c;
        enable = (delegate* unmanaged<uint, void>)d;
        disable = (delegate* unmanaged<uint, void>)e;
        flush = (delegate* unmanaged<void>)f;
        return true;
    }

    private const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToBorder = 0x812D, BorderColor = 0x1004;
    private const uint PolygonOffsetFill = 0x8037;

    /// <summary>Makes the bound depth texture answer lookups with filtered comparisons; outside it, lit.</summary>
    public static void ShadowCompare(uint texture)
    {
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, (int)Lequal);
        texParameteri(Texture2D, MinFilter, (int)Linear);
        texParameteri(Texture2D, MagFilter, (int)Linear);
        texParameteri(Texture2D, WrapS, (int)ClampToBorder);
        texParameteri(Texture2D, WrapT, (int)ClampToBorder);
        float* border = stackalloc float[] { 1f, 1f, 1f, 1f };
        texParameterfv(Texture2D, BorderColor, border);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Hands what is drawn so far to the rasteriser's threads: a software rasteriser then shades it
    /// while this thread goes on setting up the rest of the frame, instead of all of it at the swap.
    /// </summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    public static void PolygonOffset(bool on)
    {
        if (on)
        {
            polygonOffset(1.5f, 3f);
            enable(PolygonOffsetFill);
        }
        else disable(PolygonOffsetFill);
    }
}

/// <summary>
/// Two square depth textures the sun's view is drawn into, in turn. A software rasteriser makes
/// the first draw that reads a depth texture wait until the texture's own drawing is done, and
/// drawing into a texture wait until the draws reading it are done; so the map is drawn at the end
/// of a frame, while the rasteriser shades the world, and read by the next frame, and the two maps
/// take turns. Each map keeps the light matrix it was drawn with.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int Size;
    private readonly uint[] framebuffers;
    private readonly Texture2D[] textures;
    private readonly System.Numerics.Matrix4x4[] matrices = new System.Numerics.Matrix4x4[2];
    private readonly System.Numerics.Vector3[] centers = new System.Numerics.Vector3[2];
    private readonly float[] reaches = new float[2];
    private bool any;
    // The map drawn last; the next is drawn into the other.
    private int latest;

    private ShadowMap(int size, uint[] fbos, Texture2D[] texs)
    {
        Size = size;
        framebuffers = fbos;
        textures = texs;
    }

    /// <summary>The framebuffer to draw the next map into.</summary>
    public uint Target => framebuffers[1 - latest];

    /// <summary>The map the world is drawn with this frame, and the light matrix it was drawn with.</summary>
    public Texture2D Texture { get; private set; }
    public System.Numerics.Matrix4x4 LightMatrix { get; private set; }
    public float Reach { get; private set; }

    /// <summary>After drawing into <see cref="Target"/>: that map is the latest.</summary>
    public void Drawn(System.Numerics.Matrix4x4 lightVp, System.Numerics.Vector3 center, float reach)
    {
        latest = 1 - latest;
        matrices[latest] = lightVp;
        centers[latest] = center;
        reaches[latest] = reach;
        any = true;
    }

    /// <summary>
    /// Whether the latest map serves a view over this square: not after a cut to another view, nor
    /// before the first map of a scene.
    /// </summary>
    public bool Serves(System.Numerics.Vector3 center, float reach) =>
        any && System.Numerics.Vector3.DistanceSquared(centers[latest], center) < reach * reach * 0.04f && reaches[latest] > reach * 0.9f;

    /// <summary>Reads the latest map from now on.</summary>
    public void UseLatest()
    {
        Texture = textures[latest];
        LightMatrix = matrices[latest];
        Reach = reaches[latest];
    }

    /// <summary>Forgets both maps (a new scene): the next frame draws its own first.</summary>
    public void Forget() => any = false;

    public static ShadowMap? TryCreate(int size)
    {
        if (!Gl.Load()) return null;
        var fbos = new uint[2];
        var texs = new Texture2D[2];
        for (int i = 0; i < 2; i++)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0)
            {
                if (i == 1) Rlgl.UnloadFramebuffer(fbos[0]);
                return null;
            }
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Rlgl.UnloadFramebuffer(fbo);
                if (i == 1) Rlgl.UnloadFramebuffer(fbos[0]);
                return null;
            }
            Gl.ShadowCompare(depth);
            fbos[i] = fbo;
            texs[i] = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        var map = new ShadowMap(size, fbos, texs);
        map.Texture = texs[0];
        return map;
    }

    public void Dispose()
    {
        // Unloading a framebuffer deletes its attached depth texture too.
        foreach (var f in framebuffers) Rlgl.UnloadFramebuffer(f);
    }
}
