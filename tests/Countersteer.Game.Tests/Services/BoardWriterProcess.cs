using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Services;

/// <summary>
/// Entry point of the test assembly when run as a child process: reports rising scores to the local leaderboard of
/// a data folder, printing each one the board took, until killed.
/// </summary>
public static class BoardWriterProcess
{
    public const string Verb = "board-writer";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 2;
        using var board = new LocalBoard(args[1], message => Console.Error.WriteLine(message));
        for (long score = 1; ; score++)
        {
            if (board.Report("drift_kings", "Writer " + score % 4, score)) Console.Out.WriteLine(score);
        }
    }
}
