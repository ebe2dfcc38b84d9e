namespace Countersteer.Game.Services.Networks;

/// <summary>Why an ad of the first network didn't load.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
