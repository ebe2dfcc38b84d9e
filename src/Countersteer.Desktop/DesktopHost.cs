using System.Diagnostics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Menu;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>The window and its frame loop: input, an engine frame, audio, the 3-D view, the UI, present.</summary>
internal sealed class DesktopHost : IDisposable
{
    public const string Title = "Countersteer";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private GameEngine _engine = null!;
    private readonly Log _log;
    private readonly HostOptions _options;
    private readonly SceneRenderer _renderer;
    private readonly UiPainter _ui = new();
    private readonly DesktopInput _input = new();
    private Task<RaylibAudioOutput?>? _audioOpening;
    private RaylibAudioOutput? _audio;
    private readonly FrameStats? _stats;
    // Sleeps between polls of the window system while a frame waits for its time: a press this long is never lost.
    private const int PollMilliseconds = 1;

    private const int FrameStatsWarmUp = 60;
    private readonly DrawListRecorder? _drawList;
    private int _appliedFrameRate = int.MinValue;
    private double _frameSeconds;
    private bool _appliedVSync;
    private bool _fullscreen;
    private double _displaySeconds;
    private Scene? _prepared;

    private DesktopHost(Log log, HostOptions options)
    {
        _log = log;
        _options = options;
        _audioOpening = RaylibAudioOutput.OpenInBackground(log);
        if (options.Benchmark) _stats = new FrameStats { WarmUpFrames = options.WarmUp ?? FrameStatsWarmUp };
        if (options.Benchmark && options.StageTimes) StageTimes.Start(options.WarmUp ?? FrameStatsWarmUp);
        ShowStartCard();
        _renderer = new SceneRenderer(log);
        _ui.TextureLookup = _renderer.Textures.Get;
        if (options.DrawListPath is { } drawList) _drawList = new DrawListRecorder(drawList);
    }

    /// <summary>
    /// Opens the window and sets up its renderer; null when no window could be made. Needs no engine, so the game can
    /// be loading meanwhile; vertical sync follows the game's pacing from the first frame.
    /// </summary>
    public static DesktopHost? Open(Log log, HostOptions options)
    {
        NativeMessages.Install(log);
        // Hidden until its first frame is drawn: a window shown before it has a picture shows black.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return null;
        // Escape belongs to the game (pause), and F12 should not litter the working folder.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        WindowIcon.Apply();
        return new DesktopHost(log, options);
    }

