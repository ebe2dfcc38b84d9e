namespace Countersteer.Engine;

/// <summary>The game's one seedable source of randoms.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private readonly Random _random;

    public GameRandom(int seed) => _random = new Random(seed);
    public GameRandom() => _random = new Random();

    /// <summary>An integer in [min, max): the upper bound is excluded; max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float min, float max)
    {
        var t = _random.Next(FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
