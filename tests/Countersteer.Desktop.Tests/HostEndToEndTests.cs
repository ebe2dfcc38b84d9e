/*
 * Runs the game's host as a separate process and judges it from outside, by exit code, console
 * output, log file, saved progress and pictures of its window. A typical test makes its own
 * temporary folder, writes an input script or a save into it, starts the host through HostProcess
 * with that folder for its data, and reads the results once the process has ended. The exit code
 * is checked before the files, so that a failed start is reported with its error text and not as a
 * missing file. The folder is deleted in a finally block, whether the test passed or not.
 */
namespace Countersteer.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel. HostAllocationTests carries the same
/// name, so its benchmark runs do not compete with these windows for the machine.
/// </summary>
[Collection("host process")]
public class HostEndToEndTests
{
    private static string TempFolder()
    {
        // The Guid gives every call a folder of its own, so a test finds no leftovers there and
        // its recursive delete takes nobody else's files.
        var path = Path.Combine(Path.GetTempPath(), "countersteer-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// The seed and the frame count are fixed because the pixel positions and colour counts below
    /// are read from this one picture.
    /// </summary>
    [WindowFact]
    public void The_lot_runs_for_120_frames_and_its_last_frame_reads_as_a_race()
    {
        var folder = TempFolder();
        try
        {
            var shot = Path.Combine(folder, "lot.png");
            var (exit, _, errors) = HostProcess.Run(
                ["--scene", "drive-test-load", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"), "--seed", "1"],
                underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            var colours = new HashSet<int>();
            var grey = 0;
            for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Packs the three channels into one int so the set compares whole colours: (1, 2,
                // 3) becomes 0x010203.
                colours.Add(r << 16 | g << 8 | b);
                // Asphalt counts as a middling grey: red from 36 to 149, with green within 11 of
                // both red and blue. Near-black and near-white pixels are left out.
                if (Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r is > 35 and < 150) grey++;
            }
            // Every second pixel of every second row is a quarter of the picture: 1280 × 720 / 4 =
            // 230,400 samples, of which more than 23,040 must be grey.
            var samples = png.Width * png.Height / 4;
            Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours");
            Assert.True(grey > samples / 10, "no asphalt in view");

            // The race screen over it: the green GAS pedal bottom right, the red BRAKE pedal beside it.
            var (gr, gg, gb) = png.Pixel(1185, 660);
            // The pedals are judged by how far one channel leads the others, not by an exact
            // colour, so moderate shading does not matter. With red at 40, green must be at least
            // 101.
            Assert.True(gg > gr + 60 && gg > gb + 40, $"gas pedal pixel {(gr, gg, gb)}");
            var (br, bg, bb) = png.Pixel(1035, 670);
            Assert.True(br > bg + 80 && br > bb + 80, $"brake pedal pixel {(br, bg, bb)}");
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
            var (exit, _, errors) = HostProcess.Run(["--scene", "axes", "--frames", "3", "--screenshot", shot, "--data-dir", folder], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var png = Png.Read(shot);
            (double X, double Y) Centre(Func<(byte R, byte G, byte B), bool> match)
            {
                long sx = 0, sy = 0, n = 0;
                for (var y = 0; y < png.Height; y++)
                for (var x = 0; x < png.Width; x++)
                    if (match(png.Pixel(x, y))) { sx += x; sy += y; n++; }
                // Needing more than 100 matching pixels keeps stray ones from passing for a box,
                // and keeps the division below from having n at zero.
                Assert.True(n > 100, "the box is not in the picture");
                return ((double)sx / n, (double)sy / n);
            }
            var right = Centre(p => p.R > 200 && p.G < 40 && p.B < 40);
            var up = Centre(p => p.B > 200 && p.R < 40 && p.G < 40);
            // The picture's middle is (640, 360). A mirrored x axis would put the red box left of
            // 640 and fail the first check. Rows count downwards, so the box on +y must have a
            // small Y, under 300.
            Assert.True(right.X > 700 && Math.Abs(right.Y - 360) < 20, $"+x box at {right}");
            Assert.True(up.Y < 300 && Math.Abs(up.X - 640) < 20, $"+y box at {up}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A race left for home from its pause menu, with the video network offline: the interstitial card covers the
    // garage until its close button is clicked.
    [WindowFact]
    public void Returning_home_shows_an_ad_card_over_the_garage_that_the_close_button_takes_away()
    {
        var folder = TempFolder();
        try
        {
            // The share of the card's place in the card's own dark colour, after a visit home.
            double CardCover(int frames, bool click)
            {
                // The frame count names the data folder, script and picture, so the runs of 190
                // and 230 frames share nothing. Two calls with the same count would share a save.
                var data = Path.Combine(folder, "data" + frames);
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "ads.json"), """{ "secondNetworkOnline": false }""");
                var script = Path.Combine(folder, "home" + frames + ".txt");
                // Each script line is a frame number, an action and its arguments. P opens the
                // pause menu, and the click at (640, 498) leaves for the garage. The optional
                // click on the card's close button comes at frame 200, so a run using it must last
                // well beyond that.
                File.WriteAllText(script, "75 key-down P\n77 key-up P\n90 pointer-down 640 498\n92 pointer-up 640 498\n"
                    + (click ? "200 pointer-down 640 578\n202 pointer-up 640 578\n" : ""));
                var shot = Path.Combine(folder, "home" + frames + ".png");
                var (exit, _, errors) = HostProcess.Run(
                    ["--scene", "stadium", "--frames", frames.ToString(), "--input", script, "--screenshot", shot, "--data-dir", data, "--seed", "2"],
                    underXvfb: true);
                Assert.True(exit == 0, $"exit {exit}: {errors}");
                // Without this check, a run that never left the race could pass for a closed card,
                // since the card's colour would be missing there too.
                Assert.Contains("scene \"Garage\" loaded", File.ReadAllText(Path.Combine(data, "countersteer.log")));
                // Cover samples every fourth pixel of a fixed rectangle, 220 × 130 = 28,600
                // points, so the card must match on more than 14,300 of them to count as shown.
                return AdCardPicture.Cover(shot);
            }

            var shown = CardCover(190, click: false);
            Assert.True(shown > 0.5, $"the card covers {shown:P0} of its place");
            // The button is released at frame 202, which leaves 28 frames for the card to go
            // before the picture. The limit is 10% and not zero because a garage pixel may happen
            // to lie close to the card's colour.
            var closed = CardCover(230, click: true);
            Assert.True(closed < 0.1, $"after its close button, {closed:P0} of the card is still there");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first launch goes fullscreen by key, and the second gets no input at all, so it can know
    /// of fullscreen only from the data folder that both share.
    /// </summary>
    [WindowFact]
    public void A_window_left_fullscreen_opens_fullscreen_at_the_next_launch()
    {
        var folder = TempFolder();
        try
        {
            var script = Path.Combine(folder, "keys.txt");
            File.WriteAllText(script, "5 key-down F11\n6 key-up F11\n");
            var data = Path.Combine(folder, "data");
            // The order matters: the launch with the script has to come first, to leave behind the
            // setting that the null launch must pick up.
            foreach (var input in new[] { script, null })
            {
                string[] args = ["--scene", "drive-test", "--frames", "20", "--data-dir", data];
                var (exit, _, errors) = HostProcess.Run(input is null ? args : [.. args, "--input", input], underXvfb: true);
                Assert.True(exit == 0, $"exit {exit}: {errors}");
            }
            var log = File.ReadAllText(Path.Combine(data, "countersteer.log"));
            // Both launches write to the same log, which is read after the second. One "fullscreen
            // on" comes from F11 and the other from the second start; a count of one would mean
            // the setting was not restored.
            Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(log, "fullscreen on"));
            Assert.DoesNotContain("fullscreen off", log);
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
            // The line starting with # is a comment. W is never released, so the car keeps
            // accelerating until the run ends, while the two F11 presses switch fullscreen on and
            // then off.
            File.WriteAllText(script, "# drive off, going fullscreen and back\n10 key-down W\n20 key-down F11\n21 key-up F11\n40 key-down F11\n41 key-up F11\n");
            var data = Path.Combine(folder, "data");
            var (exit, _, errors) = HostProcess.Run(["--scene", "drive-test", "--frames", "100", "--input", script, "--data-dir", data], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var log = File.ReadAllText(Path.Combine(data, "countersteer.log"));
            Assert.Contains("scene \"drive-test\" loaded", log);
            Assert.True(log.IndexOf("fullscreen on", StringComparison.Ordinal) < log.IndexOf("fullscreen off", StringComparison.Ordinal), log);
            // The log gives whole numbers, so the car must have covered at least 6 m and reached
            // at least 21 km/h. That shows W was held down across frames and not merely seen once.
            var drove = System.Text.RegularExpressions.Regex.Match(log, @"the car drove (\d+) m, top speed (\d+) km/h");
            Assert.True(drove.Success, log);
            Assert.True(int.Parse(drove.Groups[1].Value) > 5 && int.Parse(drove.Groups[2].Value) > 20, drove.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// What counts as right depends on the machine: exactly one console line where the log reports
    /// no audio device, and an empty console where it does not.
    /// </summary>
    [WindowFact]
    public void Without_a_sound_card_the_console_shows_only_the_games_warning_and_the_log_file_the_rest()
    {
        var folder = TempFolder();
        try
        {
            var (exit, output, errors) = HostProcess.Run(["--frames", "3", "--data-dir", folder], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            var log = File.ReadAllText(Path.Combine(folder, "countersteer.log"));
            // Standard output and standard error are joined, so a stray line on either stream
            // breaks the count below.
            var console = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (log.Contains("No audio device"))
            {
                var line = Assert.Single(console);
                Assert.Contains("No audio device; the game runs silent", line);
                // The sound libraries' own account of it is kept for whoever reads the log, ALSA's dozens as one and a count.
                Assert.Single(log.Split('\n'), l => l.Contains("ALSA lib"));
                Assert.Contains("raylib: AUDIO: Failed to initialize playback device", log);
            }
            else Assert.Empty(console);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The simulator's keyboard pilot drives a stadium lap and writes its keys; the window replays them at the
    // scene's own frame length and must finish the same race, bank the same points and save them.
    [WindowFact]
    public void A_keyboard_script_of_a_whole_stadium_lap_reaches_the_results_and_banks_what_the_simulator_banked()
    {
        var folder = TempFolder();
        try
        {
            var keys = Path.Combine(folder, "keys.txt");
            var simOutput = new StringWriter();
            // The simulator runs inside the test process, and its key recording is what the window
            // replays. Both sides need the same scene and seed, or the keys would steer a
            // different race.
            Assert.Equal(0, SimCommand.Run(["--scene", "stadium", "--seed", "3", "--keyboard", "--record-keys", keys], simOutput, new StringWriter()));
            // The first line of the simulator's output is the JSON record of the run; parsing the
            // whole output would fail if anything followed it.
            using var run = System.Text.Json.JsonDocument.Parse(simOutput.ToString().Split('\n')[0]);
            Assert.True(run.RootElement.GetProperty("finished").GetBoolean(), simOutput.ToString());
            // The save holds whole points, so the simulator's figure is cut to an integer before
            // they are compared: 812.7 becomes 812.
            var banked = (int)run.RootElement.GetProperty("banked").GetDouble();
            // The stadium is replayed at 25 frames a second, with 10 more frames for the results
            // to appear and be saved. A lap of 60.5 s gives 1512 + 10 = 1522 frames.
            var frames = (int)(run.RootElement.GetProperty("seconds").GetDouble() * 25) + 10;

            var data = Path.Combine(folder, "data");
            var shot = Path.Combine(folder, "results.png");
            var (exit, _, errors) = HostProcess.Run(
                ["--scene", "stadium", "--seed", "3", "--input", keys, "--benchmark", "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data],
                underXvfb: true, timeoutSeconds: 300);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "progress.json")));
            // The data folder is new, so no earlier points are part of this total. The key has to
            // be spelled as the save file spells it, because GetProperty throws on a name it
            // cannot find.
            Assert.Equal(banked, saved.RootElement.GetProperty("Integers").GetProperty("DriftPoitns").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A second launch with points saved: the title hands over to the garage (by frame 180 at 60 a second); buy the
    // second car, paint it, buy the forest track on the way to a compete race in the dust, and start it.
    [WindowFact]
    public void A_second_launch_buys_paints_and_starts_a_race_from_the_garage_with_the_mouse_and_keys()
    {
        var folder = TempFolder();
        try
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            // The save starts with 40,000 points, the first car and two tracks, so that the second
            // car and the third track still have to be bought.
            File.WriteAllText(Path.Combine(data, "progress.json"), """
                { "Integers": { "FirstTime1": 1, "DriftPoitns": 40000, "Car1": 1, "LastSelected": 0, "Track1": 1, "Track2": 1,
                  "Sounds": 1, "Music": 1, "Skids": 1 }, "Strings": {} }
                """);
            var script = Path.Combine(folder, "garage.txt");
            // Each press lasts two frames and the next action follows at least 18 frames later,
            // which gives a panel time to change. The steps build on one another: if one misses
            // its button, the later clicks land on the wrong panel. The first waits until frame
            // 240, well after the title has gone.
            File.WriteAllText(script, """
                # GARAGE, the next car, buy it, the first swatch, back to the main panel
                240 pointer-down 230 538
                242 pointer-up 230 538
                260 key-down Right
                262 key-up Right
                280 key-down Enter
                282 key-up Enter
                300 pointer-down 1200 180
                302 pointer-up 1200 180
                320 key-down Escape
                322 key-up Escape
                # COMPETE, buy the forest, back to the chooser, the dust, race
                340 pointer-down 230 358
                342 pointer-up 230 358
                360 pointer-down 785 300
                362 pointer-up 785 300
                380 key-down Escape
                382 key-up Escape
                400 pointer-down 495 300
                402 pointer-up 495 300
                420 key-down Enter
                422 key-up Enter
                """);
            var shot = Path.Combine(folder, "loading.png");
            // Enter is released at frame 422 and the run ends at 450, so the picture falls while
            // the track is still loading. A different frame count could miss that screen.
            var (exit, _, errors) = HostProcess.Run(["--frames", "450", "--input", script, "--data-dir", data, "--screenshot", shot], underXvfb: true);
            Assert.True(exit == 0, $"exit {exit}: {errors}");

            var log = File.ReadAllText(Path.Combine(data, "countersteer.log"));
            Assert.True(log.IndexOf("scene \"Garage\" loaded", StringComparison.Ordinal) < log.IndexOf("scene \"Loading\" loaded", StringComparison.Ordinal), log);
            var progress = File.ReadAllText(Path.Combine(data, "progress.json"));
            // These are compared as text, so the spacing of the JSON counts too. The purchases
            // take 40,000 − 12,500 = 27,500 points, and the second car has index 1 in
            // LastSelected, which started at 0.
            foreach (var saved in new[] { "\"DriftPoitns\": 12500", "\"Car2\": 1", "\"Track3\": 1", "\"LastSelected\": 1", "\"Car2color\": \"EB1A1AFF\"" })
                Assert.Contains(saved, progress);

            // The loading screen: its blue bar under the track's picture.
            var png = Png.Read(shot);
            var (r, g, b) = png.Pixel(400, 572);
            Assert.True(b > 180 && b > r + 100, $"loading bar pixel {(r, g, b)}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact("xwd")]
    public void The_window_appears_with_its_start_card_drawn_and_the_title_follows()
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

            // Sorting by name puts the dumps in the order they were taken, which the check on the
            // last one below relies on.
            var dumps = Directory.GetFiles(shots).Order().Select(Xwd.Read).ToList();
            Assert.True(dumps.Count > 3, $"only {dumps.Count} dumps of the window");
            // X keeps nothing a hidden window drew, so the first dump may fall in the instant between the window
            // showing and its picture arriving; an empty window for longer than that is the fault.
            var empty = dumps.Count(d => d.ColoursSampled() == 1);
            Assert.True(empty <= 1, $"{empty} of {dumps.Count} dumps show an empty window");
            Assert.Contains(dumps, IsStartCard);
            // The last dump must show a richly coloured picture, so a window still stuck on the
            // plain start card fails here.
            Assert.True(dumps[^1].ColoursSampled() > 300);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The card's dark ground in the corner and the game's name, white, across the middle.
    private static bool IsStartCard(Xwd dump)
    {
        // The corner must match exactly, which rules out other screens cheaply before the search
        // for the name.
        if (dump.Pixel(4, 4) != (8, 10, 15)) return false;
        // Only the middle third of the middle row is searched, x from 426 to 852 in a window 1280
        // wide, and one nearly white pixel is enough.
        var y = dump.Height / 2;
        for (var x = dump.Width / 3; x < dump.Width * 2 / 3; x++)
            if (dump.Pixel(x, y) is { R: > 240, G: > 240, B: > 240 }) return true;
        return false;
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
            // F11 toggles, so a single press counted twice would switch fullscreen off again and
            // leave this line in the log.
            Assert.DoesNotContain("fullscreen off", log);
            // GARAGE is only there once the pause button has opened the menu.
            Assert.Contains("scene \"Loading\" loaded", log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs without Xvfb because a refused option needs no window. Exit code 2 stands for a request
    /// the host cannot accept, as opposed to 1 for a missing display.
    /// </summary>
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
            // A .NET stack trace starts its lines with "   at ", so its absence shows that the
            // player gets a message and not an unhandled exception.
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
            // No server answers on this display, and the host would exit with 1 if it looked there
            // first. Exit code 2 therefore shows that the scene name is checked before the
            // display.
            var (exit, _, errors) = HostProcess.Run(["--scene", "nowhere", "--data-dir", folder], underXvfb: false,
                new Dictionary<string, string?> { ["DISPLAY"] = ":12345" });
            Assert.Equal(2, exit);
            Assert.Contains("no scene named 'nowhere'", errors);
            Assert.Contains("drive-test", errors);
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
            // WAYLAND_DISPLAY is cleared as well, or a developer's own Wayland session could count
            // as a display and let the host start.
            var (exit, output, errors) = HostProcess.Run(["--frames", "1", "--data-dir", folder], underXvfb: false,
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, exit);
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly one line on standard error and nothing on standard output: a library's own
            // complaints about the display would break either check.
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
