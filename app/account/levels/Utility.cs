using System.Security.Cryptography;
using System.Text;

namespace Match3.App.Account;

/// <summary>The CRC-32 of zip and PNG (reflected polynomial 0xEDB88320, start and final xor 0xFFFFFFFF).</summary>
public sealed class CRC32
{
    public const uint DefaultPolynomial = 0xEDB88320u;
    public const uint DefaultSeed = 0xFFFFFFFFu;
    static readonly uint[] _defaultTable = InitializeTable(DefaultPolynomial);

    uint _hash = DefaultSeed;

    public static uint[] InitializeTable(uint polynomial)
    {
        if (polynomial == DefaultPolynomial && _defaultTable != null) return _defaultTable;
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint v = i;
            for (int k = 0; k < 8; k++) v = (v & 1) != 0 ? (v >> 1) ^ polynomial : v >> 1;
            table[i] = v;
        }
        return table;
    }

    /// <summary>The running value over the bytes, without the final inversion.</summary>
    public static uint CalculateHash(uint[] table, uint seed, ReadOnlySpan<byte> bytes)
    {
        uint v = seed;
        foreach (var b in bytes) v = table[(v ^ b) & 0xFF] ^ (v >> 8);
        return v;
    }

    public static uint Compute(ReadOnlySpan<byte> bytes) => ~CalculateHash(_defaultTable, DefaultSeed, bytes);

    /// <summary>Feeds a block into the running value (one object per digest: no shared state between threads).</summary>
    public void Append(ReadOnlySpan<byte> block) => _hash = CalculateHash(_defaultTable, _hash, block);
    public uint Value => ~_hash;

    public static byte[] UInt32ToBigEndianBytes(uint v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
}

/// <summary>Digests in the text forms the game stores and compares.</summary>
public static class Utility
{
    public static string GetMD5Hash(string text) => ToHash(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>MD5 of the stream from its position to its end.</summary>
    public static string GetMD5Hash(Stream stream) => ToHash(MD5.HashData(stream));

    public static bool VerifyMd5Hash(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Unix milliseconds of a date and time. A local (or unspecified) value is taken as local time and
    /// converted with the offset of its own date, so time stamps do not jump across daylight-saving changes.
    /// </summary>
    public static long GetTimeStamp(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime();
        long ticks = (utc - DateTime.UnixEpoch).Ticks;
        Match3.Engine.Log.Debug("time stamp ticks " + ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ticks / TimeSpan.TicksPerMillisecond;
    }

    public static string GetCRC32Hash(byte[] bytes) => Hex(CRC32.Compute(bytes));
    public static string GetCRC32Hash(string text) => GetCRC32Hash(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>CRC-32 of the stream from its position to its end; a fresh hasher per call, so threads never share one.</summary>
    public static string GetCRC32Hash(Stream stream)
    {
        var crc = new CRC32();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) crc.Append(buffer.AsSpan(0, n));
        return Hex(crc.Value);
    }

    public static uint GetCrc(byte[] bytes) => CRC32.Compute(bytes);

    public static string ToHash(byte[] bytes) => Convert.ToHexStringLower(bytes);

    public static bool VerifyCrc32Hash(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    static string Hex(uint v) => v.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
