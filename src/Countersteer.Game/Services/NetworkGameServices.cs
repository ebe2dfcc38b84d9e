/*
 * Turns calls from the game into background HTTP work and brings the results back through
 * MainThreadQueue, where callbacks, panel updates and log lines run. ReportScore merges a score
 * into _pending and starts SendPendingAsync unless that loop is already running; the loop hands
 * SendAsync one board at a time until nothing is pending. Scores, boards and Authenticate all get
 * their token from TokenAsync, which _signInGate lets one caller run at a time. _gate guards
 * _pending, _waiting, _sending and _unreachable, and is released before any request is awaited.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using Countersteer.Engine;
using Countersteer.Game.Content.Screens;

namespace Countersteer.Game.Services;

/// <summary>
/// The game services on a leaderboard server. Signs in once for a token kept in the player profile, sends reports
/// over HTTP, reads the board for the screen. Every request runs off the main thread with a timeout; a report that
/// does not arrive is kept (the highest per board) and sent again later, with waits that grow to a minute. An
/// outage is logged once, and its end once.
/// </summary>
public sealed partial class NetworkGameServices : IGameServicesClient, IDisposable
{
    private readonly GameEngine _engine;
    private readonly Uri _server;
    private readonly PlayerProfile _profile;
    private readonly MainThreadQueue _queue;
    private readonly HttpClient _http;
    private readonly Func<int, TimeSpan> _retryDelay;
    private readonly CancellationTokenSource _closing = new();
    /// <summary>
    /// A semaphore rather than a lock, because it is held across awaits. Callers that arrive
    /// together queue here, so the later ones find the token the first one saved instead of each
    /// signing in.
    /// </summary>
    private readonly SemaphoreSlim _signInGate = new(1, 1);
    private readonly object _gate = new();
    /// <summary>
    /// Highest score per board not yet settled with the server. Scores are 0 or more, which leaves
    /// -1 free to mean that nothing is pending.
    /// </summary>
    private readonly Dictionary<string, long> _pending = new(StringComparer.Ordinal);
    private readonly List<(string Board, Action<bool> Callback)> _waiting = new();
    private Task _sender = Task.CompletedTask;
    /// <summary>
    /// True while a SendPendingAsync loop runs. It is read and changed only under _gate, which
    /// keeps a second loop from starting.
    /// </summary>
    private bool _sending;
    private bool _unreachable;

    /// <param name="retryDelay">The wait before the n-th retry in a row (from 1); by default 5 s doubling to 60 s.</param>
    public NetworkGameServices(GameEngine engine, Uri server, PlayerProfile profile, MainThreadQueue queue, TimeSpan timeout,
        HttpMessageHandler? handler = null, Func<int, TimeSpan>? retryDelay = null)
    {
        _engine = engine;
        _server = server;
        _profile = profile;
        _queue = queue;
        // Disposing the client also disposes a handler passed in. The timeout covers each request
        // separately, so a call that checks a token, signs in and then posts can take several
        // timeouts. Request paths are relative to the server address, so an address with a path of
        // its own must end in a slash.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout }, disposeHandler: true) { BaseAddress = server, Timeout = timeout };
        // Waits 5, 10, 20 and 40 s for n = 1 to 4; n = 5 would give 80 and is cut to 60, as is
        // everything after it.
        _retryDelay = retryDelay ?? (n => TimeSpan.FromSeconds(Math.Min(60, 5 * Math.Pow(2, n - 1))));
    }

    public GameServicesConfiguration? Configuration { get; private set; }

    public void Initialize(GameServicesConfiguration configuration) => Configuration = configuration;

    public void Authenticate(Action<bool> callback) =>
        _ = Task.Run(async () =>
        {
            var token = await TokenAsync();
            _queue.Post(() => callback(token is not null));
        });

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        // A negative score never reaches the server. Its callback still goes through the queue, so
        // the caller hears of it later, as with other reports, and not inside this call.
        if (score < 0)
        {
            _queue.Post(() => callback(false));
            return;
        }
        lock (_gate)
        {
            // With 900 pending, a report of 700 leaves 900 in place, and the callback for 700 then
            // hears how sending the 900 went.
            _pending[leaderboardId] = Math.Max(score, _pending.GetValueOrDefault(leaderboardId, -1));
            _waiting.Add((leaderboardId, callback));
            // The running loop will find the new entry, though if it is waiting out a retry delay
            // the score goes only after that delay.
            if (_sending) return;
            _sending = true;
            _sender = Task.Run(SendPendingAsync);
        }
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        // Opened on the calling thread before the request starts, so the caller must be on the
        // main thread; the panel is filled in when the answer is delivered.
        var panel = LeaderboardScreen.Open(_engine.ActiveScene);
        _ = Task.Run(async () =>
        {
            var view = await ReadBoardAsync(leaderboardId);
            _queue.Post(() =>
            {
                // The player may have closed the panel while the board was being read; the answer
                // is then dropped.
                if (!panel.IsOpen) return;
                if (view is null) panel.ShowMessage(LeaderboardScreen.Unreachable);
                else panel.Show(view);
            });
        });
    }

    // Sending the scores

    private async Task SendPendingAsync()
    {
        var failuresInARow = 0;
        while (!_closing.IsCancellationRequested)
        {
            string board;
            long score;
            lock (_gate)
            {
                // The emptiness check and the clearing of _sending share one lock with
                // ReportScore. A new score is therefore either seen here or finds _sending false
                // and starts a new loop; it can't fall between the two.
                if (_pending.Count == 0)
                {
                    _sending = false;
                    return;
                }
                (board, score) = _pending.First();
            }
            var outcome = await SendAsync(board, score);
            lock (_gate)
            {
                // Each report's callback hears about the first attempt that carried it.
                for (var i = _waiting.Count - 1; i >= 0; i--)
                {
                    // Walking from the end lets RemoveAt drop an entry without shifting those
                    // still to be looked at.
                    if (_waiting[i].Board != board) continue;
                    var callback = _waiting[i].Callback;
                    _waiting.RemoveAt(i);
                    // A failed attempt answers false although the score stays pending; a later
                    // retry that succeeds does not call this callback again.
                    _queue.Post(() => callback(outcome == Outcome.Sent));
                }
                // Removes the score only if no higher one arrived during the request. If 900 was
                // sent and 1200 came in meanwhile, 1200 stays and goes out on the next round. A
                // refused score is removed too, or the loop would send it forever.
                if (outcome != Outcome.Failed && _pending.GetValueOrDefault(board, -1) <= score) _pending.Remove(board);
            }
            if (outcome != Outcome.Failed)
            {
                failuresInARow = 0;
                continue;
            }
            try
            {
                // The count is raised first, so the first failure asks for wait 1. There is one
                // loop, so the wait holds back every board, not just the one that failed.
                await Task.Delay(_retryDelay(++failuresInARow), _closing.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        // Reached only when the client is closing; the exit for an empty _pending clears the flag
        // itself.
        lock (_gate) _sending = false;
    }

    /// <summary>
    /// Sent and Refused settle a score, while Failed keeps it for another try.
    /// </summary>
    private enum Outcome { Sent, Refused, Failed }

    private async Task<Outcome> SendAsync(string board, long score)
    {
        // A token the server no longer knows (its database was replaced) is dropped and a new one fetched, once.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (await TokenAsync() is not { } token) return Outcome.Failed;
            try
            {
                // Escaping keeps a board id within one path segment: "a/b" becomes "a%2Fb".
                using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(board)}/scores")
                {
                    Content = JsonContent.Create(new ScoreBody(score), ServerJson.Default.ScoreBody),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await _http.SendAsync(request, _closing.Token);
                if (response.IsSuccessStatusCode)
                {
                    Reached();
                    return Outcome.Sent;
                }
                if (response.StatusCode == HttpStatusCode.Unauthorized)
                {
                    _profile.SetToken(_server, null);
                    continue;
                }
                // Too many requests (429) and server errors (500 and up) may pass, so the score is
                // kept. Other error codes, such as 400, fall through to Refused, since sending the
                // same score again would not help.
                if (response.StatusCode is HttpStatusCode.TooManyRequests || (int)response.StatusCode >= 500)
                {
                    Unreachable($"it answered {(int)response.StatusCode}");
                    return Outcome.Failed;
                }
                // A refusal still proves that the server answers, so it ends an outage.
                Reached();
                Report(LogLevel.Warning, $"leaderboard server {_server} refused the score {score.ToString(CultureInfo.InvariantCulture)} for \"{board}\" ({(int)response.StatusCode})");
                return Outcome.Refused;
            }
            catch (Exception e) when (IsNetworkFailure(e))
            {
                Unreachable(e.Message);
                return Outcome.Failed;
            }
        }
        // Reached when both attempts were answered with 401; the score stays pending and the loop
        // waits before trying again.
        return Outcome.Failed;
    }

    // Sign-in and the board

    /// <summary>This player's token on the server: the saved one if the server still knows it, else a new sign-in. Null when the server can't be had.</summary>
    private async Task<string?> TokenAsync()
    {
        // Entered before the try, so the finally releases only a gate that was really taken.
        await _signInGate.WaitAsync();
        try
        {
            if (_profile.TokenFor(_server) is { } saved)
            {
                using var check = new HttpRequestMessage(HttpMethod.Get, "v1/me");
                check.Headers.Authorization = new AuthenticationHeaderValue("Bearer", saved);
                using var answer = await _http.SendAsync(check, _closing.Token);
                if (answer.IsSuccessStatusCode)
                {
                    Reached();
                    return saved;
                }
                // Only a 401 says the token itself is bad. After a 503, for example, the saved
                // token is kept and the caller gets null.
                if (answer.StatusCode != HttpStatusCode.Unauthorized)
                {
                    Unreachable($"it answered {(int)answer.StatusCode}");
                    return null;
                }
                _profile.SetToken(_server, null);
            }
            using var response = await _http.PostAsJsonAsync("v1/signin", new SignInBody(_profile.Name), ServerJson.Default.SignInBody, _closing.Token);
            if (!response.IsSuccessStatusCode)
            {
                Unreachable($"sign-in answered {(int)response.StatusCode}");
                return null;
            }
            var signedIn = await response.Content.ReadFromJsonAsync(ServerJson.Default.SignInReply, _closing.Token);
            // A missing reply, a missing token and an empty one all count as no token, and nothing
            // is saved.
            if (signedIn?.Token is not { Length: > 0 } token) return null;
            _profile.SetToken(_server, token);
            Reached();
            Report(LogLevel.Information, $"signed in to leaderboard server {_server} as \"{_profile.Name}\"");
            return token;
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            Unreachable(e.Message);
            return null;
        }
        finally
        {
            _signInGate.Release();
        }
    }

    private async Task<LeaderboardView?> ReadBoardAsync(string board)
    {
        var token = await TokenAsync();
        // A sign-in that just failed for want of the server: don't make the player wait through a second timeout.
        lock (_gate)
            if (token is null && _unreachable) return null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"v1/boards/{Uri.EscapeDataString(board)}?top={LeaderboardScreen.Rows}");
            // A missing token does not stop the read by itself: if the server isn't marked
            // unreachable, the board is asked for without one.
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await _http.SendAsync(request, _closing.Token);
            if (!response.IsSuccessStatusCode)
            {
                Unreachable($"the board answered {(int)response.StatusCode}");
                return null;
            }
            var reply = await response.Content.ReadFromJsonAsync(ServerJson.Default.BoardReply, _closing.Token);
            if (reply is null) return null;
            Reached();
            return new LeaderboardView(board, reply.Top ?? [], reply.Players, reply.You);
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            Unreachable(e.Message);
            return null;
        }
    }

    // Telling the log whether the server answers

    // HttpClient reports its timeout as a cancellation; a closing client's requests are cancelled or find it disposed.
    private static bool IsNetworkFailure(Exception e) => e is HttpRequestException or OperationCanceledException or JsonException or IOException or ObjectDisposedException;

    /// <summary>
    /// The flag is tested and set in one lock, so when several requests fail together only the
    /// first one logs.
    /// </summary>
    private void Unreachable(string why)
    {
        lock (_gate)
        {
            if (_unreachable) return;
            _unreachable = true;
        }
        Report(LogLevel.Warning, $"leaderboard server {_server} can't be reached ({why}); the game plays on and tries again later");
    }

    /// <summary>
    /// The flag starts false, so a first success logs nothing here; only a success after a logged
    /// outage does.
    /// </summary>
    private void Reached()
    {
        lock (_gate)
        {
            if (!_unreachable) return;
            _unreachable = false;
        }
        Report(LogLevel.Information, $"leaderboard server {_server} reached again");
    }

    // The log's listeners belong to the main thread.
    private void Report(LogLevel level, string message) => _queue.Post(() => _engine.Log.Write(level, message));

    public void Dispose()
    {
        // Cancelling stops requests under way and wakes the send loop from its retry wait, which
        // ends it.
        _closing.Cancel();
        _http.Dispose();
    }

    /// <summary>
    /// These records are the JSON bodies. The web defaults write Score as "score" and match names
    /// without regard to case when reading; reply fields that may be absent are nullable.
    /// </summary>
    internal sealed record SignInBody(string Name);
    internal sealed record SignInReply(long PlayerId, string? Name, string? Token);
    internal sealed record ScoreBody(long Score);
    internal sealed record BoardReply(string? Board, long Players, List<LeaderboardEntry>? Top, LeaderboardEntry? You);

    [JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
    [JsonSerializable(typeof(SignInBody))]
    [JsonSerializable(typeof(SignInReply))]
    [JsonSerializable(typeof(ScoreBody))]
    [JsonSerializable(typeof(BoardReply))]
    internal sealed partial class ServerJson : JsonSerializerContext;
}
