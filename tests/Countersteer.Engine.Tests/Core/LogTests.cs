/*
 * Checks where Log sends its lines (file, listeners, standard error), how the file is laid out,
 * and what happens when a target fails. xUnit makes a new instance for each test, so each has a
 * temporary folder of its own, which Dispose deletes. Tests that read the finished file close the
 * log first. Console.Error belongs to the whole process, so a test that replaces it puts it back
 * in a finally block.
 */
namespace Countersteer.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-log-").FullName;

    /// <summary>
    /// Recursive, because the tests leave files and a subfolder behind. On systems that lock open
    /// files, the log has to be closed by now.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_file_and_listeners_get_every_line_and_the_console_only_its_levels()
    {
        var heard = new List<(LogLevel, string)>();
        var console = new StringWriter();
        var previous = Console.Error;
        Console.SetError(console);
        try
        {
            using var log = new Log { ConsoleLevel = LogLevel.Warning };
            log.Written += (level, message) => heard.Add((level, message));
            var path = Path.Combine(_dir, "first run", "game.log");   // a folder not made yet
            // Has to create the missing folder too, or there would be no file to read below.
            log.OpenFile(path);

            log.Info(" car nubmer 3");
            log.Warning("No audio device; the game runs silent");
            log.Error("Scene 'x' couldn't be loaded");
            // Closes the file before it is read. The using disposes the log again at the end, so a
            // second Dispose must do no harm.
            log.Dispose();

            var file = File.ReadAllText(path);
            // Dated, so a log kept across days still reads in order.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[info\]", file);
            // The level tag is padded to eight characters: "[info]" and two spaces, or "[error]"
            // and one. The third space here is the message's own.
            Assert.Contains("[info]   car nubmer 3", file);
            Assert.Contains("[warn]  No audio device", file);
            Assert.Contains("[error] Scene 'x'", file);
            Assert.Equal(3, heard.Count);
            // Listeners get the bare message, without date or tag.
            Assert.Equal(" car nubmer 3", heard[0].Item2);
            Assert.DoesNotContain("car nubmer", console.ToString());
            Assert.Contains("No audio device", console.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public void A_line_written_over_and_over_reaches_the_file_once_with_a_count_and_every_listener_call()
    {
        var heard = 0;
        var path = Path.Combine(_dir, "game.log");
        using (var log = new Log { WriteToStandardError = false })
        {
            log.Written += (_, _) => heard++;
            log.OpenFile(path);
            // The first of these is written and the other 249 are only counted.
            for (var i = 0; i < 250; i++) log.Warning("SSR: Camera must be in deferred rendering mode");
            // A different line first brings out the count of the one before it, then is written
            // itself.
            log.Info("scene \"stadium\" loaded");
            log.Info("scene \"stadium\" loaded");
            // Only the line just before is compared, so this warning is written again in full.
            log.Warning("SSR: Camera must be in deferred rendering mode");
        }

        // Cuts off the date and time: 23 characters and a space.
        var lines = File.ReadAllLines(path).Select(l => l[24..]).ToArray();
        // The count line carries the level of the line it counts.
        Assert.Equal(
            [
                "[warn]  SSR: Camera must be in deferred rendering mode",
                "[warn]  (the line above 249 more times)",
                "[info]  scene \"stadium\" loaded",
                "[info]  (the line above 1 more times)",
                "[warn]  SSR: Camera must be in deferred rendering mode",
            ],
            lines);
        // 250 + 2 + 1: listeners hear the repeats that the file leaves out.
        Assert.Equal(253, heard);
    }

    [Fact]
    public void Debug_lines_reach_no_one_until_debug_is_on()
    {
        var heard = new List<string>();
        using var log = new Log { WriteToStandardError = false };
        log.Written += (_, message) => heard.Add(message);
        var path = Path.Combine(_dir, "game.log");
        log.OpenFile(path);

        Assert.False(log.IsEnabled(LogLevel.Debug));
        log.Debug("total 0.5");
        log.DebugEnabled = true;
        // Chosen so that "total 0.5" is not contained in it, which keeps the two checks on the
        // file apart.
        log.Debug("total 0.625");
        log.Dispose();

        Assert.Equal(["total 0.625"], heard);
        var file = File.ReadAllText(path);
        Assert.DoesNotContain("total 0.5", file);
        Assert.Contains("[debug] total 0.625", file);
    }

    [Fact]
    public void The_file_is_set_aside_at_its_size_limit_keeping_one_old_file()
    {
        var path = Path.Combine(_dir, "game.log");
        // 901 bytes with the line end, just below the limit of 1000.
        File.WriteAllText(path, new string('x', 900) + "\n");
        using (var log = new Log { WriteToStandardError = false, MaxFileBytes = 1000 })
        {
            log.OpenFile(path);
            // What the file held before counts: four lines take it past the limit.
            for (var i = 0; i < 4; i++) log.Info($"line {i:D3} of a long run");
            // A log line here has 54 characters and a line end, so the second one passes the limit
            // (901 + 55 + 55 = 1011) and the old content moves to ".1".
            Assert.StartsWith("xxx", File.ReadAllText(path + ".1"));
            // 96 more lines, over 5000 bytes, pass the limit several times. Each time the previous
            // ".1" is replaced, so the old content is gone at the end.
            for (var i = 4; i < 100; i++) log.Info($"line {i:D3} of a long run");
        }

        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
        Assert.Equal([path, path + ".1"], Directory.GetFiles(_dir).Order());
        // The newest line is in the current file, not in the one set aside.
        Assert.EndsWith("line 099 of a long run", File.ReadAllText(path).TrimEnd());
        Assert.DoesNotContain("xxx", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_full_disk_is_reported_once_and_the_file_dropped_without_an_exception()
    {
        // Every write to /dev/full fails with "No space left on device".
        if (!File.Exists("/dev/full")) return;
        var errors = new List<string>();
        var console = new StringWriter();
        var previous = Console.Error;
        Console.SetError(console);
        try
        {
            // Through a link of our own: a file set aside or deleted by mistake is then the link, never the device.
            var path = Path.Combine(_dir, "game.log");
            File.CreateSymbolicLink(path, "/dev/full");
            // With no real size limit, setting the file aside plays no part and only the failing
            // write is tested.
            using var log = new Log { ConsoleLevel = LogLevel.Warning, MaxFileBytes = long.MaxValue };
            // The log reports its own failure as an error line, which listeners hear like any
            // other.
            log.Written += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
            log.OpenFile(path);

            for (var i = 0; i < 5; i++) log.Info($"car number {i}");
            log.Warning("still here");

            // Several lines are written, but one report is all there may be, with the path and the
            // system's reason in it.
            var report = Assert.Single(errors);
            Assert.Contains(path, report);
            Assert.Contains("No space left", report);
            Assert.Single(console.ToString().Split('\n'), l => l.Contains(path));
            // Losing the file doesn't stop the other targets.
            Assert.Contains("still here", console.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public void Standard_error_that_fails_is_given_up_and_the_file_goes_on()
    {
        var previous = Console.Error;
        Console.SetError(new FailingWriter());
        try
        {
            using var log = new Log();
            var path = Path.Combine(_dir, "game.log");
            log.OpenFile(path);
            log.Warning("first");
            log.Warning("second");
            log.Dispose();
            // The failed write switches standard error off instead of throwing at the caller.
            Assert.False(log.WriteToStandardError);
            Assert.Contains("second", File.ReadAllText(path));
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    /// <summary>
    /// Fails on whole lines and on single characters; in the base class the other overloads pass
    /// their text on to Write(char).
    /// </summary>
    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_line_written_every_frame_allocates_nothing_and_a_long_one_is_written_whole()
    {
        using var log = new Log { WriteToStandardError = false };
        var path = Path.Combine(_dir, "frames.log");
        log.OpenFile(path);
        const string line = "total 0";
        var changing = "total 0.125".ToCharArray();
        // Gets one-time allocations out of the way before the measuring starts.
        for (var i = 0; i < 100; i++) log.Info(line);

        // Counts this thread only, so work on other threads doesn't disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            log.Info(line);
            // Changes the text in place, without a new string. As it alternates with the fixed
            // line, no two lines in a row are equal and each one is really written.
            changing[^1] = (char)('0' + i % 10);
            log.Info(changing.AsSpan());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var longLine = new string('x', 1000);
        log.Info(longLine);
        log.Dispose();
        var lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d\d\d \[info\]  total 0$", lines[0]);
        // The last pass has i = 999, and 999 % 10 gives the final digit 9.
        Assert.EndsWith("[info]  total 0.129", lines[^2]);
        Assert.EndsWith("[info]  " + longLine, lines[^1]);
    }
}
