/*
 * Answers HTTP requests from memory in place of a leaderboard server, picking the reply by the
 * request's path. Signing in issues a random token, and that token in the Authorization header
 * ties later score and board requests to a name. One lock covers the token and score tables while
 * a reply is made. Down and Hang are looked at before the lock is taken, so a hanging request
 * holds up neither other requests nor the test thread.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Countersteer.Game.Tests.Services;

/// <summary>
/// A leaderboard server in a message handler: the real one's four requests, a token per sign-in, and switches to
/// be down (connection refused) or to hang (never answer).
/// </summary>
public sealed class FakeServer : HttpMessageHandler
{
    private readonly object _gate = new();
    /// <summary>
    /// Token to player name. ForgetTokens empties this table but not _best, so scores outlive the
    /// tokens they were sent with.
    /// </summary>
    private readonly Dictionary<string, string> _names = new();
    private readonly Dictionary<string, long> _best = new();

    /// <summary>
    /// Volatile because the test thread flips the switches while requests may be running on pool
    /// threads.
    /// </summary>
    public volatile bool Down;
    public volatile bool Hang;
    public int SignIns;
    public int Requests;
    public List<long> Scores { get; } = new();
    /// <summary>Answers for the next score reports, in turn, in place of taking them.</summary>
    public Queue<HttpStatusCode> ScoreAnswers { get; } = new();

    /// <summary>Forgets every token, as a server whose database was replaced.</summary>
    public void ForgetTokens()
    {
        lock (_gate) _names.Clear();
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // Counted before the switches are looked at, so refused and hanging requests count too,
        // and atomically because the lock isn't held yet.
        Interlocked.Increment(ref Requests);
        if (Down) throw new HttpRequestException("Connection refused (fake)");
        // Only cancellation ends this wait, so the client's own timeout decides how long a hanging
        // request lasts.
        if (Hang) await Task.Delay(Timeout.Infinite, cancel);
        var path = request.RequestUri!.AbsolutePath;
        var token = request.Headers.Authorization?.Parameter;
        lock (_gate)
        {
            var name = token is not null ? _names.GetValueOrDefault(token) : null;
            if (path == "/v1/signin")
            {
                // Read with Result because C# allows no await inside a lock.
                var body = JsonDocument.Parse(request.Content!.ReadAsStringAsync(cancel).Result).RootElement.GetProperty("name").GetString()!;
                var issued = Guid.NewGuid().ToString("N");
                _names[issued] = body;
                SignIns++;
                return Json($$"""{"playerId":{{SignIns}},"name":"{{body}}","token":"{{issued}}"}""");
            }
            if (path == "/v1/me") return name is null ? Status(HttpStatusCode.Unauthorized) : Json($$"""{"playerId":1,"name":"{{name}}"}""");
            if (path.EndsWith("/scores", StringComparison.Ordinal))
            {
                // A queued answer comes before the token check, so a queued 401 turns away even a
                // valid token, and the score is not recorded.
                if (ScoreAnswers.TryDequeue(out var answer)) return Status(answer);
                if (name is null) return Status(HttpStatusCode.Unauthorized);
                var score = JsonDocument.Parse(request.Content!.ReadAsStringAsync(cancel).Result).RootElement.GetProperty("score").GetInt64();
                Scores.Add(score);
                _best[name] = Math.Max(score, _best.GetValueOrDefault(name, -1));
                return Json($$"""{"best":{{_best[name]}},"rank":1}""");
            }
            if (path.StartsWith("/v1/boards/", StringComparison.Ordinal))
            {
                // Rank is the position in the sorted list, so two names with equal scores get
                // different ranks here.
                var top = _best.OrderByDescending(e => e.Value).Select((e, i) => $$"""{"rank":{{i + 1}},"name":"{{e.Key}}","score":{{e.Value}}}""").ToList();
                var you = name is not null && _best.TryGetValue(name, out var own) ? $$"""{"rank":1,"name":"{{name}}","score":{{own}}}""" : "null";
                return Json($$"""{"board":"drift_kings","players":{{_best.Count}},"top":[{{string.Join(",", top)}}],"you":{{you}}}""");
            }
            return Status(HttpStatusCode.NotFound);
        }
    }

    private static HttpResponseMessage Json(string body) => new(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    private static HttpResponseMessage Status(HttpStatusCode status) => new(status) { Content = new StringContent("""{"status":0}""", Encoding.UTF8, "application/problem+json") };
}
