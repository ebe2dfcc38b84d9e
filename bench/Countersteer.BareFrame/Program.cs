/*
 * Times the replay of a recorded draw list, or the launch up to a first cleared frame. Main parses
 * the arguments, reads the list, opens the window and then takes one of the two paths. The replay
 * discards its warm-up frames, collects wall time and time per mesh draw for the rest, and prints
 * percentiles after the window has closed. Bad usage returns 2, a finished run 0.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Countersteer.BareFrame;

/// <summary>
/// The bare-raylib floor for the game's drawn frame. With a draw list written by the game (<c>--draw-list</c>), it
/// draws the very same meshes, particles, sky and UI geometry every frame through one simple lit shader, uncapped,
/// and prints the frame-time median; with <c>--first-frame</c> it opens a window, draws one cleared frame and prints
/// how long after the process started that frame was done.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? listPath = null;
        var frames = 1200;
        // Warm-up frames count towards the total, so the default 1200 leaves 1140 samples.
        var warmUp = 60;
        var firstFrame = false;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--draw-list": listPath = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--first-frame": firstFrame = true; break;
                case "--screenshot": screenshot = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: Countersteer.BareFrame (--draw-list FILE [--frames N] [--screenshot PNG] | --first-frame)");
                    return 2;
            }
        }
        if (!firstFrame && listPath is null)
        {
            Console.Error.WriteLine("usage: Countersteer.BareFrame (--draw-list FILE [--frames N] [--screenshot PNG] | --first-frame)");
            return 2;
        }

        // Read before the window opens, because the recording supplies its size and a bad file
        // then fails without one.
        var list = listPath is null ? null : DrawList.Read(listPath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window: resizable, no multisampling, no vertical sync.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(list?.Width ?? 1280, list?.Height ?? 720, "bare frame");
        if (firstFrame)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            // Taken after EndDrawing so that presenting the frame is included. StartTime is local
            // time, hence Now and not UtcNow.
            var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine($"bare launch: first frame {ms:F0} ms after the process started");
            Raylib.CloseWindow();
            return 0;
        }

        // The argument check guarantees a list here, and the constructor's uploads need the window
        // opened above.
        var player = new DrawListPlayer(list!);
        var times = new List<double>(frames);
        var perDraw = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var cpuAtWarmUp = TimeSpan.Zero;
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            player.Draw(f);
            // The image is read before EndDrawing swaps the buffers, while the finished frame is
            // still in the one being drawn.
            if (screenshot is not null && f == frames - 1)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            // The baseline is taken as the last warm-up frame ends, so the processor time covers
            // the same frames as the samples.
            if (f == warmUp - 1) cpuAtWarmUp = Environment.CpuUsage.TotalTime;
            if (f < warmUp) continue;
            times.Add(clock.Elapsed.TotalMilliseconds - start);
            // Milliseconds to microseconds per draw: 3 ms over 600 draws is 5. The Max covers a
            // frame without meshes.
            perDraw.Add(player.MeshPassMilliseconds * 1000.0 / Math.Max(player.LastMeshDraws, 1));
        }
        // Sums user and kernel time over all the process's threads, so it can exceed the wall time
        // of a frame.
        var cpu = (Environment.CpuUsage.TotalTime - cpuAtWarmUp).TotalMilliseconds / Math.Max(times.Count, 1);
        // Unloading needs the graphics context, so it precedes CloseWindow. The player's counts
        // printed below are ordinary values and remain readable.
        player.Dispose();
        Raylib.CloseWindow();
        times.Sort();
        perDraw.Sort();
        // Nearest-rank percentile over an ascending list, hence the sorts above: with 1140
        // samples, 0.5 gives rank 570, index 569, and 0.99 gives rank 1129, index 1128.
        double P(List<double> v, double q) => v[Math.Clamp((int)Math.Ceiling(q * v.Count) - 1, 0, v.Count - 1)];
        Console.WriteLine($"bare: {times.Count} frames after {warmUp} warm-up; frame ms p50 {P(times, 0.5):F2} p90 {P(times, 0.9):F2} " +
                          $"p99 {P(times, 0.99):F2}; {player.FrameCount} recorded frames in turn, mean {player.MeshDraws} mesh draws, {player.MeshTriangles} triangles, " +
                          $"{player.ImmediateDraws} batch draws; {P(perDraw, 0.5):F1} us per draw; process cpu {cpu:F2} ms per frame");
        return 0;
    }
}
