using System.Buffers.Binary;
using System.Diagnostics;
using Gridlark;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Packs: an 8-byte little-endian header length, the header, then every file's bytes in header
/// order. Combining is the content side's job (the packing tool); the game splits. The async forms
/// run on a worker thread and hand progress and the one completion to the main-thread dispatcher.
/// </summary>
public static class FileCombine
{
    /// <summary>A header larger than this is no level pack.</summary>
    public const long MaxHeaderLength = 16L * 1024 * 1024;

    // ---- combine ----

    /// <summary>Every file below the folder that the filter accepts, in a stable order.</summary>
    public static List<string> ListFiles(string folder, Func<string, bool>? filter = null) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => filter == null || filter(f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Writes the pack; names are the paths below the top folder (keeping the "/" after it), or the
    /// bare file name for files outside it. The header handed back carries the pack's size and CRC-32.
    /// </summary>
    public static FileCombineHeader CombineFiles(IReadOnlyList<string> inFiles, string topDirectory, string outFile, Action<float>? progress = null)
    {
        progress?.Invoke(0f);
        var top = topDirectory.Replace('\\', '/').TrimEnd('/');
        int n = inFiles.Count;
        var entries = new Gridlark.FileInfo[n];
        for (int i = 0; i < n; i++)
        {
            var path = inFiles[i].Replace('\\', '/');
            var bytes = File.ReadAllBytes(path);
            string name = top.Length > 0 && path.StartsWith(top + "/", StringComparison.Ordinal) ? path[top.Length..] : Path.GetFileName(path);
            entries[i] = new Gridlark.FileInfo { name = name, hash = Utility.GetCRC32Hash(bytes), length = bytes.LongLength };
            progress?.Invoke((i + 1f) / n);
        }
        var header = new FileCombineHeader { files = entries };
        var headerBytes = header.Serialize();
        var dir = Path.GetDirectoryName(Path.GetFullPath(outFile));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var output = new FileStream(outFile, FileMode.Create, FileAccess.ReadWrite))
        {
            Span<byte> len = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(len, headerBytes.LongLength);
            output.Write(len);
            output.Write(headerBytes);
            for (int j = 0; j < n; j++)
            {
                using (var input = File.OpenRead(inFiles[j])) input.CopyTo(output);
                progress?.Invoke((j + 1f) / n);
            }
            output.Flush();
            output.Position = 0;
            header.length = output.Length;
            header.hash = Utility.GetCRC32Hash(output);
        }
        return header;
    }

    /// <summary>Combines every file below the folder (top folder = the folder) on a worker thread.</summary>
    public static void CombineFilesAsync(string folder, string outFile, Action<float>? onCombine,
        Action<string?, FileCombineHeader?>? onCombineCompleted, int bufferSize, Func<string, bool>? filter = null)
    {
        if (string.IsNullOrEmpty(folder)) throw new ArgumentException("folder missing", nameof(folder));
        if (string.IsNullOrEmpty(outFile)) throw new ArgumentException("output file missing", nameof(outFile));
        var dispatcher = GameHost.Current.Dispatcher;
        try
        {
            var files = ListFiles(folder, filter);
            StartWorker(() =>
            {
                var sw = Stopwatch.StartNew();
                try
                {
                    var h = CombineFiles(files, folder, outFile, p => InvokeProgressOnMainThread(dispatcher, onCombine, p));
                    InvokeCompletedOnMainThread(dispatcher, onCombineCompleted, null, h);
                }
                catch (Exception ex)
                {
                    InvokeCompletedOnMainThread(dispatcher, onCombineCompleted, ex.Message, null);
                }
                Log.Info($"合并文件完成，耗时{sw.ElapsedMilliseconds / 1000}s");
            });
        }
        catch (Exception ex)
        {
            onCombineCompleted?.Invoke("压缩文件失败。error:" + ex.Message + "\r\n" + ex.StackTrace, null);
        }
    }

    // ---- split ----

