/*
 * Checks the pixels that TextureGenerator makes from a description, the mipmap chain built from
 * them, and the named descriptions in TextureLibrary. Most tests take a description by name or
 * build one, generate a square array of pixels stored row by row, and sample it at chosen places.
 * The library is static, so a name registered by a test stays for the rest of the run.
 */
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine.Tests.Rendering;

public class TextureGeneratorTests
{
    [Fact]
    public void Every_library_texture_generates_the_same_pixels_twice()
    {
        foreach (var name in TextureLibrary.Names)
        {
            Assert.True(TextureLibrary.TryGet(name, out var d));
            var first = TextureGenerator.Generate(d);
            Assert.Equal(d.Size * d.Size, first.Length);
            // The arrays are compared pixel by pixel, so any randomness in a pattern has to come
            // from its description.
            Assert.Equal(first, TextureGenerator.Generate(d));
        }
    }

    [Fact]
    public void Each_mip_level_is_the_two_by_two_mean_of_the_one_above_down_to_one_pixel()
    {
        var black = new Rgba8(0, 0, 0, 255);
        var white = new Rgba8(255, 255, 255, 255);
        // 4x4: the left half white, the right half black, the bottom-right pixel half grey.
        var pixels = new Rgba8[16];
        for (var i = 0; i < 16; i++) pixels[i] = i % 4 < 2 ? white : black;
        pixels[15] = new Rgba8(128, 128, 128, 0);

        var chain = TextureGenerator.WithMipmaps(pixels, 4, out var levels);

        Assert.Equal(3, levels);
        Assert.Equal(16 + 4 + 1, chain.Length);
        Assert.Equal(pixels, chain[..16]);
        // The last pixel averages three opaque blacks and the clear grey: 128 / 4 = 32 for colour,
        // and 3 × 255 / 4 = 191.25, stored as 191, for alpha.
        Assert.Equal([white, black, white, new Rgba8(32, 32, 32, 191)], chain[16..20]);
        // The red values 255, 0, 255 and 32 average 135.5, which rounds up to 136. Alpha is (3 ×
        // 255 + 191) / 4 = 239.
        Assert.Equal(new Rgba8(136, 136, 136, 239), chain[20]);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 7, 5461)]
    [InlineData(6, 3, 36 + 9 + 1)]
    public void The_chain_has_a_level_for_each_halving(int size, int levels, int length)
    {
        // Halving rounds down, so 6 goes to 3 and then 1, giving 46 pixels. A size of 1 is its own
        // whole chain, and 64 adds up from 4096 down to 1 as 5461.
        var chain = TextureGenerator.WithMipmaps(new Rgba8[size * size], size, out var made);
        Assert.Equal(levels, made);
        Assert.Equal(length, chain.Length);
    }

    [Fact]
    public void Patterned_textures_are_not_flat()
    {
        foreach (var name in new[] { "asphalt", "road", "grass", "dirt", "kerb", "checker" })
        {
            TextureLibrary.TryGet(name, out var d);
            Assert.True(TextureGenerator.Generate(d).Distinct().Count() > 1, name);
        }
    }

    [Fact]
    public void A_road_has_bright_edge_lines_on_dark_asphalt()
    {
        TextureLibrary.TryGet("road", out var d);
        var pixels = TextureGenerator.Generate(d);
        var size = d.Size;
        var row = size / 4;
        // Averages red over part of one row, with the bounds given as fractions of the width. At a
        // width of 256, 0.045 to 0.065 starts at pixel 11 and takes 5 pixels. A texture too small
        // to give one pixel would make Average throw.
        double Mean(float from, float to) => Enumerable.Range((int)(from * size), (int)((to - from) * size)).Average(x => pixels[row * size + x].R);
        var line = Mean(0.045f, 0.065f);
        var lane = Mean(0.15f, 0.45f);
        Assert.True(line > 180 && lane < 110, $"line {line}, lane {lane}");
    }

    [Fact]
    public void A_soft_dot_is_opaque_in_the_middle_and_clear_at_the_edges()
    {
        var d = new TextureDescription(TexturePattern.SoftDot, Colour.White, Colour.White, Size: 32);
        var pixels = TextureGenerator.Generate(d);
        // Row 16, column 16 is the middle of the 32-pixel square. The two clear samples are a
        // corner and the left end of the middle row.
        Assert.True(pixels[16 * 32 + 16].A > 200);
        Assert.Equal(0, pixels[0].A);
        Assert.Equal(0, pixels[16 * 32].A);
    }

    [Fact]
    public void A_tyre_mark_band_is_solid_in_the_middle_and_clear_at_its_edges()
    {
        TextureLibrary.TryGet("skidmark", out var d);
        var pixels = TextureGenerator.Generate(d);
        // Index of the first pixel in the middle row, so the three samples run straight across the
        // band.
        var row = d.Size / 2 * d.Size;
        Assert.True(pixels[row].A < 8);
        Assert.True(pixels[row + d.Size - 1].A < 8);
        Assert.True(pixels[row + d.Size / 2].A > 150);
    }

    [Fact]
    public void A_facade_has_wall_between_its_panes_and_both_lit_and_dark_panes()
    {
        var wall = new Colour(0.05f, 0.05f, 0.05f);
        var light = new Colour(0.9f, 0.7f, 0.4f);
        var d = new TextureDescription(TexturePattern.Windows, wall, light, Size: 80, Frequency: 8, Seed: 3);
        var pixels = TextureGenerator.Generate(d);
        // Cells of 10 px: wall along each cell's edges, a pane in its middle.
        var wallPixel = Rgba8.From(wall);
        for (var i = 0; i < 80; i++)
        {
            Assert.Equal(wallPixel, pixels[i]);          // the top row
            Assert.Equal(wallPixel, pixels[i * 80]);     // the left column
        }
        // Takes one sample per cell, 5 pixels across and 3 down. Cell 9 is row 1, column 1, so its
        // sample is at 13 × 80 + 15 = 1055.
        var panes = Enumerable.Range(0, 64).Select(cell => pixels[(cell / 8 * 10 + 3) * 80 + cell % 8 * 10 + 5]).ToList();
        var lit = panes.Count(p => p.R > 150);
        // Between a quarter and three quarters of the 64 panes must be lit. The fixed seed keeps
        // the count the same on each run.
        Assert.InRange(lit, 16, 48);
        Assert.All(panes.Where(p => p.R <= 150), p => Assert.True(p.B > p.R, "dark panes are bluish glass"));
    }

    [Fact]
    public void Registering_a_name_replaces_its_description_and_bumps_the_version()
    {
        var before = TextureLibrary.Version;
        var d = new TextureDescription(TexturePattern.Stripes, Colour.Black, Colour.White, Size: 8, Frequency: 2);
        TextureLibrary.Register("test-stripes", d);
        Assert.True(TextureLibrary.TryGet("test-stripes", out var found));
        Assert.Same(d, found);
        // The version is shared by the whole library, so it is compared with its earlier value and
        // not with a fixed number.
        Assert.True(TextureLibrary.Version > before);
    }
}
