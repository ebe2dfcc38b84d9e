using System.Numerics;
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Input;

/// <summary>Keys the game reads directly. New keys go at the end so stored values keep their meaning.</summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Escape, Enter, R, P, M, F11,
    Q, E, Z, X, C, Comma, Period, Tab, Backspace, LeftShift, F1, F2, F12,
    // The gamepad's d-pad and bottom face button, as menus read them.
    PadUp, PadDown, PadLeft, PadRight, PadSouth,
}

/// <summary>
/// What the player is doing this frame. The host (or a test) writes the raw devices with the Set methods,
/// then calls <see cref="Update"/> once before each engine frame; the game reads keys, axes, touches and tilt.
/// Positions are canvas reference pixels: the window scaled to fit 1280×720, origin top left, y down.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)Key.PadSouth + 1;

    /// <summary>Tilt the keys reach when held, in units of gravity; 0.5 is full steering in the tilt scheme.</summary>
    public const float MaxKeyTilt = 0.5f;

    /// <summary>How fast the key tilt leans over and comes back to level, in gravity per second.</summary>
    public const float TiltRate = 1f;

    /// <summary>Stick deflection below this counts as centred.</summary>
    public const float StickDeadZone = 0.15f;

    // Keyboard axes ramp like a thumb on a key: 3 units a second out and back, snapping to 0 on reversal.
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressedPending = new bool[KeyCount];
    private readonly bool[] _releasedPending = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly TouchEmulator _touches = new();
    private float _horizontal;
    private float _vertical;
    private float _keyTilt;
    private bool _gamepadConnected;
    private float _stickX;
    private bool _windowFocused;
    private bool _focusLostPending;

    public InputState() => SetScreenSize(1280, 720);

    /// <summary>Device acceleration in units of gravity, x along the screen's horizontal axis.</summary>
    public Vector3 Acceleration = new(0f, 0f, -1f);

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The window measured in canvas reference pixels: at least 1280×720, larger along the spare axis.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Window pixels per canvas reference pixel.</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>Where the mouse is, in canvas reference pixels, held or not.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// Whether the player last moved on a menu with the keys or the pad rather than a touch. Kept here, across scenes,
    /// so a menu that opens afterwards, in the next scene too, shows its focus at once.
    /// </summary>
    public bool MenusByKeys { get; set; }

    /// <summary>The window lost the keyboard's focus since the previous frame: the player turned to another window.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Touch 0 is the mouse; a pinch stand-in adds touch 1. Includes touches that ended this frame.</summary>
    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches.Get(index);

    public bool IsKeyDown(Key key) => _down[(int)key];

    /// <summary>The key went down since the previous frame (also true for a tap that is already up again).</summary>
    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>The key went up since the previous frame.</summary>
    public bool WasKeyReleased(Key key) => _released[(int)key];

    /// <summary>"Horizontal" (A/Left −1, D/Right +1) or "Vertical" (S/Down −1, W/Up +1), ramped, −1 to 1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => 0f,
    };

    /// <summary>The same axes without the ramp: −1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => 0f,
    };

    // Writers: the host or a test

    /// <summary>Sets the window size; the canvas scale fits 1280×720 inside it.</summary>
    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        ScreenSize = new Vector2(width, height);
        CanvasScale = CanvasScaling.ScaleFor(width, height);
        CanvasSize = ScreenSize / CanvasScale;
    }

    /// <summary>Raw key state; a press and release between two frames still counts as a press and a release.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressedPending[i] = true;
        else _releasedPending[i] = true;
    }

    /// <summary>The mouse in canvas reference pixels and its primary (touch) and secondary (pinch drag) buttons.</summary>
    public void SetPointer(Vector2 position, bool primaryDown, bool secondaryDown = false)
    {
        PointerPosition = position;
        _touches.SetMouse(position, primaryDown, secondaryDown);
    }

    /// <summary>Mouse wheel notches since the last frame; positive spreads the pinch stand-in.</summary>
    public void AddWheel(float notches) => _touches.AddWheel(notches);

    /// <summary>A gamepad's horizontal stick, −1 to 1; it tilts the device while it is off centre.</summary>
    public void SetGamepad(bool connected, float stickX)
    {
        _gamepadConnected = connected;
        _stickX = connected ? stickX : 0f;
    }

    /// <summary>
    /// Whether the window has the keyboard's focus. Only a loss after it had the focus counts, so a window that opens
    /// without it (behind another one, or with nothing to give it the focus) is not taken as one the player left.
    /// </summary>
    public void SetFocused(bool focused)
    {
        if (_windowFocused && !focused) _focusLostPending = true;
        _windowFocused = focused;
    }

    /// <summary>Derives this frame's key edges, axes, touches and tilt. Call once per frame, before the engine frame.</summary>
    public void Update(float frameSeconds)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _pressedPending[i];
            _released[i] = _releasedPending[i];
            _pressedPending[i] = false;
            _releasedPending[i] = false;
        }
        FocusLost = _focusLostPending;
        _focusLostPending = false;
        _horizontal = Ramp(_horizontal, RawHorizontal(), frameSeconds);
        _vertical = Ramp(_vertical, RawVertical(), frameSeconds);
        _touches.Update();
        UpdateTilt(frameSeconds);
    }

    private float RawHorizontal() => (Held(Key.D, Key.Right) ? 1f : 0f) - (Held(Key.A, Key.Left) ? 1f : 0f);
    private float RawVertical() => (Held(Key.W, Key.Up) ? 1f : 0f) - (Held(Key.S, Key.Down) ? 1f : 0f);
    private bool Held(Key a, Key b) => _down[(int)a] || _down[(int)b];

    private static float Ramp(float value, float target, float dt)
    {
        if (target == 0f) return Maths.MoveTowards(value, 0f, AxisGravity * dt);
        if (MathF.Sign(target) != MathF.Sign(value)) value = 0f;
        return Maths.MoveTowards(value, target, AxisSensitivity * dt);
    }

    private void UpdateTilt(float dt)
    {
        float x;
        if (_gamepadConnected && MathF.Abs(_stickX) > StickDeadZone)
        {
            x = Maths.Clamp(_stickX, -1f, 1f) * MaxKeyTilt;
            _keyTilt = x;
        }
        else
        {
            var target = ((Held(Key.E, Key.Period) ? 1f : 0f) - (Held(Key.Q, Key.Comma) ? 1f : 0f)) * MaxKeyTilt;
            _keyTilt = Maths.MoveTowards(_keyTilt, target, TiltRate * dt);
            x = _keyTilt;
        }
        // The device lies face up and rolls about its long axis; gravity stays one unit long.
        Acceleration = new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
    }
}
