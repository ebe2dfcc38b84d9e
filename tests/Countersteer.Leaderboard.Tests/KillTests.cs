/*
 * Checks that a report the service has answered survives the sudden death of its process.
 * StartServer runs this test assembly as a child process through ServerProcess, and eight writers
 * send it rising scores, each noting the last one answered. The child is killed while they are
 * still sending; then a host in this process opens the same file, and each stored best is compared
 * with what its writer was told. The kill has to come before the writers are cancelled, or no
 * write would be under way.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace Countersteer.Leaderboard.Tests;

/// <summary>The real service in a child process, killed while reports pour in.</summary>
public sealed class KillTests
{
    [Fact]
    public async Task The_service_killed_during_writes_restarts_with_a_readable_database_holding_every_answered_report()
    {
        using var folder = new TempFolder();
        var database = folder.File("board.db");
        using var server = StartServer(database, out var address);
        using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(10) };

        const int writers = 8;
        var tokens = new string[writers];
        for (var i = 0; i < writers; i++)
        {
            var response = await http.PostAsJsonAsync("/v1/signin", new { name = "Writer " + i });
            tokens[i] = (await response.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
        }

        // Each writer reports rising scores; the last one answered is the least its stored best may be.
        var answered = new long[writers];
        var total = 0;
        // An upper limit on the writers' loops, in case the test fails before reaching the cancel
        // below.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var loops = Enumerable.Range(0, writers).Select(i => Task.Run(async () =>
        {
            for (long score = 1; !stop.IsCancellationRequested; score++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/drift_kings/scores") { Content = JsonContent.Create(new { score }) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i]);
                try
                {
                    using var response = await http.SendAsync(request, stop.Token);
                    // A refused report is not counted, and the loop moves on to the next higher
                    // score.
                    if (!response.IsSuccessStatusCode) continue;
                    // Each writer touches only its own slot, so the array needs no lock; the
                    // shared total does need an interlocked increment.
                    answered[i] = score;
                    Interlocked.Increment(ref total);
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                {
                    // The kill breaks open requests, so these exceptions are the expected end of a
                    // loop. The score in flight stays out of answered.
                    return;
                }
            }
        })).ToArray();

        // Waits for 2,000 answers or 30 seconds, whichever comes first; a slow machine passes with
        // as few as 100.
        var waited = Stopwatch.StartNew();
        while (Volatile.Read(ref total) < 2_000 && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(10);
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
        stop.Cancel();
        // After this no writer runs, so answered can be read below without a race.
        await Task.WhenAll(loops);
        Assert.True(total >= 100, $"only {total} reports were answered before the kill");

        using var again = new LeaderboardHost(database);
        var store = new LeaderboardDatabase(database);
        // The host starts its service only at the first CreateClient, so the check sees the file
        // before that service has opened it.
        Assert.Equal("ok", store.IntegrityCheck());
        var board = (await again.CreateClient().GetFromJsonAsync<BoardResponse>("/v1/boards/drift_kings?top=100"))!;
        Assert.Equal(writers, board.Players);
        // At least, not equal: a score can be stored and its answer lost in the kill. With 250
        // answered, a stored 251 is right and 249 is a lost report.
        for (var i = 0; i < writers; i++)
            Assert.True(board.Top.Single(e => e.Name == "Writer " + i).Score >= answered[i], $"writer {i} lost answered reports");
        // And it takes writes again.
        var (client, _) = await again.SignInAsync("After");
        Assert.True((await client.PostAsJsonAsync("/v1/boards/drift_kings/scores", new { score = 1 })).IsSuccessStatusCode);
    }

    private static Process StartServer(string database, out string address)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        info.ArgumentList.Add(ServerProcess.Verb);
        info.ArgumentList.Add(database);
        var process = Process.Start(info)!;
        // Reading and dropping the error output keeps the child from blocking on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Blocks until the child announces itself or closes its output, which gives null. The
        // child prints the line only after it has started, so the address is ready for requests.
        var line = process.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("listening ", StringComparison.Ordinal))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the server did not start: {line}");
        }
        address = line["listening ".Length..];
        return process;
    }
}
