using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Countersteer.Leaderboard.Tests;

/// <summary>
/// Entry point of the test assembly when run as a child process: the real service on a loopback port of the
/// system's choosing, announced on standard output, running until killed.
/// </summary>
public static class ServerProcess
{
    public const string Verb = "serve";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 2;
        var app = LeaderboardApp.Build(["--urls", "http://127.0.0.1:0", "--Leaderboard:Database", args[1], "--Leaderboard:RequestBurst", "1000000", "--Logging:LogLevel:Default", "Warning"]);
        app.Start();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.Out.WriteLine("listening " + address);
        Console.Out.Flush();
        app.WaitForShutdown();
        return 0;
    }
}
