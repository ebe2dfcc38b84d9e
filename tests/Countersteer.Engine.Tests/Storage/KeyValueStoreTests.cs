/*
 * Checks that KeyValueStore keeps progress through ordinary use, damaged files, killed writers,
 * missing permissions and a full disk. Most tests that save write through one store and open a
 * second on the same path, so the values they assert come from the file and not from memory. Error
 * messages from the log gather in _errors, which shows what was reported and how often. Two tests
 * start this assembly again as a child process, one to kill it while it writes and one to meet
 * permissions as an ordinary user. Two others run the store inside a HeadlessRunner to check when
 * the engine flushes it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Countersteer.Engine.Tests.Storage;

// The fault cases use Unix permissions, links and /dev/full.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so folder, log and error list are not shared
    /// between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-store-").FullName;
    private readonly Log _log = new() { WriteToStandardError = false };
    private readonly List<string> _errors = new();

    /// <summary>
    /// Subscribed before a test opens its store, because loading a file can already report errors.
    /// </summary>
    public KeyValueStoreTests() => _log.Written += (level, message) => { if (level == LogLevel.Error) _errors.Add(message); };

    private string SavePath => Path.Combine(_dir, "progress.json");

    /// <summary>
    /// The walk is lazy, so a folder gets its rights back before its own entries are listed.
    /// </summary>
    public void Dispose()
    {
        // Give back the rights the fault cases took away, or the folder can't be deleted.
        // Not through links: the full-disk case leaves one to /dev/full if the store fails to remove it.
        foreach (var path in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Prepend(_dir))
            if (new FileInfo(path).LinkTarget is null) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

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
        // Saving goes through a temporary file beside the save, and a successful flush must leave
        // none behind.
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void Absent_keys_and_mismatched_types_read_as_defaults()
    {
        var store = new KeyValueStore(_log);
        Assert.False(store.HasKey("FirstTime1"));
        Assert.Equal(0, store.GetInt("FirstTime1"));
        Assert.Equal("", store.GetString("nothing"));

        // A key holds one type at a time and nothing is converted: the string "2" reads as integer
        // 0, and setting the integer 2 then makes the string read as empty.
        store.SetString("controller", "2");
        Assert.True(store.HasKey("controller"));
        Assert.Equal(0, store.GetInt("controller"));
        store.SetInt("controller", 2);
        Assert.Equal("", store.GetString("controller"));
        Assert.Equal(2, store.GetInt("controller"));

        // A store in memory has nowhere to write, and its end-of-frame flush is no fault.
        Assert.False(store.SavesToFile);
        store.Flush();
    }

    [Fact]
    public void A_save_makes_its_folder_and_is_written_again_only_after_a_change()
    {
        // Neither "first" nor "run" exists yet, so the flush has to make both.
        var path = Path.Combine(_dir, "first", "run", "progress.json");
        var store = new KeyValueStore(_log, path);
        store.SetInt("DriftPoitns", 4500);
        store.Flush();
        Assert.Equal(4500, new KeyValueStore(_log, path).GetInt("DriftPoitns"));

        // With the file deleted, any write would show by bringing it back. The first flush has no
        // change to save, and setting 4500 over 4500 does not count as one; 4600 does.
        File.Delete(path);
        store.Flush();
        store.SetInt("DriftPoitns", 4500);
        store.Flush();
        Assert.False(File.Exists(path));

        store.SetInt("DriftPoitns", 4600);
        store.Flush();
        Assert.Equal(4600, new KeyValueStore(_log, path).GetInt("DriftPoitns"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_string_change_alone_is_saved_and_replaces_an_integer_under_its_key()
    {
        var store = new KeyValueStore(_log, SavePath);
        store.SetInt("Car1color", 3);
        store.Flush();
        // This replaces the integer 3, while the next SetString changes only a string, which must
        // be enough to cause a save.
        store.SetString("Car1color", "00FF00FF");
        store.Flush();
        store.SetString("Car1color", "FF0000FF");
        store.Flush();

        var reloaded = new KeyValueStore(_log, SavePath);
        Assert.Equal("FF0000FF", reloaded.GetString("Car1color"));
        Assert.Equal(0, reloaded.GetInt("Car1color"));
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
        // SetInt changes memory only; the file appears once Step has finished the frame.
        Assert.False(File.Exists(SavePath));
        runner.Step(1);
        Assert.Equal(1, new KeyValueStore(_log, SavePath).GetInt("Sounds"));
    }

    [Fact]
    public void A_change_after_the_last_frame_is_saved_when_the_engine_closes()
    {
        // Not a using declaration, because the test must close the runner itself and look at the
        // file afterwards.
        var runner = new HeadlessRunner(store: new KeyValueStore(_log, SavePath));
        runner.Load("empty", _ => { });
        runner.Step(1);
        runner.Engine.Store.SetInt("Music", 0);
        runner.Dispose();
        // HasKey is asked because the saved value 0 is also what GetInt gives for an absent key.
        Assert.True(new KeyValueStore(_log, SavePath).HasKey("Music"));
    }

    /// <summary>
    /// The cases are JSON cut off midway, text that isn't JSON, an empty file, and well-formed JSON
    /// with text where an integer belongs.
    /// </summary>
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
        // The damaged file is moved, not copied: its text is unchanged under the new path, the old
        // path is free, and the error names where it went.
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
            // "dotnet exec" runs this test assembly as a program, and the verb tells it to act as
            // the writer.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", testAssembly, StoreWriterProcess.Verb, SavePath }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            // Waits for the child's signal, so the 30 to 249 ms before the kill don't go on
            // starting the runtime.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(30, 250));
            child.Kill();
            // The child must be gone before the store opens the file, or it could still be
            // writing.
            child.WaitForExit();

            _errors.Clear();
            var store = new KeyValueStore(_log, SavePath);
            // A half-written save would be reported and set aside, so no error and no aside path
            // mean the file loaded whole.
            Assert.Empty(_errors);
            Assert.Null(store.SetAsidePath);
            // In the first round the kill may come before any save, so a missing file is allowed
            // there.
            if (round > 0 || File.Exists(SavePath)) Assert.True(store.GetInt("DriftPoitns") >= 0);
        }
        // An absent key reads as 0, so this fails unless at least one save landed in the five
        // rounds.
        Assert.True(new KeyValueStore(_log, SavePath).GetInt("DriftPoitns") > 0);
    }

    /// <summary>
    /// Read, write and enter for owner, group and others.
    /// </summary>
    private const UnixFileMode Everyone = (UnixFileMode)0b111_111_111;
    /// <summary>
    /// The same without write: in such a folder an ordinary user can't create, rename or delete
    /// entries.
    /// </summary>
    private const UnixFileMode ReadAndEnter = (UnixFileMode)0b101_101_101;

    /// <summary>
    /// In the first three cases nothing could be loaded, so the store gives up saving rather than
    /// replace a file it couldn't read. In the last the file loads as 4500 and saving stays on, but
    /// each attempt fails.
    /// </summary>
    [Theory]
    [InlineData("unreadable file", "can't be read", 0, false)]
    [InlineData("damaged file in a read-only folder", "can't be kept aside", 0, false)]
    [InlineData("progress.json is a folder", "is a folder", 0, false)]
    [InlineData("read-only folder", "could not save progress", 4500, true)]
    public void A_save_file_the_game_cant_use_is_reported_once_and_left_as_it_is(string fault, string report, int loaded, bool saves)
    {
        var folder = Path.Combine(_dir, "data");
        var save = Path.Combine(folder, "progress.json");
        Directory.CreateDirectory(folder);
        // The temporary folder starts out open to its owner only, and the probe may run as another
        // user who has to pass through it.
        File.SetUnixFileMode(_dir, ReadAndEnter | UnixFileMode.UserWrite);
        var good = "{ \"Integers\": { \"DriftPoitns\": 4500 } }";
        switch (fault)
        {
            case "unreadable file":
                File.WriteAllText(save, good);
                File.SetUnixFileMode(save, UnixFileMode.None);
                // Writable folder: a save could replace the file, and must not.
                File.SetUnixFileMode(folder, Everyone);
                break;
            case "damaged file in a read-only folder":
                File.WriteAllText(save, "{ \"Integers\": { \"DriftPoi");
                File.SetUnixFileMode(folder, ReadAndEnter);
                break;
            case "progress.json is a folder":
                Directory.CreateDirectory(save);
                File.SetUnixFileMode(folder, Everyone);
                break;
            case "read-only folder":
                File.WriteAllText(save, good);
                File.SetUnixFileMode(folder, ReadAndEnter);
                break;
        }
        // Null marks the folder case, since File.Exists is false for a folder.
        var before = File.Exists(save) ? File.ReadAllBytes(save) : null;

        var output = RunProbe(save);

        // The probe flushes three times, yet only one error line may come out.
        Assert.Single(output, l => l.StartsWith("error ", StringComparison.Ordinal));
        Assert.Contains(output, l => l.StartsWith("error ", StringComparison.Ordinal) && l.Contains(report));
        Assert.Contains($"loaded DriftPoitns={loaded} saves={saves}", output);
        // 102 is the last of the probe's values 100, 101 and 102; it stays readable in memory
        // though it never reached the file.
        Assert.Contains("kept DriftPoitns=102", output);
        // Finding the save alone rules out a leftover temporary file or a copy set aside.
        Assert.Equal(new[] { save }, Directory.GetFileSystemEntries(folder));
        if (before is null) Assert.True(Directory.Exists(save));
        else Assert.Equal(before, File.ReadAllBytes(save));
    }

    [Fact]
    public void A_full_disk_keeps_the_last_good_file_cleans_up_and_saves_once_there_is_room()
    {
        if (!File.Exists("/dev/full")) return;
        var store = new KeyValueStore(_log, SavePath);
        store.SetInt("DriftPoitns", 4500);
        store.Flush();
        var good = File.ReadAllBytes(SavePath);

        // The temporary file leads to /dev/full, where every write fails with "No space left on device".
        for (var i = 0; i < 3; i++)
        {
            // The link is made anew each turn because the failed flush removes it, and the new
            // value gives each flush something to save.
            File.CreateSymbolicLink(SavePath + ".tmp", "/dev/full");
            store.SetInt("DriftPoitns", 5000 + i);
            store.Flush();
            Assert.False(File.Exists(SavePath + ".tmp"));
        }
        // Three failed flushes, one report.
        Assert.Contains("No space left", Assert.Single(_errors));
        Assert.Equal(good, File.ReadAllBytes(SavePath));

        // With nothing new to save, the next frames leave the full disk alone for a while.
        File.CreateSymbolicLink(SavePath + ".tmp", "/dev/full");
        store.Flush();
        // The link is still there, so no save was tried: an attempt would have cleaned it up, as
        // in the loop above.
        Assert.NotNull(new FileInfo(SavePath + ".tmp").LinkTarget);
        File.Delete(SavePath + ".tmp");

        var told = new List<string>();
        // Subscribed only now, so the list holds just what is said from the recovery on.
        _log.Written += (level, message) => { if (level == LogLevel.Information) told.Add(message); };
        // A new change is tried at once, without waiting out the pause after the failures.
        store.SetInt("DriftPoitns", 6000);
        store.Flush();
        Assert.Equal(6000, new KeyValueStore(_log, SavePath).GetInt("DriftPoitns"));
        Assert.Single(_errors);
        Assert.Contains(told, m => m.Contains("saved") && m.Contains("again"));
    }

    /// <summary>Runs <see cref="StoreProbeProcess"/> on a save file as an ordinary user (root reads past any permission).</summary>
    private static string[] RunProbe(string save)
    {
        // User id 0 is root. Then setpriv gives up user, group and extra groups before it starts
        // dotnet; otherwise dotnet is started directly.
        var root = geteuid() == 0;
        var start = new ProcessStartInfo(root ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (root)
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { "exec", typeof(StoreProbeProcess).Assembly.Location, StoreProbeProcess.Verb, save }) start.ArgumentList.Add(a);
        // The inherited home folder may be closed to the user the probe runs as.
        start.Environment["HOME"] = Path.GetTempPath();
        using var child = Process.Start(start)!;
        // Read alongside standard output: if one pipe were drained only after the other, a child
        // that filled the waiting one would block, and so would this test.
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Assert.True(child.ExitCode == 0, $"probe exited {child.ExitCode}: {errors.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
