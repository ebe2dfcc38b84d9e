/*
 * Turns arguments and configuration into a web application that is fully wired but not yet
 * started. Services are registered first, then the middleware is added in order, and the database
 * is resolved last. Each request is charged to a token bucket chosen by its client key, with size
 * and refill taken from the validated options.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Countersteer.Leaderboard;

/// <summary>Builds the service: settings, the database, the per-client rate limit, problem responses, the endpoints.</summary>
public static class LeaderboardApp
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        // UseUrls would override a configured address, so the default applies only when "urls" is
        // missing or empty.
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(LeaderboardOptions.DefaultUrl);
        // The checks run when the options' Value is first read. Resolving the database below does
        // that, so a bad setting already throws inside Build, before the host's own start-up
        // validation.
        builder.Services.AddOptions<LeaderboardOptions>()
            .Bind(builder.Configuration.GetSection(LeaderboardOptions.Section))
            .Validate(o => o.RequestBurst > 0 && o.RequestsPerSecond > 0, "RequestBurst and RequestsPerSecond must be at least 1")
            .Validate(o => o.MaxTop is >= 1 and <= 1000, "MaxTop must be from 1 to 1000")
            .Validate(o => !string.IsNullOrWhiteSpace(o.Database), "Database must name a file")
            .ValidateOnStart();
        // With no TimeProvider registered this passes null, and the database falls back to the
        // system clock.
        builder.Services.AddSingleton(services => new LeaderboardDatabase(
            services.GetRequiredService<IOptions<LeaderboardOptions>>().Value.Database,
            services.GetService<TimeProvider>()));
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (context, cancel) =>
            {
                var problems = context.HttpContext.RequestServices.GetRequiredService<IProblemDetailsService>();
                await problems.WriteAsync(new ProblemDetailsContext
                {
                    HttpContext = context.HttpContext,
                    ProblemDetails = { Status = StatusCodes.Status429TooManyRequests, Detail = "Too many requests from this client; try again shortly." },
                });
            };
            // Requests without a remote address all share the "local" bucket.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var options = context.RequestServices.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
                // The factory runs only when a key has no bucket yet. With a burst of 20 and 5 per
                // second, a full bucket admits 20 requests at once, then 5 more each second; a
                // queue limit of 0 rejects the rest immediately instead of holding them.
                return RateLimitPartition.GetTokenBucketLimiter(ClientKey(context), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.RequestBurst,
                    TokensPerPeriod = options.RequestsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });

        var app = builder.Build();
        // Order matters: the exception handler comes first so that it catches what later
        // middleware throws, and the limiter precedes the endpoints so that a rejected request
        // never reaches one.
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        LeaderboardEndpoints.Map(app);
        // Open (and if need be create) the file before the first request, so a bad path stops the start.
        var database = app.Services.GetRequiredService<LeaderboardDatabase>();
        app.Logger.LogInformation("leaderboard database {Path}", database.FilePath);
        return app;
    }

    /// <summary>The client a request counts against: its address (IPv4 clients seen over IPv6 count as IPv4).</summary>
    private static string ClientKey(HttpContext context) =>
        context.Connection.RemoteIpAddress is IPAddress address ? (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString() : "local";
}
