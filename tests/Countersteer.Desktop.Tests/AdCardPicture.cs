namespace Countersteer.Desktop.Tests;

internal static class AdCardPicture
{
    /// <summary>The share of the advertisement card's place in a screenshot that shows the card's own dark colour.</summary>
    public static double Cover(string path)
    {
        var png = Png.Read(path);
        int card = 0, samples = 0;
        for (var y = 100; y < 620; y += 4)
        for (var x = 200; x < 1080; x += 4)
        {
            var (r, g, b) = png.Pixel(x, y);
            samples++;
            if (Math.Abs(r - 18) <= 4 && Math.Abs(g - 20) <= 4 && Math.Abs(b - 28) <= 4) card++;
        }
        return (double)card / samples;
    }
}
