using Countersteer.Engine;

namespace Countersteer.Game.Race;

/// <summary>
/// A checkpoint or the finish line, on a trigger box; only the player's car counts. A checkpoint arms its successor
/// and removes itself; the finish line ends the race at its first pass and only counts later ones.
/// </summary>
public sealed class FinishLine : Component
{
    public GameUIHandler handler = null!;
    public bool isFinish;
    /// <summary>The next checkpoint or the finish line; its box collider is switched on when this one is passed.</summary>
    public SceneObject? nextCollider;
    private int currentLoop;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag == GameManager.BotTag) return;
        if (!isFinish)
        {
            nextCollider!.GetComponent<BoxCollider>()!.Enabled = true;
            Scene.Destroy(Owner, 0.1f);
            return;
        }
        if (currentLoop++ == 0) handler.EndGame();
    }
}
