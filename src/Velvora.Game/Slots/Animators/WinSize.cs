namespace Velvora.Game.Slots;

/// <summary>How big a chips win looks.</summary>
public enum WinSize
{
    Normal,
    Big,
    Super,
    Mega,
}

public static class WinSizes
{
    public const long BigWin = 12000;
    public const long SuperWin = 30000;
    public const long MegaWin = 50000;

    /// <summary>The size of a chips win of <paramref name="n"/> (already rounded to an integer).</summary>
    public static WinSize Of(long n) => n >= MegaWin ? WinSize.Mega : n >= SuperWin ? WinSize.Super : n >= BigWin ? WinSize.Big : WinSize.Normal;

    /// <summary>A chips amount rounded to the nearest integer, halves to even.</summary>
    public static long Round(double amount) => (long)Math.Round(amount, MidpointRounding.ToEven);
}
