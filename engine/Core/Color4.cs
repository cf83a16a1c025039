using System.Globalization;

namespace Match3.Engine;

/// <summary>An RGBA colour with float channels, nominally 0 to 1 (eases may overshoot while tweening).</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1f, 1f, 1f, 1f);
    public static readonly Color4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Color4 Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Color4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Color4 Blue = new(0f, 0f, 1f, 1f);
    public static readonly Color4 Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Color4 Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public Color4 WithAlpha(float a) => this with { A = a };

    /// <summary>Linear blend; t is not clamped so overshooting eases stay smooth.</summary>
    public static Color4 LerpUnclamped(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color4 Lerp(Color4 a, Color4 b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color4 operator *(Color4 a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channels as 0..255 bytes, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" (the '#' is optional); false on anything else.</summary>
    public static bool TryParseHex(string? text, out Color4 color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>Anything with a tint the tweens can colour and fade (sprites, texts, images).</summary>
public interface IHasColor
{
    Color4 Color { get; set; }
}
