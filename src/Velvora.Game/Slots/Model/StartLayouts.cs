/*
 * Holds the grids from which LinkSlots.Init picks one at random, casting each number to a
 * SlotsSymbol.
 */
namespace Velvora.Game.Slots;

/// <summary>The five preset first screens, symbol values by row (top row first) and column.</summary>
public static class StartLayouts
{
    /// <summary>
    /// Init reads [r][c] unchecked, so a layout needs at least 3 rows of 5 values. The draw spans
    /// All.Length, so an added layout takes part by itself.
    /// </summary>
    public static readonly int[][][] All =
    {
        new[]
        {
            new[] { 12, 22, 26, 22, 12 },
            new[] { 12, 26, 28, 26, 12 },
            new[] { 12, 22, 26, 22, 12 },
        },
        new[]
        {
            new[] { 6, 6, 6, 6, 6 },
            new[] { 12, 12, 12, 12, 12 },
            new[] { 9, 9, 9, 9, 9 },
        },
        new[]
        {
            new[] { 2, 6, 3, 8, 12 },
            new[] { 8, 11, 4, 13, 6 },
            new[] { 8, 1, 7, 2, 5 },
        },
        new[]
        {
            new[] { 23, 23, 23, 23, 23 },
            new[] { 24, 27, 28, 29, 24 },
            new[] { 25, 23, 26, 23, 25 },
        },
        new[]
        {
            new[] { 1, 2, 3, 4, 5 },
            new[] { 7, 13, 11, 13, 7 },
            new[] { 8, 12, 8, 12, 8 },
        },
    };
}
