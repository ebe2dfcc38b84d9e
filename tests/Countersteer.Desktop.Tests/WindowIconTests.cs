namespace Countersteer.Desktop.Tests;

public class WindowIconTests
{
    private static readonly byte[] Icon = WindowIcon.Pixels();

    private static (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * WindowIcon.Size + x) * 4;
        return (Icon[i], Icon[i + 1], Icon[i + 2], Icon[i + 3]);
    }

    [Theory]
    [InlineData(0, 0, "clear")]     // a rounded corner
    [InlineData(63, 63, "clear")]
    [InlineData(32, 32, "card")]    // inside the ring
    [InlineData(4, 32, "card")]     // outside the ring, on the card
    [InlineData(14, 40, "lit")]     // near the ring's start, bottom left
    [InlineData(32, 13, "lit")]     // its top
    [InlineData(49, 39, "lit")]     // near its end, bottom right
    [InlineData(32, 51, "unlit")]   // the gap at the bottom
    public void The_icon_is_a_ring_lit_three_quarters_round_from_the_bottom_left_on_a_rounded_card(int x, int y, string part)
    {
        var (r, g, b, a) = At(x, y);
        switch (part)
        {
            case "clear": Assert.Equal(0, a); break;
            case "card": Assert.Equal(255, a); Assert.True(r < 30 && g < 30 && b < 40, $"({r},{g},{b})"); break;
            case "lit": Assert.Equal(255, a); Assert.True(r > 240 && g > 100 && b < 80, $"({r},{g},{b})"); break;
            case "unlit": Assert.Equal(255, a); Assert.True(r is > 30 and < 80 && Math.Abs(r - b) < 20, $"({r},{g},{b})"); break;
        }
    }

    [Fact]
    public void The_icon_keeps_its_colour_where_its_edge_half_covers_a_pixel()
    {
        // An edge pixel of the card: partly covered, but as dark as the card, not darkened towards black or washed out.
        var edge = Enumerable.Range(0, WindowIcon.Size).Select(x => At(x, 1)).First(p => p.A is > 0 and < 255);
        Assert.InRange(edge.R, 12, 18);
    }
}
