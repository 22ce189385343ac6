/*
 * Resolves a function name to its address in the running process, for WindowEvents, which needs
 * callback setters that raylib doesn't export. The first Find call runs ReadTable, which locates
 * the loaded library through an exported function, parses its file with MachOSymbols or
 * ReadElfFunctions, and keeps the table and load address in static fields. Later calls are
 * dictionary lookups. When a step fails the table stays null and Find gives 0, which callers must
 * check before calling through the address.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// Addresses of functions inside the loaded raylib library that it does not export, read from
/// the library file's symbol table (ELF on Linux, Mach-O on macOS) and placed where the loader
/// put the image. The mapping is checked on an exported function first, so a mismatched file
/// gives no address rather than a wrong one.
/// </summary>
internal static unsafe class NativeSymbols
{
    /// <summary>
    /// Null until a table has passed the check in ReadTable; loadBase has a meaning only together
    /// with it.
    /// </summary>
    private static Dictionary<string, ulong>? symbols;
    private static nint loadBase;
    private static bool read;

    public static nint Find(string name)
    {
        if (!read)
        {
            // Set before the attempt, so that later calls don't repeat one that failed.
            read = true;
            try
            {
                ReadTable();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                          or EntryPointNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                symbols = null;
            }
        }
        return symbols != null && symbols.TryGetValue(name, out var value) ? loadBase + (nint)value : 0;
    }

    /// <summary>
    /// Filled by the native dladdr, so field order and sizes must match its Dl_info.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    private static void ReadTable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported)) return;
        var dladdr = FindDladdr();
        if (dladdr == null) return;
        DlInfo info;
        if (dladdr(exported, &info) == 0 || info.FileName == 0) return;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;

        var file = File.ReadAllBytes(path);
        var table = OperatingSystem.IsMacOS() ? MachOSymbols.Read(file, MachOCpu())?.Functions : ReadElfFunctions(file);
        if (table == null || !table.TryGetValue("GetWindowHandle", out var known)) return;
        // The load address plus the table's offset must land on the export the loader gave: base
        // 0x7f0000000000 and offset 0x1200 must give 0x7f0000001200. Otherwise both fields stay
        // unset.
        if (info.FileBase + (nint)known != exported) return;
        loadBase = info.FileBase;
        symbols = table;
    }

    private static uint MachOCpu() =>
        RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? MachOSymbols.CpuArm64 : MachOSymbols.CpuX64;

    /// <summary>
    /// Tries each library in turn, since where dladdr lives depends on the system. The library
    /// found isn't freed, as the returned pointer leads into it.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<nint, DlInfo*, int> FindDladdr()
    {
        // On macOS the loader's dladdr gives the image's header address: the slide is already in it.
        foreach (var name in (string[])["libc.so.6", "libdl.so.2", "/usr/lib/libSystem.B.dylib"])
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "dladdr", out var f))
                return (delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)f;
        }
        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file, by name; null for any other file.</summary>
    internal static Dictionary<string, ulong>? ReadElfFunctions(ReadOnlySpan<byte> file)
    {
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return null;
        // Class 2 is 64-bit and data encoding 1 is little-endian; the field offsets below hold for
        // that layout only.
        if (file[4] != 2 || file[5] != 1) return null;
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = file.Slice(sectionsAt + s * sectionSize, sectionSize);
            const uint symbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != symbolTable) continue;
            var at = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            // The symbol section's link field is the index of the section that holds its names.
            var strings = file.Slice(sectionsAt + link * sectionSize, sectionSize);
            var namesAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var namesSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            var names = file.Slice(namesAt, namesSize);
            var result = new Dictionary<string, ulong>();
            for (var p = 0; p + entry <= size; p += entry)
            {
                var sym = file.Slice(at + p, entry);
                const int function = 2;
                // The low four bits hold the symbol's type and the high ones its binding, so local
                // functions pass as well as exported ones.
                if ((sym[4] & 0xf) != function) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // An undefined symbol, such as an import, has value 0 and no address in this
                // image.
                if (value == 0) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var end = names[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                result.TryAdd(System.Text.Encoding.UTF8.GetString(names.Slice(nameAt, end)), value);
            }
            // The first symbol table found is the answer; a library stripped of it reaches the
            // null below.
            return result;
        }
        return null;
    }
}
