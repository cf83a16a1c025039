/*
 * Checks the text side of level packs: how versions are ordered, how headers and manifests are
 * parsed and validated, and which digests are produced. The tests call the record types and static
 * helpers directly and need no running game. Two orders exist side by side: LevelUpdateHeader
 * sorts ascending, while LevelVersionUtil.CompareVersionsDescending puts the newer version first.
 */
using Match3.App;

namespace Match3.App.Tests;

/// <summary>Pack list records, version order and the digests they carry.</summary>
public class LevelRecordJsonTests
{
    /// <summary>
    /// Parts are compared as numbers, so 1.2.9 comes before 1.2.10, which a text comparison would
    /// reverse. When all shared parts are equal the shorter version comes first, and a part that is
    /// not a number, as in 1.x against 1.2, compares as equal.
    /// </summary>
    [Theory]
    [InlineData("1.2.9", "1.2.10", -1)]
    [InlineData("1.2.10", "1.2.9", 1)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.x", "1.2", 0)]
    [InlineData("2.0.0.1", "2.0.0.1", 0)]
    [InlineData("10.0", "9.9.9", 1)]
    public void Versions_order_as_numbers_part_by_part(string a, string b, int sign)
    {
        var ha = new LevelUpdateHeader { version = a };
        var hb = new LevelUpdateHeader { version = b };
        // CompareTo promises a sign and not a size, hence Math.Sign.
        Assert.Equal(sign, Math.Sign(ha.CompareTo(hb)));
    }

    [Fact]
    public void A_list_sorts_into_version_order()
    {
        var list = new[] { "1.2.10", "1.2.9", "1.2", "1.10" }.Select(v => new LevelUpdateHeader { version = v }).ToList();
        list.Sort();
        // 1.10 comes last because its second part is 10, which is above 2.
        Assert.Equal(new[] { "1.2", "1.2.9", "1.2.10", "1.10" }, list.Select(h => h.version));
    }

    /// <summary>
    /// A negative result puts the first version ahead because it is newer. 1.0 against 1.0.0 gives
    /// 1, so the version with the missing part goes behind.
    /// </summary>
    [Theory]
    [InlineData("1.0.5", "1.0.4", -1)]
    [InlineData("1.0", "1.0.0", 1)]
    [InlineData("1.0.5", "1.0.5", 0)]
    public void Application_versions_compare_descending_with_a_missing_part_lowest(string a, string b, int expected) =>
        Assert.Equal(expected, LevelVersionUtil.CompareVersionsDescending(a, b));

    /// <summary>
    /// A version without a dot has no last part to drop and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.0.5.2", "1.0.5")]
    [InlineData("7", "7")]
    [InlineData("", "")]
    public void The_prefix_drops_the_last_part(string version, string prefix) => Assert.Equal(prefix, LevelVersionUtil.GetVersionPrefix(version));

    /// <summary>
    /// The parts are version, hash and length, separated by #. Too few, too many or a fractional
    /// length such as 12.5 gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("1.0.5.2#0a1b2c3d#1234", true)]
    [InlineData("1.0.5.2#0a1b2c3d", false)]
    [InlineData("1.0.5.2#0a1b2c3d#12#3", false)]
    [InlineData("1.0.5.2#0a1b2c3d#12.5", false)]
    public void A_header_text_has_exactly_three_parts_and_a_whole_length(string text, bool parses)
    {
        var h = LevelUpdateHeader.TryParseString(text);
        Assert.Equal(parses, h != null);
        if (h != null) Assert.Equal(1234, h.length);
    }

    /// <summary>
    /// Fault returns null for a usable header. Path text such as ../1 is not a dotted version, a
    /// hash of seven digits is one short, and a length of 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("1.0.5.2", "0a1b2c3d", 10, true)]
    [InlineData("../1", "0a1b2c3d", 10, false)]
    [InlineData("1.0/..", "0a1b2c3d", 10, false)]
    [InlineData("1.0.5", "0a1b2c3", 10, false)]
    [InlineData("1.0.5", "..\\..\\ab", 10, false)]
    [InlineData("1.0.5", "0A1B2C3D", 0, false)]
    public void Headers_from_a_download_need_a_dotted_version_a_hex_hash_and_a_length(string version, string hash, long length, bool ok) =>
        Assert.Equal(ok, new LevelUpdateHeader { version = version, hash = hash, length = length }.Fault() == null);

    [Fact]
    public void Headers_are_equal_by_version_and_read_back_from_json()
    {
        var h = new LevelUpdateHeader { version = "1.2.3", hash = "0a1b2c3d", length = 9 };
        var json = LevelJson.Write(h);
        // The text is compared whole, which fixes the member names, their order and the absence of
        // spaces.
        Assert.Equal("{\"version\":\"1.2.3\",\"hash\":\"0a1b2c3d\",\"length\":9}", json);
        var back = LevelJson.Read<LevelUpdateHeader>(json, out _);
        // Equality looks at the version, so this line alone would not notice a lost hash or
        // length.
        Assert.Equal(h, back);
        Assert.NotEqual(h, new LevelUpdateHeader { version = "1.2.4" });
    }

    [Fact]
    public void A_manifest_reads_its_version_and_ignores_unknown_members()
    {
        var m = LevelJson.Read<LevelManifest>("{\"major\":1,\"minor\":2,\"revision\":3,\"build\":4,\"extra\":true,\"levelInfos\":[{\"level\":12,\"type\":2,\"branch\":\"main\"}]}", out _)!;
        // The version joins major, minor, revision and build in that order.
        Assert.Equal("1.2.3.4", m.Version);
        Assert.Equal(2, m.GetLevelInfo(12)!.type);
        Assert.Null(m.GetLevelInfo(13));
    }

    [Fact]
    public void An_empty_manifest_summary_counts_zero_and_lists_no_branch()
    {
        var text = new LevelManifest().ToString();
        Assert.Contains("云更关卡总数:\t0", text);
        Assert.DoesNotContain("分支[", text);
    }

    /// <summary>
    /// The random name makes sure that the folder does not exist; the answer must be an empty list,
    /// not an exception.
    /// </summary>
    [Fact]
    public void No_history_folder_gives_no_headers() =>
        Assert.Empty(LevelVersionUtil.LoadHistoryHeaders("1.0.5", Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid())));

    [Theory]
    [InlineData("", "00000000")]
    [InlineData("123456789", "cbf43926")]
    [InlineData("The quick brown fox jumps over the lazy dog", "414fa339")]
    public void CRC32_is_the_zip_checksum_in_lower_case_hex(string text, string hex)
    {
        // The same checksum is reached from text, from bytes and from a stream, and all must
        // agree. The number is turned into big-endian bytes so that the hex text starts with its
        // highest byte. Verification ignores letter case.
        Assert.Equal(hex, Utility.GetCRC32Hash(text));
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Assert.Equal(hex, Utility.ToHash(CRC32.UInt32ToBigEndianBytes(Utility.GetCrc(bytes))));
        Assert.Equal(hex, Utility.GetCRC32Hash(new MemoryStream(bytes)));
        Assert.True(Utility.VerifyCrc32Hash(hex.ToUpperInvariant(), hex));
    }

    [Fact]
    public void MD5_is_32_lower_case_hex_digits() => Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utility.GetMD5Hash(""));
}
