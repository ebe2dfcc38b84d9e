/*
 * Plays one journey without a window, recording its input, then has the built host replay that
 * input and compares the outcomes. Every replay gets its own data folder, prepared the same way as
 * the headless one, so all start from the same save. The balance and the scene order are read from
 * the data folder of the last picture's run, and the advertisement card is looked for in the
 * screenshots. Everything lives under one temporary folder, removed at the end whether the test
 * passes or not.
 */
using System.Text.Json;
using Countersteer.Game;
using Countersteer.Game.Tests.Race;

namespace Countersteer.Desktop.Tests;

[Collection("host process")]
public class JourneyReplayTests
{
    // The player's whole second launch played headless writes its every input as a script; the window replays it at
    // the scenes' own frame lengths, uncapped, and must play the same game: the same scenes, the same race, the same
    // balance saved. A replay stops at the card and one at the end; with COUNTERSTEER_JOURNEY_PICTURES naming a
    // folder, one at each frame worth a picture too (garage panels, the race, the results), kept there to look at.
    [WindowFact]
    public void The_window_replays_the_headless_journey_through_a_dust_race_and_home_to_the_same_balance()
    {
        var folder = Path.Combine(Path.GetTempPath(), "countersteer-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = Path.Combine(folder, "journey.txt");
            var headless = Path.Combine(folder, "headless");
            // Comes before the writer is opened: StreamWriter doesn't create folders, and nothing
            // else here makes the one that holds the script.
            PlayerJourney.PrepareData(headless);
            List<(string Name, int Frame)> pictures;
            // Both are disposed before any host starts, the journey first and the writer after it,
            // so the script is flushed and complete when it is read.
            using (var writer = new StreamWriter(script))
            using (var journey = new PlayerJourney(headless, writer))
            {
                journey.Play();
                pictures = journey.Pictures;
            }
            CountersteerGame.ResetSharedState();
            var balance = SavedBalance(headless);
            var keep = Environment.GetEnvironmentVariable("COUNTERSTEER_JOURNEY_PICTURES");
            var end = pictures[^1];
            // The last picture always stays in the list, since its data folder supplies the
            // balance and the log checked below.
            if (string.IsNullOrEmpty(keep)) pictures = pictures.Where(p => p.Name == "advertisement-card" || p == end).ToList();

            var runs = new (int Exit, string Errors)[pictures.Count];
            // Up to four hosts run at once. Each writes only its own slot of runs, and its data
            // folder and screenshot are named after the picture, so picture names must be unique.
            Parallel.For(0, pictures.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
            {
                var (name, frame) = pictures[i];
                var data = Path.Combine(folder, name);
                PlayerJourney.PrepareData(data);
                var (exit, _, errors) = HostProcess.Run(
                    ["--seed", PlayerJourney.Seed.ToString(), "--input", script, "--benchmark", "--frames", frame.ToString(),
                     "--screenshot", Path.Combine(folder, name + ".png"), "--data-dir", data],
                    underXvfb: true, timeoutSeconds: 600);
                runs[i] = (exit, errors);
            });
            // Checked after the loop, so a failure names its picture instead of arriving wrapped
            // in an AggregateException.
            for (var i = 0; i < runs.Length; i++) Assert.True(runs[i].Exit == 0, $"{pictures[i].Name}: exit {runs[i].Exit}: {runs[i].Errors}");
            // Copied before the remaining checks, so the pictures are still there to look at when
            // one of those fails.
            if (!string.IsNullOrEmpty(keep)) KeepPictures(folder, keep, pictures);

            var home = Path.Combine(folder, end.Name);
            Assert.Equal(balance, SavedBalance(home));
            var log = File.ReadAllText(Path.Combine(home, "countersteer.log"));
            var scenes = System.Text.RegularExpressions.Regex.Matches(log, "scene \"([^\"]+)\" loaded").Select(m => m.Groups[1].Value);
            Assert.Equal(["Start", "Garage", "Loading", "Dust", "Loading", "Garage"], scenes);

            Assert.True(AdCardPicture.Cover(Path.Combine(folder, "advertisement-card.png")) > 0.5, "no advertisement card on the way home");
            Assert.True(AdCardPicture.Cover(Path.Combine(folder, end.Name + ".png")) < 0.1, "the card is still there after its button");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static int SavedBalance(string data)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "progress.json")));
        // The property name must match the key in the save file letter for letter, spelling
        // included.
        return saved.RootElement.GetProperty("Integers").GetProperty("DriftPoitns").GetInt32();
    }

    private static void KeepPictures(string folder, string keep, List<(string Name, int Frame)> pictures)
    {
        Directory.CreateDirectory(keep);
        // The frame number is padded to five digits, so sorting by name gives the order of play:
        // frame 420 becomes 00420.
        foreach (var (name, frame) in pictures)
            File.Copy(Path.Combine(folder, name + ".png"), Path.Combine(keep, $"{frame:00000}-{name}.png"), overwrite: true);
        File.Copy(Path.Combine(folder, "journey.txt"), Path.Combine(keep, "journey.txt"), overwrite: true);
    }
}
