namespace Countersteer.Engine.Tests.Storage;

/// <summary>
/// Child process that opens a store, prints what it loaded, then changes and saves a key three times, printing
/// every error the store reports. Run as another user, it meets the permissions a root test process would not.
/// </summary>
public static class StoreProbeProcess
{
    public const string Verb = "store-probe";

    public static int Run(string path)
    {
        var log = new Log { WriteToStandardError = false };
        log.Written += (level, message) => { if (level == LogLevel.Error) Console.Out.WriteLine("error " + message); };
        var store = new KeyValueStore(log, path);
        Console.Out.WriteLine($"loaded DriftPoitns={store.GetInt("DriftPoitns")} saves={store.SavesToFile}");
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("DriftPoitns", 100 + i);
            store.Flush();
        }
        Console.Out.WriteLine($"kept DriftPoitns={store.GetInt("DriftPoitns")}");
        return 0;
    }
}
