/*
 * Checks archive upload and download in KorvaneSdk against the server double, using real files in
 * the harness directory. An upload code guards the stored archive: each successful upload or
 * download hands out a new one, and the next upload must present the latest. Tests that make
 * several calls therefore pass the code from one reply into the next. The rest pin down the
 * multipart and JSON requests, how replies and error statuses are read, and what may appear in the
 * log.
 */
using System.Text;
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class ArchiveTests
{
    static string WriteFile(Harness h, string name, byte[] content)
    {
        File.WriteAllBytes(Path.Combine(h.Dir, name), content);
        // The SDK takes folder and file name as separate arguments; the callers here pass the
        // folder with its closing slash.
        return h.Dir + "/";
    }

    [Fact]
    public void Upload_then_download_round_trips_the_file_and_rotates_the_upload_code()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var folder = WriteFile(h, "a.zip", Enumerable.Range(0, 10000).Select(i => (byte)i).ToArray());
        // A user without an archive has no code yet, so the first upload passes an empty one.
        var up = h.Wait(KorvaneSdk.UploadArchive(user, folder, "a.zip", ""))!;
        Assert.Equal(200, up.code);
        Assert.False(string.IsNullOrEmpty(up.uploadCode));

        // A wrong code gives 1004 and leaves the current one valid, since the next upload succeeds
        // with it.
        Assert.Equal(1004, h.Wait(KorvaneSdk.UploadArchive(user, folder, "a.zip", "stale"))!.code);
        var second = h.Wait(KorvaneSdk.UploadArchive(user, folder, "a.zip", up.uploadCode))!;
        Assert.Equal(200, second.code);

        var down = h.Wait(KorvaneSdk.DownloadArchive(user, h.Dir + "/", "b.zip"))!;
        Assert.Equal(200, down.code);
        // The download has changed the code as well, so second.uploadCode is out of date from here
        // on.
        Assert.NotEqual(second.uploadCode, down.uploadCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(h.Dir, "a.zip")), File.ReadAllBytes(Path.Combine(h.Dir, "b.zip")));
        // No partial file may remain beside the finished one.
        Assert.False(File.Exists(Path.Combine(h.Dir, "b.zip.part")));

        // The upload below presents the current code and is still refused, so 1005 comes from the
        // operator mark and not from a stale code.
        h.Server.MarkOperatorArchive(user);
        Assert.Equal(1005, h.Wait(KorvaneSdk.UploadArchive(user, folder, "a.zip", down.uploadCode))!.code);
    }

    [Fact]
    public void Multipart_body_is_exactly_head_file_fields_and_tail()
    {
        using var h = new Harness();
        var user = h.NewUser();
        // The content ends in 13, 10, the same bytes as the line break before the next boundary.
        // Trimming line ends or adding one too few would show up in the comparison.
        var folder = WriteFile(h, "s.zip", [1, 2, 3, 13, 10]);
        h.Wait(KorvaneSdk.UploadArchive(user, folder, "s.zip", "code0"));
        var sent = h.Server.LastRequest("v1/uploadArchive")!;
        Assert.StartsWith("multipart/form-data; boundary=", sent.ContentType);
        // The boundary is not known beforehand, so it is cut out of the content type and used to
        // build the expected body.
        var b = sent.ContentType!["multipart/form-data; boundary=".Length..];
        Assert.Matches("^[0-9a-f]+$", b);
        var expected = new List<byte>();
        expected.AddRange(Encoding.UTF8.GetBytes($"--{b}\r\nContent-Disposition: form-data; name=\"file\"; filename=\"s.zip\"\r\n\r\n"));
        expected.AddRange(new byte[] { 1, 2, 3, 13, 10 });
        // Each part starts with the line break that ends the one before, and nothing follows the
        // closing dashes.
        expected.AddRange(Encoding.UTF8.GetBytes(
            $"\r\n--{b}\r\nContent-Disposition: form-data; name=\"userId\"\r\n\r\n{user}" +
            $"\r\n--{b}\r\nContent-Disposition: form-data; name=\"projectId\"\r\n\r\np1" +
            $"\r\n--{b}\r\nContent-Disposition: form-data; name=\"uploadCode\"\r\n\r\ncode0" +
            $"\r\n--{b}--"));
        Assert.Equal(Bytes.Show(expected.ToArray()), Bytes.Show(sent.Raw));
    }

    [Fact]
    public void Upload_of_an_empty_file_sends_head_fields_and_tail_only()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var folder = WriteFile(h, "e.zip", []);
        Assert.Equal(200, h.Wait(KorvaneSdk.UploadArchive(user, folder, "e.zip", ""))!.code);
        var raw = Encoding.UTF8.GetString(h.Server.LastRequest("v1/uploadArchive")!.Raw);
        // The head ends with two line breaks and the first field begins with one, so with no
        // content between them three stand in a row.
        Assert.Contains("filename=\"e.zip\"\r\n\r\n\r\n--", raw);
    }

    [Theory]
    [InlineData("a\"b.zip")]
    [InlineData("a\r\nX-Evil: 1.zip")]
    public void A_file_name_that_would_break_the_form_header_is_refused(string name)
    {
        using var h = new Harness();
        // The call itself does not throw; the refusal appears when the task is waited for. A quote
        // would end the file name early, and a line break would start a header of its own.
        var task = KorvaneSdk.UploadArchive("u", h.Dir + "/", name, "");
        Assert.ThrowsAny<ArgumentException>(() => h.Wait(task));
        Assert.Empty(h.Server.Requests);
    }

    [Fact]
    public void A_missing_archive_file_fails_the_upload_and_sends_nothing()
    {
        using var h = new Harness();
        // ThrowsAny also accepts derived types such as FileNotFoundException.
        Assert.ThrowsAny<IOException>(() => h.Wait(KorvaneSdk.UploadArchive("u", h.Dir + "/", "none.zip", "")));
        Assert.Empty(h.Server.Requests);
    }

    [Theory]
    [InlineData("200#abc", 200, "abc")]
    [InlineData("200#abc#x", 200, "abc")]
    [InlineData("1004", 1004, null)]
    [InlineData("1005#k", 1005, null)]
    [InlineData(" 42 ", 42, null)]
    [InlineData("200#", 200, "")]
    [InlineData("200", Constants.code_local_bad_reply, null)]
    [InlineData("oops", Constants.code_local_bad_reply, null)]
    [InlineData("", Constants.code_local_no_reply, null)]
    [InlineData(null, Constants.code_local_no_reply, null)]
    public void Upload_reply_lines(string? line, int code, string? uploadCode)
    {
        // The line is split at #: the first piece is the code, and the second is kept only for
        // 200. So 1005#k drops its k and 200#abc#x ignores the x. A 200 without any # is a bad
        // reply, while 200# is valid with an empty code.
        var r = KorvaneSdk.ReadUploadLine(line);
        Assert.Equal(code, r.code);
        Assert.Equal(uploadCode, r.uploadCode);
    }

    [Fact]
    public void Failed_upload_exchange_and_empty_reply_get_the_local_no_reply_code()
    {
        using var h = new Harness();
        var folder = WriteFile(h, "a.zip", [1]);
        // A canned reply answers in place of the normal handling, so the user "u" need not exist.
        h.Server.SetCanned("v1/uploadArchive", new Canned(Status: 500, Scramble: false));
        Assert.Equal(Constants.code_local_no_reply, h.Wait(KorvaneSdk.UploadArchive("u", folder, "a.zip", ""))!.code);
        // A success status does not help when the body is empty: without a line to read, this
        // counts as no reply too.
        h.Server.SetCanned("v1/uploadArchive", new Canned(Status: 200, Body: [], Scramble: false));
        Assert.Equal(Constants.code_local_no_reply, h.Wait(KorvaneSdk.UploadArchive("u", folder, "a.zip", ""))!.code);
    }

    [Fact]
    public void Download_without_an_archive_writes_nothing_and_a_second_download_replaces_the_file()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var none = h.Wait(KorvaneSdk.DownloadArchive(user, h.Dir + "/", "d.zip"))!;
        Assert.Equal(1004, none.code);
        Assert.Null(none.uploadCode);
        // A refused download must not leave even an empty file behind.
        Assert.False(File.Exists(Path.Combine(h.Dir, "d.zip")));

        var folder = WriteFile(h, "big.zip", new byte[5000]);
        var up = h.Wait(KorvaneSdk.UploadArchive(user, folder, "big.zip", ""))!;
        var d1 = h.Wait(KorvaneSdk.DownloadArchive(user, h.Dir + "/", "d.zip"))!;
        // Two bytes replace 5000, so writing over the old file without shortening it would leave a
        // tail that the comparison finds.
        WriteFile(h, "small.zip", [9, 9]);
        // The code has to be the one from the download, because that download replaced the one in
        // up.
        h.Wait(KorvaneSdk.UploadArchive(user, folder, "small.zip", d1.uploadCode));
        h.Wait(KorvaneSdk.DownloadArchive(user, h.Dir + "/", "d.zip"));
        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(Path.Combine(h.Dir, "d.zip")));
        Assert.Equal(200, up.code);
    }

    [Fact]
    public void Download_with_an_error_status_still_reads_its_code_header()
    {
        using var h = new Harness();
        // The result is taken from the code header even when the HTTP status is an error, so the
        // caller gets a reply and not an exception.
        h.Server.SetCanned("v1/downloadArchive", new Canned(Status: 500, Scramble: false, Headers: new Dictionary<string, string> { ["code"] = "500" }));
        var r = h.Wait(KorvaneSdk.DownloadArchive("u", h.Dir + "/", "x.zip"))!;
        Assert.Equal(500, r.code);
        Assert.Null(r.uploadCode);
        Assert.False(File.Exists(Path.Combine(h.Dir, "x.zip")));

        var read = Wire.Read<Res_DownloadArchive>(Bytes.Hex("92 cc c8 a1 6b"));
        Assert.Equal((200, "k"), (read.code, read.uploadCode));
    }

    [Fact]
    public void Download_request_is_escaped_json_and_the_reply_needs_a_code_header()
    {
        using var h = new Harness();
        // The quote in the user id shows that the JSON is escaped and not simply pasted together.
        h.Wait(KorvaneSdk.DownloadArchive("a\"b", h.Dir + "/", "x.zip"));
        Assert.Equal("{\"projectId\":\"p1\",\"userId\":\"a\\\"b\"}", Encoding.UTF8.GetString(h.Server.LastRequest("v1/downloadArchive")!.Raw));
        Assert.Equal("application/json", h.Server.LastRequest("v1/downloadArchive")!.ContentType);

        // Status 200 with a body is not enough: without a code header the reply cannot be
        // interpreted, and waiting for it throws.
        h.Server.SetCanned("v1/downloadArchive", new Canned(Status: 200, Body: [1], Scramble: false));
        Assert.ThrowsAny<InvalidDataException>(() => h.Wait(KorvaneSdk.DownloadArchive("u", h.Dir + "/", "x.zip")));
    }

    [Fact]
    public void User_id_and_upload_codes_stay_out_of_the_log()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var folder = WriteFile(h, "a.zip", [1]);
        var lines = new List<string>();
        // Log lines may arrive from another thread, so both the handler and the checks lock the
        // list. The delegate is kept in a variable so that the same one can be removed from the
        // static event.
        LogEventHandle handler = l => { lock (lines) lines.Add(l); };
        KorvaneSdk.OnLogEvent += handler;
        var up = h.Wait(KorvaneSdk.UploadArchive(user, folder, "a.zip", ""))!;
        var down = h.Wait(KorvaneSdk.DownloadArchive(user, h.Dir + "/", "b.zip"))!;
        KorvaneSdk.OnLogEvent -= handler;
        lock (lines)
        {
            // These two checks prove that the calls did log, including the upload result up to its
            // #. Without them the check for secrets would also pass on an empty list.
            Assert.Contains(lines, l => l.StartsWith("### sendContext:", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("### UploadArchive res:200#", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains(user) || l.Contains(up.uploadCode!) || l.Contains(down.uploadCode!));
        }
    }
}
