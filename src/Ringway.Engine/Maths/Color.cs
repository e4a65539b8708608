/*
 * Holds colours as four floats and converts them to and from bytes and hex text. Parsing unpacks
 * the digits into bytes and divides by 255; formatting goes back through the byte properties.
 * Channels are not clamped on construction or in arithmetic, only on conversion to bytes.
 */
using System.Globalization;

namespace Ringway.Engine;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0 … 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves all four channels 0, alpha included, which equals Clear.
        color = default;
        if (text == null) return false;
        var hex = text.Trim().TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: FF8000 becomes
        // FF8000FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color FromHex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (RRGGBB or RRGGBBAA)");

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Brighter (factor above 1) or darker, alpha unchanged.</summary>
    public Color Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // A t outside 0 … 1 gives the nearer end instead of extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping before the cast keeps an overbright channel from wrapping: 1.5 gives 382, then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// TryParseHex reads this back, to byte precision: Grey prints #808080FF and returns as
    /// 128/255.
    /// </summary>
    public override string ToString() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";
}
