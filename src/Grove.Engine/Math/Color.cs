/*
 * Holds a colour as four floats and converts it to and from hex text. The constructor stores
 * channels unclamped, so values outside 0..1 survive blending and comparison and are limited only
 * when ToByte turns them into bytes for ToString. TryParse goes the other way, packing the digits
 * into one 32-bit value and dividing each byte by 255.
 */
using System.Globalization;

namespace Grove.Engine;

/// <summary>A colour as four floats in 0..1; public fields because pixels and vertices are filled in bulk.</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float R = r;
    public float G = g;
    public float B = b;
    public float A = a;

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Yellow => new(1f, 235f / 255f, 4f / 255f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Componentwise blend, t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t);
    }

    /// <summary>Reads "#RRGGBB" (opaque) or "#RRGGBBAA", hex digits in either case.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Every failed parse leaves four zeros, which equals Clear, not opaque black.
        color = default;
        if (text is null || (text.Length != 7 && text.Length != 9) || text[0] != '#')
        {
            return false;
        }

        ReadOnlySpan<char> digits = text.AsSpan(1);
        uint value = 0;
        foreach (char digit in digits)
        {
            if (!char.IsAsciiHexDigit(digit))
            {
                return false;
            }

            // Each digit shifts the earlier ones up four bits, so eight digits exactly fill the
            // uint with red in the top byte.
            value = (value << 4) | (uint)HexValue(digit);
        }

        if (digits.Length == 6)
        {
            // Six digits leave no alpha byte, so 0x336699 becomes 0x336699FF and both lengths
            // unpack alike.
            value = (value << 8) | 0xFF;
        }

        color = new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Expects a checked hex digit; OR 0x20 lowercases letters, so 'F' becomes 'f' and gives 5 + 10
    /// = 15.
    /// </summary>
    private static int HexValue(char digit) =>
        digit <= '9' ? digit - '0' : (digit | 0x20) - 'a' + 10;

    /// <summary>A channel as a byte, clamped, halves rounded up.</summary>
    internal static byte ToByte(float channel) => (byte)(MathX.Clamp01(channel) * 255f + 0.5f);

    /// <summary>
    /// Rounds to bytes, so Gray prints #808080FF and parses back as 128/255, not 0.5.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Compares floats exactly, so colours that print the same text can still differ.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);
}
