/*
 * Turns the command line into an immutable record of options and works out where saved data
 * belongs. TryParse walks the arguments once, passing each value through a check that throws
 * FormatException with a message for the user, and catches that exception itself, so callers see
 * only false and the text. Options are not checked against one another. Choosing the data folder
 * is a separate step on the finished record, since it depends on the environment as well as the
 * arguments.
 */
using System.Globalization;
using Countersteer.Game;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Menu;

namespace Countersteer.Desktop;

/// <summary>The host's command line.</summary>
internal sealed record HostOptions
{
    public string? Scene { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null in the nullable properties means the option was not given, which keeps it distinct from
    /// a real value such as seed 0 or warm-up 0.
    /// </summary>
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputScriptPath { get; init; }
    public bool Benchmark { get; init; }
    public int? WarmUp { get; init; }
    public string? DrawListPath { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Held as typed, counting from 1; no conversion to a zero-based index happens here.
    /// </summary>
    public int? Car { get; init; }
    public GraphicsPreset? Graphics { get; init; }
    public bool Compete { get; init; }
    public bool StageTimes { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Filled in from the game's scene list and car catalogue, so those parts follow the content,
    /// but the option names are plain text and must be kept in step with the switch in TryParse.
    /// </summary>
    public static string Usage { get; } = $"""
        usage: Countersteer [options]
          --scene NAME        start in the named scene: {string.Join(", ", CountersteerGame.PlayableScenes)}
          --data-dir DIR      keep the saved progress and the log in DIR
                              (default: $XDG_DATA_HOME/countersteer or ~/.local/share/countersteer)
          --seed N            seed the game's random numbers (any whole number)
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG (the folder must exist)
          --input FILE        replay a script of timed key and pointer events
          --benchmark         run uncapped and print frame-time percentiles at exit
          --warm-up N         with --benchmark, leave the first N frames out of the figures (default 60)
          --stage-times       with --benchmark, also time each stage of the picture (finishing each slows the frame)
          --draw-list PATH    write the last frame's draw list for the bare frame-time baseline
          --fullscreen        start fullscreen (F11 toggles)
          --car N             start with car N selected, 1 to {CarCatalog.Cars.Count}
          --graphics PRESET   low, medium or high (kept for later runs)
          --compete           a race opened with --scene has three computer drivers
          --help              show this text
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why.</summary>
    /// <remarks>Reads nothing but the screenshot's folder, so a bad line is refused before any file is touched.</remarks>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the following argument and advances the loop's own index, so the loop doesn't
            // then read the value as an option. Only a leading "--" marks a missing value: "--seed
            // -5" gives -5, while "--scene --help" is refused.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            // Both bounds are inclusive. Text that overflows an int fails the parse and gets the
            // same message as one out of range: "--frames 0" reports "--frames needs a whole
            // number of frames, 1 or more, not '0'".
            int Number(int min, int max, string range)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new FormatException($"{arg} needs {range}, not '{text}'");
                return n;
            }
            try
            {
                // Each arm copies the record with one property changed, so a repeated option keeps
                // its last value. If an arm throws, the assignment never happens and options still
                // holds what the earlier arguments set.
                options = arg switch
                {
                    "--scene" => options with { Scene = SceneName(Value()) },
                    "--data-dir" => options with { DataDirectory = Value() },
                    "--seed" => options with { Seed = Number(int.MinValue, int.MaxValue, "a whole number, negative or positive, between -2147483648 and 2147483647") },
                    "--frames" => options with { Frames = Number(1, int.MaxValue, "a whole number of frames, 1 or more") },
                    "--screenshot" => options with { ScreenshotPath = ScreenshotFile(Value()) },
                    "--input" => options with { InputScriptPath = Value() },
                    "--benchmark" => options with { Benchmark = true },
                    "--warm-up" => options with { WarmUp = Number(0, int.MaxValue, "a whole number of frames, 0 or more") },
                    "--draw-list" => options with { DrawListPath = Value() },
                    "--fullscreen" => options with { Fullscreen = true },
                    "--car" => options with { Car = Number(1, CarCatalog.Cars.Count, $"a car number from 1 to {CarCatalog.Cars.Count}") },
                    "--graphics" => options with { Graphics = Preset(Value()) },
                    "--compete" => options with { Compete = true },
                    "--stage-times" => options with { StageTimes = true },
                    "--help" or "-h" => options with { Help = true },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        return true;
    }

    private static GraphicsPreset Preset(string name) =>
        GraphicsSettings.Parse(name) ?? throw new FormatException($"--graphics needs low, medium or high, not '{name}'");

    /// <summary>
    /// The match is case-sensitive, and the error lists the accepted names.
    /// </summary>
    private static string SceneName(string name)
    {
        if (!CountersteerGame.PlayableScenes.Contains(name, StringComparer.Ordinal))
            throw new FormatException($"no scene named '{name}'; scenes: {string.Join(", ", CountersteerGame.PlayableScenes)}");
        return name;
    }

    // Checked now rather than after the run, when the picture would be lost.
    private static string ScreenshotFile(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"--screenshot needs a file name ending in .png, not '{path}'");
        // Made absolute so that a bare name has a folder to check: "shot.png" run from /tmp
        // becomes /tmp/shot.png, and /tmp is tested.
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new FormatException($"--screenshot {path} is a folder, not a file name");
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            throw new FormatException($"--screenshot needs an existing folder; there is no folder {folder}");
        // The path goes back as typed, so a relative one still depends on the current directory
        // when it is used.
        return path;
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/countersteer, else ~/.local/share/countersteer.</summary>
    public string ResolveDataDirectory()
    {
        // The option names the folder itself, so no "countersteer" is appended, unlike the two
        // fallbacks.
        if (!string.IsNullOrEmpty(DataDirectory)) return Path.GetFullPath(DataDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as the XDG base directory specification asks, and
        // the home folder is used instead.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "countersteer");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "countersteer");
    }
}
