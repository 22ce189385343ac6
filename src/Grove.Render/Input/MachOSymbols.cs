/*
 * Turns the bytes of a Mach-O file into a table of function names and offsets. Read picks the
 * slice for the CPU, ReadThin walks that slice's load commands to find the code section and the
 * symbol table, and Functions filters the symbols. Positions inside a slice count from its own
 * start, so the later steps get the slice and not the whole file. A file of another kind gives
 * null, while a truncated one can throw from slicing, which NativeSymbols.Find catches.
 */
using System.Buffers.Binary;
using System.Text;

namespace Grove.Render;

/// <summary>
/// The functions named in a 64-bit Mach-O file's symbol table (LC_SYMTAB), local ones included,
/// as offsets from the image's header, so that the loaded header's address plus an offset is the
/// function. A universal file gives the slice for the asked CPU.
/// </summary>
internal static class MachOSymbols
{
    public const uint CpuArm64 = 0x0100000C;
    public const uint CpuX64 = 0x01000007;

    /// <summary>The functions, and where the code section lies, as offsets from the header.</summary>
    public sealed record Image(Dictionary<string, ulong> Functions, ulong TextStart, ulong TextSize);

    public static Image? Read(ReadOnlySpan<byte> file, uint cpu)
    {
        var slice = Slice(file, cpu);
        return slice.IsEmpty ? null : ReadThin(slice);
    }

    /// <summary>The slice of a universal file for the CPU, the file itself when it is one thin image.</summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, uint cpu)
    {
        if (file.Length < 8) return [];
        var magic = BinaryPrimitives.ReadUInt32BigEndian(file);
        // The universal header is big-endian whatever the CPU; the second magic marks the variant
        // with 64-bit offsets and sizes, whose entries take 32 bytes instead of 20.
        if (magic is not (0xCAFEBABE or 0xCAFEBABF)) return file;
        var wide = magic == 0xCAFEBABF;
        var count = BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
        var entry = wide ? 32 : 20;
        for (var i = 0; i < count; i++)
        {
            var arch = file.Slice(8 + i * entry, entry);
            if (BinaryPrimitives.ReadUInt32BigEndian(arch) != cpu) continue;
            var offset = wide ? BinaryPrimitives.ReadUInt64BigEndian(arch[8..]) : BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
            var size = wide ? BinaryPrimitives.ReadUInt64BigEndian(arch[16..]) : BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
            return file.Slice((int)offset, (int)size);
        }
        // No slice for this CPU: the empty span makes Read give null.
        return [];
    }

    private static Image? ReadThin(ReadOnlySpan<byte> file)
    {
        const uint magic64 = 0xFEEDFACF;
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != magic64) return null;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        ulong textSegment = 0, textStart = 0, textSize = 0;
        var textIndex = 0;
        var sectionCount = 0;
        ReadOnlySpan<byte> symtab = [];
        // Load commands start right after the 32-byte header, and each gives its own size, which
        // is the step to the next.
        var at = 32;
        for (var c = 0; c < commands; c++)
        {
            var command = file[at..];
            var kind = BinaryPrimitives.ReadUInt32LittleEndian(command);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[4..]);
            const uint segment64 = 0x19, symbolTable = 0x2;
            if (kind == symbolTable) symtab = command[..size];
            else if (kind == segment64)
            {
                if (Name(command.Slice(8, 16)) == "__TEXT") textSegment = BinaryPrimitives.ReadUInt64LittleEndian(command[24..]);
                var sections = BinaryPrimitives.ReadUInt32LittleEndian(command[64..]);
                for (var s = 0; s < sections; s++)
                {
                    // A segment command has 72 bytes of its own, then 80 bytes for each section.
                    var section = command.Slice(72 + s * 80, 80);
                    // Counted before the name check and across all segments, because a symbol
                    // names its section by this one-based number; a textIndex of 0 can thus mean
                    // that no code section was found.
                    sectionCount++;
                    if (Name(section[..16]) != "__text" || Name(section.Slice(16, 16)) != "__TEXT") continue;
                    textIndex = sectionCount;
                    textStart = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
                    textSize = BinaryPrimitives.ReadUInt64LittleEndian(section[40..]);
                }
            }
            at += size;
        }
        if (symtab.IsEmpty || textIndex == 0) return null;
        // Subtracting the segment's address turns link-time addresses into offsets: __TEXT at
        // 0x100000000 and code at 0x100004000 give 0x4000.
        return new Image(Functions(file, symtab, textIndex, textSegment), textStart - textSegment, textSize);
    }

    /// <summary>Defined symbols in the code section, their leading underscore dropped to read as C names.</summary>
    private static Dictionary<string, ulong> Functions(ReadOnlySpan<byte> file, ReadOnlySpan<byte> symtab, int textIndex, ulong textSegment)
    {
        var symbolsAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symtab[8..]);
        var count = (int)BinaryPrimitives.ReadUInt32LittleEndian(symtab[12..]);
        var namesAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symtab[16..]);
        var namesSize = (int)BinaryPrimitives.ReadUInt32LittleEndian(symtab[20..]);
        var names = file.Slice(namesAt, namesSize);
        var result = new Dictionary<string, ulong>();
        for (var i = 0; i < count; i++)
        {
            var symbol = file.Slice(symbolsAt + i * 16, 16);
            const byte debugging = 0xE0, typeMask = 0x0E, inSection = 0x0E;
            var type = symbol[4];
            // Skips debugger entries, symbols not defined in a section, and those in sections
            // other than the code.
            if ((type & debugging) != 0 || (type & typeMask) != inSection || symbol[5] != textIndex) continue;
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            var end = names[nameAt..].IndexOf((byte)0);
            // The end is the length up to the zero byte, so 1 would be a bare underscore and leave
            // an empty name; _main has 5 and becomes main.
            if (end <= 1 || names[nameAt] != (byte)'_') continue;
            var name = Encoding.UTF8.GetString(names.Slice(nameAt + 1, end - 1));
            // The first symbol of a name wins, as local functions may share one.
            result.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]) - textSegment);
        }
        return result;
    }

    private static string Name(ReadOnlySpan<byte> field)
    {
        // A name that fills all 16 bytes of its field has no zero at the end.
        var end = field.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? field : field[..end]);
    }
}
