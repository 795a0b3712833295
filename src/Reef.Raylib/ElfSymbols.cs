using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Reef.Raylib;

/// <summary>
/// The symbol tables of an ELF64 x86-64 shared library, read from its file: the full table (.symtab, which also
/// names the library's local functions) and the exported one (.dynsym). Only those tables are read, not the whole
/// file. Anything that is not such a library, or is cut short, is refused with a reason rather than read wrongly.
/// </summary>
public sealed class ElfSymbols
{
    /// <summary>A symbol's value (its offset from the library's load base) and whether it lies in code.</summary>
    public readonly record struct Symbol(ulong Value, bool InCode);

    const int SectionHeaderSize = 64, SymbolSize = 24;
    const uint SymbolTable = 2, DynamicSymbolTable = 11;
    const ulong ExecutableFlag = 0x4;
    const int FunctionType = 2;
    const ushort SharedObject = 3, X86_64 = 62;

    readonly List<(byte[] Symbols, byte[] Names)> _tables = new();
    readonly List<bool> _codeSections = new();

    ElfSymbols() { }

    /// <summary>Reads the file's symbol tables; null with a reason when it is not an ELF64 x86-64 shared library.</summary>
    public static ElfSymbols? Read(string path, out string? problem)
    {
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var elf = new ElfSymbols();
            problem = elf.Load(file);
            return problem == null ? elf : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path} could not be read ({e.Message})";
            return null;
        }
    }

    string? Load(SafeFileHandle file)
    {
        long length = RandomAccess.GetLength(file);
        var header = new byte[64];
        if (length < header.Length || RandomAccess.Read(file, header, 0) != header.Length) return "the file is too short for an ELF header";
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F') return "the file is not ELF";
        if (header[4] != 2 || header[5] != 1) return "the file is not 64-bit little-endian ELF";
        if (BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(16)) != SharedObject) return "the file is not a shared library";
        if (BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(18)) != X86_64) return "the file is not for x86-64";

        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(40));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(58));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(60));
        if (entrySize != SectionHeaderSize || count == 0 || sectionsAt <= 0 || sectionsAt > length - (long)count * entrySize)
            return "the file's section headers are missing or lie beyond its end";
        var sections = new byte[count * entrySize];
        if (RandomAccess.Read(file, sections, sectionsAt) != sections.Length) return "the file's section headers are cut short";

        for (int i = 0; i < count; i++)
            _codeSections.Add((Section(sections, i).Flags & ExecutableFlag) != 0);
        for (int i = 0; i < count; i++)
        {
            var s = Section(sections, i);
            if (s.Type != SymbolTable && s.Type != DynamicSymbolTable) continue;
            if (s.Link >= count) return "a symbol table names a string table that does not exist";
            var names = Section(sections, (int)s.Link);
            var symbols = ReadPart(file, length, s.Offset, s.Size);
            var strings = ReadPart(file, length, names.Offset, names.Size);
            if (symbols == null || strings == null) return "a symbol table lies beyond the file's end";
            _tables.Add((symbols, strings));
        }
        return _tables.Count == 0 ? "the file has no symbol table" : null;
    }

    readonly record struct SectionHeader(uint Type, ulong Flags, long Offset, long Size, uint Link);

    static SectionHeader Section(byte[] sections, int index)
    {
        var s = sections.AsSpan(index * SectionHeaderSize, SectionHeaderSize);
        return new SectionHeader(
            BinaryPrimitives.ReadUInt32LittleEndian(s[4..]),
            BinaryPrimitives.ReadUInt64LittleEndian(s[8..]),
            (long)BinaryPrimitives.ReadUInt64LittleEndian(s[24..]),
            (long)BinaryPrimitives.ReadUInt64LittleEndian(s[32..]),
            BinaryPrimitives.ReadUInt32LittleEndian(s[40..]));
    }

    static byte[]? ReadPart(SafeFileHandle file, long length, long offset, long size)
    {
        if (offset < 0 || size < 0 || size > int.MaxValue || offset > length - size) return null;
        var part = new byte[size];
        return RandomAccess.Read(file, part, offset) == size ? part : null;
    }

    /// <summary>The function of this name (local or exported), or null when the tables do not hold one.</summary>
    public Symbol? FindFunction(string name)
    {
        Span<byte> wanted = stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length) + 1];
        int n = Encoding.UTF8.GetBytes(name, wanted);
        wanted[n] = 0; // names end with a zero byte: "glfwInit" must not match "glfwInitHint"
        var key = wanted[..(n + 1)];
        foreach (var (symbols, names) in _tables)
        {
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var s = symbols.AsSpan(at, SymbolSize);
                if ((s[4] & 0xF) != FunctionType) continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(s);
                if (nameAt >= names.Length || names.Length - nameAt < key.Length || !names.AsSpan((int)nameAt, key.Length).SequenceEqual(key)) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(s[8..]);
                if (value == 0) continue; // undefined here: it comes from another library
                int section = BinaryPrimitives.ReadUInt16LittleEndian(s[6..]);
                return new Symbol(value, section < _codeSections.Count && _codeSections[section]);
            }
        }
        return null;
    }
}
