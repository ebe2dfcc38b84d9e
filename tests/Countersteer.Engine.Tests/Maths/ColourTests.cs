/*
 * Checks the conversion between float colours and hex text in both directions. ToHexRgba clamps
 * and rounds each channel to a byte, TryParseHtml reads text with a leading hash, and the last
 * test chains the two.
 */
namespace Countersteer.Engine.Tests.Maths;

public class ColourTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, "808080FF")]      // 127.5 rounds half to even: 128
    [InlineData(0.4980392f, 0f, 0f, 0f, "7F000000")]   // 127.0
    [InlineData(2f, -1f, 0f, 1f, "FF0000FF")]           // clamped
    [InlineData(0.01f, 0.99f, 0.2f, 0.6f, "03FC3399")]  // 2.55 → 3, 252.45 → 252, 51, 153
    public void Writes_eight_uppercase_hex_digits(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, new Colour(r, g, b, a).ToHexRgba());

    [Theory]
    [InlineData("#FF0000FF", 1f, 0f, 0f, 1f)]
    [InlineData("#ff000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    public void Parses_html_colours(string text, float r, float g, float b, float a)
    {
        Assert.True(Colour.TryParseHtml(text, out var c));
        // Exact comparison, so a parsed channel must equal its byte divided by 255. Lower-case
        // digits are accepted, and six digits give an alpha of 1.
        Assert.Equal(new Colour(r, g, b, a), c);
    }

    /// <summary>
    /// In order: no hash, too few digits, a letter that is not hex, too many digits, empty and
    /// null. All return false without throwing.
    /// </summary>
    [Theory]
    [InlineData("FF0000FF")]
    [InlineData("#FF00")]
    [InlineData("#GG0000FF")]
    [InlineData("#FF0000FF00")]
    [InlineData("")]
    [InlineData(null)]
    public void Rejects_what_is_not_a_colour(string? text) => Assert.False(Colour.TryParseHtml(text, out _));

    [Fact]
    public void Hex_round_trips_every_byte()
    {
        // Goes through the red channel only and compares text, so each byte must survive the trip
        // through a float and back.
        for (var v = 0; v < 256; v++)
        {
            var c = new Colour(v / 255f, 0, 0, 1);
            Assert.True(Colour.TryParseHtml("#" + c.ToHexRgba(), out var back));
            Assert.Equal(c.ToHexRgba(), back.ToHexRgba());
        }
    }
}
