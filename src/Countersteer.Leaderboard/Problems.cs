namespace Countersteer.Leaderboard;

/// <summary>The service's error answers: JSON problem details with a short, fixed description.</summary>
public static class Problems
{
    public static IResult Of(int status, string detail) => Results.Problem(detail: detail, statusCode: status);

    public static IResult BadRequest(string detail) => Of(StatusCodes.Status400BadRequest, detail);

    public static IResult Unauthorized() => Of(StatusCodes.Status401Unauthorized, "A valid bearer token is required; sign in first.");
}
