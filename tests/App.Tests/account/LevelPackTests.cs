/*
 * Exercises the pack format from both sides: real folders go through the combine and split calls,
 * while HandPack assembles bytes directly so that single fields can be false. A pack is an
 * eight-byte little-endian header length, the serialized header, then the file data end to end.
 * The synchronous calls return an error text, null meaning success. The asynchronous ones answer
 * through callbacks that arrive while the test steps the current GameHost, so that host must be
 * set before they are called.
 */
using System.Buffers.Binary;
using Gridlark;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Packs: combine and split back to the same bytes, and hostile packs refused before anything is written.</summary>
public sealed class LevelPackTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so a random name here keeps
    /// cases from meeting each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3-pack-" + Guid.NewGuid().ToString("N"));

    public LevelPackTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A file still held open makes the deletion throw, and leftovers in the temp folder should not
    /// fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Writes the given files under a new source folder and returns its path. Names may hold
    /// subfolders, which are created on the way.
    /// </summary>
    string Folder(params (string name, string text)[] files)
    {
        var root = Path.Combine(_dir, "src-" + Guid.NewGuid().ToString("N")[..6]);
        foreach (var (name, text) in files)
        {
            var p = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, text);
        }
        // Needed for a call with no files: the loop then creates nothing, and the empty-folder
        // test still needs an existing folder to list.
        Directory.CreateDirectory(root);
        return root;
    }

    [Fact]
    public void A_folder_packed_and_split_gives_back_the_same_files_and_bytes()
    {
        var src = Folder(("main/1.txt", "abc"), ("main/12.txt", "hello"), ("a/3.txt", new string('x', 10000)), ("LevelManifest.json", "{}"));
        var pack = Path.Combine(_dir, "p.levels");
        var files = FileCombine.ListFiles(src);
        var header = FileCombine.CombineFiles(files, src, pack);

        var bytes = File.ReadAllBytes(pack);
        Assert.Equal(bytes.LongLength, header.length);
        Assert.Equal(Utility.GetCRC32Hash(bytes), header.hash);
        long h = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        // Eight bytes of length, h bytes of header and the four files: 3 + 5 + 10000 + 2 = 10010
        // data bytes with nothing between them.
        Assert.Equal(8 + h + 3 + 5 + 10000 + 2, bytes.LongLength);
        Assert.Contains(header.files, f => f.name == "/main/1.txt" && f.length == 3);

        var outDir = Path.Combine(_dir, "out");
        Assert.Null(FileCombine.DeCombineFile(pack, outDir, 4096, null, out var read));
        Assert.NotNull(read);
        // The header inside the pack carries neither hash nor length of the whole file, as it is
        // itself part of the hashed bytes; the combine fills them in on the header it returns.
        Assert.Null(read!.hash);
        Assert.Equal(0, read.length);
        foreach (var f in files)
        {
            var rel = Path.GetRelativePath(src, f);
            Assert.Equal(File.ReadAllBytes(f), File.ReadAllBytes(Path.Combine(outDir, rel)));
        }
    }

    [Fact]
    public void An_empty_folder_packs_to_a_header_only_and_splits_to_an_empty_folder()
    {
        var src = Folder();
        var pack = Path.Combine(_dir, "e.levels");
        var header = FileCombine.CombineFiles(FileCombine.ListFiles(src), src, pack);
        Assert.Empty(header.files);
        var outDir = Path.Combine(_dir, "eout");
        Assert.Null(FileCombine.DeCombineFile(pack, outDir, 4096, null, out _));
        Assert.True(Directory.Exists(outDir));
    }

    [Fact]
    public void A_split_over_a_longer_existing_file_leaves_exactly_the_entry()
    {
        var src = Folder(("main/1.txt", "abc"));
        var pack = Path.Combine(_dir, "x.levels");
        FileCombine.CombineFiles(FileCombine.ListFiles(src), src, pack);
        var outDir = Path.Combine(_dir, "xo");
        Directory.CreateDirectory(Path.Combine(outDir, "main"));
        // Longer than the entry on purpose: overwriting without cutting the file would leave
        // "abcuch longer old text".
        File.WriteAllText(Path.Combine(outDir, "main", "1.txt"), "a much longer old text");
        Assert.Null(FileCombine.DeCombineFile(pack, outDir, 8, null, out _));
        Assert.Equal("abc", File.ReadAllText(Path.Combine(outDir, "main", "1.txt")));
    }

    [Fact]
    public void Splitting_a_missing_pack_reports_it()
    {
        var missing = Path.Combine(_dir, "none.levels");
        Assert.Equal("文件" + missing + "不存在。", FileCombine.DeCombineFile(missing, Path.Combine(_dir, "o"), 4096, null, out _));
    }

    /// <summary>Builds a pack by hand from entries and data, so a test can lie in any field.</summary>
    internal static byte[] HandPack(Gridlark.FileInfo[] entries, byte[] data, long? headerLength = null, string className = FileCombineHeader.ClassName)
    {
        var headerBytes = new FileCombineHeader { files = entries }.Serialize();
        // The header serializes under its own class name, so a foreign one is made by replacing
        // the text in the finished bytes.
        if (className != FileCombineHeader.ClassName)
        {
            var s = System.Text.Encoding.UTF8.GetString(headerBytes).Replace(FileCombineHeader.ClassName, className);
            headerBytes = System.Text.Encoding.UTF8.GetBytes(s);
        }
        var ms = new MemoryStream();
        var len = new byte[8];
        // An overridden length changes this prefix alone; the header and data that follow stay
        // well formed, so a refusal can be put down to the length.
        BinaryPrimitives.WriteInt64LittleEndian(len, headerLength ?? headerBytes.LongLength);
        ms.Write(len);
        ms.Write(headerBytes);
        ms.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// The hash defaults to the correct CRC, so a case about names cannot fail for its checksum.
    /// The length counts characters, which equals bytes for the ASCII texts used here.
    /// </summary>
    static Gridlark.FileInfo Entry(string name, string text, string? hash = null) =>
        new() { name = name, hash = hash ?? Utility.GetCRC32Hash(System.Text.Encoding.UTF8.GetBytes(text)), length = text.Length };

    /// <summary>
    /// Each case breaks one thing and is built when its test runs. "ends early" states 6 bytes and
    /// holds 3; "trailing bytes" states 3 and holds 6. The garbage case has 40 as its length
    /// prefix, which fits in its 64 bytes, so the length is plausible and the header itself has to
    /// be rejected.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Hostile() => new()
    {
        { "parent traversal", () => HandPack(new[] { Entry("/../evil.txt", "bad") }, "bad"u8.ToArray()) },
        { "nested traversal", () => HandPack(new[] { Entry("/main/../../evil.txt", "bad") }, "bad"u8.ToArray()) },
        { "backslash traversal", () => HandPack(new[] { Entry("\\..\\evil.txt", "bad") }, "bad"u8.ToArray()) },
        { "rooted name", () => HandPack(new[] { Entry("//tmp/evil.txt", "bad") }, "bad"u8.ToArray()) },
        { "drive name", () => HandPack(new[] { Entry("C:/evil.txt", "bad") }, "bad"u8.ToArray()) },
        { "wrong CRC", () => HandPack(new[] { Entry("/main/1.txt", "abc", "00000000") }, "abc"u8.ToArray()) },
        { "hash not hex", () => HandPack(new[] { Entry("/main/1.txt", "abc", "../../zz") }, "abc"u8.ToArray()) },
        { "huge header length", () => HandPack(new[] { Entry("/main/1.txt", "abc") }, "abc"u8.ToArray(), long.MaxValue / 2) },
        { "negative header length", () => HandPack(new[] { Entry("/main/1.txt", "abc") }, "abc"u8.ToArray(), -5) },
        { "ends early", () => HandPack(new[] { Entry("/main/1.txt", "abcdef") }, "abc"u8.ToArray()) },
        { "trailing bytes", () => HandPack(new[] { Entry("/main/1.txt", "abc") }, "abcdef"u8.ToArray()) },
        { "other class", () => HandPack(new[] { Entry("/main/1.txt", "abc") }, "abc"u8.ToArray(), className: "Gridlark.FileCombineHeadeX") },
        { "garbage header", () => { var b = new byte[64]; b[0] = 40; for (int i = 8; i < 64; i++) b[i] = (byte)i; return b; } },
        { "shorter than a length", () => new byte[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_pack_is_refused_and_writes_nothing_outside(string what, Func<byte[]> build)
    {
        var pack = Path.Combine(_dir, "h.levels");
        File.WriteAllBytes(pack, build());
        // Two levels deep, so that an escape lands where the test can look: "/../evil.txt" would
        // end in "deep", and a further step up in _dir. The rooted name is looked for under /tmp.
        var outDir = Path.Combine(_dir, "deep", "out");
        var error = FileCombine.DeCombineFile(pack, outDir, 4096, null, out _);
        Assert.False(string.IsNullOrEmpty(error), what);
        Assert.False(File.Exists(Path.Combine(_dir, "deep", "evil.txt")), what);
        Assert.False(File.Exists(Path.Combine(_dir, "evil.txt")), what);
        Assert.False(File.Exists("/tmp/evil.txt"), what);
    }

    [Fact]
    public void The_async_combine_hands_back_the_finished_packs_size_and_hash()
    {
        var host = new GameHost(new SeededRandom(4));
        try
        {
            GameHost.Current = host;
            var src = Folder(("main/1.txt", "one"), ("main/2.txt", "two!"));
            var pack = Path.Combine(_dir, "c", "c.levels");
            // Success is reported as null, so the start value must be something else for the wait
            // to tell an answer from no answer.
            string? error = "none";
            FileCombineHeader? header = null;
            var progress = new List<float>();
            FileCombine.CombineFilesAsync(src, pack, progress.Add, (e, h) => { error = e; header = h; }, 4096);
            Waits.Until(() => header != null || error != "none", () => host.StepFrame());
            Assert.Null(error);
            var bytes = File.ReadAllBytes(pack);
            Assert.Equal(bytes.LongLength, header!.length);
            Assert.Equal(Utility.GetCRC32Hash(bytes), header.hash);
            // Two files give two runs of progress, 0, 0.5, 1 and then 0.5, 1, so the value falls
            // back once and a caller cannot rely on it rising.
            Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 1f }, progress);
            // An empty source folder name is a caller's mistake and throws out of the call itself,
            // not through the completion callback.
            Assert.Throws<ArgumentException>(() => FileCombine.CombineFilesAsync("", pack, null, null, 4096));
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void The_async_split_reports_progress_before_its_one_completion_on_the_main_thread()
    {
        var host = new GameHost(new SeededRandom(3));
        try
        {
            GameHost.Current = host;
            var src = Folder(("main/1.txt", "a"), ("main/2.txt", "b"), ("main/3.txt", "c"));
            var pack = Path.Combine(_dir, "a.levels");
            FileCombine.CombineFiles(FileCombine.ListFiles(src), src, pack);
            var events = new List<string>();
            int mainThread = Environment.CurrentManagedThreadId;
            bool wrongThread = false;
            // Both callbacks compare their thread with the one that steps the frames; a single
            // call from a worker thread leaves wrongThread set.
            FileCombine.DeCombineFileAsync(pack, Path.Combine(_dir, "ao"),
                p => { wrongThread |= Environment.CurrentManagedThreadId != mainThread; events.Add("p" + p.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)); },
                (e, h) => { wrongThread |= Environment.CurrentManagedThreadId != mainThread; events.Add("done:" + (e ?? "ok") + ":" + h?.files.Length); }, 4096);
            Waits.Until(() => events.Any(e => e.StartsWith("done", StringComparison.Ordinal)), () => host.StepFrame());
            Assert.False(wrongThread);
            // Three files report 0, 1/3, 2/3 and 1, then completion with the three header entries.
            // Comparing the whole list catches a missing or extra report as well as a wrong order.
            Assert.Equal(new[] { "p0.00", "p0.33", "p0.67", "p1.00", "done:ok:3" }, events);
        }
        finally { host.Shutdown(); }
    }
}
