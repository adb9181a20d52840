using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// Hears every mouse-button and key event of the window as it happens, not only the state raylib keeps between
/// frames: raylib handles all the events of a frame in one go, so a click whose press and release both arrive
/// in that time leaves its buttons as they were, and the click is gone. raylib links its windowing library in
/// privately, so the library's own "set callback" functions are found through the symbol table of the raylib
/// file that is loaded; our callbacks note each event and then call raylib's, which keep working as before.
/// When the symbols cannot be found (another raylib build, another system) <see cref="TryInstall"/> says why and
/// the window falls back to what raylib's state shows.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const string ExportedAnchor = "GetWindowHandle";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";

    private const int ActionRelease = 0;
    private const int ActionPress = 1;

    private static IntPtr _raylibMouseButton;
    private static IntPtr _raylibKey;
    private static Action<int, bool>? _onMouseButton;
    private static Action<int, bool>? _onKey;

    /// <summary>
    /// Puts the callbacks in front of raylib's on the open window. <paramref name="onMouseButton"/> gets the GLFW
    /// button number and whether it went down; <paramref name="onKey"/> the GLFW key code (raylib's KeyboardKey) and
    /// whether it went down (repeats are left out). Both run on the main thread, inside raylib's end of the frame.
    /// </summary>
    public static bool TryInstall(Action<int, bool> onMouseButton, Action<int, bool> onKey, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "only known on Linux";
            return false;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, ExportedAnchor);
            var file = MappedFileOf(anchor);
            if (file == null)
            {
                problem = "the raylib library file was not found among the mapped files";
                return false;
            }
            var symbols = ElfSymbols.Read(file, ExportedAnchor, SetMouseButtonCallback, SetKeyCallback);
            if (symbols.Count < 3)
            {
                problem = $"{file} does not list the windowing library's callbacks";
                return false;
            }
            var loadBase = anchor - (nint)symbols[ExportedAnchor];
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)symbols[SetMouseButtonCallback]);
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (nint)symbols[SetKeyCallback]);
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                problem = "no window is open";
                return false;
            }
            _onMouseButton = onMouseButton;
            _onKey = onKey;
            _raylibMouseButton = setMouse(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
            _raylibKey = setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>Stops noting events (raylib's callbacks stay in place and keep being called).</summary>
    public static void Detach()
    {
        _onMouseButton = null;
        _onKey = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (action is ActionPress or ActionRelease) _onMouseButton?.Invoke(button, action == ActionPress);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a lost note only costs what raylib's state would have lost.
        }
        if (_raylibMouseButton != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_raylibMouseButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (action is ActionPress or ActionRelease) _onKey?.Invoke(key, action == ActionPress);
        }
        catch (Exception)
        {
            // As above: never throw into native code.
        }
        if (_raylibKey != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)_raylibKey)(window, key, scancode, action, mods);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFileOf(IntPtr address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to))
                continue;
            if (a < from || a >= to) continue;
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Slice(span, sectionsAt + (long)i * sectionSize, 64, path);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var tableAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var stringsHeader = Slice(span, sectionsAt + link * sectionSize, 64, path);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]);
            if (entrySize < 24) throw new InvalidDataException($"{path}: odd symbol size {entrySize}");
            for (long at = tableAt; at + entrySize <= tableAt + tableSize; at += entrySize)
            {
                var symbol = Slice(span, at, 24, path);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var name = NameAt(span, stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                foreach (var wanted in names)
                    if (string.Equals(name, wanted, StringComparison.Ordinal)) found.TryAdd(wanted, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long at, int length, string path)
    {
        if (at < 0 || at + length > span.Length) throw new InvalidDataException($"{path} is cut short");
        return span.Slice((int)at, length);
    }

    private static string NameAt(ReadOnlySpan<byte> span, long at)
    {
        if (at < 0 || at >= span.Length) return "";
        var rest = span[(int)at..];
        var end = rest.IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }
}
