namespace Countersteer.Desktop.Tests;

[Collection("host process")]
public class ShadowPixelTests
{
    /// <summary>
    /// The start of a night race drawn with and without shadows (Medium and Low), the same seed and frame: the road
    /// round the foot of the player's car is darker with shadows, and open road away from it is not.
    /// </summary>
    [WindowFact]
    public void The_cars_shadow_darkens_the_road_under_it_and_nowhere_else()
    {
        var folder = Path.Combine(Path.GetTempPath(), "countersteer-shadow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Png Shot(string preset)
            {
                var shot = Path.Combine(folder, preset + ".png");
                var (exit, _, errors) = HostProcess.Run(
                    ["--scene", "stadium", "--seed", "1", "--frames", "30", "--graphics", preset, "--screenshot", shot, "--data-dir", Path.Combine(folder, preset)],
                    underXvfb: true);
                Assert.True(exit == 0, $"exit {exit}: {errors}");
                return Png.Read(shot);
            }
            var lit = Shot("low");
            var shaded = Shot("medium");

            // The chase camera puts the car's rear in the middle of the lower half; its shadow falls at its foot.
            var underCar = Ratio(shaded, lit, 570, 720, 578, 598);
            var openRoad = Ratio(shaded, lit, 300, 460, 440, 520);
            Assert.True(underCar < 0.8, $"the road at the car's foot is {underCar:0.00} as bright with shadows");
            Assert.InRange(openRoad, 0.95, 1.05);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Ratio(Png a, Png b, int x0, int x1, int y0, int y1)
    {
        double sa = 0, sb = 0;
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2)
        {
            sa += Luminance(a.Pixel(x, y));
            sb += Luminance(b.Pixel(x, y));
        }
        return sa / Math.Max(sb, 1);
    }

    private static double Luminance((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
}
