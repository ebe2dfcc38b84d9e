/*
 * Checks how command-line arguments become a HostOptions and how that object picks the data
 * folder. The parsing tests call TryParse, which returns false and a message for a bad line;
 * accepted cases hand that message to the assertion so a failure explains itself. The data folder
 * tests change XDG_DATA_HOME for the whole process, so they restore the old value in a finally
 * block, even when an assertion fails.
 */
namespace Countersteer.Desktop.Tests;

// Shares a collection with the host runs: these tests change environment variables the child processes inherit.
[Collection("host process")]
public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Split cuts at each space, so no value here may contain one. The -7 shows that a single
        // leading dash can begin a value, and HIGH that a preset's case does not matter.
        var args = "--scene drive-test --data-dir /tmp/d --seed -7 --frames 120 --screenshot out.png --input keys.txt --benchmark --warm-up 200 --draw-list frames.dl --fullscreen --car 3 --graphics HIGH --compete --stage-times".Split(' ');
        Assert.True(HostOptions.TryParse(args, out var o, out var error), error);
        // The two objects are separate instances, so this passes only if HostOptions compares by
        // value.
        Assert.Equal(new HostOptions
        {
            Scene = "drive-test", DataDirectory = "/tmp/d", Seed = -7, Frames = 120, ScreenshotPath = "out.png",
            InputScriptPath = "keys.txt", Benchmark = true, WarmUp = 200, DrawListPath = "frames.dl", Fullscreen = true, Car = 3, Graphics = Game.Menu.GraphicsPreset.High,
            Compete = true, StageTimes = true,
        }, o);
    }

    /// <summary>
    /// Each reason need only be part of the message. Car 0 and 21 sit just outside 1 to 20, and
    /// seed 2147483648 is one above the largest int. In "--scene --frames 3" the next option is not
    /// taken as the scene's name, whereas the -1 after --warm-up is read as a value and refused for
    /// its range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of frames, 1 or more, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--warm-up -1", "--warm-up needs a whole number of frames, 0 or more, not '-1'")]
    [InlineData("--car -1", "--car needs a car number from 1 to 20, not '-1'")]
    [InlineData("--car 0", "--car needs a car number from 1 to 20, not '0'")]
    [InlineData("--car 21", "--car needs a car number from 1 to 20, not '21'")]
    [InlineData("--seed x", "--seed needs a whole number, negative or positive, between -2147483648 and 2147483647, not 'x'")]
    [InlineData("--seed 2147483648", "--seed needs a whole number")]
    [InlineData("--scene nosuch", "no scene named 'nosuch'; scenes: Start, stadium, Dust, forest, Rock, Snow, Tunnel, City, mountain, Arena, drive-test")]
    // Registered, but only reached from inside the game.
    [InlineData("--scene Loading", "no scene named 'Loading'")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png, not 'shot.jpg'")]
    [InlineData("--screenshot shot", "ending in .png")]
    [InlineData("--screenshot /no-such-folder-countersteer/shot.png", "there is no folder /no-such-folder-countersteer")]
    [InlineData("--screenshot /tmp/.png/", "ending in .png")]
    [InlineData("--scene --frames 3", "--scene needs a value")]
    [InlineData("--graphics ultra", "--graphics needs low, medium or high, not 'ultra'")]
    [InlineData("--graphics", "--graphics needs a value")]
    [InlineData("--warp 9", "unknown option '--warp'")]
    [InlineData("lot", "unknown option 'lot'")]
    public void Bad_options_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(HostOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Both ends of the range are included, and the number is kept as typed, not shifted to count
    /// from zero.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("20", 20)]
    public void The_first_and_last_cars_are_accepted(string car, int expected)
    {
        Assert.True(HostOptions.TryParse(["--car", car], out var o, out var error), error);
        Assert.Equal(expected, o.Car);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("countersteer-shot").FullName;
        try
        {
            var named = Path.Combine(folder, "frame.png");
            // The folder's name ends in .png, so it gets past the check on the ending and is
            // refused for being a folder.
            Directory.CreateDirectory(named);
            Assert.False(HostOptions.TryParse(["--screenshot", named], out _, out var error));
            Assert.Contains("is a folder", error);
            // A file that does not exist yet is accepted when its folder does, and the ending may
            // be in capitals.
            Assert.True(HostOptions.TryParse(["--screenshot", Path.Combine(folder, "Frame.PNG")], out _, out error), error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("/custom", null, "/custom")]
    [InlineData(null, "/xdg", "/xdg/countersteer")]
    public void The_data_folder_is_the_option_else_the_xdg_data_home(string? option, string? xdg, string expected)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // A null value removes the variable, so the first case runs without one. The option's
            // folder is used as given, while countersteer is appended to the XDG folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(expected, new HostOptions { DataDirectory = option }.ResolveDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    // A relative XDG_DATA_HOME is invalid and ignored, as the base directory rules say.
    [Theory]
    [InlineData(null)]
    [InlineData("relative/data")]
    public void Without_a_usable_xdg_data_home_the_data_folder_is_under_the_home_folder(string? xdg)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "countersteer"), new HostOptions().ResolveDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
