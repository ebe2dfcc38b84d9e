namespace Countersteer.Desktop.Tests;

[Collection("host process")]
public class HostEndToEndTests
{
    private static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "countersteer-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    [WindowFact]
    public void The_showcase_runs_for_120_frames_and_its_last_frame_reads_as_a_race()
    {
        var folder = TempFolder();
        try
        {
            var shot = Path.Combine(folder, "showcase.png");
            var (exit, _, errors) = HostProcess.Run(
                ["--scene", "showcase", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"), "--seed", "1"],
                underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            var colours = new HashSet<int>();
            int green = 0, grey = 0;
            for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                colours.Add(r << 16 | g << 8 | b);
                if (g > r + 30 && g > b + 30) green++;
                if (Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r is > 35 and < 150) grey++;
            }
            var samples = png.Width * png.Height / 4;
            Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours");
            Assert.True(green > samples / 20, "no grass in view");
            Assert.True(grey > samples / 20, "no asphalt in view");

            // Sky above the horizon: blue over the top of the picture.
            var (sr, sg, sb) = png.Pixel(900, 100);
            Assert.True(sb > sr + 20 && sb > 120, $"sky pixel {(sr, sg, sb)}");

            // The title banner in the top left: a dark panel with light lettering on it.
            int light = 0, dark = 0;
            for (var y = 20; y < 86; y++)
            for (var x = 26; x < 354; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200) light++;
                if (r < 70 && g < 70 && b < 90) dark++;
            }
            Assert.True(light > 400, $"title text missing ({light} light pixels)");
            Assert.True(dark > 5000, $"title panel missing ({dark} dark pixels)");
            Assert.True(File.Exists(Path.Combine(folder, "data", "countersteer.log")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The engine's world is left-handed; the picture must still show +x on the right and +y at the top.
    [WindowFact]
    public void An_object_to_the_right_of_the_camera_is_drawn_on_the_right()
    {
        var folder = TempFolder();
        try
        {
            var shot = Path.Combine(folder, "axes.png");
            var (exit, _, errors) = HostProcess.Run(["--scene", "showcase-axes", "--frames", "3", "--screenshot", shot, "--data-dir", folder], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var png = Png.Read(shot);
            (double X, double Y) Centre(Func<(byte R, byte G, byte B), bool> match)
            {
                long sx = 0, sy = 0, n = 0;
                for (var y = 0; y < png.Height; y++)
                for (var x = 0; x < png.Width; x++)
                    if (match(png.Pixel(x, y))) { sx += x; sy += y; n++; }
                Assert.True(n > 100, "the box is not in the picture");
                return ((double)sx / n, (double)sy / n);
            }
            var right = Centre(p => p.R > 200 && p.G < 40 && p.B < 40);
            var up = Centre(p => p.B > 200 && p.R < 40 && p.G < 40);
            Assert.True(right.X > 700 && Math.Abs(right.Y - 360) < 20, $"+x box at {right}");
            Assert.True(up.Y < 300 && Math.Abs(up.X - 640) < 20, $"+y box at {up}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_replayed_script_presses_keys_like_a_player()
    {
        var folder = TempFolder();
        try
        {
            var script = Path.Combine(folder, "keys.txt");
            File.WriteAllText(script, "# F11 goes fullscreen and back\n5 key-down F11\n6 key-up F11\n20 key-down F11\n21 key-up F11\n");
            var data = Path.Combine(folder, "data");
            var (exit, _, errors) = HostProcess.Run(["--frames", "30", "--input", script, "--data-dir", data], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var log = File.ReadAllText(Path.Combine(data, "countersteer.log"));
            Assert.Contains("scene \"Start\" loaded", log);
            Assert.True(log.IndexOf("fullscreen on", StringComparison.Ordinal) < log.IndexOf("fullscreen off", StringComparison.Ordinal), log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Without_a_sound_card_the_console_shows_only_the_games_warning_and_the_log_file_the_rest()
    {
        var folder = TempFolder();
        try
        {
            var (exit, output, errors) = HostProcess.Run(["--frames", "3", "--data-dir", folder], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var log = File.ReadAllText(Path.Combine(folder, "countersteer.log"));
            var console = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (log.Contains("No audio device"))
            {
                var line = Assert.Single(console);
                Assert.Contains("No audio device; the game runs silent", line);
                // The sound libraries' own account of it is kept for whoever reads the log.
                Assert.Contains("ALSA lib", log);
                Assert.Contains("raylib: AUDIO: Failed to initialize playback device", log);
            }
            else Assert.Empty(console);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact("xwd")]
    public void The_window_appears_with_the_title_already_drawn()
    {
        var folder = TempFolder();
        try
        {
            var shots = Path.Combine(folder, "shots");
            Directory.CreateDirectory(shots);
            // Dump the window as fast as xwd can while the host starts; a dump fails while the window is not shown.
            var script = $$"""
                dotnet "$HOST" --frames 40 --data-dir '{{folder}}/data' 2>/dev/null &
                host=$!
                i=1000
                while kill -0 $host 2>/dev/null; do
                  i=$((i+1))
                  xwd -silent -name Countersteer > '{{shots}}'/$i.xwd 2>/dev/null || rm -f '{{shots}}'/$i.xwd
                done
                wait $host
                """;
            var (exit, _, errors) = HostProcess.RunScriptUnderXvfb(script);
            Assert.True(exit == 0, $"exit {exit}: {errors}");

            var dumps = Directory.GetFiles(shots).Order().Select(Xwd.Read).ToList();
            Assert.True(dumps.Count > 3, $"only {dumps.Count} dumps of the window");
            // X keeps nothing a hidden window drew, so the first dump may fall in the instant between the window
            // showing and its picture arriving; an empty window for longer than that is the fault.
            var empty = dumps.Count(d => d.ColoursSampled() < 50);
            Assert.True(empty <= 1, $"{empty} of {dumps.Count} dumps show an empty window");
            Assert.True(dumps[^1].ColoursSampled() > 300);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The lot runs at 25 frames a second: 40 ms between polls of the window system, were it polled once a frame.
    [WindowFact("xdotool")]
    public void A_key_press_and_clicks_shorter_than_a_frame_each_register()
    {
        var folder = TempFolder();
        try
        {
            var data = Path.Combine(folder, "data");
            // An instant F11 and instant clicks (each pressed and released at once) on the pause button and on GARAGE.
            var script = $$"""
                dotnet "$HOST" --scene drive-test --frames 150 --data-dir '{{data}}' >/dev/null 2>&1 &
                host=$!
                xdotool search --sync --onlyvisible --name Countersteer >/dev/null
                # Once the lot is up and running.
                sleep 2.5
                xdotool keydown F11 keyup F11
                sleep 0.5
                xdotool mousemove 1220 70 mousedown 1 mouseup 1
                sleep 0.5
                xdotool mousemove 640 498 mousedown 1 mouseup 1
                wait $host
                """;
            var (exit, _, errors) = HostProcess.RunScriptUnderXvfb(script);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var log = File.ReadAllText(Path.Combine(data, "countersteer.log"));
            Assert.Contains("scene \"drive-test\" loaded", log);
            Assert.Contains("fullscreen on", log);
            Assert.DoesNotContain("fullscreen off", log);
            // GARAGE is only there once the pause button has opened the menu.
            Assert.Contains("scene \"Loading\" loaded", log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Bad_options_print_the_usage_and_exit_2()
    {
        var (exit, _, errors) = HostProcess.Run(["--frames", "zero"], underXvfb: false);
        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a whole number", errors);
        Assert.Contains("usage: Countersteer", errors);
    }

    [Fact]
    public void A_script_with_a_numeric_key_is_refused_by_its_line_and_exits_2()
    {
        var folder = TempFolder();
        try
        {
            var script = Path.Combine(folder, "keys.txt");
            File.WriteAllText(script, "# numbers are not key names\n20 key-down 99\n");
            var (exit, _, errors) = HostProcess.Run(["--frames", "30", "--input", script, "--data-dir", folder], underXvfb: false);
            Assert.Equal(2, exit);
            Assert.Contains("line 2", errors);
            Assert.DoesNotContain("   at ", errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_known_ones()
    {
        var folder = TempFolder();
        try
        {
            var (exit, _, errors) = HostProcess.Run(["--scene", "nowhere", "--data-dir", folder], underXvfb: false,
                new Dictionary<string, string?> { ["DISPLAY"] = ":12345" });
            Assert.Equal(2, exit);
            Assert.Contains("no scene named 'nowhere'", errors);
            Assert.Contains("showcase", errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]      // no DISPLAY at all
    [InlineData(":12345")]  // a display nobody serves: raylib would crash on it
    public void Without_a_display_the_host_says_so_in_one_line_and_exits_1(string? display)
    {
        var folder = TempFolder();
        try
        {
            var (exit, output, errors) = HostProcess.Run(["--frames", "1", "--data-dir", folder], underXvfb: false,
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, exit);
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("no display", lines[0]);
            Assert.DoesNotContain("   at ", errors);
            Assert.Equal("", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
