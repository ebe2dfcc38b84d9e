using Countersteer.Engine;

namespace Countersteer.Game.Opponents;

/// <summary>The collision layers the opponents use, and how the put-back layer meets the others.</summary>
public static class OpponentLayers
{
    /// <summary>The layer cars drive on.</summary>
    public const int Cars = 0;
    /// <summary>The walls the bots' rays see.</summary>
    public const int Walls = 11;
    /// <summary>The walls the bots' rays see in courses that keep them apart from the visible ones.</summary>
    public const int FakeWalls = 13;
    /// <summary>A car that has just been put back on the course.</summary>
    public const int PutBack = 12;

    /// <summary>
    /// A car just put back passes through the other cars (and another put-back car) but still meets the walls;
    /// the wheels ride static ground on any layer, so it stays on the course.
    /// </summary>
    public static void Configure(LayerCollisionMatrix layers)
    {
        layers.SetCollision(PutBack, Cars, false);
        layers.SetCollision(PutBack, PutBack, false);
    }
}
