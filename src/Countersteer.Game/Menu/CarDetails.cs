using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Menu;

/// <summary>What the garage knows of one car of its carousel: the three ratings, the price, the store key and the paint.</summary>
public sealed class CarDetails : Component
{
    /// <summary>Ratings 0 to 1: the fill of the garage's speed, drift and control bars.</summary>
    public float speed;
    public float drift;
    public float control;
    /// <summary>Unlock price in drift points.</summary>
    public float price;
    /// <summary>The car's key in the store: "Car1" for the first car.</summary>
    public string CarId = "";
    /// <summary>The body's paint; painting changes its main colour.</summary>
    public Material body = null!;
    /// <summary>The name the garage shows over the car.</summary>
    public string DisplayName = "";
}
