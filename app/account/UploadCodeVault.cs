using System.Security.Cryptography;
using System.Text;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Keeps archive upload codes out of the preferences in clear: each code is sealed (AES-GCM, bound to
/// its user id) with a random key of this installation, kept in its own file beside the player data
/// and never in the preferences. A code that cannot be opened (key file lost, text damaged) reads as
/// none: the next upload is then refused and the one-time repair fetches a fresh code.
/// </summary>
internal static class UploadCodeVault
{
    const string Prefix = "v1:";
    const int NonceSize = 12, TagSize = 16, KeySize = 32;

    sealed class Cache { public byte[]? Key; public string? Folder; }

    static string KeyPath => Path.Combine(AppEnvironment.Current.PersistentDataPath, "keys", "archive-code.key");

    static byte[]? Key(bool create)
    {
        var c = HostState.Get<Cache>();
        var path = KeyPath;
        if (c.Key != null && c.Folder == path) return c.Key;
        try
        {
            if (File.Exists(path))
            {
                var bytes = File.ReadAllBytes(path);
                if (bytes.Length == KeySize) { c.Key = bytes; c.Folder = path; return bytes; }
                Log.Error("upload-code key file has the wrong length; a new key is made");
            }
            if (!create) return null;
            var key = RandomNumberGenerator.GetBytes(KeySize);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, key);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, path, true);
            c.Key = key; c.Folder = path;
            return key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("upload-code key unavailable: " + ex.Message);
            return null;
        }
    }

    public static string Seal(string userId, string code)
    {
        if (string.IsNullOrEmpty(code)) return "";
        var key = Key(true);
        if (key == null) return "";
        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var plain = Encoding.UTF8.GetBytes(code);
        var cipher = new byte[plain.Length];
        var tag = new byte[TagSize];
        using (var aes = new AesGcm(key, TagSize)) aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(userId));
        return Prefix + Convert.ToBase64String([.. nonce, .. cipher, .. tag]);
    }

    /// <summary>The code, or the empty text when none is stored or it cannot be opened.</summary>
    public static string Open(string userId, string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return "";
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal)) return stored; // written by an older build; resealed on the next store
        var key = Key(false);
        if (key == null) { Log.Warn("upload code cannot be opened (no key on this installation)"); return ""; }
        try
        {
            var all = Convert.FromBase64String(stored[Prefix.Length..]);
            if (all.Length < NonceSize + TagSize) throw new CryptographicException("too short");
            var plain = new byte[all.Length - NonceSize - TagSize];
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(all.AsSpan(0, NonceSize), all.AsSpan(NonceSize, plain.Length), all.AsSpan(NonceSize + plain.Length), plain, Encoding.UTF8.GetBytes(userId));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception ex) when (ex is CryptographicException or FormatException)
        {
            Log.Warn("stored upload code unreadable, treated as none");
            return "";
        }
    }
}
