/*
 * Computes each pixel on its own from the description, its position and an integer hash, keeping
 * no state between calls, so equal descriptions repeat exactly. Generate walks the square and lets
 * Sample pick the pattern; a caller can then pass the finished pixels to WithMipmaps. Patterns
 * built on u and v keep their proportions at any Size, while grain hashed from x and y stays tied
 * to pixels. Fractal, ValueNoise and Hash build the noise the patterns share.
 */
namespace Countersteer.Engine.Rendering;

/// <summary>Turns a texture description into square RGBA pixels, row 0 at the top (v = 0).</summary>
public static class TextureGenerator
{
    public static Rgba8[] Generate(TextureDescription d)
    {
        var size = Math.Max(d.Size, 1);
        var pixels = new Rgba8[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Samples at pixel centres, so u and v never reach 0 or 1: a size of 4 gives 0.125,
            // 0.375, 0.625 and 0.875.
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            pixels[y * size + x] = Rgba8.From(Sample(d, u, v, x, y, size));
        }
        return pixels;
    }

    /// <summary>
    /// The pixels of a square texture followed by each smaller level down to 1x1, each the 2x2 mean of the one
    /// above: made here, on whichever thread generated the pixels, because the GL driver's own mipmap generation
    /// compiles programs on first use and a software driver takes tens of milliseconds over it.
    /// </summary>
    public static Rgba8[] WithMipmaps(Rgba8[] pixels, int size, out int levels)
    {
        // Expects size * size pixels. This first pass only counts, so the chain is allocated once:
        // size 4 gives 16 + 4 + 1 = 21 pixels in 3 levels. The second pass must halve in the same
        // way to fill it exactly.
        levels = 1;
        var total = pixels.Length;
        for (var s = size; s > 1; s = Math.Max(s / 2, 1))
        {
            var next = Math.Max(s / 2, 1);
            total += next * next;
            levels++;
        }
        var chain = new Rgba8[total];
        pixels.CopyTo(chain, 0);
        int from = 0, to = pixels.Length;
        for (var s = size; s > 1; s = Math.Max(s / 2, 1))
        {
            var n = Math.Max(s / 2, 1);
            for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // An odd size leaves its last row and column out, as the driver's box filter does.
                int x0 = 2 * x, y0 = 2 * y, x1 = Math.Min(x0 + 1, s - 1), y1 = Math.Min(y0 + 1, s - 1);
                Rgba8 a = chain[from + y0 * s + x0], b = chain[from + y0 * s + x1], c = chain[from + y1 * s + x0], e = chain[from + y1 * s + x1];
                // Adding 2 before dividing by 4 rounds to nearest; four channels of 255 give 1022
                // / 4 = 255, so the cast can't overflow.
                chain[to + y * n + x] = new Rgba8(
                    (byte)((a.R + b.R + c.R + e.R + 2) / 4), (byte)((a.G + b.G + c.G + e.G + 2) / 4),
                    (byte)((a.B + b.B + c.B + e.B + 2) / 4), (byte)((a.A + b.A + c.A + e.A + 2) / 4));
            }
            // The level just written becomes the source of the next one.
            from = to;
            to += n * n;
        }
        return chain;
    }

    private static Colour Sample(TextureDescription d, float u, float v, int x, int y, int size)
    {
        switch (d.Pattern)
        {
            case TexturePattern.Solid:
                return d.First;
            case TexturePattern.Noise:
                return Colour.Lerp(d.First, d.Second, Fractal(u, v, d.Frequency, d.Seed));
            case TexturePattern.Asphalt:
                return Asphalt(d, u, v, x, y);
            case TexturePattern.Road:
            {
                // Second is the paint colour here, so the asphalt gets a slightly lightened First
                // as its other shade.
                var c = Asphalt(d with { Second = Colour.Lerp(d.First, Colour.White, 0.15f) }, u, v, x, y);
                var edge = u is > 0.035f and < 0.075f || u is > 0.925f and < 0.965f;
                // The dash fills the first half of v, so each repeat of the texture along the road
                // shows one dash and one gap.
                var centre = MathF.Abs(u - 0.5f) < 0.018f && v % 1f < 0.5f;
                // Painted lines wear: let a little of the grain through.
                return edge || centre ? Colour.Lerp(d.Second, c, 0.25f * Hash(x, y, d.Seed + 1)) : c;
            }
            case TexturePattern.Grass:
            {
                var patches = Fractal(u, v, d.Frequency * 0.5f, d.Seed);
                // Dividing y by 3 gives three pixels in a column the same value, drawing short
                // upright blades.
                var blades = Hash(x, y / 3, d.Seed + 2);
                // The sum runs from -0.1 to 1.05, hence the clamp.
                return Colour.Lerp(d.First, d.Second, Maths.Clamp01(patches * 0.7f + blades * 0.45f - 0.1f));
            }
            case TexturePattern.Stripes:
                // Frequency counts pairs of bands: 8 gives 16 bands, and a whole number ends on
                // Second, so the texture tiles.
                return (int)MathF.Floor(v * d.Frequency * 2) % 2 == 0 ? d.First : d.Second;
            case TexturePattern.Checker:
                // Only an even Frequency tiles; with 3, squares 0 and 2 share a colour and meet at
                // the seam.
                return ((int)MathF.Floor(u * d.Frequency) + (int)MathF.Floor(v * d.Frequency)) % 2 == 0 ? d.First : d.Second;
            case TexturePattern.Gradient:
                return Colour.Lerp(d.First, d.Second, v);
            case TexturePattern.SoftDot:
            {
                // Distance from the centre: 1 at the middle of each side, about 1.41 at the
                // corners.
                var r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
                var a = Maths.SmoothStep(1f, 0f, r);
                return d.First.WithAlpha(a * a * d.First.A);
            }
            case TexturePattern.SoftBand:
            {
                // Reaches 1 a fifth of the way in from each side, so the middle three fifths are
                // free of the fade.
                var edge = Maths.Clamp01(MathF.Min(u, 1 - u) * 5f);
                var tread = 0.75f + 0.25f * Hash(x / 2, y / 2, d.Seed);
                return d.First.WithAlpha(d.First.A * edge * edge * (3 - 2 * edge) * tread);
            }
            case TexturePattern.EdgeFade:
            {
                // Frequency sets how wide the fade is: 1 / Frequency of the side from each edge.
                var width = 1f / Math.Max(d.Frequency, 1f);
                var fade = Maths.SmoothStep(0f, 1f, MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) / width);
                return Colour.Lerp(d.Second, d.First, fade);
            }
            case TexturePattern.Windows:
            {
                // A whole number of panes, at least one, keeps them uncut at the texture's edge.
                var f = Math.Max(1, (int)MathF.Round(d.Frequency));
                float cu = u * f, cv = v * f;
                int column = (int)MathF.Floor(cu), row = (int)MathF.Floor(cv);
                float inU = cu - column, inV = cv - row;
                if (inU is < 0.2f or > 0.8f || inV is < 0.2f or > 0.75f) return d.First;
                // Hashed by pane, not pixel, so a whole window is lit or dark together.
                var room = Hash(column, row, d.Seed);
                if (room < 0.5f) return Colour.Lerp(d.First, new Colour(0.14f, 0.17f, 0.24f), 0.5f + room);
                // Lit rooms differ in warmth; the light is brightest at the pane's top, under the ceiling.
                var lit = Colour.Lerp(d.Second, new Colour(0.95f, 0.92f, 0.80f), (room - 0.5f) * 1.2f);
                var dimmer = new Colour(lit.R * 0.7f, lit.G * 0.7f, lit.B * 0.7f);
                // 0.55 is the pane's height (0.75 - 0.2), so the blend runs from 0 at its top to 1
                // at its bottom.
                return Colour.Lerp(lit, dimmer, (inV - 0.2f) / 0.55f);
            }
            case TexturePattern.WhiteNoise:
                return new Colour(Hash(x, y, d.Seed), Hash(x, y, d.Seed + 1), Hash(x, y, d.Seed + 2), Hash(x, y, d.Seed + 3));
            default:
                return d.First;
        }
    }

    private static Colour Asphalt(TextureDescription d, float u, float v, int x, int y)
    {
        var grain = Hash(x, y, d.Seed);
        var patches = Fractal(u, v, 6, d.Seed + 7);
        // Stays between 0.125 and 0.725, so neither colour shows pure before the specks.
        var t = 0.25f + 0.35f * patches + 0.25f * (grain - 0.5f);
        var c = Colour.Lerp(d.First, d.Second, t);
        var speck = Hash(x, y, d.Seed + 3);
        if (speck > 0.985f) c = Colour.Lerp(c, Colour.White, 0.35f);
        else if (speck < 0.02f) c = Colour.Lerp(c, Colour.Black, 0.4f);
        return c;
    }

    /// <summary>Four octaves of tiling value noise, 0 to 1.</summary>
    public static float Fractal(float u, float v, float frequency, int seed)
    {
        float sum = 0, amplitude = 0.5f, norm = 0;
        // Each octave needs a whole number of cells for its noise to wrap at the texture's edge.
        var f = Math.Max(1, (int)MathF.Round(frequency));
        for (var octave = 0; octave < 4; octave++)
        {
            sum += amplitude * ValueNoise(u * f, v * f, f, seed + octave * 101);
            norm += amplitude;
            amplitude *= 0.5f;
            f *= 2;
        }
        // The weights add up to 0.9375; dividing by that restores the full range.
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the blend so its slope is zero at the lattice points, which hides the cell edges.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // C#'s % keeps the sign, so the period is added back: with period 8, 8 becomes 0 and -1
        // becomes 7.
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), e = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + e) * fx * fy;
    }

    /// <summary>A repeatable pseudo-random value in [0, 1) for integer coordinates.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // The products are meant to wrap around, which unchecked allows even where overflow
            // checks are on.
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest result is 16777215 / 16777216 and
            // never rounds up to 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
