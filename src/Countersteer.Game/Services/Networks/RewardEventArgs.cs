namespace Countersteer.Game.Services.Networks;

/// <summary>What the first network's rewarded video says was earned by watching it to the end.</summary>
public sealed class RewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
