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
            try
            {
                InputScript.Active = InputScript.Load(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Countersteer: couldn't read the input script: {e.Message}");
                return 2;
            }
        }

        var dataDirectory = options.ResolveDataDirectory();
        // The console keeps to warnings and errors; the log file in the data folder has every line.
        var log = new Log { ConsoleLevel = LogLevel.Warning };
        try
        {
            Directory.CreateDirectory(dataDirectory);
            log.OpenFile(Path.Combine(dataDirectory, "countersteer.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Countersteer: couldn't use the data folder {dataDirectory}: {e.Message}");
            return 1;
        }

        var game = new CountersteerGame(new GameStart(options.Scene, options.Car, options.Seed, dataDirectory, options.Frames));
        using var engine = new GameEngine(new KeyValueStore(log, Path.Combine(dataDirectory, "progress.json")), log, options.Seed);
        engine.Services = new DesktopSystemServices(engine);
        game.Install(engine);
        if (!engine.HasScene(game.FirstScene))
        {
            Console.Error.WriteLine($"Countersteer: no scene named '{game.FirstScene}'; scenes: {string.Join(", ", CountersteerGame.PlayableScenes)}");
            return 2;
        }

        if (DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine($"Countersteer: {noDisplay}");
            return 1;
        }

        using var host = DesktopHost.Open(engine, options);
        if (host is null)
        {
            Console.Error.WriteLine("Countersteer: couldn't open a window on this display");
            return 1;
        }
        engine.LoadSceneNow(game.FirstScene);
        return host.Run();
    }
}
