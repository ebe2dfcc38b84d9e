using System.Net.Http.Json;

namespace Countersteer.Leaderboard.Tests;

/// <summary>The service under many writers at once, over real loopback sockets.</summary>
// Run apart from the game's tests: they pick a free port and start and stop their server on it, and this server,
// taking whatever port the system offers, could take theirs in between.
[Collection("the game's process-wide state")]
public sealed class LoadTests
{
    [Fact]
    public async Task Fifty_concurrent_clients_making_200_reports_each_lose_nothing_and_the_board_is_in_order()
    {
        const int clients = 50, reports = 200;
        using var folder = new TempFolder();
        using var host = new LeaderboardHost(folder.File("board.db"), kestrel: true);
        host.StartServer();
        var players = new (HttpClient Client, SignInResponse Player)[clients];
        for (var i = 0; i < clients; i++) players[i] = await host.SignInAsync("Driver " + i);
        // Real sockets: the test server would answer on port 80 of a made-up host.
        Assert.True(players[0].Client.BaseAddress!.IsLoopback && players[0].Client.BaseAddress!.Port != 80);

        var bests = new long[clients];
        var failures = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = clients }, async (i, cancel) =>
        {
            var random = new Random(i);
            for (var r = 0; r < reports; r++)
            {
                // Scores go up and down, so keeping the highest is tested, not just the last.
                var score = random.NextInt64(0, 1_000_000_000);
                var response = await players[i].Client.PostAsJsonAsync("/v1/boards/drift_kings/scores", new { score }, cancel);
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failures);
                    continue;
                }
                bests[i] = Math.Max(bests[i], score);
                var answer = (await response.Content.ReadFromJsonAsync<ReportResponse>(cancel))!;
                Assert.True(answer.Best >= bests[i]);
            }
        });
        Assert.Equal(0, failures);

        var board = (await players[0].Client.GetFromJsonAsync<BoardResponse>("/v1/boards/drift_kings?top=100"))!;
        Assert.Equal(clients, board.Players);
        var expected = Enumerable.Range(0, clients).Select(i => ("Driver " + i, bests[i])).OrderByDescending(e => e.Item2).ToList();
        Assert.Equal(expected, board.Top.Select(e => (e.Name, e.Score)).ToList());
        Assert.Equal(Enumerable.Range(1, clients).Select(r => (long)r), board.Top.Select(e => e.Rank));
        Assert.Equal(bests[0], board.You!.Score);
    }
}
