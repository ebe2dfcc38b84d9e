/*
 * Turns the arguments of the sim command into one SimulationRequest and hands it to
 * RaceSimulator.Run once per race. TryParse checks the options, their ranges and their
 * combinations first, so a bad argument ends the command before a race starts. Run then repeats
 * the request with only the seed changed, writes each result as it arrives and keeps it for the
 * closing summary. The first failure stops the batch; lines already written stay, and no summary
 * follows.
 */
using System.Globalization;
using Countersteer.Game;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Race;

namespace Countersteer.Desktop;

/// <summary>
/// <c>sim</c>: races without a window, as fast as the machine allows, one JSON line per run and a summary line
/// after a batch. Needs no display.
/// </summary>
internal static class SimCommand
{
    /// <summary>
    /// The limits and defaults here are plain text, while TryParse holds the values that count, so
    /// change the two together. The car limit is checked against CarCatalog.Cars.Count.
    /// </summary>
    public const string Usage = """
        usage: Countersteer sim --scene NAME [options]
          --scene NAME        the race scene to run (an environment, "Arena" or "first_time")
          --car N             the player's car, 1 to 20 (default 1)
          --compete           race three computer drivers
          --seed N            the first run's seed (default 1); run k uses seed + k
          --runs K            how many races, 1 to 100000 (default 1)
          --max-seconds S     give up on a race after S seconds of game time (default 300)
          --keyboard          the pilot drives with the W, S, A and D keys only
          --record-keys FILE  with --keyboard and one run: write the pilot's keys as an input script that the
                              game replays with --scene NAME --seed N --input FILE
        """;

    /// <summary>
    /// The return value is the process's verdict: 0 when the races ran, 2 for bad arguments or a
    /// request the simulator refuses with InvalidOperationException, 1 when a file error stops the
    /// run.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (!TryParse(args, out var request, out var runs, out var recordPath, out var error))
        {
            errors.WriteLine($"Countersteer sim: {error}");
            errors.WriteLine(Usage);
            return 2;
        }
        var results = new List<SimulationResult>(runs);
        for (var k = 0; k < runs; k++)
        {
            SimulationResult result;
            try
            {
                // The writer replaces an existing file and is disposed at the end of the try
                // block, so an error while flushing the last keys still reaches the file handler
                // below. TryParse allows a record path for a single run only, so later races can't
                // overwrite the script.
                using var keys = recordPath is null ? null : new StreamWriter(recordPath);
                keys?.WriteLine($"# the test pilot's keys: --scene {request.Scene} --car {request.Car} --seed {request.Seed}");
                result = RaceSimulator.Run(request with { Seed = request.Seed + k }, keys);
            }
            catch (InvalidOperationException e)
            {
                errors.WriteLine($"Countersteer sim: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Countersteer sim: couldn't write the key script {recordPath}: {e.Message}");
                return 1;
            }
            results.Add(result);
            output.WriteLine(result.ToJson());
            // Flushing after each race lets a reader on a pipe see the result at once instead of
            // when the batch ends.
            output.Flush();
        }
        if (runs > 1) output.WriteLine(RaceSimulator.Summary(results));
        return 0;
    }

    /// <summary>
    /// Returns false with the reason in error; the other out values are then only defaults or
    /// half-read options and must not be used. An option given twice keeps its last value.
    /// </summary>
    internal static bool TryParse(IReadOnlyList<string> args, out SimulationRequest request, out int runs, out string? recordPath, out string error)
    {
        recordPath = null;
        var keyboard = false;
        string? scene = null;
        int car = 1, seed = 1;
        runs = 1;
        var compete = false;
        var maxSeconds = 300f;
        request = new SimulationRequest("");
        error = "";
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                // Takes the next argument and moves i past it, so the loop doesn't read the value
                // as an option. Text starting with two dashes counts as a missing value, while a
                // single dash passes, which lets --seed -5 through.
                string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? args[++i] : throw new FormatException($"{arg} needs a value");
                int Whole(int min, int max, string words)
                {
                    var text = Value();
                    return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                        ? n : throw new FormatException($"{arg} takes {words}, not '{text}'");
                }
                switch (arg)
                {
                    case "--scene": scene = Value(); break;
                    case "--car": car = Whole(1, CarCatalog.Cars.Count, $"a car number from 1 to {CarCatalog.Cars.Count}"); break;
                    case "--compete": compete = true; break;
                    case "--keyboard": keyboard = true; break;
                    case "--record-keys": recordPath = Value(); break;
                    // The upper limit leaves room for the run number: with the largest seed,
                    // 2147383647, and 100000 runs, the last race uses 2147383647 + 99999 =
                    // 2147483646, which still fits an int.
                    case "--seed": seed = Whole(int.MinValue, int.MaxValue - 100000, "a whole number"); break;
                    case "--runs": runs = Whole(1, 100000, "a number of races from 1 to 100000"); break;
                    case "--max-seconds":
                        var text = Value();
                        // Writing the test as !(maxSeconds > 0f) also refuses NaN, which the float
                        // parser accepts and which a plain <= 0 test would let through.
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out maxSeconds) || !(maxSeconds > 0f) || maxSeconds > 86400f)
                            throw new FormatException($"--max-seconds takes a number of seconds above 0 and at most 86400, not '{text}'");
                        break;
                    default: throw new FormatException($"unknown option '{arg}'");
                }
            }
            if (scene is null) throw new FormatException("--scene is needed");
            // Checked after the loop so that the order of the options doesn't matter:
            // --record-keys may come before --keyboard or --runs.
            if (recordPath is not null && (!keyboard || runs != 1)) throw new FormatException("--record-keys needs --keyboard and a single run");
            if (!CountersteerGame.SimulatorScenes.Contains(scene))
                throw new FormatException($"'{scene}' is not a race scene; race scenes: {string.Join(", ", CountersteerGame.SimulatorScenes)}");
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
        request = new SimulationRequest(scene, car, compete, seed, maxSeconds, keyboard);
        return true;
    }
}
