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

    public static bool Load()
    {
        if (texParameteri != null) return true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "glTexParameteri", out var a) || !NativeLibrary.TryGetExport(lib, "glTexParameterfv", out var b)
            || !NativeLibrary.TryGetExport(lib, "glPolygonOffset", out var c) || !NativeLibrary.TryGetExport(lib, "glEnable", out var d)
            || !NativeLibrary.TryGetExport(lib, "glDisable", out var e)) return false;
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)a;
        texParameterfv = (delegate* unmanaged<uint, uint, float*, void>)b;
        polygonOffset = (delegate* unmanaged<float, float, void>)c;
        enable = (delegate* unmanaged<uint, void>)d;
        disable = (delegate* unmanaged<uint, void>)e;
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

/// <summary>A square depth texture the sun's view is drawn into.</summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int Size;
    public readonly uint Framebuffer;
    public readonly Texture2D Texture;

    private ShadowMap(int size, uint fbo, Texture2D tex)
    {
        Size = size;
        Framebuffer = fbo;
        Texture = tex;
    }

    public static ShadowMap? TryCreate(int size)
    {
        if (!Gl.Load()) return null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        Gl.ShadowCompare(depth);
        var tex = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return new ShadowMap(size, fbo, tex);
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its attached depth texture too.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
