using System.Globalization;

namespace Countersteer.Game.Race;

/// <summary>Cached decimal texts for the race display, so a frame that shows a number allocates nothing once warm.</summary>
internal static class NumberTexts
{
    private const int Cached = 100_000;
    private const int CachedCombos = 1000;
    private static readonly string?[] s_numbers = new string?[Cached];
    private static readonly string?[] s_combos = new string?[CachedCombos];

    /// <summary>The integer as plain decimal digits.</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? s_numbers[value] ??= Format(value) : Format(value);

    /// <summary>"x" followed by the multiplier.</summary>
    public static string Combo(int multiplier) =>
        (uint)multiplier < CachedCombos ? s_combos[multiplier] ??= "x" + Format(multiplier) : "x" + Format(multiplier);

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
