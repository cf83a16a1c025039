/*
 * Checks how RaylibFonts.FromCollection takes one face out of a font collection held in memory.
 * Collection() builds a 400-byte file by hand, and the tests compare the face with a second,
 * untouched copy, byte by byte. A face is the whole file with its own 60-byte directory laid over
 * the start, so table offsets counted from the file's start stay true.
 */
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class FontCollectionTests
{
    // A collection of two faces of three tables each; the tables come after both directories.
    static byte[] Collection()
    {
        var d = new byte[400];
        void U32(int at, uint v) { d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v; }
        "ttcf"u8.CopyTo(d);
        U32(4, 0x00010000); U32(8, 2); U32(12, 20); U32(16, 80);
        foreach (var (dir, face) in new[] { (20, 0), (80, 1) })
        {
            U32(dir, 0x00010000);
            d[dir + 5] = 3;
            for (int t = 0; t < 3; t++)
            {
                // Entries start after a 12-byte head and take 16 bytes each, so a directory is 60
                // bytes long: 20 to 79 and 80 to 139.
                int entry = dir + 12 + 16 * t;
                "tab"u8.CopyTo(d.AsSpan(entry));
                d[entry + 3] = (byte)('a' + t);
                U32(entry + 8, (uint)(200 + 60 * face + 20 * t));
                U32(entry + 12, 20);
            }
        }
        for (int i = 140; i < d.Length; i++) d[i] = (byte)(i * 7);
        return d;
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 80)]
    [InlineData(5, 20)] // an index past the end reads the first face
    public void A_face_of_a_collection_starts_with_its_own_directory_and_keeps_every_table_where_it_was(int index, int directory)
    {
        var whole = Collection();
        var face = RaylibFonts.FromCollection(Collection(), index);

        Assert.NotNull(face);
        Assert.Equal(whole.Length, face!.Length);
        Assert.Equal(whole.AsSpan(directory, 60).ToArray(), face.AsSpan(0, 60).ToArray());
        Assert.Equal(whole.AsSpan(60).ToArray(), face.AsSpan(60).ToArray());
    }

    /// <summary>
    /// Face 1's directory would need bytes 80 to 139, and only 10 of them are left.
    /// </summary>
    [Fact]
    public void A_collection_cut_short_gives_no_face() =>
        Assert.Null(RaylibFonts.FromCollection(Collection().AsSpan(0, 90).ToArray(), 1));
}
