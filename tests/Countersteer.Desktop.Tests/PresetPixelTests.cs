namespace Countersteer.Desktop.Tests;

/// <summary>The start of a night race drawn at the presets, compared a patch at a time.</summary>
[Collection("host process")]
public class PresetPixelTests
{
    /// <summary>
    /// The start of a night race drawn with and without shadows (Medium and Low), the same seed and frame: the road
    /// round the foot of the player's car is darker with shadows, and open road away from it is not.
    /// </summary>
    [WindowFact]
    public void The_cars_shadow_darkens_the_road_under_it_and_nowhere_else()
    {
        using var shots = new Shots();
        var lit = shots.Take("low");
        var shaded = shots.Take("medium");

        // The chase camera puts the car's rear in the middle of the lower half; its shadow falls at its foot.
        var underCar = Ratio(shaded, lit, 570, 720, 578, 598);
        var openRoad = Ratio(shaded, lit, 300, 460, 440, 520);
        Assert.True(underCar < 0.8, $"the road at the car's foot is {underCar:0.00} as bright with shadows");
        Assert.InRange(openRoad, 0.95, 1.05);
    }

    /// <summary>The deferred path draws its sky apart from the lit surfaces: it must be the forward path's sky.</summary>
    [WindowFact]
    public void The_sky_at_high_is_the_sky_at_low()
    {
        using var shots = new Shots();
        var low = shots.Take("low");
        var high = shots.Take("high");

        // Above the far stands, below the points panel.
        Assert.True(Mean(low, 600, 700, 100, 165) > 10, "the night sky is dark blue, not black");
        Assert.InRange(Ratio(high, low, 600, 700, 100, 165), 0.9, 1.1);
    }

    /// <summary>
    /// High reflects the yellow car in the wet road under it, which turns that patch from the road's blue grey toward
    /// yellow; Medium, with the same shadows, does not; open road away from the car is no yellower. Far down the
    /// road, at a grazing angle, the wet surface shows the night sky, darker than Medium's dry road.
    /// </summary>
    [WindowFact]
    public void At_high_the_wet_road_reflects_the_car_on_it_and_the_sky_ahead()
    {
        using var shots = new Shots();
        var medium = shots.Take("medium");
        var high = shots.Take("high");

        var underCar = Yellowness(high, 590, 690, 590, 640) - Yellowness(medium, 590, 690, 590, 640);
        var openRoad = Yellowness(high, 300, 460, 440, 520) - Yellowness(medium, 300, 460, 440, 520);
        Assert.True(underCar > 8, $"the road under the car is only {underCar:0.0} yellower with reflections");
        Assert.InRange(openRoad, -2, 2);
        // The road ahead, between the far end of the straight and the car.
        var farRoad = Ratio(high, medium, 560, 720, 250, 300);
        Assert.True(farRoad < 0.93, $"the far road is {farRoad:0.00} as bright with reflections");
    }

    /// <summary>The start of a night race drawn at a preset: the same seed and frame for every preset.</summary>
    private sealed class Shots : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "countersteer-shadow-" + Guid.NewGuid().ToString("N"));

        public Shots() => Directory.CreateDirectory(_folder);

        public Png Take(string preset)
        {
            var shot = Path.Combine(_folder, preset + ".png");
            var (exit, _, errors) = HostProcess.Run(
                ["--scene", "stadium", "--seed", "1", "--frames", "30", "--graphics", preset, "--screenshot", shot, "--data-dir", Path.Combine(_folder, preset)],
                underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            return Png.Read(shot);
        }

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }

    private static double Ratio(Png a, Png b, int x0, int x1, int y0, int y1) =>
        Mean(a, x0, x1, y0, y1) / Math.Max(Mean(b, x0, x1, y0, y1), 1e-9);

    private static double Mean(Png png, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2, n++)
            sum += Luminance(png.Pixel(x, y));
        return sum / n;
    }

    /// <summary>Red less blue, on average: how far a patch leans to yellow.</summary>
    private static double Yellowness(Png png, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2, n++)
        {
            var (r, _, b) = png.Pixel(x, y);
            sum += r - b;
        }
        return sum / n;
    }

    private static double Luminance((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
}
