namespace Countersteer.Engine;

/// <summary>A game the engine can run: it registers its scenes and names the one to open.</summary>
public interface IGame
{
    /// <summary>The scene a run opens with.</summary>
    string FirstScene { get; }

    /// <summary>Registers the game's scenes (and anything else it needs) with a new engine.</summary>
    void Install(GameEngine engine);
}
