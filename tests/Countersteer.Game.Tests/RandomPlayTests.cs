/*
 * Plays the whole game with seeded random key presses and clicks, and fails if any frame throws.
 * The one test boots the real game on a temporary data folder, then loops over 20000 frames,
 * changing the input before each step and noting the scenes it meets. Dispose resets the game's
 * shared state and deletes the folder once the runner is gone.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests;

/// <summary>A player who presses anything at any time, above all on the first frame of each scene.</summary>
public sealed class RandomPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-random-play-").FullName;

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Keys_and_clicks_at_random_through_the_whole_game_never_throw(int seed)
    {
        CountersteerGame.ResetSharedState();
        var log = new Log { WriteToStandardError = false };
        // The progress file goes into the temporary folder too, so each run starts without saved
        // progress and leaves the player's own alone.
        using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(DataDirectory: _folder)),
            store: new KeyValueStore(log, Path.Combine(_folder, "progress.json")), log: log);
        var random = new Random(seed);
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.F11)).ToArray();
        var input = runner.Engine.Input;
        var visited = new List<string>();
        Scene? last = null;
        for (var frame = 0; frame < 20000; frame++)
        {
            // Compares scene objects, not names, and is true on the first pass because last is
            // still null.
            var first = runner.Scene != last;
            last = runner.Scene;
            if (first) visited.Add(runner.Scene.Name);
            // A new scene gets input before its first step; other frames have a one in ten chance.
            if (first || random.Next(10) == 0)
            {
                // Down on a shown button, and a few keys with it.
                var buttons = runner.Scene.FindAll<Button>().Where(b => b.IsVisible && b.Interactable).ToArray();
                if (buttons.Length > 0) input.SetPointer(buttons[random.Next(buttons.Length)].Position, true);
                for (var i = 0; i < 3; i++) input.SetKey(keys[random.Next(keys.Length)], true);
            }
            else if (random.Next(3) == 0)
            {
                // Reached on about three frames in ten. Each key has only a one in three chance of
                // being let go, so some stay held for many frames and across scene changes.
                input.SetPointer(new Vector2(random.Next(1280), random.Next(720)), false);
                foreach (var key in keys)
                    if (random.Next(3) == 0) input.SetKey(key, false);
            }
            runner.Step(1);
        }
        output.WriteLine(string.Join(", ", visited));
        // Without this, a run stuck in the menus would pass as well.
        Assert.Contains(visited, name => SceneNames.Environments.Contains(name));
    }
}
