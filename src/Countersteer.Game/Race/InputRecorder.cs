using System.Globalization;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;

namespace Countersteer.Game.Race;

/// <summary>
/// Plays a game on a headless runner the way the desktop host replays an input script, and writes that script as it
/// goes: every frame runs at the scene's own frame length, and every input event, the caller's clicks and keys and
/// the keys a pilot presses through the engine's input, is written with the frame it reaches the game on. The host
/// given the script, the same seed and the same saved data plays the same game.
/// </summary>
public sealed class InputRecorder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly HeadlessRunner _runner;
    private readonly TextWriter _script;
    private readonly bool[] _held = new bool[Keys.Length + 1];
    private bool _pointerDown;

    public InputRecorder(HeadlessRunner runner, TextWriter script)
    {
        if (!runner.ReadsInput) throw new ArgumentException("the runner must read input as the host does (ReadsInput)", nameof(runner));
        _runner = runner;
        _script = script;
    }

    /// <summary>Frames run so far; events given now reach the game at the next one.</summary>
    public int Frame { get; private set; }

    private InputState Input => _runner.Engine.Input;

    /// <summary>The length the host gives a scripted frame: the scene's own frame rate, whatever the machine's speed.</summary>
    public float FrameSeconds => 1f / Math.Max(1, _runner.Engine.Pacing.TargetFrameRate);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame++;
            _runner.Step(1, FrameSeconds);
            NoteKeysTheGamePressed();
        }
    }

    /// <summary>Runs frames until the condition holds after one; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (done()) return true;
        }
        return false;
    }

    public void KeyDown(Key key) => SetKey(key, true);

    public void KeyUp(Key key) => SetKey(key, false);

    /// <summary>A key held for two frames, then two frames to take it in.</summary>
    public void Press(Key key)
    {
        KeyDown(key);
        Step(2);
        KeyUp(key);
        Step(2);
    }

    /// <summary>Lets go of every key held, by the caller or by a pilot.</summary>
    public void ReleaseKeys()
    {
        foreach (var key in Keys)
            if (_held[(int)key]) KeyUp(key);
    }

    /// <summary>Positions are canvas reference pixels, as the UI lays out; the script gets window pixels.</summary>
    public void PointerMove(Vector2 at) => Pointer("pointer-move", at, null);

    public void PointerDown(Vector2 at) => Pointer("pointer-down", at, true);

    public void PointerUp(Vector2 at) => Pointer("pointer-up", at, false);

    /// <summary>The mouse pressed for two frames, then two frames for the click to land.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        Step(2);
        PointerUp(at);
        Step(2);
    }

    private void SetKey(Key key, bool down)
    {
        if (_held[(int)key] == down) return;
        Input.SetKey(key, down);
        _held[(int)key] = down;
        Write(Frame + 1, down ? "key-down" : "key-up", key.ToString());
    }

    private void Pointer(string kind, Vector2 at, bool? down)
    {
        if (down is { } d) _pointerDown = d;
        Input.SetPointer(at, _pointerDown);
        var window = at * Input.CanvasScale;
        Write(Frame + 1, kind, string.Create(CultureInfo.InvariantCulture, $"{window.X:0.##} {window.Y:0.##}"));
    }

    // A key the game set during frame n (a keyboard pilot) reaches it, replayed, at frame n + 1, as it did here.
    private void NoteKeysTheGamePressed()
    {
        foreach (var key in Keys)
        {
            var down = Input.IsKeyDown(key);
            if (down == _held[(int)key]) continue;
            _held[(int)key] = down;
            Write(Frame + 1, down ? "key-down" : "key-up", key.ToString());
        }
    }

    private void Write(int frame, string kind, string arguments) =>
        _script.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {kind} {arguments}"));
}
