namespace Countersteer.Game.Services.Networks;

/// <summary>Where an ad of the first network stands.</summary>
internal enum AdLoad { Idle, Loading, Loaded, Showing, Closed, Destroyed }
