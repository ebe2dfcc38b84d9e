/*
 * Holds colours as floats for materials and as bytes for vertices, and converts between floats,
 * hex text and bytes. Channels are not limited on construction; the conversions to hex and bytes
 * clamp them instead.
 */
using System.Globalization;

namespace Countersteer.Engine;

/// <summary>A material colour: four floats, nominally 0 to 1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0, 1);
    /// <summary>
    /// Black with no alpha, so a Lerp from White to this darkens as it fades; WithAlpha(0) changes
    /// alpha alone.
    /// </summary>
    public static readonly Colour Clear = new(0, 0, 0, 0);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Maths.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Colour WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>8 uppercase hex digits RRGGBBAA; each channel ×255, rounded half to even, clamped.</summary>
    public string ToHexRgba() =>
        string.Create(8, this, static (span, c) =>
        {
            Channel(c.R).TryFormat(span[0..2], out _, "X2", CultureInfo.InvariantCulture);
            Channel(c.G).TryFormat(span[2..4], out _, "X2", CultureInfo.InvariantCulture);
            Channel(c.B).TryFormat(span[4..6], out _, "X2", CultureInfo.InvariantCulture);
            Channel(c.A).TryFormat(span[6..8], out _, "X2", CultureInfo.InvariantCulture);
        });

    /// <summary>
    /// Clamping to 0 to 255 keeps the text at two digits per channel. For example 0.5 gives 127.5,
    /// rounds to 128 and prints as 80.
    /// </summary>
    private static int Channel(float v) => (int)Math.Clamp(MathF.Round(v * 255f, MidpointRounding.ToEven), 0f, 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; each pair of hex digits ÷ 255 is a channel.</summary>
    public static bool TryParseHtml(string? text, out Colour colour)
    {
        // Any failed parse leaves the colour at all zeros, alpha included.
        colour = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        Span<float> channels = stackalloc float[4];
        channels[3] = 1f;
        // Seven characters give three passes, so alpha keeps the 1 set above. "#FF8000" reads
        // pairs at 1, 3 and 5, giving 1, about 0.502 and 0.
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)) return false;
            channels[i] = b / 255f;
        }
        colour = new Colour(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}

/// <summary>A vertex colour: four 8-bit channels.</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba8 From(Colour c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    /// <summary>
    /// Clamped before the cast because a value such as 1.2 gives 306, which does not fit a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
