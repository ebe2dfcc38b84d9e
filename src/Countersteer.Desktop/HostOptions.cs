using System.Globalization;

namespace Countersteer.Desktop;

/// <summary>The host's command line.</summary>
internal sealed record HostOptions
{
    public string? Scene { get; init; }
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputScriptPath { get; init; }
    public bool Benchmark { get; init; }
    public string? DrawListPath { get; init; }
    public bool Fullscreen { get; init; }
    public int? Car { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        usage: Countersteer [options]
          --scene NAME        start in the named scene
          --data-dir DIR      keep the saved progress and the log in DIR
                              (default: $XDG_DATA_HOME/countersteer or ~/.local/share/countersteer)
          --seed N            seed the game's random numbers
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG
          --input FILE        replay a script of timed key and pointer events
          --benchmark         run uncapped and print frame-time percentiles at exit
          --draw-list PATH    write the last frame's draw list for the bare frame-time baseline
          --fullscreen        start fullscreen (F11 toggles)
          --car N             start with car N selected
          --help              show this text
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new FormatException($"{arg} needs a whole number of at least {min}, not '{text}'");
                return n;
            }
            try
            {
                options = arg switch
                {
                    "--scene" => options with { Scene = Value() },
                    "--data-dir" => options with { DataDirectory = Value() },
                    "--seed" => options with { Seed = Number(int.MinValue) },
                    "--frames" => options with { Frames = Number(1) },
                    "--screenshot" => options with { ScreenshotPath = Value() },
                    "--input" => options with { InputScriptPath = Value() },
                    "--benchmark" => options with { Benchmark = true },
                    "--draw-list" => options with { DrawListPath = Value() },
                    "--fullscreen" => options with { Fullscreen = true },
                    "--car" => options with { Car = Number(0) },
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

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/countersteer, else ~/.local/share/countersteer.</summary>
    public string ResolveDataDirectory()
    {
        if (!string.IsNullOrEmpty(DataDirectory)) return Path.GetFullPath(DataDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "countersteer");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "countersteer");
    }
}
