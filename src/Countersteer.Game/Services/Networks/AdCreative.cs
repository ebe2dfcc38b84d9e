using Countersteer.Engine;

namespace Countersteer.Game.Services.Networks;

public enum AdCreativeKind { Car, Environment, Tip }

/// <summary>What an ad card advertises: a locked car or environment with its price, or a driving tip.</summary>
/// <param name="Headline">The small line over the title ("LOCKED CAR").</param>
/// <param name="Title">The car's or the environment's name, or the tip's heading.</param>
/// <param name="Lines">The body, already broken into lines that fit the card.</param>
/// <param name="Price">Drift points to unlock; 0 for a tip.</param>
/// <param name="Paint">The car's paint, or the card's accent.</param>
public sealed record AdCreative(AdCreativeKind Kind, string Headline, string Title, IReadOnlyList<string> Lines, int Price, Colour Paint);
