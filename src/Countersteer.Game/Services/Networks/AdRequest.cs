namespace Countersteer.Game.Services.Networks;

/// <summary>What a load of the first network asks for. The game builds it with no options.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Build() => new();
}
