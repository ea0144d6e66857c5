/*
 * Holds a colour as four floats and converts it to and from bytes and text. Tinting, blending and
 * changing alpha return new values without limiting the channels, so out-of-range numbers survive
 * until ToBytes passes them through ToByte. TryParse hands text starting with '#' to TryParseHex
 * and matches the rest against fixed names. ToHex output reads back through TryParse, at byte
 * precision.
 */
using System.Globalization;

namespace Streetline.Platform.UI;

/// <summary>An interface colour: red, green, blue and alpha, each 0 to 1 (not clamped until drawn).</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static UiColor White => new(1f, 1f, 1f);

    public static UiColor Black => new(0f, 0f, 0f);

    public static UiColor Clear => new(0f, 0f, 0f, 0f);

    public static UiColor Red => new(1f, 0f, 0f);

    public static UiColor Green => new(0f, 1f, 0f);

    public static UiColor Blue => new(0f, 0f, 1f);

    public static UiColor Yellow => new(1f, 0.92f, 0.016f);

    public static UiColor Grey => new(0.5f, 0.5f, 0.5f);

    /// <summary>From bytes 0 to 255 per channel.</summary>
    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel by channel product (tints).</summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        // Keeps the blend between a and b: t = 2 gives b, t = -1 gives a.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The channels as bytes, clamped and rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex()
    {
        // Alpha is written even when opaque, so Grey gives "#808080FF".
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    /// <summary>
    /// Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (white, black, red, green, blue, yellow, orange, cyan,
    /// magenta, grey/gray, clear). False for anything else.
    /// </summary>
    public static bool TryParse(string? text, out UiColor color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        if (text[0] == '#')
        {
            return TryParseHex(text.AsSpan(1), out color);
        }
        // Case is ignored but spaces are not trimmed: "RED" matches, " red" does not.
        UiColor? named = text.ToLowerInvariant() switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "yellow" => Yellow,
            "orange" => new UiColor(1f, 0.55f, 0f),
            "cyan" => new UiColor(0f, 1f, 1f),
            "magenta" => new UiColor(1f, 0f, 1f),
            "grey" or "gray" => Grey,
            "clear" => Clear,
            _ => null,
        };
        // Null marks an unknown name; the colour alone could not, since "clear" equals default.
        color = named ?? default;
        return named is not null;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out UiColor color)
    {
        color = default;
        if (hex.Length is not (3 or 6 or 8))
        {
            return false;
        }
        // Eight digits fill a uint exactly, so overflow cannot occur; signs and spaces are
        // rejected.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        // Multiplying by 17 doubles a short digit: 8 becomes 136 (0x88), so "#F80" equals
        // "#FF8800". Three and six digits leave alpha opaque.
        color = hex.Length switch
        {
            3 => new UiColor(((v >> 8) & 0xF) * 17 / 255f, ((v >> 4) & 0xF) * 17 / 255f, (v & 0xF) * 17 / 255f),
            6 => FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v),
            _ => FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v),
        };
        return true;
    }

    /// <summary>
    /// NaN would pass through Clamp, so non-finite values become 0 first; even positive infinity
    /// gives 0, not 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
