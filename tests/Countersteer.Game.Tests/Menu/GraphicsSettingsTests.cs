/*
 * Checks what each graphics preset switches on, how the player's choices are stored in a file, and
 * that they reach a running engine. Most tests install the settings on a headless runner over a
 * temporary folder, then install them again on a second runner to stand for a relaunch. Install
 * reads the file and applies the result to the engine's quality, and the setters save as they go.
 * The installed settings are also reachable through a static Current, so Dispose resets it before
 * the folder is deleted.
 */
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public sealed class GraphicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own empty folder and no
    /// saved file leaks from one case to another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("graphics-").FullName;
    private string FilePath => Path.Combine(_folder, GraphicsSettings.FileName);

    public void Dispose()
    {
        GraphicsSettings.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(GraphicsPreset.Low, 0, false, false, 1f, false)]
    [InlineData(GraphicsPreset.Medium, 1024, false, true, 1f, false)]
    [InlineData(GraphicsPreset.High, 2048, true, true, 1f, true)]
    public void Each_preset_sets_shadows_reflections_fog_resolution_and_edge_smoothing(GraphicsPreset preset, int shadowMap, bool reflections, bool fog, float scale, bool antiAliasing)
    {
        var quality = new RenderQuality();
        // Describe fills in the quality object it is given, so the presets can be checked without
        // an engine or a file.
        GraphicsSettings.Describe(preset, quality);
        Assert.Equal((shadowMap, reflections, fog, scale, antiAliasing),
            (quality.ShadowMapSize, quality.Reflections, quality.Fog, quality.ResolutionScale, quality.AntiAliasing));
    }

    [Fact]
    public void A_first_run_has_medium_smooth_motion_and_a_window_and_each_choice_survives_a_relaunch()
    {
        using (var first = new HeadlessRunner())
        {
            var settings = GraphicsSettings.Install(first.Engine, _folder);
            Assert.Equal((GraphicsPreset.Medium, true, false), (settings.Preset, settings.SmoothMotion, settings.Fullscreen));
            Assert.Equal(1024, first.Engine.Graphics.Quality.ShadowMapSize);
            // Installing with defaults writes nothing; the file first appears when a choice is
            // made.
            Assert.False(File.Exists(FilePath));
            settings.Choose(GraphicsPreset.High);
            settings.SetFullscreen(true);
            // Last, so that only its own save keeps it.
            settings.SetSmoothMotion(false);
            Assert.False(first.Engine.Graphics.Quality.SmoothMotion);
        }
        // Saving goes through a temporary file that is renamed onto the real one, so none may be
        // left after a good save.
        Assert.False(File.Exists(FilePath + ".tmp"));

        using var second = new HeadlessRunner();
        var again = GraphicsSettings.Install(second.Engine, _folder);
        Assert.Equal((GraphicsPreset.High, false, true), (again.Preset, again.SmoothMotion, again.Fullscreen));
        Assert.True(second.Engine.Graphics.Quality.Reflections);
        // The second install replaced the first one's settings as Current.
        Assert.Same(again, GraphicsSettings.Current);
    }

    [Theory]
    [InlineData(GraphicsPreset.Low, "low")]
    [InlineData(GraphicsPreset.Medium, "medium")]
    [InlineData(GraphicsPreset.High, "high")]
    public void The_file_names_each_preset_as_the_command_line_does(GraphicsPreset preset, string name)
    {
        // From a saved file with another preset, so that choosing this one writes the file.
        File.WriteAllText(FilePath, $$"""{ "preset": "{{(preset == GraphicsPreset.Low ? "high" : "low")}}" }""");
        using (var runner = new HeadlessRunner())
            GraphicsSettings.Install(runner.Engine, _folder).Choose(preset);
        // The quotes are part of the search, so the name must stand in the file as a whole JSON
        // string and not as a piece of another word.
        Assert.Contains($"\"{name}\"", File.ReadAllText(FilePath));
        Assert.Equal(preset, GraphicsSettings.Parse(name));
        using var next = new HeadlessRunner();
        Assert.Equal(preset, GraphicsSettings.Install(next.Engine, _folder).Preset);
    }

    [Fact]
    public void A_preset_from_the_command_line_replaces_the_saved_one_and_is_kept()
    {
        File.WriteAllText(FilePath, """{ "preset": "high", "smoothMotion": false }""");
        // The preset argument overrides only the saved preset. Install also saves it without a
        // call to Choose, which is why the second runner finds Low with no argument, and
        // smoothMotion still false from the file.
        using (var runner = new HeadlessRunner())
            Assert.Equal(GraphicsPreset.Low, GraphicsSettings.Install(runner.Engine, _folder, GraphicsPreset.Low).Preset);
        using var next = new HeadlessRunner();
        var settings = GraphicsSettings.Install(next.Engine, _folder);
        Assert.Equal((GraphicsPreset.Low, false), (settings.Preset, settings.SmoothMotion));
    }

    /// <summary>
    /// The cases are an unknown name, a number in quotes (which .NET's enum parsing would accept),
    /// a field of the wrong type, text that isn't JSON, and an empty file. In the third the preset
    /// itself is valid, yet Medium is expected: one bad field rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("""{ "preset": "ultra" }""")]
    [InlineData("""{ "preset": "2" }""")]
    [InlineData("""{ "preset": "high", "fullscreen": "yes" }""")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_file_that_cant_be_used_is_reported_once_and_the_defaults_apply(string text)
    {
        File.WriteAllText(FilePath, text);
        using var runner = new HeadlessRunner();
        var settings = GraphicsSettings.Install(runner.Engine, _folder);
        Assert.Equal((GraphicsPreset.Medium, true, false), (settings.Preset, settings.SmoothMotion, settings.Fullscreen));
        Assert.Single(runner.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("graphics settings"));
    }

    [Fact]
    public void A_save_that_fails_is_reported_once_and_the_choice_holds_for_the_run()
    {
        // A folder where the file should be: every rename onto it fails, whoever runs the test.
        Directory.CreateDirectory(FilePath);
        using var runner = new HeadlessRunner();
        var settings = GraphicsSettings.Install(runner.Engine, _folder);
        settings.Choose(GraphicsPreset.Low);
        // Both choices try to save and both fail, but the single error line expected below shows
        // that the failure is logged only the first time. The temporary file has to be cleared
        // away after a failed rename too.
        settings.Choose(GraphicsPreset.High);
        Assert.Equal(GraphicsPreset.High, settings.Preset);
        Assert.Single(runner.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("couldn't save the graphics settings"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_chase_camera_takes_deferred_shading_and_reflections_only_on_a_preset_that_has_them()
    {
        using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(SceneNames.DriveTest, DataDirectory: _folder, Graphics: GraphicsPreset.High)));
        runner.Step(2);
        var camera = runner.Scene.ActiveCamera!;
        var reflections = camera.GetComponent<ScreenSpaceReflections>()!;
        Assert.Equal((RenderingPath.DeferredShading, true), (camera.RenderingPath, reflections.Enabled));

        // The choice is made while the scene runs, and one frame is enough for the existing camera
        // to follow it.
        GraphicsSettings.Current.Choose(GraphicsPreset.Medium);
        runner.Step(1);
        Assert.Equal((RenderingPath.Forward, false), (camera.RenderingPath, reflections.Enabled));
        // Reflections need deferred shading, so both have to be switched off together. If the path
        // changed while reflections stayed on, this warning would show up in the log.
        Assert.DoesNotContain(runner.Lines, l => l.Message == ScreenSpaceReflections.NotDeferredWarning);
    }

    [Fact]
    public void Smooth_motion_changes_nothing_in_the_game_a_headless_run_gives_the_same_cars_either_way()
    {
        // Plays 150 frames from the same seed and turns every car's position, rotation and drift
        // into text. .NET prints floats so that different values give different text, so equal
        // strings mean exactly equal results, with no tolerance.
        string Run(bool smooth)
        {
            // Shared state left by the first run would make the second start differently and spoil
            // the comparison.
            CountersteerGame.ResetSharedState();
            using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(SceneNames.DriveTestLoad, Seed: 3)), seed: 3);
            // Set after booting, so that it overrides whatever the boot chose.
            runner.Engine.Graphics.Quality.SmoothMotion = smooth;
            runner.Step(150);
            return string.Join(";", runner.Scene.FindAll<Game.Vehicle.CarController>().Select(c => $"{c.Transform.Position} {c.Transform.Rotation} {c.tempDrift} {c.totalDrift}"));
        }
        Assert.Equal(Run(true), Run(false));
    }
}
