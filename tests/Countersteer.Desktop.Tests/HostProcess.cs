using System.Diagnostics;

namespace Countersteer.Desktop.Tests;

/// <summary>Runs the built host (Countersteer.dll beside the tests) as a separate process.</summary>
internal static class HostProcess
{
    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Countersteer.dll");

    public static bool XvfbAvailable => FindOnPath("xvfb-run") is not null;

    public static bool HasTool(string name) => FindOnPath(name) is not null;

    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> hostArgs, bool underXvfb,
        IDictionary<string, string?>? environment = null, int timeoutSeconds = 120, string? hostDll = null)
    {
        var args = hostArgs.ToList();
        var result = RunOnce(args, underXvfb, environment, timeoutSeconds, hostDll ?? HostDll);
        // Two xvfb-run at once on one machine can pick the same display number; the loser's X server never comes
        // up. That says nothing about the game, so such a run is tried again.
        for (var retry = 0; retry < 3 && underXvfb && result.Errors.Contains("Failed to open display", StringComparison.Ordinal); retry++)
        {
            Thread.Sleep(500 + Random.Shared.Next(1500));
            result = RunOnce(args, underXvfb, environment, timeoutSeconds, hostDll ?? HostDll);
        }
        return result;
    }

    private static (int ExitCode, string Output, string Errors) RunOnce(List<string> hostArgs, bool underXvfb,
        IDictionary<string, string?>? environment, int timeoutSeconds, string hostDll)
    {
        var info = new ProcessStartInfo(underXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            foreach (var a in XvfbArguments().Append("dotnet")) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(hostDll);
        foreach (var a in hostArgs) info.ArgumentList.Add(a);
        return Finish(info, environment, timeoutSeconds);
    }

    /// <summary>
    /// Runs a shell script on a virtual display, for tests that drive or watch the window with X tools while the
    /// host runs; <c>$HOST</c> in the script is the host's dll.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunScriptUnderXvfb(string script, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in XvfbArguments().Concat(["sh", "-c", script])) info.ArgumentList.Add(a);
        info.Environment["HOST"] = HostDll;
        return Finish(info, null, timeoutSeconds);
    }

    /// <summary>
    /// A display number not used before in this run, searched up from a number of this process's own: runs that all
    /// start their search at the same number now and then met "Failed to open display".
    /// </summary>
    private static IEnumerable<string> XvfbArguments()
    {
        var display = Interlocked.Increment(ref _nextDisplay);
        return ["-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-a", "-s", "-screen 0 1280x720x24"];
    }

    private static int _nextDisplay = 100 + Environment.ProcessId % 400 * 20;

    private static (int ExitCode, string Output, string Errors) Finish(ProcessStartInfo info, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not finish in {timeoutSeconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Runs the dotnet command line in a folder; returns its exit code and both outputs.</summary>
    public static (int ExitCode, string Output, string Errors) Dotnet(string folder, IEnumerable<string> args, int timeoutSeconds)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Finish(info, null, timeoutSeconds);
    }

    /// <summary>The checkout the tests were built from: the folder holding Countersteer.sln.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Countersteer.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Countersteer.sln above " + AppContext.BaseDirectory);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>
/// A test that needs a virtual display, and the X tools named: skipped where one is missing, unless on CI, where it
/// must run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        var missing = tools.Prepend("xvfb-run").FirstOrDefault(t => !HostProcess.HasTool(t));
        if (missing is not null) Skip = $"{missing} is not installed";
    }
}
