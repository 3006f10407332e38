using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brazenwings.Desktop;

/// <summary>
/// Counts mouse button presses as the window system delivers them. Raylib keeps only the button state
/// at the end of each event poll, so a press and release that arrive together (a quick click, a touchpad
/// tap) leave no trace in it. Its GLFW is linked in without exports: on Linux the library's own symbol
/// table gives glfwSetMouseButtonCallback, and a callback is chained in front of raylib's. Where that
/// cannot be found (another platform, a stripped library) nothing is installed and only clicks that
/// last a frame are seen.
/// </summary>
internal static class MouseButtonEvents
{
    const int GlfwPress = 1;
    const string SetCallbackName = "glfwSetMouseButtonCallback";
    const string CheckName = "IsMouseButtonDown";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    static readonly int[] Presses = new int[8];
    static ButtonCallback? ours;      // kept alive: native code holds a pointer to it
    static ButtonCallback? raylibs;

    internal static bool Installed => ours is not null;

    /// <summary>Chains the counter in front of raylib's callback; call once the window is open.</summary>
    internal static unsafe bool Install()
    {
        if (ours is not null) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            var check = NativeLibrary.GetExport(lib, CheckName);
            if (dladdr(check, out var info) == 0 || info.dli_fname == IntPtr.Zero) return false;
            var file = Marshal.PtrToStringUTF8(info.dli_fname);
            if (file is null || !File.Exists(file)) return false;
            var symbols = ElfSymbols.Read(file, [SetCallbackName, CheckName]);
            // The symbol table must place an exported function where the loader put it, or it is not this file.
            if (!symbols.TryGetValue(CheckName, out var checkValue) || info.dli_fbase + (nint)checkValue != check) return false;
            if (!symbols.TryGetValue(SetCallbackName, out var setValue)) return false;
            var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(info.dli_fbase + (nint)setValue);
            ours = OnButton;
            var previous = set(window, Marshal.GetFunctionPointerForDelegate(ours));
            raylibs = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or InvalidDataException)
        {
            Debug.LogWarning("Quick mouse clicks are read per frame only: " + e.Message);
            return false;
        }
    }

    /// <summary>True when the button was pressed since the last call (and forgets it).</summary>
    internal static bool TakePress(int button)
    {
        if ((uint)button >= Presses.Length || Presses[button] == 0) return false;
        Presses[button] = 0;
        return true;
    }

    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < Presses.Length) Presses[button]++;
        raylibs?.Invoke(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, out DlInfo info);
}

/// <summary>Values of named symbols in the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    const int SymbolTableType = 2; // SHT_SYMTAB

    internal static Dictionary<string, ulong> Read(string file, IReadOnlyCollection<string> names)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != 'E' || bytes[2] != 'L' || bytes[3] != 'F' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
        var span = bytes.AsSpan();
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Slice(span, sectionsAt + (ulong)(i * sectionSize), 64);
            if (U32(header, 4) != SymbolTableType) continue;
            ulong at = U64(header, 0x18), size = U64(header, 0x20), entry = U64(header, 0x38);
            var strings = Slice(span, sectionsAt + U32(header, 0x28) * (ulong)sectionSize, 64);
            ulong stringsAt = U64(strings, 0x18), stringsSize = U64(strings, 0x20);
            if (entry < 24) throw new InvalidDataException($"{file}: bad symbol entry size");
            for (ulong s = 0; s + entry <= size; s += entry)
            {
                var sym = Slice(span, at + s, 24);
                ulong name = U32(sym, 0);
                if (name >= stringsSize) continue;
                var text = Slice(span, stringsAt + name, (int)Math.Min(128, stringsSize - name));
                int end = text.IndexOf((byte)0);
                var symbol = System.Text.Encoding.ASCII.GetString(end < 0 ? text : text[..end]);
                if (names.Contains(symbol) && U64(sym, 8) != 0) found[symbol] = U64(sym, 8);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> s, ulong at, int length) =>
        at > (ulong)s.Length || (ulong)length > (ulong)s.Length - at ? throw new InvalidDataException("ELF offset out of range") : s.Slice((int)at, length);

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
