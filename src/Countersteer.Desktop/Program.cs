using Countersteer.Engine;

namespace Countersteer.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        LaunchOptions.StartScene = options.Scene;
        LaunchOptions.Car = options.Car;
        LaunchOptions.Seed = options.Seed;
        LaunchOptions.DataDirectory = dataDirectory;
        LaunchOptions.Frames = options.Frames;
        LaunchOptions.Benchmark = options.Benchmark;

        using var engine = new GameEngine(new KeyValueStore(log, Path.Combine(dataDirectory, "progress.json")), log, options.Seed);
        engine.Services = new DesktopSystemServices(engine);
        SceneCatalogue.Register(engine);
        var start = options.Scene ?? SceneCatalogue.DefaultStartScene;
        if (!engine.HasScene(start))
        {
            Console.Error.WriteLine($"Countersteer: no scene named '{start}'; scenes: {string.Join(", ", engine.SceneNames.Order())}");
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
        engine.LoadSceneNow(start);
        return host.Run();
    }
}
