using System.Diagnostics;

namespace Countersteer.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-store-").FullName;
    private readonly Log _log = new() { WriteToStandardError = false };
    private readonly List<string> _errors = new();

    public KeyValueStoreTests() => _log.Written += (level, message) => { if (level == LogLevel.Error) _errors.Add(message); };

    private string SavePath => Path.Combine(_dir, "progress.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        var store = new KeyValueStore(_log, SavePath);
        store.SetInt("DriftPoitns", 4500);
        store.SetInt("Car1", 1);
        store.SetString("Car1color", "FF0000FF");
        store.SetInt("Negative", -7);
        store.Flush();

        var reloaded = new KeyValueStore(_log, SavePath);
        Assert.Equal(4500, reloaded.GetInt("DriftPoitns"));
        Assert.Equal(1, reloaded.GetInt("Car1"));
        Assert.Equal(-7, reloaded.GetInt("Negative"));
        Assert.Equal("FF0000FF", reloaded.GetString("Car1color"));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void Absent_keys_and_mismatched_types_read_as_defaults()
    {
        var store = new KeyValueStore(_log);
        Assert.False(store.HasKey("FirstTime1"));
        Assert.Equal(0, store.GetInt("FirstTime1"));
        Assert.Equal("", store.GetString("nothing"));

        store.SetString("controller", "2");
        Assert.True(store.HasKey("controller"));
        Assert.Equal(0, store.GetInt("controller"));
        store.SetInt("controller", 2);
        Assert.Equal("", store.GetString("controller"));
        Assert.Equal(2, store.GetInt("controller"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = new KeyValueStore(_log);
        store.SetInt("Music", 1);
        Assert.False(store.HasKey("music"));
    }

    [Fact]
    public void Writes_reach_the_disk_by_the_end_of_the_frame()
    {
        using var runner = new HeadlessRunner(store: new KeyValueStore(_log, SavePath));
        runner.Load("empty", _ => { });
        runner.Engine.Store.SetInt("Sounds", 1);
        Assert.False(File.Exists(SavePath));
        runner.Step(1);
        Assert.Equal(1, new KeyValueStore(_log, SavePath).GetInt("Sounds"));
    }

    [Theory]
    [InlineData("{ \"Integers\": { \"DriftPoitns\": 12")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"Integers\": {\"a\": \"text\"}}")]
    public void Damaged_file_is_kept_aside_reported_and_the_game_starts_fresh(string damaged)
    {
        File.WriteAllText(SavePath, damaged);

        var store = new KeyValueStore(_log, SavePath);

        Assert.False(store.HasKey("DriftPoitns"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(SavePath));
        Assert.Contains(_errors, e => e.Contains(store.SetAsidePath!));
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_file_that_loads()
    {
        var testAssembly = typeof(StoreWriterProcess).Assembly.Location;
        var random = new Random(7);
        for (var round = 0; round < 5; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", testAssembly, StoreWriterProcess.Verb, SavePath }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(30, 250));
            child.Kill();
            child.WaitForExit();

            _errors.Clear();
            var store = new KeyValueStore(_log, SavePath);
            Assert.Empty(_errors);
            Assert.Null(store.SetAsidePath);
            if (round > 0 || File.Exists(SavePath)) Assert.True(store.GetInt("DriftPoitns") >= 0);
        }
        Assert.True(new KeyValueStore(_log, SavePath).GetInt("DriftPoitns") > 0);
    }
}
