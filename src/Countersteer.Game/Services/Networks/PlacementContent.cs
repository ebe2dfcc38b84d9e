namespace Countersteer.Game.Services.Networks;

/// <summary>What the second network holds under a placement name. Only a <see cref="ShowablePlacementAd"/> can be shown.</summary>
public class PlacementContent
{
    /// <summary>What a name the network doesn't serve holds.</summary>
    internal static readonly PlacementContent Nothing = new();

    internal PlacementContent() { }
}