    /// <summary>
    /// A pack entry's name as a path below the output folder: "\" counts as "/", the leading "/"
    /// that the combine keeps is dropped; rooted paths, drive letters, "." and ".." segments and
    /// empty names are refused (null).
    /// </summary>
    public static string? SafeEntryPath(string outDirectory, string? name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOf('\0') >= 0) return null;
        var rel = name.Replace('\\', '/');
        if (rel.StartsWith('/')) rel = rel[1..];
        if (rel.Length == 0 || rel.StartsWith('/') || rel.Contains(':') || Path.IsPathRooted(rel)) return null;
        var parts = rel.Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == "..")) return null;
        var root = Path.GetFullPath(outDirectory);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Reads and checks the header: its length fits the file (and the cap), it is of the pack class,
    /// every name stays below the output folder, every hash is eight hex digits, and the entries'
    /// lengths add up to exactly the bytes after the header.
    /// </summary>
    static FileCombineHeader? ReadHeader(FileStream pack, string outDirectory, out string? error)
    {
        error = null;
        long fileLength = pack.Length;
        Span<byte> lenBytes = stackalloc byte[8];
        if (fileLength < 8 || pack.ReadAtLeast(lenBytes, 8, throwOnEndOfStream: false) < 8) { error = "pack too short for its header length"; return null; }
        long h = BinaryPrimitives.ReadInt64LittleEndian(lenBytes);
        if (h <= 0 || h > fileLength - 8 || h > MaxHeaderLength) { error = $"pack header length {h} does not fit a file of {fileLength} bytes"; return null; }
        var headerBytes = new byte[h];
        if (pack.ReadAtLeast(headerBytes, (int)h, throwOnEndOfStream: false) < h) { error = "pack ends inside its header"; return null; }
        var header = FileCombineHeader.Deserialize(headerBytes, out error);
        if (header == null) return null;
        long sum = 0;
        foreach (var f in header.files)
        {
            if (SafeEntryPath(outDirectory, f.name) == null) { error = "pack entry name refused: " + f.name; return null; }
            if (f.hash == null || f.hash.Length != 8 || !f.hash.All(Uri.IsHexDigit)) { error = "pack entry hash refused: " + f.name; return null; }
            if (f.length < 0 || f.length > fileLength) { error = "pack entry length refused: " + f.name; return null; }
            sum += f.length;
        }
        long data = fileLength - 8 - h;
        if (sum != data) { error = $"pack entries hold {sum} bytes but the pack carries {data}"; return null; }
        return header;
    }

    /// <summary>
    /// Splits the pack into the folder: null on success, else the error text. Nothing is written
    /// unless the whole header passes its checks; each file is checked against its entry's CRC-32.
    /// </summary>
    public static string? DeCombineFile(string inFile, string outDirectory, int bufferSize, Action<float>? progress, out FileCombineHeader? header)
    {
        header = null;
        progress?.Invoke(0f);
        if (!File.Exists(inFile)) return "文件" + inFile + "不存在。";
        var sw = Stopwatch.StartNew();
        try
        {
            using var pack = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read);
            header = ReadHeader(pack, outDirectory, out var error);
            if (header == null) return error;
            Directory.CreateDirectory(outDirectory);
            var buffer = new byte[Math.Max(8, bufferSize)];
            int n = header.files.Length;
            for (int i = 0; i < n; i++)
            {
                var f = header.files[i];
                var target = SafeEntryPath(outDirectory, f.name)!;
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                var crc = new CRC32();
                using (var output = new FileStream(target, FileMode.Create, FileAccess.Write))
                {
                    long left = f.length;
                    while (left > 0)
                    {
                        int got = pack.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                        if (got <= 0) return "pack ends inside " + f.name;
                        output.Write(buffer, 0, got);
                        crc.Append(buffer.AsSpan(0, got));
                        left -= got;
                    }
                }
                var actual = crc.Value.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
                if (!Utility.VerifyCrc32Hash(actual, f.hash)) return $"pack entry {f.name} fails its hash: expected {f.hash}, got {actual}";
                progress?.Invoke((i + 1f) / n);
            }
            Log.Debug("yes");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
        finally
        {
            Log.Debug($"解压结束，耗时{sw.ElapsedMilliseconds / 1000}s");
        }
    }

    /// <summary>Splits on a worker thread; progress and the completion arrive on the main thread, in order.</summary>
    public static void DeCombineFileAsync(string inFile, string outDirectory, Action<float>? onDeCombine,
        Action<string?, FileCombineHeader?>? onDeCombineCompleted, int bufferSize)
    {
        if (string.IsNullOrEmpty(inFile)) throw new ArgumentException("pack file missing", nameof(inFile));
        if (string.IsNullOrEmpty(outDirectory)) throw new ArgumentException("output folder missing", nameof(outDirectory));
        var dispatcher = GameHost.Current.Dispatcher;
        try
        {
            StartWorker(() =>
            {
                string? error;
                FileCombineHeader? header;
                try { error = DeCombineFile(inFile, outDirectory, bufferSize, p => InvokeProgressOnMainThread(dispatcher, onDeCombine, p), out header); }
                catch (Exception ex) { error = ex.Message; header = null; }
                InvokeCompletedOnMainThread(dispatcher, onDeCombineCompleted, error, header);
            });
        }
        catch (Exception ex)
        {
            onDeCombineCompleted?.Invoke("解压文件失败。error:" + ex.Message + "\r\n" + ex.StackTrace, null);
        }
    }

    internal static void StartWorker(Action work) => new Thread(() => work()) { IsBackground = true, Name = "pack worker" }.Start();

    public static void InvokeProgressOnMainThread(MainThreadDispatcher dispatcher, Action<float>? callback, float fraction)
    {
        if (callback != null) dispatcher.Enqueue(() => callback(fraction));
    }

    public static void InvokeCompletedOnMainThread(MainThreadDispatcher dispatcher, Action<string?, FileCombineHeader?>? callback, string? error, FileCombineHeader? header)
    {
        if (callback != null) dispatcher.Enqueue(() => callback(error, header));
    }
}

/// <summary>Where a level pack's file work runs, beside the frame.</summary>
public interface IPackWorker
{
    void Start(Action work);
}

/// <summary>A thread of its own for each pack.</summary>
public sealed class ThreadPackWorker : IPackWorker
{
    public void Start(Action work) => FileCombine.StartWorker(work);
}
