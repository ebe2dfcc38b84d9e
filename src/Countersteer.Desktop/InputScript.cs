using System.Globalization;
using System.Numerics;
using Countersteer.Engine.Input;

namespace Countersteer.Desktop;

public enum ScriptedInputKind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, Wheel }

/// <summary>One replayed event: on which frame, what, and its key, window position in pixels or wheel amount.</summary>
public readonly record struct ScriptedInputEvent(int Frame, ScriptedInputKind Kind, Key Key, Vector2 Position, float Amount);

/// <summary>
/// A replay of timed key and pointer events for end-to-end runs (<c>--input FILE</c>). One event a line:
/// <code>
/// # frame  event         arguments
/// 10       key-down      Right
/// 40       key-up        Right
/// 50       pointer-down  640 360
/// 55       pointer-move  700 360
/// 60       pointer-up    700 360
/// 70       wheel         -1
/// </code>
/// Frames count from 1 (the first frame the host runs). The host calls <see cref="BeginFrame"/> before
/// polling input; the input layer applies <see cref="Due"/> as if the player had done it.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptedInputEvent[] _events;

    private InputScript(ScriptedInputEvent[] events) => _events = events;

    /// <summary>The script being replayed in this process, if any.</summary>
    public static InputScript? Active { get; set; }

    public IReadOnlyList<ScriptedInputEvent> Events => _events;

    /// <summary>The frame now being prepared; 0 before the first.</summary>
    public int Frame { get; private set; }

    private int _first;
    private int _end;

    /// <summary>Events of the current frame, in script order.</summary>
    public ReadOnlySpan<ScriptedInputEvent> Due => _events.AsSpan(_first, _end - _first);

    /// <summary>Moves to the next frame and selects its events.</summary>
    public void BeginFrame()
    {
        Frame++;
        _first = _end;
        while (_first < _events.Length && _events[_first].Frame < Frame) _first++;
        _end = _first;
        while (_end < _events.Length && _events[_end].Frame == Frame) _end++;
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming its number.</summary>
    public static InputScript Parse(string text)
    {
        var events = new List<ScriptedInputEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            try
            {
                events.Add(ParseLine(parts));
            }
            catch (FormatException e)
            {
                throw new FormatException($"input script line {n + 1}: {e.Message}");
            }
        }
        // Stable: events of one frame keep their script order.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new InputScript(sorted);
    }

    private static ScriptedInputEvent ParseLine(string[] parts)
    {
        if (parts.Length < 2) throw new FormatException("expected a frame number and an event");
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new FormatException($"'{parts[0]}' is not a frame number (1 or more)");
        float Number(int index)
        {
            if (index >= parts.Length) throw new FormatException($"{parts[1]} needs {index - 1} number(s)");
            if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                throw new FormatException($"'{parts[index]}' is not a number");
            return v;
        }
        Key KeyName()
        {
            // Only a name: Enum.TryParse would also take "99" or "A,B" and hand back a key that does not exist.
            var name = parts.Length < 3 ? null : Enum.GetNames<Key>().Skip(1).FirstOrDefault(n => string.Equals(n, parts[2], StringComparison.OrdinalIgnoreCase));
            if (name is null)
                throw new FormatException($"{parts[1]} needs a key name ({string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
            return Enum.Parse<Key>(name);
        }
        return parts[1].ToLowerInvariant() switch
        {
            "key-down" => new(frame, ScriptedInputKind.KeyDown, KeyName(), default, 0),
            "key-up" => new(frame, ScriptedInputKind.KeyUp, KeyName(), default, 0),
            "pointer-down" => new(frame, ScriptedInputKind.PointerDown, Key.None, new Vector2(Number(2), Number(3)), 0),
            "pointer-move" => new(frame, ScriptedInputKind.PointerMove, Key.None, new Vector2(Number(2), Number(3)), 0),
            "pointer-up" => new(frame, ScriptedInputKind.PointerUp, Key.None, new Vector2(Number(2), Number(3)), 0),
            "wheel" => new(frame, ScriptedInputKind.Wheel, Key.None, default, Number(2)),
            _ => throw new FormatException($"unknown event '{parts[1]}'"),
        };
    }
}
