namespace Countersteer.Desktop.Tests;

// Shares a collection with the host runs: these tests change environment variables the child processes inherit.
[Collection("host process")]
public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var args = "--scene Garage --data-dir /tmp/d --seed -7 --frames 120 --screenshot out.png --input keys.txt --benchmark --draw-list frames.dl --fullscreen --car 3".Split(' ');
        Assert.True(HostOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(new HostOptions
        {
            Scene = "Garage", DataDirectory = "/tmp/d", Seed = -7, Frames = 120, ScreenshotPath = "out.png",
            InputScriptPath = "keys.txt", Benchmark = true, DrawListPath = "frames.dl", Fullscreen = true, Car = 3,
        }, o);
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--car -1", "at least 0")]
    [InlineData("--scene --frames 3", "--scene needs a value")]
    [InlineData("--warp 9", "unknown option '--warp'")]
    [InlineData("lot", "unknown option 'lot'")]
    public void Bad_options_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(HostOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("/custom", null, "/custom")]
    [InlineData(null, "/xdg", "/xdg/countersteer")]
    public void The_data_folder_is_the_option_else_the_xdg_data_home(string? option, string? xdg, string expected)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(expected, new HostOptions { DataDirectory = option }.ResolveDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Without_xdg_data_home_the_data_folder_is_under_the_home_folder()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "countersteer"), new HostOptions().ResolveDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
