/*
 * Runs ElfSymbols.Read on the real libraylib.so and on damaged copies of it. A good file gives a
 * reader and a null problem; a refused one gives null and a reason. Copies go through Write into a
 * temporary folder, which Dispose deletes; xunit builds a new instance for each case, so cases
 * share no files. The edits use fixed offsets of the 64-bit little-endian ELF header.
 */
using System.Buffers.Binary;
using Reef.Raylib;

namespace Reef.Raylib.Tests;

/// <summary>Finding GLFW's functions in the raylib library the game ships, and refusing files that are not such a library.</summary>
public sealed class ElfSymbolTests : IDisposable
{
    /// <summary>
    /// Only read as bytes, never loaded, so the tests need no window or display.
    /// </summary>
    static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
    readonly string _dir = Directory.CreateTempSubdirectory("shoal-elf-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_shipped_library_names_glfws_local_functions_and_its_exports_in_code()
    {
        var elf = ElfSymbols.Read(Raylib, out var problem);
        Assert.Null(problem);
        var set = elf!.FindFunction("glfwSetMouseButtonCallback");
        var poll = elf.FindFunction("PollInputEvents");
        var raylibs = elf.FindFunction("MouseButtonCallback");
        Assert.True(set is { InCode: true } && poll is { InCode: true } && raylibs is { InCode: true });
        // Three different functions, not one value found three times.
        Assert.Equal(3, new[] { set!.Value.Value, poll!.Value.Value, raylibs!.Value.Value }.Distinct().Count());
        // Only whole names match, and data is not a function.
        Assert.Null(elf.FindFunction("glfwSetMouseButton"));
        Assert.Null(elf.FindFunction("glfwSetMouseButtonCallbackX"));
        Assert.Null(elf.FindFunction("no such function"));
    }

    [Fact]
    public void A_library_whose_full_table_is_stripped_still_shows_its_exports_but_not_glfw()
    {
        var bytes = File.ReadAllBytes(Raylib);
        // Turn .symtab into an empty section, as strip leaves the file: the exported table stays.
        bool stripped = false;
        // The ELF header holds the section table's file offset at byte 40 and the number of
        // sections at byte 60.
        long sections = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(40));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(60));
        for (int i = 0; i < count; i++)
        {
            // Each section header is 64 bytes with its type 4 bytes in, so section 3's type lies
            // 196 bytes into the table. Type 2 is the full symbol table; the exported one has type
            // 11 and is passed over.
            var type = bytes.AsSpan((int)sections + i * 64 + 4, 4);
            if (BinaryPrimitives.ReadUInt32LittleEndian(type) != 2) continue;
            BinaryPrimitives.WriteUInt32LittleEndian(type, 0);
            stripped = true;
        }
        // Without a full table to remove, the test would prove nothing about stripping.
        Assert.True(stripped);
        var path = Write("stripped.so", bytes);

        var elf = ElfSymbols.Read(path, out _);
        Assert.NotNull(elf!.FindFunction("PollInputEvents"));
        Assert.Null(elf.FindFunction("glfwSetMouseButtonCallback"));
    }

    public static TheoryData<string> Broken => new() { "empty", "text", "32-bit", "big-endian", "arm64", "program", "cut short", "no sections" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_not_a_whole_x86_64_library_is_refused_with_a_reason(string kind)
    {
        var real = File.ReadAllBytes(Raylib);
        byte[] bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "#!/bin/sh\necho this is no library, but it is long enough to hold a header\n"u8.ToArray(),
            "cut short" => real[..(real.Length / 2)],   // the section headers sit at the end
            _ => (byte[])real.Clone(),
        };
        // Each case changes one header field and leaves the rest valid, so the refusal must come
        // from that field. The other kinds match no case and are written as built above.
        switch (kind)
        {
            case "32-bit": bytes[4] = 1; break;
            case "big-endian": bytes[5] = 2; break;
            case "arm64": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(18), 183); break;
            case "program": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(16), 2); break;
            case "no sections": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(60), 0); break;
        }
        var path = Write(kind + ".so", bytes);

        Assert.Null(ElfSymbols.Read(path, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        var path = Path.Combine(_dir, "gone.so");
        Assert.Null(ElfSymbols.Read(path, out var problem));
        // The reason must carry the path, not just say that reading failed.
        Assert.Contains(path, problem);
    }

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
