/*
 * Checks LocalBoard, the leaderboard kept in an SQLite file: its ranking, and what it does when
 * the file is refused, damaged, impossible to create or cut off by a killed process. Each test
 * opens a board on its own temporary folder and collects the board's messages in a list, as
 * several rules limit how often it may complain. The kill test runs this same assembly as a child
 * process, with BoardWriterProcess as the writer.
 */
using System.Diagnostics;
using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Services;

public sealed class LocalBoardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-local-board-").FullName;
    private readonly List<string> _reports = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private LocalBoard Open(string? dir = null) => new(dir ?? _dir, _reports.Add);

    [Fact]
    public void The_board_keeps_each_names_highest_and_ranks_them_with_ties_sharing_a_rank()
    {
        using var board = Open();
        Assert.True(board.Report("drift_kings", "Ann", 500));
        // A lower score returns true as well: the result says the report was taken, not that it
        // set a new best. Ann stays at 500.
        Assert.True(board.Report("drift_kings", "Ann", 200));
        board.Report("drift_kings", "Bob", 900);
        board.Report("drift_kings", "Cid", 500);
        board.Report("drift_kings", "Dee", 0);
        board.Report("other", "Eve", 10_000);

        var view = board.Read("drift_kings", 3, "Dee");
        // Ann and Cid share rank 2, so rank 3 is skipped and Dee comes 4th, with three players
        // ahead.
        Assert.Equal([new LeaderboardEntry(1, "Bob", 900), new LeaderboardEntry(2, "Ann", 500), new LeaderboardEntry(2, "Cid", 500)], view.Top);
        // Counts the players of this board beyond the three asked for, but not Eve, who is only on
        // the other one.
        Assert.Equal(4, view.Players);
        // A total of 0 is on the board like any other.
        Assert.Equal(new LeaderboardEntry(4, "Dee", 0), view.Player);
        Assert.Null(board.Read("drift_kings", 3, "Nobody").Player);
        // A negative score is refused without a message, as the empty list below shows.
        Assert.False(board.Report("drift_kings", "Ann", -1));
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_write_the_file_refuses_returns_false_and_is_reported_once_not_on_every_report()
    {
        using var board = Open();
        // This write must succeed first, so that the failures below can only come from the dropped
        // table.
        Assert.True(board.Report("drift_kings", "Ann", 500));
        // Another hand on the file takes the table away: every write from now on is refused by SQLite.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dir, LocalBoard.FileName)};Pooling=False"))
        {
            // With pooling off, disposing the connection really closes the file, so it doesn't
            // stay open behind the board's back or block deleting the folder.
            other.Open();
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE scores";
            drop.ExecuteNonQuery();
        }
        Assert.False(board.Report("drift_kings", "Ann", 600));
        Assert.False(board.Report("drift_kings", "Ann", 700));
        Assert.Single(_reports, r => r.Contains("couldn't write to the leaderboard file"));
    }

    [Fact]
    public void The_board_survives_a_restart()
    {
        // The first board is disposed before the second opens, so the score can only come from the
        // file.
        using (var board = Open()) board.Report("drift_kings", "Ann", 4_500);
        using var again = Open();
        Assert.Equal(4_500, again.Read("drift_kings", 10, "Ann").Player!.Score);
    }

    [Fact]
    public void A_kill_during_writes_leaves_a_readable_board_with_every_report_it_took()
    {
        // Starts this test assembly through dotnet; the verb and the folder are the two arguments
        // that BoardWriterProcess.Main insists on.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(BoardWriterProcess).Assembly.Location);
        info.ArgumentList.Add(BoardWriterProcess.Verb);
        info.ArgumentList.Add(_dir);
        using var child = Process.Start(info)!;
        // The error output is read and thrown away, because a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        long taken = 0;
        // Reads until the writer reports 300, 30 s have passed or its output ends; taken holds the
        // last score read.
        var watch = Stopwatch.StartNew();
        while (taken < 300 && watch.Elapsed < TimeSpan.FromSeconds(30) && child.StandardOutput.ReadLine() is { } line) taken = long.Parse(line);
        // The writer loops without end, so the kill lands while it is still reporting scores.
        child.Kill();
        // The child must be gone before the board is reopened, or it could still hold the file.
        child.WaitForExit();
        Assert.True(taken >= 300, $"the writer only got to {taken}");

        using var board = Open();
        Assert.Empty(_reports);
        var view = board.Read("drift_kings", 10, "Writer 0");
        // The writer names itself by score % 4, so 300 scores fill exactly the names "Writer 0" to
        // "Writer 3".
        Assert.Equal(4, view.Players);
        // At least, not equal: the writer may have stored more scores after the last line read
        // here. Scores only rise, so the top entry is the last one stored.
        Assert.True(view.Top[0].Score >= taken, $"the board holds {view.Top[0].Score}, the writer had been told {taken} went in");
    }

    /// <summary>
    /// One file has no SQLite header at all; the other begins with a proper one and goes wrong
    /// after it, so checking the header alone wouldn't catch it.
    /// </summary>
    [Theory]
    [InlineData("not a database at all, just some words")]
    [InlineData("SQLite format 3\0 but then nothing that makes a database")]
    public void A_damaged_file_is_kept_aside_once_and_a_new_board_begun(string content)
    {
        var path = Path.Combine(_dir, LocalBoard.FileName);
        File.WriteAllText(path, content + new string('x', 4096));
        using var board = Open();
        // The damaged file is moved out of the way and the new board takes its usual path.
        Assert.Equal(path, board.FilePath);
        Assert.True(board.Report("drift_kings", "Ann", 7));
        Assert.Single(_reports);
        Assert.Contains("damaged", _reports[0]);
        Assert.Single(Directory.GetFiles(_dir, LocalBoard.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_leaves_the_board_in_memory_and_says_so_once()
    {
        // A file where the data folder should be: nothing can be created under it, whoever runs the test.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");
        using var board = Open(blocked);
        // A null path is how a board held only in memory can be told apart. It still takes scores
        // and ranks them as usual.
        Assert.Null(board.FilePath);
        Assert.True(board.Report("drift_kings", "Ann", 12));
        Assert.True(board.Report("drift_kings", "Ann", 13));
        Assert.Equal(13, board.Read("drift_kings", 10, "Ann").Player!.Score);
        Assert.Single(_reports);
        Assert.Contains("memory", _reports[0]);
    }
}
