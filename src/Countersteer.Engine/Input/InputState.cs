using System.Numerics;

namespace Countersteer.Engine.Input;

/// <summary>Keys the game reads directly.</summary>
public enum Key { None, W, A, S, D, Up, Down, Left, Right, Space, Escape, Enter, R, P, M, F11 }

/// <summary>What the player is doing this frame. Placeholder surface: the input model implements it; the host writes it.</summary>
public sealed class InputState
{
    /// <summary>Device acceleration in units of gravity, x along the screen's horizontal axis.</summary>
    public Vector3 Acceleration;

    public bool IsKeyDown(Key key) => false;

    /// <summary>"Horizontal" or "Vertical", −1 to 1.</summary>
    public float GetAxis(string name) => 0f;
}
