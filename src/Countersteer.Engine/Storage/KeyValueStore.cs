using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// The persistent store of integers and strings behind the player's progress and settings.
/// Writes are batched and flushed at the end of every frame through a temporary file and an
/// atomic rename, so a kill at any moment leaves the old file or the new one, never half of one.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    /// <summary>A store kept only in memory, for tests and tools.</summary>
    public KeyValueStore(Log log) => _log = log;

    /// <summary>A store backed by a file; a file that does not parse is moved aside and the game starts fresh.</summary>
    public KeyValueStore(Log log, string path) : this(log)
    {
        FilePath = path;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved on load, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _integers.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under a key; 0 when absent or when the key holds a string.</summary>
    public int GetInt(string key) => _integers.TryGetValue(key, out var value) ? value : 0;

    /// <summary>The string under a key; "" when absent or when the key holds an integer.</summary>
    public string GetString(string key) => _strings.TryGetValue(key, out var value) ? value : "";

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_integers.TryGetValue(key, out var old) && old == value) return;
        _integers[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _integers.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>Writes pending changes to disk; the engine calls it at the end of every frame.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null) return;
        _dirty = false;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new SaveFile { Integers = _integers, Strings = _strings }, SaveFileContext.Default.SaveFile);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            _log.Error($"could not save progress to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            using var stream = File.OpenRead(FilePath);
            var file = JsonSerializer.Deserialize(stream, SaveFileContext.Default.SaveFile) ?? throw new JsonException("empty save file");
            foreach (var (key, value) in file.Integers ?? new()) _integers[key] = value;
            foreach (var (key, value) in file.Strings ?? new())
                if (!_integers.ContainsKey(key)) _strings[key] = value;
        }
        catch (JsonException e)
        {
            _integers.Clear();
            _strings.Clear();
            SetAsidePath = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            File.Move(FilePath, SetAsidePath, overwrite: true);
            _log.Error($"save file {FilePath} is damaged ({e.Message}); kept it as {SetAsidePath} and started fresh");
        }
    }
}

internal sealed class SaveFile
{
    public Dictionary<string, int>? Integers { get; set; }
    public Dictionary<string, string>? Strings { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(SaveFile))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class SaveFileContext : System.Text.Json.Serialization.JsonSerializerContext;
