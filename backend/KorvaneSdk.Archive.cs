using System.Globalization;

namespace Match3.Backend;

public static partial class KorvaneSdk
{
    /// <summary>
    /// Sends the archive file (<paramref name="filePath"/> + <paramref name="fileName"/>) with the user id, project id
    /// and the last upload code. The blocking exchange runs on a pool thread.
    /// </summary>
    public static Task<Res_UploadArchive?> UploadArchive(string? userId, string filePath, string fileName, string? uploadCode)
    {
        var c = config;
        if (!isInitialize || c == null) return Refuse<Res_UploadArchive>(NotInitLine);
        string url = c.requestUrl + "v1/uploadArchive";
        string? projectId = c.projectId;
        var dispatcher = c.mainThread;
        var work = Task.Run(() => ReadUploadLine(HttpTools.Upload_Request(url, filePath, fileName, userId, projectId, uploadCode)));
        return HttpTools.Deliver<Res_UploadArchive?>(dispatcher, work, () => work.GetAwaiter().GetResult());
    }

    /// <summary>
    /// "code#uploadCode". No line at all (failed exchange, empty body) and a line that is no code, or a 200 without
    /// its upload code, get local codes of their own so a caller never mistakes them for a server's answer.
    /// </summary>
    internal static Res_UploadArchive ReadUploadLine(string? line)
    {
        var res = new Res_UploadArchive();
        if (string.IsNullOrEmpty(line))
        {
            Log("### UploadArchive res:");
            res.code = Constants.code_local_no_reply;
            return res;
        }
        var pieces = line.Split('#');
        Log("### UploadArchive res:" + pieces[0] + (pieces.Length > 1 ? "#" + Mask(pieces[1]) : ""));
        if (!int.TryParse(pieces[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code))
        {
            Log("### UploadArchive reply is not a code");
            res.code = Constants.code_local_bad_reply;
            return res;
        }
        res.code = code;
        if (code == Constants.code_200)
        {
            if (pieces.Length < 2)
            {
                Log("### UploadArchive reply 200 without an upload code");
                res.code = Constants.code_local_bad_reply;
                return res;
            }
            res.uploadCode = pieces[1];
        }
        return res;
    }

    /// <summary>
    /// Asks for the user's archive and writes it to <paramref name="downloadPath"/> + <paramref name="fileName"/>.
    /// The body goes to a side file first and replaces the target only once complete.
    /// </summary>
    public static Task<Res_DownloadArchive?> DownloadArchive(string? userId, string downloadPath, string fileName)
    {
        var c = config;
        if (!isInitialize || c == null) return Refuse<Res_DownloadArchive>(NotInitLine);
        string url = c.requestUrl + "v1/downloadArchive";
        var members = new List<KeyValuePair<string, string?>> { new("projectId", c.projectId), new("userId", userId) };
        int timeout = Math.Max(1, c.archiveTimeOutSecond);
        var dispatcher = c.mainThread;
        var work = Task.Run(() =>
        {
            try { return Download(url, members, downloadPath + fileName, timeout); }
            catch (Exception ex)
            {
                Log(ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace);
                throw;
            }
        });
        return HttpTools.Deliver<Res_DownloadArchive?>(dispatcher, work, () => work.GetAwaiter().GetResult());
    }

    static Res_DownloadArchive Download(string url, List<KeyValuePair<string, string?>> members, string target, int timeoutSeconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        using var response = HttpTools.Download_Archive(url, members, cts.Token);
        if (HttpTools.RefuseRedirect(response)) throw new InvalidDataException("archive download answered with a redirect");
        if (!response.Headers.TryGetValues("code", out var codes)
            || !int.TryParse(codes.FirstOrDefault()?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code))
            throw new InvalidDataException("archive download reply without a numeric code header");
        var res = new Res_DownloadArchive { code = code };
        if (code != Constants.code_200) return res;
        Log("### Download archive success.");
        res.uploadCode = response.Headers.TryGetValues("uploadCode", out var up) ? up.FirstOrDefault() ?? "" : "";
        string partial = target + ".part";
        try
        {
            using (var body = response.Content.ReadAsStream(cts.Token))
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
            {
                if (response.Content.Headers.ContentLength > HttpTools.MaxArchiveBytes) throw new ReplyTooLongException(HttpTools.MaxArchiveBytes);
                var buf = new byte[16 * 1024];
                int n;
                long written = 0;
                // A stalled body must not pin this pool thread past the time-out, nor an endless one fill the disk.
                while ((n = body.ReadAsync(buf, cts.Token).AsTask().GetAwaiter().GetResult()) > 0)
                {
                    written += n;
                    if (written > HttpTools.MaxArchiveBytes) throw new ReplyTooLongException(HttpTools.MaxArchiveBytes);
                    file.Write(buf, 0, n);
                }
            }
            File.Move(partial, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(partial); } catch (IOException) { }
            throw;
        }
        return res;
    }
}
