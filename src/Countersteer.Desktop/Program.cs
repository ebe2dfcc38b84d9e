using Countersteer.Engine;
using Countersteer.Game;

namespace Countersteer.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sim") return SimCommand.Run(args[1..], Console.Out, Console.Error);
        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Countersteer: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.InputScriptPath is { } scriptPath)
        {
            if (LoadInputScript(scriptPath) is { } scriptError)
            {
                Console.Error.WriteLine($"Countersteer: {scriptError}");
                return 2;
            }
        }

        var dataDirectory = options.ResolveDataDirectory();
        // The console keeps to warnings and errors; the log file in the data folder has every line.
        var log = new Log { ConsoleLevel = LogLevel.Warning };
        if (MakeDataFolder(dataDirectory) is { } folderError)
        {
            Console.Error.WriteLine($"Countersteer: couldn't make the data folder {dataDirectory}: {folderError}; choose another with --data-dir");
            return 1;
        }
        try
        {
            log.OpenFile(Path.Combine(dataDirectory, "countersteer.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Countersteer: couldn't use the data folder {dataDirectory}: {e.Message}");
            return 1;
        }

        if (DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine($"Countersteer: {noDisplay}");
            return 1;
        }

        if (Environment.GetEnvironmentVariable("COUNTERSTEER_DEBUG") == "1") log.DebugEnabled = true;
        // The game and its first scene are built on a worker while the window and its renderer are made: the two take
        // about as long, and the first frame needs both.
        var loading = Task.Run(() =>
        {
            var game = new CountersteerGame(new GameStart(options.Scene, options.Car, options.Seed, dataDirectory, options.Frames, options.Compete, options.Graphics));
            var engine = new GameEngine(new KeyValueStore(log, Path.Combine(dataDirectory, "progress.json")), log, options.Seed);
            engine.Services = new DesktopSystemServices(engine);
            game.Install(engine);
            engine.LoadSceneNow(game.FirstScene);
            return engine;
        });
        var host = DesktopHost.Open(log, options);
        GameEngine engine;
        try
        {
            engine = loading.GetAwaiter().GetResult();
        }
        catch
        {
            host?.Dispose();
            throw;
        }
        using (engine)
        using (host)
        {
            if (host is null)
            {
                Console.Error.WriteLine("Countersteer: couldn't open a window on this display");
                return 1;
            }
            return host.Run(engine);
        }
    }

    /// <summary>Loads the script into <see cref="InputScript.Active"/>; else says why it can't be used.</summary>
    private static string? LoadInputScript(string path)
    {
        if (Directory.Exists(path)) return $"--input {path} is a folder, not an input script";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"couldn't read the input script {path}: {e.Message}";
        }
        // A script is text; anything else would only echo its bytes in a parse error.
        if (!TryDecodeText(bytes, out var text)) return $"--input {path} is not an input script (it is not text)";
        try
        {
            InputScript.Active = InputScript.Parse(text);
            return null;
        }
        catch (FormatException e)
        {
            return $"couldn't use the input script {path}: {e.Message}";
        }
    }

    private static bool TryDecodeText(byte[] bytes, out string text)
    {
        text = "";
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException)
        {
            return false;
        }
        foreach (var c in text)
            if (char.IsControl(c) && c is not ('\t' or '\n' or '\r')) return false;
        return true;
    }

    /// <summary>Makes the data folder; else says in plain words why it can't be made.</summary>
    private static string? MakeDataFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's own message names the wrong thing ("Could not find file"): find the part of the path
            // that stops it.
            var existing = path;
            while (!Directory.Exists(existing) && !File.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
                existing = parent;
            if (File.Exists(existing)) return $"{existing} is a file, not a folder";
            if (e is UnauthorizedAccessException) return $"no permission to make folders in {existing}";
            return $"{existing} does not take new folders";
        }
    }
}
