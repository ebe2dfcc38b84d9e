/*
 * Sends eight quick requests to a host that allows a burst of five and one more each second, and
 * checks that the surplus is refused with 429 problems.
 */
using System.Net;

namespace Countersteer.Leaderboard.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task A_client_past_its_burst_gets_429_problems_until_it_slows_down()
    {
        using var folder = new TempFolder();
        using var host = new LeaderboardHost(folder.File("board.db"), burst: 5, perSecond: 1);
        var client = host.CreateClient();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++)
        {
            var response = await client.GetAsync("/v1/boards/drift_kings");
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests) await Answers.AssertProblem(response, HttpStatusCode.TooManyRequests);
        }
        // Eight requests inside a second: the burst of five passes, and at most one token came back meanwhile.
        Assert.InRange(statuses.Count(s => s == HttpStatusCode.OK), 5, 6);
        // At most six of the eight pass, so at least two are refused, and the last must be one of
        // them.
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
    }
}
