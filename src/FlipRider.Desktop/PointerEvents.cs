using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlipRider.Engine;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Left-button presses and releases as they happen. Raylib keeps only the button's state, set from the
/// window's events once a frame, so a press and release between two frames (a touchpad tap, a click
/// during a slow frame) leaves no trace in it. Its window library does call back for every event:
/// this puts a listener in front of Raylib's own (which still runs), found by name in the library's
/// symbol table because the library does not export it. Where that cannot be done (another platform,
/// a stripped library) only the state is read, as before.
/// </summary>
internal static unsafe class PointerEvents
{
    private const int LeftButton = 0;
    private const int ActionRelease = 0;
    private const int ActionPress = 1;
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static int presses;
    private static int releases;

    /// <summary>Whether presses and releases are heard as events.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Listens to the open window's button events; false if this platform's library does not allow it.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }

        try
        {
            var setCallback = FindSetCallback();
            var window = (nint)Raylib.GetWindowHandle();
            if (setCallback == 0 || window == 0)
            {
                return false;
            }

            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
            previous = set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Info($"Mouse clicks are read once a frame ({e.Message}): a very short tap may be missed.");
            return false;
        }
    }

    /// <summary>Presses and releases heard since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = 0;
        releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == ActionPress)
            {
                presses++;
            }
            else if (action == ActionRelease)
            {
                releases++;
            }
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    /// <summary>
    /// The address of the window library's set-callback function inside the loaded Raylib: its offset
    /// from the symbol table, placed by an exported function whose offset and address are both known.
    /// </summary>
    private static nint FindSetCallback()
    {
        if (!OperatingSystem.IsLinux() || LoadedLibraryPath() is not { } path)
        {
            return 0;
        }

        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), SetCallbackSymbol, "InitWindow", "GetWindowHandle");
        var handle = NativeLibrary.Load(path);
        if (!symbols.TryGetValue(SetCallbackSymbol, out var target) ||
            !symbols.TryGetValue("InitWindow", out var initOffset) ||
            !symbols.TryGetValue("GetWindowHandle", out var handleOffset))
        {
            return 0;
        }

        var init = NativeLibrary.GetExport(handle, "InitWindow");
        var baseAddress = init - (nint)initOffset;

        // Two exports must agree on where the library sits, or the file is not the one loaded.
        if (NativeLibrary.GetExport(handle, "GetWindowHandle") != baseAddress + (nint)handleOffset)
        {
            return 0;
        }

        return baseAddress + (nint)target;
    }

    private static string? LoadedLibraryPath()
    {
        // Make sure it is loaded (the window is open, so it is), then find which file it came from.
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.AsSpan(at).EndsWith("/libraylib.so", StringComparison.Ordinal))
            {
                return line[at..];
            }
        }

        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file, by name, as offsets in the loaded image.</summary>
    internal static class ElfSymbols
    {
        private const int SymbolTableType = 2;
        private const int SymbolSize = 24;
        private const int SectionHeaderSize = 64;

        public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, params string[] names)
        {
            if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            {
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            }

            var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]));
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var wantedBytes = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
            for (var i = 0; i < sectionCount; i++)
            {
                var header = file.Slice(sectionTable + i * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
                {
                    continue;
                }

                var symbols = Section(file, header);
                var stringsHeader = file.Slice(sectionTable + (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]) * SectionHeaderSize, SectionHeaderSize);
                var strings = Section(file, stringsHeader);
                for (var s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
                {
                    var symbol = symbols.Slice(s, SymbolSize);
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    if (value == 0)
                    {
                        continue;
                    }

                    var nameStart = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    var nameLength = strings[nameStart..].IndexOf((byte)0);
                    var name = strings.Slice(nameStart, nameLength < 0 ? 0 : nameLength);
                    for (var n = 0; n < names.Length; n++)
                    {
                        if (name.SequenceEqual(wantedBytes[n]))
                        {
                            found[names[n]] = value;
                        }
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
        {
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            return file.Slice(offset, size);
        }
    }
}
