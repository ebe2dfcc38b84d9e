using System.Text.Json;
using System.Text.Json.Serialization;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Menu;

/// <summary>
/// The player's picture settings, a preset, smooth motion and fullscreen, in "graphics.json" in the data folder. Saved through a
/// temporary file and a rename at each change; a file that can't be read or saved is reported once and the run goes
/// on with what it has.
/// </summary>
public sealed partial class GraphicsSettings
{
    public const string FileName = "graphics.json";
    public const GraphicsPreset DefaultPreset = GraphicsPreset.Medium;

    private readonly string? _path;
    private readonly Log _log;
    private readonly RenderQuality _quality;
    private bool _saveFailed;

    private GraphicsSettings(string? path, Log log, RenderQuality quality)
    {
        _path = path;
        _log = log;
        _quality = quality;
    }

    /// <summary>The settings of this process; in memory with the defaults until <see cref="Install"/>.</summary>
    public static GraphicsSettings Current { get; private set; } = new(null, new Log { WriteToStandardError = false }, new RenderQuality());

    public GraphicsPreset Preset { get; private set; } = DefaultPreset;
    public bool SmoothMotion { get; private set; } = true;

    /// <summary>Whether the window was fullscreen when last switched; the host owns the window and starts it so.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>
    /// Reads the settings of a data folder (none: in memory) into the engine's quality; a preset given on the command
    /// line replaces the saved one and is saved.
    /// </summary>
    public static GraphicsSettings Install(GameEngine engine, string? dataDirectory, GraphicsPreset? chosen = null)
    {
        var path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        var settings = new GraphicsSettings(path, engine.Log, engine.Graphics.Quality);
        if (path is not null && File.Exists(path)) settings.Read(path);
        Current = settings;
        settings.Apply();
        if (chosen is { } preset && preset != settings.Preset) settings.Choose(preset);
        return settings;
    }

    public static void Reset() => Current = new(null, new Log { WriteToStandardError = false }, new RenderQuality());

    public void Choose(GraphicsPreset preset)
    {
        Preset = preset;
        Apply();
        Save();
    }

    public void SetSmoothMotion(bool on)
    {
        SmoothMotion = on;
        Apply();
        Save();
    }

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        Fullscreen = on;
        Save();
    }

    /// <summary>
    /// What a preset turns on: shadows, reflections, fog, the 3-D view's resolution and edge smoothing. Every preset
    /// draws the view at the window's size: drawing it smaller and scaling it up made a software-GL frame slower,
    /// not faster (the scale-up has to wait for the whole view to be drawn first).
    /// </summary>
    public static void Describe(GraphicsPreset preset, RenderQuality quality)
    {
        (quality.ShadowMapSize, quality.Reflections, quality.Fog, quality.ResolutionScale, quality.AntiAliasing) = preset switch
        {
            GraphicsPreset.Low => (0, false, false, 1f, false),
            GraphicsPreset.Medium => (1024, false, true, 1f, false),
            _ => (2048, true, true, 1f, true),
        };
    }

    private void Apply()
    {
        Describe(Preset, _quality);
        _quality.SmoothMotion = SmoothMotion;
        _quality.Changed();
    }

    private void Read(string path)
    {
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), GraphicsJson.Default.GraphicsFile) ?? throw new JsonException("the file is empty");
            if (file.Preset is { } name)
                Preset = Parse(name) ?? throw new JsonException($"\"preset\" must be low, medium or high, not \"{name}\"");
            SmoothMotion = file.SmoothMotion ?? true;
            Fullscreen = file.Fullscreen ?? false;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Preset = DefaultPreset;
            SmoothMotion = true;
            Fullscreen = false;
            _log.Error($"graphics settings {path} are not usable ({e.Message}); the {Name(DefaultPreset)} preset is used");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var temp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new GraphicsFile { Preset = Name(Preset), SmoothMotion = SmoothMotion, Fullscreen = Fullscreen }, GraphicsJson.Default.GraphicsFile);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A stale temporary file is overwritten by the next save.
            }
            if (_saveFailed) return;
            _saveFailed = true;
            _log.Error($"couldn't save the graphics settings {_path} ({e.Message}); they last until the game closes");
        }
    }

    /// <summary>The preset's name as the file and the command line spell it.</summary>
    public static string Name(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => "low",
        GraphicsPreset.Medium => "medium",
        _ => "high",
    };

    /// <summary>A preset by its name, any case; null for anything else.</summary>
    public static GraphicsPreset? Parse(string name) => name.ToLowerInvariant() switch
    {
        "low" => GraphicsPreset.Low,
        "medium" => GraphicsPreset.Medium,
        "high" => GraphicsPreset.High,
        _ => null,
    };

    internal sealed class GraphicsFile
    {
        public string? Preset { get; set; }
        public bool? SmoothMotion { get; set; }
        public bool? Fullscreen { get; set; }
    }

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(GraphicsFile))]
    internal sealed partial class GraphicsJson : JsonSerializerContext;
}
