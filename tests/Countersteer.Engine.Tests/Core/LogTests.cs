namespace Countersteer.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-log-").FullName;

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
            var path = Path.Combine(_dir, "game.log");
            log.OpenFile(path);

            log.Info(" car nubmer 3");
            log.Warning("No audio device; the game runs silent");
            log.Error("Scene 'x' couldn't be loaded");
            log.Dispose();

            var file = File.ReadAllText(path);
            Assert.Contains("[info]   car nubmer 3", file);
            Assert.Contains("[warn]  No audio device", file);
            Assert.Contains("[error] Scene 'x'", file);
            Assert.Equal(3, heard.Count);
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
    public void A_line_written_every_frame_allocates_nothing_and_a_long_one_is_written_whole()
    {
        using var log = new Log { WriteToStandardError = false };
        var path = Path.Combine(_dir, "frames.log");
        log.OpenFile(path);
        const string line = "total 0";
        var changing = "total 0.125".ToCharArray();
        for (var i = 0; i < 100; i++) log.Info(line);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            log.Info(line);
            changing[^1] = (char)('0' + i % 10);
            log.Info(changing.AsSpan());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var longLine = new string('x', 1000);
        log.Info(longLine);
        log.Dispose();
        var lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[info\]  total 0$", lines[0]);
        Assert.EndsWith("[info]  total 0.129", lines[^2]);
        Assert.EndsWith("[info]  " + longLine, lines[^1]);
    }
}