    /// <summary>Runs the game until the window closes, the game quits or the frame count is reached. Returns the exit code.</summary>
    public int Run(GameEngine engine)
    {
        _engine = engine;
        engine.BuildsScenesAhead = true;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var dt = 1f / 60f;
        var frames = 0;
        var exitCode = 0;
        var schedule = new PictureSchedule();
        var pictures = 0;
        while (true)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            _stats?.BeginFrame(allocatedBefore, counted: !RecordsDrawList(frames + 1));
            var frameStart = clock.Elapsed.TotalSeconds;
            ApplyPacing();

            var gameFrameSeconds = _frameSeconds;
            var smooth = SmoothMotion(gameFrameSeconds);
            // Pictures in step with the display's refresh: no tearing, and none shown twice or skipped as two clocks drift.
            ApplyVSync(_engine.Pacing.VSyncCount > 0 || (smooth && schedule.SwapWaits));
            var ranGameFrame = schedule.GameFrameDue(frameStart, gameFrameSeconds, smooth);
            if (smooth) dt = (float)gameFrameSeconds;
            // While a scene is built for a load the old one stands still, drawn, so the window never stalls for it.
            if (_engine.SceneSwitchWaiting) ranGameFrame = false;

            var lastFrame = false;
            if (ranGameFrame)
            {
                // A replayed script runs every frame at the scene's own frame length, so the same script gives the same
                // game as a headless run of it does, whatever the machine's speed.
                if (InputScript.Active is not null) dt = 1f / Math.Max(1, _engine.Pacing.TargetFrameRate);
                InputScript.Active?.BeginFrame();
                _input.Poll(_engine.Input, dt);
                // Read through the input state, so a replayed F11 works like a typed one.
                if (_engine.Input.WasKeyPressed(Key.F11))
                {
                    ToggleFullscreen();
                    GraphicsSettings.Current.SetFullscreen(_fullscreen);
                }
                _stats?.Mark(FrameStats.Stage.Input);
                _engine.Frame(dt);
                _stats?.Mark(FrameStats.Stage.Engine);
                if (_audioOpening is { IsCompleted: true }) AdoptAudio();
                _audio?.Update();
                frames++;
                lastFrame = _engine.QuitRequested || (_options.Frames is int n && frames >= n);
            }
            if (_engine.SceneBuiltAhead is { } next && next != _prepared)
            {
                _renderer.Prepare(next);
                _prepared = next;
            }
            lastFrame |= Raylib.WindowShouldClose();
            var blend = smooth && !lastFrame ? schedule.Blend(frameStart, gameFrameSeconds) : 1f;

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            StageTimes.Current?.BeginFrame();
            var scene = _engine.ActiveScene;
            var recorder = ranGameFrame && RecordsDrawList(frames) ? _drawList : null;
            _renderer.Recorder = recorder;
            _renderer.Draw(scene, _engine.Graphics, width, height, blend);
            _stats?.Mark(FrameStats.Stage.Render);
            _ui.Draw(scene, width, height);
            StageTimes.Current?.Mark("UI");
            _stats?.Mark(FrameStats.Stage.UI);
            recorder?.EndFrame();
            // Counted here, so saving the last frame's picture does not show as a frame's allocation.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (lastFrame && _options.ScreenshotPath is { } path && !SaveScreenshot(path)) exitCode = 1;
            Raylib.EndDrawing();
            StageTimes.Current?.Mark("present");
            if (pictures++ == 0) _renderer.UseOwnBatch();
            if (frames == 1 && ranGameFrame && (_options.Fullscreen || GraphicsSettings.Current.Fullscreen)) ToggleFullscreen();
            _input.Latch();
            // At the display's own rate the swap's wait is the beat; a clock beside it would now and then miss a refresh.
            var period = smooth ? DisplaySeconds() : _frameSeconds;
            var swapPaced = _appliedVSync && schedule.SwapWaits && period > 0 && period < DisplaySeconds() * 1.05;
            var due = schedule.NextPictureDue(frameStart, period, swapPaced);
            if (swapPaced && !schedule.SwapWaits) _log.Info("vertical sync is not kept here: pictures keep the display's rate by the clock");
            WaitUntil(clock, due);

            var now = clock.Elapsed.TotalSeconds;
            // The recorded frame allocates for the file it writes: leave it out.
            if (recorder is null) _stats?.Add((now - frameStart) * 1000.0, allocated, _renderer.DrawCalls, _renderer.Triangles, _renderer.MeshPassMilliseconds);
            // Long stalls (a window drag, a debugger) would otherwise arrive as one huge step.
            // A benchmark steps the game by a fixed 60th of a second, so every run draws the same frames.
            if (!smooth) dt = _options.Benchmark ? 1f / 60f : (float)Math.Min(now - last, 0.25);
            last = now;
            if (lastFrame) break;
        }
        if (_drawList is not null) SaveDrawList(_engine.ActiveScene);
        if (_stats is not null)
        {
            Console.WriteLine(_stats.Report(_renderer.DrawCalls, _renderer.Triangles));
            Console.WriteLine(_stats.LaunchReport());
            if (StageTimes.Current is { } stages) Console.WriteLine(stages.Report());
        }
        _log.Info($"closing after {frames} frames, {pictures} pictures drawn");
        return exitCode;
    }

    /// <summary>
    /// Whether to draw between game frames: the setting is on, the game's frames are slower than the display's, and
    /// no benchmark or replayed script needs one picture a game frame.
    /// </summary>
    private bool SmoothMotion(double gameFrameSeconds) =>
        _engine.Graphics.Quality.SmoothMotion && !_options.Benchmark && InputScript.Active is null
        && gameFrameSeconds > DisplaySeconds() * 1.2;

    /// <summary>One refresh of the display the window is on; a 60th of a second where the display does not say.</summary>
    private double DisplaySeconds()
    {
        if (_displaySeconds > 0) return _displaySeconds;
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _displaySeconds = 1.0 / (rate is > 20 and < 500 ? rate : 60);
        return _displaySeconds;
    }

    /// <summary>Hands the opened sound device to the game, with every source that started playing while it opened.</summary>
    private void AdoptAudio()
    {
        _audio = _audioOpening!.Result;
        _audioOpening = null;
        if (_audio is null) return;
        _engine.AudioOutput = _audio;
        foreach (var source in _engine.ActiveScene.AudioSources)
            if (source.IsPlaying) _audio.Resume(source);
    }

    /// <summary>
    /// Waits until the next picture is due, polling the window system meanwhile and latching presses. Always sleeping,
    /// never spinning: a picture is at most a sleep's overshoot late, and the beat it keeps does not slip from it.
    /// </summary>
    private void WaitUntil(Stopwatch clock, double due)
    {
        while (clock.Elapsed.TotalSeconds < due)
        {
            Thread.Sleep(PollMilliseconds);
            Raylib.PollInputEvents();
            _input.Latch();
        }
    }

    /// <summary>
    /// The window's first picture, the game's name, shown as soon as the window exists: the renderer, the first scene
    /// and its first picture's programs take as long again, and a player should not wait for them to see a window.
    /// </summary>
    private void ShowStartCard()
    {
        Raylib.BeginDrawing();
        _ui.DrawStartCard(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Show();
        Raylib.EndDrawing();
        _stats?.FirstPictureShown();
    }

    /// <summary>Shows the window with its first frame drawn and finished, so the picture arrives with the window.</summary>
    private void Show()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    // Sixteen frames spread over the measured part of the run, so the baseline sees the views the game drew.
    private bool RecordsDrawList(int frame)
    {
        if (_drawList is null || frame <= FrameStatsWarmUp) return false;
        var interval = Math.Max(1, ((_options.Frames ?? 1200) - FrameStatsWarmUp) / 16);
        return (frame - FrameStatsWarmUp) % interval == 0;
    }

    private void SaveDrawList(Scene scene)
    {
        foreach (var texture in _renderer.Textures.Loaded) _drawList!.KnowTexture(texture);
        _drawList!.KnowTexture(_ui.FontTexture);
        _drawList.Save(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), scene.Lighting.SunDirection);
        _drawList.Dispose();
        _renderer.Recorder = null;
    }

    private void ToggleFullscreen()
    {
        // Borderless over the whole monitor: no video-mode switch, and the canvas scales to whatever size results.
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        _log.Info(_fullscreen ? "fullscreen on" : "fullscreen off");
    }

    private void ApplyPacing()
    {
        var frameRate = _options.Benchmark ? 0 : Math.Max(_engine.Pacing.TargetFrameRate, 0);
        if (frameRate == _appliedFrameRate) return;
        // The host waits out the frame itself (raylib's own wait would not poll input meanwhile).
        _frameSeconds = frameRate > 0 ? 1.0 / frameRate : 0.0;
        _appliedFrameRate = frameRate;
    }

    private void ApplyVSync(bool on)
    {
        on &= !_options.Benchmark;
        if (on == _appliedVSync) return;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _appliedVSync = on;
    }

    private bool SaveScreenshot(string path)
    {
        // The folder was checked at start; one removed since makes the export fail, not the game.
        var full = Path.GetFullPath(path);
        // TakeScreenshot drops the folder; read the back buffer instead.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _log.Info($"screenshot saved to {full}");
        else _log.Error($"Couldn't save the screenshot to {full}");
        return ok;
    }

    private static void GlFinish()
    {
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the frame is finished by the swap instead, a moment after the window shows.
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    public void Dispose()
    {
        if (_engine is not null) _engine.AudioOutput = Countersteer.Engine.Audio.NullAudioOutput.Instance;
        _ui.Dispose();
        _input.Dispose();
        _drawList?.Dispose();
        _renderer.Dispose();
        // A run shorter than the device's opening still closes it, after the opening has finished.
        if (_audioOpening is not null) _audio = _audioOpening.GetAwaiter().GetResult();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
