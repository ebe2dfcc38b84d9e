using System.Numerics;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Reads the mouse, wheel, keyboard and gamepad into the engine's input state once per frame.
/// raylib keeps only whether a key or button is down at each poll of the window system, so a press and release
/// between two polls would vanish: keys are also read from raylib's queue of presses, mouse presses also from the
/// X server (<see cref="RawButtonWatch"/>), and the host polls several times within each frame's wait and calls
/// <see cref="Latch"/>, which remembers any button that was down.
/// Pointer positions go in as canvas reference pixels: window pixels divided by the canvas scale, the same
/// mapping the UI painter draws with. Replay scripts (<see cref="InputScript.Active"/>, positions in window
/// pixels) and the Inject methods (canvas reference pixels) feed events: injected keys add to the real
/// keyboard, and once a pointer event is injected the script owns the pointer.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private const float TriggerThreshold = 0.3f;

    private readonly (Key Key, KeyboardKey Raylib)[] _keys;
    private readonly Key[] _keyByRaylib = new Key[512];
    private readonly bool[] _latchedKeys = new bool[Enum.GetValues<Key>().Length];
    private bool _latchedPrimary;
    private bool _latchedSecondary;
    private Vector2 _latchedPosition;
    private float _latchedWheel;
    // Opened on a worker: its own connection to the X server takes a few round trips the first frame need not wait
    // for. Clicks count from when it is ready.
    private readonly Task<RawButtonWatch?> _rawOpening = Task.Run(RawButtonWatch.TryOpen);
    private RawButtonWatch? _rawButtons;
    private readonly bool[] _injectedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _injectedTaps = new bool[Enum.GetValues<Key>().Length];
    private bool _firstPoll = true;
    private bool _scriptOwnsPointer;
    private Vector2 _injectedPointer;
    private bool _injectedPrimary;
    private bool _injectedSecondary;
    private bool _injectedPress;
    private float _injectedWheel;

    public DesktopInput()
    {
        var keys = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && Enum.TryParse<KeyboardKey>(key.ToString(), out var rl)) keys.Add((key, rl));
        _keys = keys.ToArray();
        foreach (var (key, rl) in _keys) _keyByRaylib[(int)rl] = key;
    }

    /// <summary>Remembers what went down at the last poll of the window system, until the next frame reads it.</summary>
    public void Latch()
    {
        // The queue holds the keys pressed at the last poll only, so it is emptied after every poll.
        for (var rl = Raylib.GetKeyPressed(); rl != 0; rl = Raylib.GetKeyPressed())
            if (rl > 0 && rl < _keyByRaylib.Length && _keyByRaylib[rl] != Key.None) _latchedKeys[(int)_keyByRaylib[rl]] = true;
        var primary = Raylib.IsMouseButtonDown(MouseButton.Left);
        var secondary = Raylib.IsMouseButtonDown(MouseButton.Right);
        // A press and release inside one poll leave raylib's state as it was; the X server's own events do not.
        if (_rawButtons is null && _rawOpening.IsCompletedSuccessfully) _rawButtons = _rawOpening.Result;
        var raw = _rawButtons?.TakePresses() ?? 0;
        if (raw != 0 && PointerInWindow())
        {
            primary |= (raw & 1) != 0;
            secondary |= (raw & 4) != 0;
        }
        if ((primary && !_latchedPrimary) || (secondary && !_latchedSecondary)) _latchedPosition = Raylib.GetMousePosition();
        _latchedPrimary |= primary;
        _latchedSecondary |= secondary;
        // Like the key queue, the wheel counts since the last poll.
        _latchedWheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Holds or lets go of a key as if typed, until the script says otherwise.</summary>
    public void InjectKey(Key key, bool down)
    {
        if (down && !_injectedKeys[(int)key]) _injectedTaps[(int)key] = true;
        _injectedKeys[(int)key] = down;
    }

    /// <summary>Moves the scripted pointer (canvas reference pixels) and sets its buttons; null leaves a button as it is.</summary>
    public void InjectPointer(Vector2 canvasPosition, bool? primaryDown = null, bool? secondaryDown = null)
    {
        _scriptOwnsPointer = true;
        _injectedPointer = canvasPosition;
        if (primaryDown is { } p)
        {
            // A press and release in the same frame still reaches the game as a tap.
            if (p && !_injectedPrimary) _injectedPress = true;
            _injectedPrimary = p;
        }
        if (secondaryDown is { } s) _injectedSecondary = s;
    }

    /// <summary>Scripted wheel notches; positive spreads the pinch stand-in.</summary>
    public void InjectWheel(float notches) => _injectedWheel += notches;

    private static bool PointerInWindow()
    {
        var at = Raylib.GetMousePosition();
        return Raylib.IsWindowFocused() && at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
    }

    public void Dispose()
    {
        _rawButtons ??= _rawOpening.GetAwaiter().GetResult();
        _rawButtons?.Dispose();
    }

    public void Poll(InputState input, float frameSeconds)
    {
        Latch();
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (InputScript.Active is { } script) Replay(script, input.CanvasScale);
        // A replay is the same game as headless, where no window loses the focus.
        else input.SetFocused(Raylib.IsWindowFocused());
        PollKeys(input);
        PollPointer(input);
        PollGamepad(input);
        input.Update(frameSeconds);
    }

    private void Replay(InputScript script, float canvasScale)
    {
        foreach (ref readonly var e in script.Due)
        {
            var at = CanvasScaling.ToCanvas(e.Position, canvasScale);
            switch (e.Kind)
            {
                case ScriptedInputKind.KeyDown: InjectKey(e.Key, true); break;
                case ScriptedInputKind.KeyUp: InjectKey(e.Key, false); break;
                case ScriptedInputKind.PointerDown: InjectPointer(at, primaryDown: true); break;
                case ScriptedInputKind.PointerMove: InjectPointer(at); break;
                case ScriptedInputKind.PointerUp: InjectPointer(at, primaryDown: false); break;
                case ScriptedInputKind.Wheel: InjectWheel(e.Amount); break;
            }
        }
    }

    private void PollKeys(InputState input)
    {
        var pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, rl) in _keys)
        {
            // A press and release within one frame, typed or scripted, still reaches the game as a tap.
            if (_injectedTaps[(int)key] || _latchedKeys[(int)key]) input.SetKey(key, true);
            _injectedTaps[(int)key] = false;
            _latchedKeys[(int)key] = false;
            input.SetKey(key, Raylib.IsKeyDown(rl) || _injectedKeys[(int)key] || (pad && PadHolds(key)));
        }
        foreach (var (key, button) in s_padKeys)
        {
            if (_injectedTaps[(int)key]) input.SetKey(key, true);
            _injectedTaps[(int)key] = false;
            input.SetKey(key, _injectedKeys[(int)key] || (pad && Raylib.IsGamepadButtonDown(0, button)));
        }
    }

    /// <summary>The pad's own keys for the menus; its face buttons also hold the driving keys above.</summary>
    private static readonly (Key Key, GamepadButton Button)[] s_padKeys =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown), (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight), (Key.PadSouth, GamepadButton.RightFaceDown),
    ];

    /// <summary>Triggers for gas and brake, the pad's left and right for the steer buttons, start for pause.</summary>
    private static bool PadHolds(Key key) => key switch
    {
        Key.W => Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerThreshold || Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
        Key.S => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerThreshold || Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft),
        Key.A => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
        Key.D => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
        Key.Escape => Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight),
        _ => false,
    };

    private void PollPointer(InputState input)
    {
        if (_scriptOwnsPointer)
        {
            if (_injectedPress && !_injectedPrimary)
            {
                // Let the game see the tap's press before its release.
                input.SetPointer(_injectedPointer, true, _injectedSecondary);
            }
            input.SetPointer(_injectedPointer, _injectedPrimary, _injectedSecondary);
            _injectedPress = false;
            input.AddWheel(_injectedWheel);
            _injectedWheel = 0f;
            ClearLatches();
            return;
        }
        var position = CanvasScaling.ToCanvas(Raylib.GetMousePosition(), input.CanvasScale);
        if (_firstPoll)
        {
            // raylib reports a jump of the mouse on the first frame; start from where it is, untouched.
            _firstPoll = false;
            input.SetPointer(position, false);
            ClearLatches();
            return;
        }
        var primary = Raylib.IsMouseButtonDown(MouseButton.Left);
        var secondary = Raylib.IsMouseButtonDown(MouseButton.Right);
        if ((_latchedPrimary && !primary) || (_latchedSecondary && !secondary))
        {
            // Down and up again since the last frame: the game sees the press, where it was, before the release.
            input.SetPointer(CanvasScaling.ToCanvas(_latchedPosition, input.CanvasScale), _latchedPrimary, _latchedSecondary);
        }
        input.SetPointer(position, primary, secondary);
        if (_latchedWheel != 0f) input.AddWheel(_latchedWheel);
        ClearLatches();
    }

    private void ClearLatches()
    {
        _latchedPrimary = false;
        _latchedSecondary = false;
        _latchedWheel = 0f;
    }

    private static void PollGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(0);
        input.SetGamepad(connected, connected ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f);
    }
}
