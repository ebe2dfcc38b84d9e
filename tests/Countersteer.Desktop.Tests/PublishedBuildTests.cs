namespace Countersteer.Desktop.Tests;

/// <summary>
/// The README's play command runs a build compiled ahead of time, with runtime settings of its own: not the build the
/// other host tests run, so it is started here too.
/// </summary>
[Collection("host process")]
public class PublishedBuildTests
{
    [WindowFact]
    public void The_published_game_starts_on_a_first_run_and_in_the_lot()
    {
        var folder = Path.Combine(Path.GetTempPath(), "countersteer-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            var play = Path.Combine(folder, "play");
            var (built, output, errors) = HostProcess.Dotnet(HostProcess.RepositoryRoot(),
                ["publish", "src/Countersteer.Desktop", "-c", "Release", "--ucr", "-o", play, "-nologo", "-v", "quiet"], timeoutSeconds: 600);
            Assert.True(built == 0, $"publish exit {built}: {output} {errors}");

            string[][] starts = [["--frames", "40"], ["--scene", "drive-test", "--frames", "40"], ["--scene", "stadium", "--compete", "--frames", "40"]];
            for (var i = 0; i < starts.Length; i++)
            {
                var data = Path.Combine(folder, "data" + i);
                var (exit, _, runErrors) = HostProcess.Run([.. starts[i], "--data-dir", data], underXvfb: true,
                    hostDll: Path.Combine(play, "Countersteer.dll"));
                Assert.True(exit == 0, $"{string.Join(' ', starts[i])}: exit {exit}: {runErrors}");
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
