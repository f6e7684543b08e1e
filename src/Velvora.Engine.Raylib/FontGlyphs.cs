namespace Velvora.Engine.Raylib;

/// <summary>The characters rasterised into font atlases: Latin with accents (both interface languages), Greek, and common symbols.</summary>
internal static class FontGlyphs
{
    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x391, 0x3C9);
        foreach (var c in "–—‘’“”•…€₹×÷←→↑↓★☆♪✓✗") list.Add(c);
        return list.Distinct().ToArray();
    }
}
