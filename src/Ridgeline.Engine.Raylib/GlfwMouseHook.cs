using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Hears every mouse button press and release as the window system reports it. raylib keeps
/// only the state of the buttons at the end of its event pump, so a click whose press and
/// release arrive in one pump (a touchpad tap, a quick click at a low frame rate) never shows.
/// raylib's GLFW is linked in without exports; on Linux the library keeps its symbol table, so
/// the hook finds GLFW's setter there and puts itself in front of raylib's own handler, which
/// it still calls. Where that cannot be done the game reads the button state once a frame.
/// </summary>
static unsafe class GlfwMouseHook
{
    static InputState? s_input;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;
    static nint s_window;
    // GLFW's setter and raylib's own handler, found once per process
    static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setter;
    static nint s_raylibHandler;

    /// <summary>Installs the hook on the window just opened; false (and why) when it cannot.</summary>
    public static bool TryInstall(InputState input, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        try
        {
            nint window = (nint)RL.GetWindowHandle();
            if (window == 0) { why = "no window"; return false; }
            if (window == s_window && s_next != null) { s_input = input; return true; }
            if (s_setter == null && !FindSetter(out why)) return false;
            s_input = input;
            nint previous = s_setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            if (previous != s_raylibHandler)
            {
                // not raylib's handler in place: put it back and stay out of the way
                s_setter(window, previous);
                s_input = null;
                why = "the window's mouse handler is not raylib's";
                return false;
            }
            s_next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            s_window = window;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            why = ex.Message;
            s_input = null;
            return false;
        }
    }

    static bool FindSetter(out string why)
    {
        why = "";
        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null) { why = "raylib's library is not among the loaded files"; return false; }
        var symbols = ReadSymbols(path, "PollInputEvents", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        if (symbols is null) { why = "raylib's library has no symbol table"; return false; }
        nint lib = NativeLibrary.Load(path);
        // where the library sits in memory: an exported function's address less its file value
        nint bias = NativeLibrary.GetExport(lib, "PollInputEvents") - (nint)symbols[0];
        s_setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols[1]);
        s_raylibHandler = bias + (nint)symbols[2];
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: 0 left, 1 right, 2 middle; action 1 press, 0 release
        if (s_input is { } input && (uint)button < 3 && (action == 0 || action == 1))
            input.SetMouseButton((MouseButton)button, action == 1);
        s_next(window, button, action, mods);
    }

    static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>Values of the named symbols in an ELF64 file's symbol table, in order; null when one is missing.</summary>
    internal static ulong[]? ReadSymbols(string path, params string[] names)
    {
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        var span = f.AsSpan();
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length) return null;
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        var found = new ulong[names.Length];
        int left = names.Length;
        for (int s = 0; s < shnum && left > 0; s++)
        {
            var sh = span.Slice((int)(shoff + (long)s * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || off < 0 || off + size > f.Length) return null;
            var strh = span.Slice((int)(shoff + (long)link * shentsize), 64);
            long stroff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strh[24..]);
            long strsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strh[32..]);
            if (stroff < 0 || stroff + strsize > f.Length) return null;
            var strings = span.Slice((int)stroff, (int)strsize);
            for (long e = off; e + 24 <= off + size; e += 24)
            {
                var sym = span.Slice((int)e, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                {
                    if (found[n] != 0 || !name.SequenceEqual(wanted[n])) continue;
                    found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if (found[n] != 0) left--;
                }
            }
        }
        return left == 0 ? found : null;
    }
}
