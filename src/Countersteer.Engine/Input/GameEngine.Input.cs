/*
 * Gives the engine one InputState, created with it and never replaced.
 */
using Countersteer.Engine.Input;

namespace Countersteer.Engine;

public sealed partial class GameEngine
{
    public InputState Input { get; } = new();
}
