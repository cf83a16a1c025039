using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Puts a handler of our own in front of Raylib's on the window's mouse-button events, so each
/// press and release is seen as it happens: Raylib keeps only the button's state, and a press
/// and its release handled in one poll leave no trace in it. Raylib hands out no such hook, so
/// the window library's own setter is found in the symbol table of the loaded Raylib library
/// (Linux builds keep it). Where it cannot be found the button is read as a state once a frame.
/// </summary>
internal static unsafe class NativeButtonEvents
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    static ButtonEventLog? _log;
    static bool _tried, _installed;

    /// <summary>Installs the handler once the window is there; true while events reach <paramref name="log"/>.</summary>
    public static bool TryInstall(ButtonEventLog log)
    {
        _log = log;
        if (_tried) return log.Receiving = _installed;
        _tried = true;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            var setter = FindSetter();
            if (window == 0 || setter == 0)
            {
                Log.Info("mouse button read once a frame: the window library's event setter is not reachable here");
                return false;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            _installed = true;
            log.Receiving = true;
            return true;
        }
        catch (Exception ex)
        {
            Log.Warn($"mouse button read once a frame: {ex.Message}");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (_previous != null) _previous(window, button, action, mods);
            // 0 is the left button; action 1 a press, 0 a release (2 would be a repeat)
            if (button == 0 && action is 0 or 1) _log?.Add(action == 1, Raylib.GetMousePosition());
        }
        catch (Exception ex) { Log.Exception(ex, "mouse button event"); }
    }

    // The setter's address: the library's load address (from an exported function) plus the
    // setter's place in the file's symbol table. The file is the one mapped where the export lives,
    // a second export must land where the table says, and the setter in that file's code: a table
    // that does not match the loaded library gives no address rather than a wrong one.
    static nint FindSetter()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported)
            || !NativeLibrary.TryGetExport(lib, "IsMouseButtonDown", out var check)) return 0;
        var maps = File.ReadAllLines("/proc/self/maps");
        var path = MappedPath(maps, (ulong)exported);
        if (path == null) return 0;
        var symbols = ElfSymbols.Read(path, "GetWindowHandle", "IsMouseButtonDown", "glfwSetMouseButtonCallback");
        if (!symbols.TryGetValue("GetWindowHandle", out var known) || !symbols.TryGetValue("IsMouseButtonDown", out var checkAt)
            || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setterAt) || known == 0 || checkAt == 0 || setterAt == 0) return 0;
        ulong loadedAt = (ulong)exported - known;
        if (loadedAt + checkAt != (ulong)check) return 0;
        ulong setter = loadedAt + setterAt;
        return MappedPath(maps, setter) == path ? (nint)setter : 0;
    }

    // The file mapped as code at an address, from lines like "7f..-7f.. r-xp 0001 08:01 123 /usr/lib/x.so".
    static string? MappedPath(string[] maps, ulong address)
    {
        foreach (var line in maps)
        {
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6 || f[1].Length < 3 || f[1][2] != 'x' || !f[5].StartsWith('/')) continue;
            int dash = f[0].IndexOf('-');
            if (dash < 0 || !ulong.TryParse(f[0][..dash], System.Globalization.NumberStyles.HexNumber, null, out var from)
                || !ulong.TryParse(f[0][(dash + 1)..], System.Globalization.NumberStyles.HexNumber, null, out var to)) continue;
            if (address >= from && address < to) return f[5];
        }
        return null;
    }
}

/// <summary>Reads function addresses by name from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(path);
        var b = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return found;
        ulong shoff = BitConverter.ToUInt64(file, 0x28);
        int shentsize = BitConverter.ToUInt16(file, 0x3A), shnum = BitConverter.ToUInt16(file, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)shentsize * (ulong)shnum > (ulong)file.Length) return found;
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            uint type = BitConverter.ToUInt32(file, sh + 4);
            if (type != 2) continue; // the full symbol table
            long off = (long)BitConverter.ToUInt64(file, sh + 0x18), size = (long)BitConverter.ToUInt64(file, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(file, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(file, sh + 0x38);
            if (entsize < 24 || link >= shnum || off < 0 || size < 0 || off + size > file.Length) continue;
            int str = (int)shoff + link * shentsize;
            long stroff = (long)BitConverter.ToUInt64(file, str + 0x18), strsize = (long)BitConverter.ToUInt64(file, str + 0x20);
            if (stroff < 0 || strsize < 0 || stroff + strsize > file.Length) continue;
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(file, (int)s);
                if ((file[s + 4] & 0xf) != 2 || nameAt >= strsize) continue; // functions only
                int start = (int)(stroff + nameAt), end = b[start..(int)(stroff + strsize)].IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(file, start, end);
                if (wanted.Contains(name) && !found.ContainsKey(name)) found[name] = BitConverter.ToUInt64(file, (int)s + 8);
            }
        }
        return found;
    }
}
