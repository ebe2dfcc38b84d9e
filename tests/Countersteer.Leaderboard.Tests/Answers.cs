using System.Net;
using System.Text.Json;

namespace Countersteer.Leaderboard.Tests;

/// <summary>Checks on the service's answers.</summary>
public static class Answers
{
    /// <summary>The answer has this status and is a JSON problem with no trace of the server's insides.</summary>
    public static async Task AssertProblem(HttpResponseMessage response, HttpStatusCode status)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        using var json = JsonDocument.Parse(text);
        Assert.Equal((int)status, json.RootElement.GetProperty("status").GetInt32());
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
    }
}
