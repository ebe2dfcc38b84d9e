/*
 * Maps four routes under /v1 to handlers that check a request, call LeaderboardDatabase and write
 * the result with the LeaderboardJson type metadata. The handlers hold no state between requests:
 * a caller is known by the bearer token sent along, which SignIn creates and CallerAsync later
 * turns back into a player. A failed check returns its problem answer at once, so a bad request
 * never reaches the call that stores a score or reads a board.
 */
namespace Countersteer.Leaderboard;

/// <summary>The HTTP interface: sign in, check a token, report a score, read a board.</summary>
public static class LeaderboardEndpoints
{
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapPost("/signin", SignIn);
        v1.MapGet("/me", Me);
        v1.MapPost("/boards/{board}/scores", Report);
        v1.MapGet("/boards/{board}", Board);
    }

    private static async Task<IResult> SignIn(HttpRequest request, LeaderboardDatabase database, ILogger<LeaderboardDatabase> log)
    {
        var (body, problem) = await JsonBody.ReadAsync(request, LeaderboardJson.Default.SignInRequest);
        if (problem is not null) return problem;
        // CheckName returns the reason for a refusal, or null when the name will do. The trimmed
        // name is the one stored and sent back, so "  Ann " becomes "Ann".
        if (Validation.CheckName(body!.Name, out var name) is { } why) return Problems.BadRequest(why);
        // The database receives the hash alone, so the response below is the one chance to hand
        // the player this token.
        var token = PlayerTokens.Create();
        var id = await database.AddPlayerAsync(name, PlayerTokens.Hash(token), request.HttpContext.RequestAborted);
        log.LogInformation("player {Id} signed in as {Name}", id, name);
        return Results.Json(new SignInResponse(id, name, token), LeaderboardJson.Default.SignInResponse);
    }

    private static async Task<IResult> Me(HttpRequest request, LeaderboardDatabase database)
    {
        if (await CallerAsync(request, database) is not { } player) return Problems.Unauthorized();
        return Results.Json(new PlayerResponse(player.Id, player.Name), LeaderboardJson.Default.PlayerResponse);
    }

    private static async Task<IResult> Report(string board, HttpRequest request, LeaderboardDatabase database)
    {
        // The token first: an unsigned request learns nothing about what else is wrong with it.
        if (await CallerAsync(request, database) is not { } player) return Problems.Unauthorized();
        if (!Validation.IsBoardId(board)) return BadBoard();
        var (body, problem) = await JsonBody.ReadAsync(request, LeaderboardJson.Default.ScoreReport);
        if (problem is not null) return problem;
        // Score is nullable so that a missing score differs from a score of 0: the first is
        // refused here, the second is accepted.
        if (body!.Score is not long score) return Problems.BadRequest("A score is required.");
        if (score < 0) return Problems.BadRequest("A score is a whole number of at least 0.");
        var result = await database.ReportAsync(board, player.Id, score, request.HttpContext.RequestAborted);
        return Results.Json(result, LeaderboardJson.Default.ReportResponse);
    }

    private static async Task<IResult> Board(string board, HttpRequest request, LeaderboardDatabase database, Microsoft.Extensions.Options.IOptions<LeaderboardOptions> options)
    {
        if (!Validation.IsBoardId(board)) return BadBoard();
        var top = Limits.DefaultTop;
        if (request.Query.TryGetValue("top", out var values))
        {
            var maxTop = options.Value.MaxTop;
            // NumberStyles.None takes bare digits, so "+5", "-1" and " 5" fail, as does a repeated
            // ?top=5&top=6. With MaxTop at 100, 100 passes and 101 is refused.
            if (values.Count != 1 || !int.TryParse(values[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out top) || top < 1 || top > maxTop)
                return Problems.BadRequest($"top is a whole number from 1 to {maxTop}.");
        }
        // A board can be read without signing in; a caller who sends a token must send a good one.
        long? playerId = null;
        if (request.Headers.Authorization.Count > 0)
        {
            if (await CallerAsync(request, database) is not { } player) return Problems.Unauthorized();
            playerId = player.Id;
        }
        var result = await database.BoardAsync(board, top, playerId, request.HttpContext.RequestAborted);
        return Results.Json(result, LeaderboardJson.Default.BoardResponse);
    }

    private static async Task<(long Id, string Name)?> CallerAsync(HttpRequest request, LeaderboardDatabase database)
    {
        // A missing header, two headers, a misshapen token and an unknown one all end as null,
        // which callers answer with the same 401.
        if (request.Headers.Authorization.Count != 1) return null;
        if (PlayerTokens.FromHeader(request.Headers.Authorization[0]) is not { } token) return null;
        // The lookup must hash exactly as SignIn did, or no stored player would match.
        return await database.FindPlayerAsync(PlayerTokens.Hash(token), request.HttpContext.RequestAborted);
    }

    private static IResult BadBoard() =>
        Problems.BadRequest($"A board id is 1 to {Limits.MaxBoardIdLength} lower-case letters, digits and underscores.");
}
