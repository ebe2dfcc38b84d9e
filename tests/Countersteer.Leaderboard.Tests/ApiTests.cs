/*
 * Drives the leaderboard service over HTTP from within the test process and checks its answers to
 * sign-ins, reports, board reads and failures. xUnit builds a new instance for each test case, so
 * each one starts with its own folder, an empty database file and a host, which Dispose tears
 * down. A typical test signs players in through the host, posts totals with Report, reads the
 * board back with Read and compares whole records. Refusals go through Answers.AssertProblem,
 * often followed by a read showing the board unchanged. Two tests stop the host themselves to look
 * at, or reopen, the file it leaves.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;

namespace Countersteer.Leaderboard.Tests;

public sealed class ApiTests : IDisposable
{
    private const string Board = "/v1/boards/drift_kings";
    private readonly TempFolder _folder = new();
    private readonly LeaderboardHost _host;

    public ApiTests() => _host = new LeaderboardHost(_folder.File("board.db"));

    public void Dispose()
    {
        // The host goes first, because its database file lies in the folder. A test may already
        // have disposed the host; WebApplicationFactory accepts the second call.
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Hands back the response unchecked, so a caller can assert a success or a refusal.
    /// </summary>
    private static Task<HttpResponseMessage> Report(HttpClient client, long score) => client.PostAsJsonAsync(Board + "/scores", new { score });

    /// <summary>
    /// GetFromJsonAsync throws on an error status, so a refused read fails the test here.
    /// </summary>
    private static async Task<BoardResponse> Read(HttpClient client, string query = "") =>
        (await client.GetFromJsonAsync<BoardResponse>(Board + query))!;

    [Fact]
    public async Task A_player_keeps_their_highest_and_the_board_ranks_everyone_with_the_callers_own_line()
    {
        // The board lines below expect plain "Ann", so the service has to trim the spaces around
        // the name.
        var (ann, _) = await _host.SignInAsync("  Ann  ");
        var (bob, _) = await _host.SignInAsync("Bob");
        var (cid, _) = await _host.SignInAsync("Cid");
        Assert.Equal(new ReportResponse(500, 1), await (await Report(ann, 500)).Content.ReadFromJsonAsync<ReportResponse>());
        // The answer carries the kept best and its rank, not the score just sent: 200 after 500
        // still gives 500.
        Assert.Equal(new ReportResponse(500, 1), await (await Report(ann, 200)).Content.ReadFromJsonAsync<ReportResponse>());
        await Report(bob, 900);
        await Report(cid, 0);

        // Cutting the list to two leaves Cid's third place out of Top, yet Players still counts
        // three and You still holds Cid's line.
        var board = await Read(cid, "?top=2");
        Assert.Equal(3, board.Players);
        Assert.Equal([new BoardEntry(1, "Bob", 900), new BoardEntry(2, "Ann", 500)], board.Top);
        // A total of 0 is a score like any other.
        Assert.Equal(new BoardEntry(3, "Cid", 0), board.You);

        // Reading needs no token; without one there is no caller to give a line to, so You is
        // null.
        var anonymous = await Read(_host.CreateClient());
        Assert.Null(anonymous.You);
        Assert.Equal(3, anonymous.Top.Count);
    }

    [Fact]
    public async Task Equal_scores_share_a_rank_and_list_in_the_order_they_were_reached()
    {
        var (first, _) = await _host.SignInAsync("First");
        var (second, _) = await _host.SignInAsync("Second");
        // Awaiting one report before sending the next fixes who reached 700 first, and that alone
        // decides the listing order, as both rank 1.
        await Report(first, 700);
        await Report(second, 700);
        var board = await Read(second);
        Assert.Equal([new BoardEntry(1, "First", 700), new BoardEntry(1, "Second", 700)], board.Top);
        Assert.Equal(1, board.You!.Rank);
    }

    /// <summary>
    /// Null stands for no header at all. The others are a made-up token of 43 letters, one that is
    /// too short, another scheme, and 43 characters again but ending in "!".
    /// </summary>
    public static TheoryData<string?> BadTokens => new()
    {
        null,
        "Bearer " + new string('A', 43),
        "Bearer short",
        "Basic " + Convert.ToBase64String("ann:secret"u8.ToArray()),
        "Bearer " + new string('A', 42) + "!",
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task A_missing_or_forged_token_gets_401_and_changes_nothing(string? authorization)
    {
        var (ann, _) = await _host.SignInAsync("Ann");
        await Report(ann, 300);

        var stranger = _host.CreateClient();
        // Adding without validation lets a malformed value reach the service as written instead of
        // being rejected by the client.
        if (authorization is not null) stranger.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        // A total of 999,999 would pass Ann's 300, so a report let through by mistake would show
        // in the board read at the end.
        await Answers.AssertProblem(await Report(stranger, 999_999), HttpStatusCode.Unauthorized);
        await Answers.AssertProblem(await stranger.GetAsync("/v1/me"), HttpStatusCode.Unauthorized);
        // Even a well-formed body to a bad board name is refused for the token first.
        await Answers.AssertProblem(await stranger.PostAsJsonAsync("/v1/boards/NOT%20A%20BOARD/scores", new { score = 1 }), HttpStatusCode.Unauthorized);

        var board = await Read(_host.CreateClient());
        Assert.Equal([new BoardEntry(1, "Ann", 300)], board.Top);
    }

    /// <summary>
    /// Each body comes with a label. 9223372036854775808 is one more than long.MaxValue. In the
    /// oversized case a space precedes the closing quotes because a raw string can't end with a
    /// quote of its own there; it merely becomes part of the padding.
    /// </summary>
    public static TheoryData<string, string> BadReports => new()
    {
        { "negative", """{"score":-1}""" },
        { "past 64 bits", """{"score":9223372036854775808}""" },
        { "fraction", """{"score":1.5}""" },
        { "text", """{"score":"12"}""" },
        { "missing", "{}" },
        { "null", """{"score":null}""" },
        { "unknown field", """{"score":1,"board":"other"}""" },
        { "not an object", "[1]" },
        { "malformed", """{"score":1""" },
        { "empty", "" },
        { "oversized", """{"score":1,"pad":" """ + new string('x', 2000) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(BadReports))]
    public async Task Negative_oversized_and_malformed_reports_get_400_and_change_nothing(string what, string body)
    {
        // The label only names the case in the test results; the discard marks it as used.
        _ = what;
        var (ann, _) = await _host.SignInAsync("Ann");
        await Report(ann, 300);
        // The body goes out as raw text, since a JSON serializer could not produce the malformed
        // and empty cases.
        var response = await ann.PostAsync(Board + "/scores", new StringContent(body, Encoding.UTF8, "application/json"));
        await Answers.AssertProblem(response, HttpStatusCode.BadRequest);
        Assert.Equal(300, (await Read(ann)).You!.Score);
    }

    [Fact]
    public async Task The_largest_64_bit_total_is_kept_exactly()
    {
        var (ann, _) = await _host.SignInAsync("Ann");
        // 9223372036854775807 has no exact double, so a detour through floating point anywhere on
        // the way would change it.
        Assert.Equal(HttpStatusCode.OK, (await Report(ann, long.MaxValue)).StatusCode);
        Assert.Equal(long.MaxValue, (await Read(ann)).You!.Score);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY")]
    [InlineData("a\u0000b")]
    [InlineData("<script>")]
    [InlineData("Ann\nBob")]
    public async Task Bad_names_are_refused(string name)
    {
        var response = await _host.CreateClient().PostAsJsonAsync("/v1/signin", new { name });
        await Answers.AssertProblem(response, HttpStatusCode.BadRequest);
    }

    /// <summary>
    /// The load test reads with top=100, so 101 is the first value past the upper limit. The last
    /// case checks that an unknown route also answers with a problem body.
    /// </summary>
    [Theory]
    [InlineData("/v1/boards/Drift%20Kings", HttpStatusCode.BadRequest)]
    [InlineData("/v1/boards/drift_kings?top=0", HttpStatusCode.BadRequest)]
    [InlineData("/v1/boards/drift_kings?top=101", HttpStatusCode.BadRequest)]
    [InlineData("/v1/boards/drift_kings?top=ten", HttpStatusCode.BadRequest)]
    [InlineData("/v1/nothing", HttpStatusCode.NotFound)]
    public async Task Bad_board_requests_get_problem_answers(string path, HttpStatusCode status) =>
        await Answers.AssertProblem(await _host.CreateClient().GetAsync(path), status);

    [Fact]
    public async Task A_body_that_is_not_json_gets_415()
    {
        var (ann, _) = await _host.SignInAsync("Ann");
        // The declared content type decides this answer: unreadable text sent as JSON gets 400 in
        // the tests above, not 415.
        var response = await ann.PostAsync(Board + "/scores", new StringContent("score=5", Encoding.UTF8, "application/x-www-form-urlencoded"));
        await Answers.AssertProblem(response, HttpStatusCode.UnsupportedMediaType);
    }

    private sealed class BrokenClock : TimeProvider
    {
        /// <summary>
        /// The message holds a path with a telltale word, so the test can search the answer for it.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => throw new InvalidOperationException("disk on fire at /srv/secret/path");
    }

    [Fact]
    public async Task A_failure_inside_the_service_is_a_500_problem_that_gives_nothing_away()
    {
        // The host builds its service at the first CreateClient, after the initializer has set
        // Clock, so the throwing clock is in place for the sign-in.
        using var broken = new LeaderboardHost(_folder.File("broken.db")) { Clock = new BrokenClock() };
        var response = await broken.CreateClient().PostAsJsonAsync("/v1/signin", new { name = "Ann" });
        await Answers.AssertProblem(response, HttpStatusCode.InternalServerError);
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_token_is_stored_only_as_its_hash()
    {
        var (_, player) = await _host.SignInAsync("Ann");
        // Both steps come before the read: stopping the host ends its work, and clearing the pools
        // closes connections that Microsoft.Data.Sqlite would otherwise keep open on the file.
        _host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var bytes = await File.ReadAllBytesAsync(_host.DatabasePath);
        // With write-ahead logging, recent rows may still sit in the "-wal" file, so its bytes are
        // searched too when it exists.
        var wal = _host.DatabasePath + "-wal";
        if (File.Exists(wal)) bytes = [.. bytes, .. await File.ReadAllBytesAsync(wal)];
        Assert.DoesNotContain(player.Token, Encoding.ASCII.GetString(bytes));
        // Writing both sides as hex turns a search for raw bytes into a plain substring search. It
        // also proves the player's row is in the bytes, so the missing token above means
        // something.
        Assert.Contains(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.ASCII.GetBytes(player.Token))),
            Convert.ToHexString(bytes));
    }

    [Fact]
    public async Task A_restart_keeps_the_board_and_the_tokens()
    {
        var (ann, player) = await _host.SignInAsync("Ann");
        await Report(ann, 4_500);
        _host.Dispose();

        // Only the database file links the two hosts. The old token is set by hand, because
        // SignInAsync would sign in a new player instead of testing the stored one.
        using var again = new LeaderboardHost(_host.DatabasePath);
        var client = again.CreateClient();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        Assert.Equal(new BoardEntry(1, "Ann", 4_500), (await Read(client)).You);
        Assert.Equal(HttpStatusCode.OK, (await Report(client, 5_000)).StatusCode);
    }
}
