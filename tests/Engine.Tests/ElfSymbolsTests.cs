/*
 * Checks that function addresses can be read from the symbol table of a real Linux library, and
 * that damaged copies give an empty result and not an exception. The copies are written to a
 * temporary file, so the shipped library is only read.
 */
using Match3.Engine;
using Xunit;

public class ElfSymbolsTests
{
    static string? RaylibFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(path) ? path : null;
    }

    static readonly string[] Names = { "GetWindowHandle", "IsMouseButtonDown", "glfwSetMouseButtonCallback" };

    [Fact]
    public void Finds_the_functions_in_the_shipped_library_and_gives_nothing_for_a_damaged_table()
    {
        var path = RaylibFile();
        if (path == null) return; // only the Linux build ships this library
        var found = ElfSymbols.Read(path, Names);
        Assert.All(Names, n => Assert.True(found.TryGetValue(n, out var at) && at != 0, n));

        var bytes = File.ReadAllBytes(path);
        // Where the section headers start, how long each is and how many there are, at their
        // places in a 64-bit ELF header.
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        var damaged = Path.GetTempFileName();
        try
        {
            foreach (var field in new[] { 0x18, 0x20 })
            {
                // Each round starts from the intact bytes, so only one of the two fields is bad at
                // a time.
                var copy = (byte[])bytes.Clone();
                for (int i = 0; i < shnum; i++)
                {
                    int sh = (int)shoff + i * shentsize;
                    // the symbol table's offset or size read as a negative number
                    if (BitConverter.ToUInt32(copy, sh + 4) == 2) BitConverter.TryWriteBytes(copy.AsSpan(sh + field), 0xFFFF_FFFF_FFFF_FF00UL);
                }
                File.WriteAllBytes(damaged, copy);
                Assert.Empty(ElfSymbols.Read(damaged, Names));
            }
            // The first 200 bytes still hold the whole 64-byte ELF header, but the section headers
            // it points to are cut off.
            File.WriteAllBytes(damaged, bytes[..200]);
            Assert.Empty(ElfSymbols.Read(damaged, Names));
        }
        finally { File.Delete(damaged); }
    }
}
