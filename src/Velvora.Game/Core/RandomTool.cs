namespace Velvora.Game.Core;

/// <summary>Uniform draws and weighted choice. Main thread only (shares a scratch table).</summary>
public static class RandomTool
{
    public static readonly int[] HalfWeight = { 50, 50 };

    private static readonly int[] s_Scratch = { 50, 50 };

    /// <summary>The generator behind every draw; tests may seed it.</summary>
    public static Random Source { get; set; } = Unseeded();

    /// <summary>A fresh generator: seeded by <paramref name="seed"/>, else from the system's entropy.</summary>
    public static void Reseed(int? seed = null) => Source = seed is { } s ? new Random(s) : Unseeded();

    /// <summary>A generator of its own, unseeded, for draws that must not follow a test's seed of <see cref="Source"/>.</summary>
    public static Random NewUnseeded() => Unseeded();

    /// <summary>The runtime's thread-safe shared generator, for draws nobody seeds.</summary>
    public static Random Shared => SharedSource();

    // The one place the game makes unseeded generators; everything else goes through Source or the two above.
#pragma warning disable RS0030
    private static Random Unseeded() => new();

    private static Random SharedSource() => Random.Shared;
#pragma warning restore RS0030

    /// <summary>pMin ≤ result &lt; pMax; pMin when they are equal.</summary>
    public static int Get(int pMin, int pMax) => pMin >= pMax ? pMin : Source.Next(pMin, pMax);

    public static int Total(int[] pWeight)
    {
        int t = 0;
        for (int i = 0; i < pWeight.Length; i++) t += pWeight[i];
        return t;
    }

    /// <summary>An index drawn in proportion to the weights; the last index when every weight is 0.</summary>
    public static int RandomWeight(int[] pWeight, bool showLog = false)
    {
        int r = Get(1, Total(pWeight) + 1);
        int sum = 0;
        for (int i = 0; i < pWeight.Length; i++)
        {
            sum += pWeight[i];
            if (sum >= r) return i;
        }
        return pWeight.Length - 1;
    }

    /// <summary>True with probability pRate / 10000.</summary>
    public static bool RandomHit(int pRate)
    {
        if (pRate == 0) return false;
        s_Scratch[0] = pRate;
        s_Scratch[1] = 10000 - pRate;
        return RandomWeight(s_Scratch) == 0;
    }

    /// <summary>True with probability pRate / 100.</summary>
    public static bool Random100(int pRate)
    {
        if (pRate == 0) return false;
        if (pRate == 100) return true;
        s_Scratch[0] = pRate;
        s_Scratch[1] = 100 - pRate;
        return RandomWeight(s_Scratch) == 0;
    }
}
