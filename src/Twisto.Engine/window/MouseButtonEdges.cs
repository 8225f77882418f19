using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// Counts every mouse button event the window receives. Raylib keeps only each button's state at
/// the end of its event poll, so a press and release that arrive in one poll (a quick click) leave
/// no trace there. Raylib builds its window library in without exporting it; the shipped library
/// still lists the window library's functions in its symbol table, so the mouse button callback can
/// be found there and chained: every event is counted here, then handed on to raylib as before.
/// Where that is not possible (another system, a stripped library) nothing changes.
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const int Buttons = 8;
    private static readonly int[] events = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibCallback;
    private static IntPtr setterAddress;
    private static bool looked;

    /// <summary>Whether the counting callback was put in place for the last window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Chains the counting callback in front of raylib's; called once for each window opened.</summary>
    public static void Install()
    {
        Installed = false;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return;
        if (!looked)
        {
            looked = true;
            try
            {
                setterAddress = OperatingSystem.IsLinux() ? FindSetter() : IntPtr.Zero;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
            {
                EngineLog.Log("Input: the window library's mouse events are out of reach (" + e.Message + ")");
            }
            if (setterAddress == IntPtr.Zero) EngineLog.Log("Input: quick mouse clicks within one frame are seen only as raylib sees them");
        }
        if (setterAddress == IntPtr.Zero) return;
        var setter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setterAddress;
        var previous = setter(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        // A window opened again gets raylib's own callback again; never chain to ourselves.
        if (previous != (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton)
            raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Installed = true;
        Array.Clear(events);
    }

    /// <summary>Whether the button had any event since the last call, and starts counting afresh.</summary>
    public static bool Take(int button)
    {
        if ((uint)button >= Buttons) return false;
        bool any = events[button] > 0;
        events[button] = 0;
        return any;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < Buttons) events[button]++;
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
    }

    /// <summary>The address of the window library's mouse button callback setter inside the loaded raylib.</summary>
    private static IntPtr FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported)) return IntPtr.Zero;
        var path = MappedFile(exported);
        if (path is null) return IntPtr.Zero;
        var symbols = FunctionSymbols(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetMouseButtonCallback");
        if (symbols[0] == 0 || symbols[1] == 0) return IntPtr.Zero;
        // Both lie in the same library, so their distance in the file is their distance in memory;
        // the library is loaded at a page boundary, or this is not the file that was loaded.
        long load = (long)exported - (long)symbols[0];
        if (load % 4096 != 0) return IntPtr.Zero;
        return (IntPtr)(load + (long)symbols[1]);
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash) continue;
            ulong lo = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong hi = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (at < lo || at >= hi) continue;
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table (0: absent).</summary>
    internal static ulong[] FunctionSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shentsize * shnum > elf.Length) return found;
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the full symbol table
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24 || off < 0 || off + size > elf.Length) return found;
            var str = elf.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            if (strOff < 0 || strOff + strSize > elf.Length) return found;
            var strings = elf.Slice((int)strOff, (int)strSize);
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                var sym = elf.Slice((int)s, 24);
                if ((sym[4] & 0xF) != 2) continue; // functions only
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name <= 0 || name >= strings.Length) continue;
                var rest = strings[name..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var symName = rest[..end];
                for (int k = 0; k < names.Length; k++)
                    if (found[k] == 0 && symName.SequenceEqual(wanted[k]))
                        found[k] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return found;
    }
}
