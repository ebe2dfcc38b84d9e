namespace Countersteer.Engine.Tests.Storage;

/// <summary>
/// Entry point of the test assembly when run as a child process: writes to a store in a tight loop
/// until killed, so a test can kill it mid-write (or hands over to <see cref="StoreProbeProcess"/>).
/// </summary>
public static class StoreWriterProcess
{
    public const string Verb = "store-writer";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == StoreProbeProcess.Verb) return StoreProbeProcess.Run(args[1]);
        if (args.Length != 2 || args[0] != Verb) return 2;
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, args[1]);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var i = 0; ; i++)
        {
            store.SetInt("DriftPoitns", i);
            store.SetString("Car1color", new string('F', 8 + i % 64));
            for (var k = 0; k < 50; k++) store.SetInt($"Track{k}", i);
            store.Flush();
        }
    }
}
